using System.Collections;
using System.Numerics;
using Lobshot.Game.Core;
using Lobshot.Game.Players;
using Lobshot.Game.Combat;

namespace Lobshot.Game.Enemies;

public sealed partial class EnemyManager
{
    /// <summary>Enemies of a level: 25 plus 5 per level number.</summary>
    public static int EnemyCountFor(int level) => 25 + 5 * level;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "a timed sequence keeps the name the game starts it by")]
    private IEnumerator initialization()
    {
        InitBlocks();
        yield return null;
        InitEnemies();
        Engine.Scenes.ReleaseSetUp();
    }

    /// <summary>Builds the grid from the manager's position: <see cref="lines"/> along x across <see cref="width"/>,
    /// <see cref="cols"/> along z running <see cref="distance"/> units back towards negative z.</summary>
    public void InitBlocks()
    {
        blockList = new List<EnemyBlock>();
        var p = Transform.Position;
        xMid = p.X;
        xStart = p.X - width * 0.5f;
        xEnd = p.X + width * 0.5f;
        if (lines < 1) return;
        var xStep = width / (lines - 1);
        var zStep = distance / (float)(cols - 1);
        for (var i = 0; i < lines; i++)
        for (var j = 0; j < cols; j++)
            blockList.Add(new EnemyBlock { id = i * cols + j, isEmpty = true, position = new Vector3(xStart + xStep * i, p.Y, p.Z - zStep * j) });
    }

    public void InitEnemies()
    {
        enemyCount = EnemyCountOverride ?? EnemyCountFor(GameplayManager.Instance.level);
        if (EnemyPrefab == null)
        {
            Engine.Log.Warning("The enemy manager has no enemy template; the level has no enemies.");
            return;
        }
        var tally = RoundTally.Instance;
        tally.EnemiesTotal = tally.EnemiesLeft = enemyCount;
        var playerPos = Player.Instance.Transform.Position;
        for (var i = 0; i < enemyCount; i++)
        {
            var obj = Instantiate(EnemyPrefab!, Transform.Position, Quaternion.Identity);
            var enemy = obj.GetComponent<Enemy>()!;
            obj.Transform.SetParent(Transform, keepWorldPose: true);
            obj.Transform.LookAt(playerPos);
            EnemyList.Add(enemy);
        }

        var half = EnemyList.Count / 2;
        if (EnemyList.Count >= 2)
            for (var i = 0; i < half; i++) GameStartEnemyList.Add(EnemyList[i]);
        for (var i = half; i < EnemyList.Count; i++)
        {
            ReservedEnemyList.Add(EnemyList[i]);
            EnemyList[i].SceneObject.SetActive(false);
        }
        foreach (var enemy in EnemyList) enemy.PrepareAhead();
        // Enemies hold and throw items from the pool; in a street nobody thins out, about one in two has one out at
        // once (37 of 75 on level 10, 161 of 300), so that many are made now rather than mid-fight.
        if (EnemyList.Count > 0 && EnemyList[0].throwablePrefab is { } item)
            Engine.GetSystem<Lobshot.Runtime.Pooling.ObjectPool>().Prewarm(item, EnemyList.Count / 2 + 4);
        // Every enemy puts its round-end handler on the round's lists when it starts (reserved ones mid-fight), and
        // its coin one more when it shows.
        var events = GameFlowService.Instance.gameEvents;
        events.OnPlayerLose.EnsureCapacity(events.OnPlayerLose.Count + 2 * EnemyList.Count);
        events.OnPlayerWon.EnsureCapacity(events.OnPlayerWon.Count + 2 * EnemyList.Count);

        foreach (var enemy in GameStartEnemyList)
        {
            var block = DrawFreeBlock();
            if (block == null)
            {
                // The grid is full: the rest stand in the spawn area rather than waiting for a slot that never frees up.
                InitEnemy(enemy, initArea!.GetRandomPosition());
                continue;
            }
            InitEnemy(enemy, block.position);
            block.isEmpty = false;
        }
    }

    /// <summary>A uniformly drawn empty block among all but the last one, or null when none is left.</summary>
    private EnemyBlock? DrawFreeBlock()
    {
        var choosable = blockList.Count - 1;
        var anyFree = false;
        for (var i = 0; i < choosable && !anyFree; i++) anyFree = blockList[i].isEmpty;
        if (!anyFree) return null;
        while (true)
        {
            var block = blockList[Engine.Random.Range(0, choosable)];
            if (block.isEmpty) return block;
        }
    }

    public void InitEnemy(Enemy enemy, Vector3 position)
    {
        enemy.Transform.Position = position;
        enemy.SceneObject.SetActive(true);
    }
}
