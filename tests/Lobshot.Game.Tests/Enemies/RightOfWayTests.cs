using Lobshot.Game.Dev;
using Lobshot.Game.Players;
using Lobshot.Game.Tests.Core;

namespace Lobshot.Game.Tests.Enemies;

/// <summary>Walkers on their way to a pickup point get past enemies that stand (a thrower planted in a gap beside a
/// barrow, one in cover): with nobody killed, none stands on the spot in Walk. These rounds each had walkers stuck
/// for 15 s and more within the first minute before enemies on their way had the right of way.</summary>
public class RightOfWayTests
{
    [Theory]
    [InlineData(10, 5)]
    [InlineData(9, 2)]
    [InlineData(6, 1)]
    public void With_nobody_killed_no_walker_stands_on_the_spot(int level, int seed)
    {
        using var folder = new TempFolder();
        using var run = new GameRun(folder.Path, seed: seed);
        run.Engine.Prefs.SetInt(Lobshot.Game.Core.PrefKeys.LEVEL, level - 1);
        run.Boot();
        var idle = new IdlePlayer(seed);
        var dog = new Watchdog();
        dog.Listen(run.Engine);
        for (var frame = 0; frame < 60 * 75; frame++)
        {
            idle.Feed(run.Engine);
            if (Player.Instance.damageController is { } health) health.health = 100;
            run.Step();
            dog.Check(run.Engine);
        }
        Assert.True(run.Gameplay.gameStarted);
        Assert.True(dog.Count == 0, string.Join("; ", dog.Reports));
    }
}
