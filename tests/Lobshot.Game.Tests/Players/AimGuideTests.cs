using System.Numerics;
using Lobshot.Game.Core;
using Lobshot.Game.Players;
using Lobshot.Game.Tests.Core;

namespace Lobshot.Game.Tests.Players;

/// <summary>The dotted arc shown while dragging: where it says the throw lands, and when it shows.</summary>
public class AimGuideTests
{
    private static AimGuide Guide(GameRun run) => run.Engine.FindFirst<AimGuide>()!;

    private static void Drag(GameRun run, Vector2 from, Vector2 to, int frames = 10)
    {
        var input = run.Engine.Input;
        input.PointerDown(input.ViewportToScreen(from));
        run.Step();
        for (var i = 1; i <= frames; i++)
        {
            input.PointerMove(input.ViewportToScreen(Vector2.Lerp(from, to, i / (float)frames)));
            run.Step();
        }
    }

    [Theory]
    [InlineData(0.55f, 0.4f)]
    [InlineData(0.31f, 0.46f)]
    [InlineData(0.1f, 0.4f)]
    [InlineData(0.95f, 0.5f)]
    public void The_ring_marks_where_the_item_comes_down_and_fades_after_release(float endX, float endY)
    {
        using var run = new GameRun().GameSceneOnly();
        run.Advance(1f).Tap().Advance(0.5f);
        Drag(run, new Vector2(0.5f, 0.15f), new Vector2(endX, endY));
        var guide = Guide(run);
        Assert.True(guide.Showing);
        var predicted = guide.LandingPoint;
        Assert.Equal(5f, guide.RingRadius);

        run.Engine.Input.PointerUp(run.Engine.Input.ViewportToScreen(new Vector2(endX, endY)));
        run.Step();
        Assert.True(guide.Showing, "the guide fades rather than vanishing");
        run.Advance(AimGuide.FadeOutTime + 0.1f);
        Assert.False(guide.Showing);

        // The item left from the throw pose, a hand's length from where it was held, so allow a little.
        run.Advance(2f);
        var item = run.Engine.FindAll<Throwable>().Single(t => t.canExplode);
        Assert.InRange(Vector2.Distance(new Vector2(item.Transform.Position.X, item.Transform.Position.Z), new Vector2(predicted.X, predicted.Z)), 0f, 1.5f);
    }

    [Theory]
    [InlineData(0.36f, 20f, 30f)]   // a third of the screen: the front of the crowd (the grid starts 24 m out)
    [InlineData(0.45f, 36f, 55f)]   // under half: past the back of the grid, into the arriving ones
    public void A_comfortable_drag_reaches_the_crowd(float height, float nearest, float farthest)
    {
        using var run = new GameRun().GameSceneOnly();
        run.Advance(1f).Tap().Advance(0.5f);
        Drag(run, new Vector2(0.5f, 0.15f), new Vector2(0.5f, 0.15f + height));
        Assert.InRange(Guide(run).LandingPoint.Z, nearest, farthest);
    }

    [Fact]
    public void A_heavy_booster_doubles_the_ring_and_the_switch_hides_the_guide()
    {
        using var run = new GameRun().GameSceneOnly();
        run.Advance(1f).Tap().Advance(0.5f);
        Lobshot.Game.Pickups.PlayerBooster.Instance.EnableBooster(BoosterTypeEnum.HeavyThrow);
        Drag(run, new Vector2(0.5f, 0.15f), new Vector2(0.5f, 0.5f));
        Assert.Equal(10f, Guide(run).RingRadius);

        GameSettings.Of(run.Engine).Set(SettingSwitches.AimGuide, false);
        run.Advance(AimGuide.FadeOutTime + 0.1f);
        Assert.False(Guide(run).Showing);
    }
}
