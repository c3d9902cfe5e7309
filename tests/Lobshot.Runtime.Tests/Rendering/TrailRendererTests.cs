/*
 * Drives a trail component on a moving object through whole engine frames and reads back the
 * points it has dropped. Points are added as frames run, so a test has to move the object first
 * and then run a frame. Index 0 is the newest point and the last index the oldest.
 */
using System.Numerics;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Rendering;

namespace Lobshot.Runtime.Tests.Rendering;

public class TrailRendererTests
{
    [Fact]
    public void Points_follow_movement_spaced_by_the_minimum_distance_and_expire_after_their_time()
    {
        using var engine = RenderTestKit.NewEngine();
        var obj = engine.CreateObject("Item");
        var trail = obj.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.5f;

        engine.Frame(RenderTestKit.Frame);
        Assert.Equal(1, trail.PointCount);
        for (var i = 1; i <= 10; i++)
        {
            obj.Transform.Position = new Vector3(0, 0, i * 0.2f); // 0.2 per frame: a point every third frame
            engine.Frame(RenderTestKit.Frame);
        }
        // Moving 0.2 per frame, the 0.5 spacing is first passed at 0.6, then at 1.2 and 1.8. With
        // the start point that makes four, and the head stays at 1.8 although the object stands at
        // 2.0.
        Assert.InRange(trail.PointCount, 4, 5);
        Assert.Equal(new Vector3(0, 0, 1.8f), Round(trail.GetPoint(0).Position));
        Assert.Equal(Vector3.Zero, trail.GetPoint(trail.PointCount - 1).Position);
        Assert.True(trail.GetPoint(0).Age < trail.GetPoint(1).Age);

        engine.Advance(0.6f); // standing still: the path expires, only the point where it stands is left
        Assert.Equal(1, trail.PointCount);
        Assert.Equal(new Vector3(0, 0, 2f), Round(trail.GetPoint(0).Position));
    }

    [Fact]
    public void Hiding_the_object_clears_the_trail_so_it_restarts_where_it_is_shown_again()
    {
        using var engine = RenderTestKit.NewEngine();
        var obj = engine.CreateObject("Item");
        var trail = obj.AddComponent<TrailRenderer>();
        // One unit per frame exceeds the default spacing, so five frames leave five points.
        for (var i = 0; i < 5; i++)
        {
            obj.Transform.Position = new Vector3(i, 0, 0);
            engine.Frame(RenderTestKit.Frame);
        }
        Assert.Equal(5, trail.PointCount);
        Assert.Equal(1, engine.GetSystem<RenderWorld>().Trails.Count);

        obj.SetActive(false);
        // No frame runs between hiding and this check, so the clearing and the removal from
        // RenderWorld must happen inside SetActive.
        Assert.Equal(0, trail.PointCount);
        Assert.Equal(0, engine.GetSystem<RenderWorld>().Trails.Count);
        obj.Transform.Position = new Vector3(50, 0, 0);
        obj.SetActive(true);
        engine.Frame(RenderTestKit.Frame);
        Assert.Equal(1, trail.PointCount);
        Assert.Equal(new Vector3(50, 0, 0), trail.GetPoint(0).Position);

        trail.Clear();
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void Width_and_colour_run_from_head_to_tail()
    {
        using var engine = RenderTestKit.NewEngine();
        var trail = engine.CreateObject("T").AddComponent<TrailRenderer>();
        trail.StartWidth = 0.4f;
        trail.EndWidth = 0f;
        trail.StartColor = Color.White;
        trail.EndColor = new Color(1, 1, 1, 0);
        Assert.Equal(0.4f, trail.WidthAt(0));
        Assert.Equal(0.2f, trail.WidthAt(0.5f), 4);
        // Positions beyond 1 are clamped to the tail, so 2 gives the end width and not a negative
        // one.
        Assert.Equal(0f, trail.WidthAt(2f));
        Assert.Equal(0.5f, trail.ColorAt(0.5f).A, 4);
    }

    /// <summary>
    /// Products such as 9 * 0.2f carry float error; rounding to three decimals lets the vectors be
    /// compared exactly.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
