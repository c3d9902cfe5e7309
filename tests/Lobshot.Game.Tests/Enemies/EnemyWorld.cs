/*
 * Builds a miniature level from JSON text and loads it with the game's own component types, so
 * enemy tests run the real behaviour on a known, small layout. The base class receives the loaded
 * folder first; the constructor then stores the level number and only after that loads the scene,
 * so the number is in place when the components start. The properties look up the game's static
 * instances at each call, so a test should keep a single world alive at a time.
 */
using System.Numerics;
using Lobshot.Game.Core;
using Lobshot.Game.Enemies;
using Lobshot.Game.Players;
using Lobshot.Game.Combat;
using Lobshot.Testing;

namespace Lobshot.Game.Tests.Enemies;

/// <summary>
/// A small enemy level written as level data in a temporary folder: the round services, a player at the origin, the
/// enemy manager 30 units ahead with its grid, a spawn area, pickup triggers and run areas, and a bare enemy template
/// (state machine, health, no body or looks). Stepped by hand at 60 frames a second.
/// </summary>
internal sealed class EnemyWorld : SteppedWorld<EnemyWorld>
{
    /// <summary>
    /// The grid size goes into the scene text. A template passed in replaces the bare enemy but is
    /// stored under the same file name, so it must also be named TestEnemy, which is the name the
    /// manager asks for.
    /// </summary>
    public EnemyWorld(int level = 1, int lines = 8, int cols = 6, string? enemyTemplate = null)
        : base(LevelFolder.Load([
            ("project.json", """
                { "scenes": ["scenes/level.json"],
                  "layers": ["Default", "TransparentFX", "Ignore Raycast", "Ground", "Water", "UI", "Booster", "Dead_Enemy", "Enemy", "Player"] }
                """),
            ("scenes/level.json", SceneJson(lines, cols)),
            ("templates/TestEnemy.json", enemyTemplate ?? BareEnemyJson),
            ("templates/TestItem.json", ItemJson),
        ], typeof(EnemyManager).Assembly), seed: 7)
    {
        // The stored level counts from zero: level 1 is kept as 0 and level 3 as 2.
        Engine.Prefs.SetInt(PrefKeys.LEVEL, level - 1);
        Engine.Scenes.LoadNow(0);
    }

    public EnemyManager Manager => EnemyManager.Instance;
    public GameplayManager Gameplay => GameplayManager.Instance;
    public GameEvents Events => GameFlowService.Instance.gameEvents;
    public Player Player => Player.Instance;

    /// <summary>The round starts the way the tap starts it.</summary>
    public EnemyWorld StartRound()
    {
        // Callers choose how long the world runs before this, which is how tests look at enemies
        // before the round.
        Gameplay.StartGame();
        return this;
    }

    /// <summary>
    /// The list can also hold enemies whose object is switched off; those are not counted.
    /// </summary>
    public int ActiveEnemies => Manager.EnemyList.Count(e => e.SceneObject.ActiveInHierarchy);

    /// <summary>
    /// Only doubled braces insert values here, so the single ones stay plain JSON. A value with an
    /// at sign refers to another object by its name, so renaming an object means changing its
    /// references too. The run areas and pickups lie between the player and the manager, and the
    /// spawn area lies behind the manager.
    /// </summary>
    private static string SceneJson(int lines, int cols) => $$"""
        {
          "name": "Level",
          "objects": [
            { "name": "GameEvents", "components": [ { "type": "GameEvents" } ] },
            { "name": "GameFlowService", "components": [ { "type": "GameFlowService", "gameEvents": "@GameEvents" } ] },
            { "name": "GameplayManager", "components": [ { "type": "GameplayManager" } ] },
            { "name": "Player", "tag": "Player", "position": [0, 0, 0],
              "components": [ { "type": "Player" }, { "type": "DamageController", "isPlayer": true } ] },
            { "name": "EnemyManager", "position": [0, 0, 30],
              "components": [ { "type": "EnemyManager", "width": 8, "lines": {{lines}}, "cols": {{cols}}, "distance": 10,
                                "EnemyPrefab": "TestEnemy", "initArea": "@SpawnArea" } ] },
            { "name": "SpawnArea", "position": [0, 0, 40], "scale": [6, 1, 4],
              "components": [ { "type": "EnemyInitArea" }, { "type": "MeshRenderer", "Mesh": "box" } ] },
            { "name": "PickupA", "position": [-4, 0, 20], "components": [ { "type": "EnemyPickupTrigger" } ] },
            { "name": "PickupB", "position": [0, 0, 18], "components": [ { "type": "EnemyPickupTrigger" } ] },
            { "name": "PickupC", "position": [4, 0, 20], "components": [ { "type": "EnemyPickupTrigger" } ] },
            { "name": "RunLeft", "position": [-5, 0, 14], "scale": [2, 1, 2],
              "components": [ { "type": "EnemyRunArea" }, { "type": "MeshRenderer", "Mesh": "box" } ] },
            { "name": "RunRight", "position": [5, 0, 14], "scale": [2, 1, 2],
              "components": [ { "type": "EnemyRunArea" }, { "type": "MeshRenderer", "Mesh": "box" } ] }
          ]
        }
        """;

    /// <summary>
    /// The hand, coin and booster are found by their path below the root, so the names of the
    /// children must match the references. The coin and the booster start switched off. No collider
    /// is listed, so a test that needs one adds it.
    /// </summary>
    public const string BareEnemyJson = """
        {
          "name": "TestEnemy",
          "tag": "Enemy",
          "components": [
            { "type": "Enemy", "throwablePrefab": "TestItem", "pickupPosition": "@TestEnemy/Hand",
              "collectible": "@TestEnemy/Coin", "booster": "@TestEnemy/Booster" },
            { "type": "EnemyAnimator" },
            { "type": "DamageController" }
          ],
          "children": [
            { "name": "Hand", "position": [0.3, 1.2, 0.2] },
            { "name": "Coin", "active": false },
            { "name": "Booster", "active": false }
          ]
        }
        """;

    /// <summary>
    /// The body starts kinematic, so an item in the hand is not pulled down by gravity. Its name
    /// must match the one the enemy template gives for its throwable.
    /// </summary>
    public const string ItemJson = """
        {
          "name": "TestItem",
          "components": [ { "type": "EnemyThrowable" }, { "type": "RigidBody", "IsKinematic": true } ]
        }
        """;
}
