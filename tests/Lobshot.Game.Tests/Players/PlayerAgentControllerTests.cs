/*
 * Checks that PlayerAgentController leaves the player's NavObstacle on before the round, and that
 * the level stored in the preferences decides whether starting the round switches it off.
 */
using Lobshot.Game.Core;
using Lobshot.Game.Players;
using Lobshot.Runtime.Navigation;

namespace Lobshot.Game.Tests.Players;

public class PlayerAgentControllerTests
{
    [Theory]
    [InlineData(3, false)] // level 4: a boss level
    [InlineData(0, true)]  // level 1: enemies must walk around the player
    public void The_obstacle_goes_off_at_the_tap_on_boss_levels_only(int savedIndex, bool onAfterTap)
    {
        using var w = new PlayerWorld();
        w.Engine.Prefs.SetInt(PrefKeys.LEVEL, savedIndex);
        var player = w.AddHealth("Player", isPlayer: true).SceneObject;
        var obstacle = player.AddComponent<NavObstacle>();
        player.AddComponent<PlayerAgentController>().obstacle = obstacle;
        // These frames run before the round starts, so a later switch-off can only come from the
        // start.
        w.Step(2);
        Assert.True(obstacle.Enabled);

        w.StartRound().Step();
        Assert.Equal(onAfterTap, obstacle.Enabled);
    }
}
