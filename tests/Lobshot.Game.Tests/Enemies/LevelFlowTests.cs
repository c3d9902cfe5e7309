using Lobshot.Game.Enemies;
using Lobshot.Game.Tests.Core;
using PlayerCharacter = Lobshot.Game.Player.Player;

namespace Lobshot.Game.Tests.Enemies;

/// <summary>Rounds of the shipped level data, played headless.</summary>
public class LevelFlowTests
{
    [Fact]
    public void APlayerWhoStandsStillLosesLevelOneToEnemyThrows()
    {
        using var run = new GameRun().Boot().Tap();
        var m = EnemyManager.Instance;
        Assert.Equal(30, m.EnemyList.Count);
        var states = new Dictionary<EnemyStateEnum, int>();
        var t = 0f;
        while (!run.Events._roundIsOver && t < 240f)
        {
            run.Advance(1f);
            t += 1f;
            foreach (var e in m.EnemyList)
                if (e.SceneObject.ActiveInHierarchy) states[e.state] = states.GetValueOrDefault(e.state) + 1;
        }
        var summary = string.Join(", ", states.Select(kv => $"{kv.Key}={kv.Value}"));
        Assert.True(run.Events._roundIsOver, $"still running after {t} s; states seen: {summary}; health {PlayerCharacter.Instance.damageController?.health}");
        Assert.False(run.Events.Won);
        Assert.Equal(0, PlayerCharacter.Instance.damageController!.health);
        Assert.Contains(EnemyStateEnum.Run, states.Keys);
        Assert.Equal(0, run.Engine.ExceptionCount);
    }
}
