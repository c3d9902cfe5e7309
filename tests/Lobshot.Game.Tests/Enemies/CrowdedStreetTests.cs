using System.Numerics;
using Lobshot.Game.Enemies;
using Lobshot.Game.Players;
using Lobshot.Game.Tests.Core;

namespace Lobshot.Game.Tests.Enemies;

/// <summary>Enemies of the shipped first level getting along with one another when nobody thins them out.</summary>
public class CrowdedStreetTests
{
    private static GameRun StartedLevel()
    {
        var run = new GameRun().GameSceneOnly();
        run.Step(2);
        run.Gameplay.StartGame();
        run.Step();
        return run;
    }

    [Fact]
    public void Runners_sent_to_one_spot_all_throw_though_the_crowd_keeps_the_later_ones_short_of_it()
    {
        using var run = StartedLevel();
        var player = Player.Instance.Transform.Position;
        var area = EnemyManager.Instance.GetEnemyRunAreas().First(a => Vector3.Distance(a.Transform.Position, player) > Enemy.PlayerCircleRadius + 2f);
        var spot = area.Transform.Position;
        var planned = EnemyManager.Instance.ThrowPlan.Select(p => p.Enemy).ToHashSet();
        var runners = EnemyManager.Instance.GameStartEnemyList.Where(e => !planned.Contains(e)).Take(8).ToList();
        // The first ones get there and throw; the later ones find them standing on the spot.
        for (var i = 0; i < runners.Count; i++)
        {
            runners[i].UpdateDestination(spot);
            runners[i].Run();
            run.Advance(0.5f);
        }

        run.Advance(8f);
        var report = string.Join("; ", runners.Select(e => $"{e.state} {Vector3.Distance(e.Transform.Position, spot):0.00} from the spot"));
        Assert.True(runners.All(e => e.state != EnemyStateEnum.Run), report);
        Assert.Contains(runners, e => Vector3.Distance(e.Transform.Position, spot) > 0.6f);
    }

    [Fact]
    public void Every_start_enemy_finds_itself_near_an_enemy_on_its_block_and_steps_once_by_a_random_offset()
    {
        using var run = new GameRun().GameSceneOnly();
        run.Step(3);
        var m = EnemyManager.Instance;
        var offsets = m.GameStartEnemyList
            .Select(e => m.blockList.Where(b => !b.isEmpty).Min(b => Vector3.Distance(b.position, e.Transform.Position)))
            .ToList();
        Assert.Equal(15, offsets.Count);
        Assert.All(offsets, d => Assert.InRange(d, 1e-4f, 1.01f));
        var before = m.GameStartEnemyList.Select(e => e.Transform.Position).ToList();
        run.Advance(2f);
        Assert.Equal(before, m.GameStartEnemyList.Select(e => e.Transform.Position));
    }
}
