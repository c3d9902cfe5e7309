/*
 * Loads the shipped game scene and checks the references and tags that the throwing, aiming and
 * health code rely on. Nothing is played: each test opens the scene through GameRun and inspects
 * what is there, either on the live player or on an item instantiated from its template. A failure
 * here points at the level data or its loading rather than at the rules of play.
 */
using Lobshot.Game.Enemies;
using Lobshot.Game.Players;
using Lobshot.Game.Tests.Core;
using Lobshot.Runtime.Animation;
using Lobshot.Runtime.Navigation;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Scenes;
using Lobshot.Game.Combat;

namespace Lobshot.Game.Tests.Players;

/// <summary>The game scene's player, camera and item as the level data builds them.</summary>
public class PlayerLevelDataTests
{
    [Fact]
    public void The_game_scene_wires_the_player_the_aim_rig_and_the_throw_start_area()
    {
        using var run = new GameRun().GameSceneOnly();
        var player = Player.Instance;
        Assert.Equal(Player.PlayerTag, player.Tag);
        var health = player.GetComponent<DamageController>()!;
        Assert.True(health.isPlayer);
        Assert.True(health.FillImage != null);

        var detection = run.Engine.FindFirst<PlayerStartThrowDetection>()!;
        Assert.Same(PlayerThrow.Instance, detection.playerThrow);
        // The mask holds one bit per layer, so the layer's index is shifted into a bit first:
        // index 3 would test bit 8. A non-zero result means the press detection can hit that
        // layer.
        Assert.NotEqual(0, detection.detectionLayerMask & (1 << run.Engine.Layers.IndexOf("ThrowStart")));

        var aim = IKMouseLook.Instance;
        Assert.Same(player.Transform, aim.rootTransform);
        Assert.Same(aim.Transform, player.GetComponentInChildren<ArmIk>()!.Target);
        Assert.Equal("Hand.R", PlayerThrow.Instance.rightPickupPosition!.Parent!.SceneObject.Name);
        Assert.True(PlayerAnimation.Instance.animator!.HasState(PlayerAnimation.IdleState));
        Assert.Same(player.GetComponent<NavObstacle>(), player.GetComponent<PlayerAgentController>()!.obstacle);
    }

    [Fact]
    public void The_players_item_has_three_looks_in_distinct_colours()
    {
        using var run = new GameRun().GameSceneOnly();
        // The prefab reference supplies only a name here; the template is looked up by it and a
        // separate item is created to inspect.
        var item = run.Engine.Instantiate(run.Engine.GetTemplate(PlayerThrow.Instance.throwablePrefab!.Name));
        var throwable = item.GetComponent<Throwable>()!;
        Assert.Equal(Throwable.ThrowableTag, item.Tag);
        Assert.NotNull(item.GetComponent<RigidBody>());
        // Equal colours collapse in Distinct, so two models sharing one would bring the count
        // below three.
        var colours = throwable.models.Select(m => m.GetComponent<ThrowableProperties>()!.baseColor).Distinct().ToList();
        Assert.Equal(3, colours.Count);
        Assert.NotNull(throwable.trail);
        Assert.NotNull(throwable.explosionParticle);
        Assert.NotNull(throwable.multiBoosterParticle);
        Assert.NotNull(throwable.heavyBoosterParticle);
    }
}
