/*
 * Runs tweens on transforms, colours and plain values through engine time and checks values,
 * callbacks and lifetime. A tween is made by a Do method or Tween.To, configured by chained calls,
 * and then moved on by TweenSystem as frames pass. Its handle can kill it, and TweenSystem can
 * find it by target. Most checks allow a small tolerance or one extra frame, because time moves in
 * steps of 1/60 s.
 */
using System.Numerics;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Tests.Support;
using Lobshot.Runtime.Tweens;

namespace Lobshot.Runtime.Tests.Tweens;

public class TweenTests
{
    private const float FrameTime = 1f / 60f;

    /// <summary>
    /// The smallest component that DoColor accepts, which keeps colour tweens testable without any
    /// UI.
    /// </summary>
    private sealed class Swatch : Component, IColorTarget
    {
        public Color Color { get; set; } = Color.White;
    }

    /// <summary>
    /// Returns the engine first, for the caller to dispose, and a transform at the origin that has
    /// already lived through one frame.
    /// </summary>
    private static (TestEngine, Transform) Make()
    {
        var t = new TestEngine();
        var tr = t.Engine.CreateObject("thing").Transform;
        t.Frames(1);
        return (t, tr);
    }

    [Fact]
    public void A_move_runs_its_duration_on_the_ease_then_completes_once()
    {
        var (t, tr) = Make();
        using var _ = t;
        var done = 0;
        tr.DoMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => done++);

        t.Advance(0.5f);
        Assert.Equal(5f, tr.Position.X, 2);
        Assert.Equal(0, done);

        t.Advance(0.5f);
        Assert.Equal(10f, tr.Position.X, 4);
        Assert.Equal(1, done);

        // A further second shows that completion does not repeat and that the finished tween has
        // left the system.
        t.Advance(1f);
        Assert.Equal(1, done);
        Assert.Equal(0, t.Engine.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void Without_an_ease_the_default_one_is_used()
    {
        var (t, tr) = Make();
        using var _ = t;
        tr.DoMoveY(4f, 1f);
        t.Advance(0.5f);
        // With OutQuad as the default, halfway in time is 0.75 of the way, so Y is about 3.
        Assert.Equal(4f * EaseCurves.Evaluate(TweenSystem.DefaultEase, 0.5f), tr.Position.Y, 2);
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_start_value_is_read_when_it_ends()
    {
        var (t, tr) = Make();
        using var _ = t;
        var doneAt = -1f;
        tr.DoLocalMoveY(2f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(() => doneAt = t.Engine.Time.Time);
        var madeAt = t.Engine.Time.Time;

        t.Advance(0.3f);
        Assert.Equal(0f, tr.LocalPosition.Y);
        // The start value is read when the delay ends, so the move runs from 1 to 2 and stands at
        // 1.5 halfway. Had it been read at creation, it would run from 0 and stand at 1.
        tr.LocalPosition = new Vector3(0, 1, 0); // moved by someone else before the tween starts

        t.Advance(0.7f); // 0.5 s into the move
        Assert.Equal(1.5f, tr.LocalPosition.Y, 2);

        t.Advance(1f);
        Assert.Equal(2f, tr.LocalPosition.Y, 4);
        // Delay 0.5 plus duration 1 is 1.5 s, and completion can be noticed up to one frame later.
        Assert.InRange(doneAt - madeAt, 1.5f - 1e-3f, 1.5f + FrameTime + 1e-3f);
    }

    [Fact]
    public void An_endless_yoyo_goes_back_and_forth_and_never_completes()
    {
        var (t, tr) = Make();
        using var _ = t;
        tr.LocalPosition = new Vector3(0, 2.1f, 0);
        var done = false;
        tr.DoLocalMoveY(2.3f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => done = true);

        // Pairs of time and height. Odd seconds run backwards, so 2.0 is back at the start, and
        // 2.75 is three quarters into the third pass: 2.1 + 0.75 * 0.2 = 2.25.
        var expected = new[] { (0.5f, 2.2f), (1.0f, 2.3f), (1.5f, 2.2f), (2.0f, 2.1f), (2.75f, 2.25f) };
        var elapsed = 0f;
        foreach (var (at, y) in expected)
        {
            // The times in the table are absolute, while Advance takes a step, so the time already
            // spent is subtracted.
            t.Advance(at - elapsed);
            elapsed = at;
            Assert.Equal(y, tr.LocalPosition.Y, 2);
        }
        t.Advance(20f);
        Assert.False(done);
        Assert.True(t.Engine.GetSystem<TweenSystem>().IsTweening(tr));
    }

    /// <summary>
    /// Two yoyo passes end where they began, at 0, while three end at the target. Restart ends at
    /// the target whatever the count.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 3f, 1f)]
    [InlineData(LoopType.Yoyo, 2, 2f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 3f, 1f)]
    public void Counted_loops_complete_after_all_cycles_at_the_right_end(LoopType type, int loops, float seconds, float endX)
    {
        var (t, tr) = Make();
        using var _ = t;
        var done = false;
        tr.DoMove(Vector3.UnitX, 1f).SetLoops(loops, type).OnComplete(() => done = true);
        // Stops a tenth of a second before the last cycle ends, to catch a completion that fires
        // after an earlier cycle.
        t.Advance(seconds - 0.1f);
        Assert.False(done);
        t.Advance(0.1f);
        Assert.True(done);
        Assert.Equal(endX, tr.Position.X, 4);
    }

    [Fact]
    public void Killing_a_target_stops_only_its_tweens_where_they_stand_without_callbacks()
    {
        var (t, a) = Make();
        using var _ = t;
        var b = t.Engine.CreateObject("other").Transform;
        var calls = new List<string>();
        a.DoMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => calls.Add("a-move"));
        a.DoScale(3f, 1f).OnComplete(() => calls.Add("a-scale"));
        b.DoMove(new Vector3(10, 0, 0), 1f).OnComplete(() => calls.Add("b-move"));
        t.Advance(0.5f);

        var killed = t.Engine.GetSystem<TweenSystem>().KillTweensOf(a.SceneObject); // the object stands for its transform
        var frozen = a.Position;
        t.Advance(1f);

        // The move and the scale of a; b's tween keeps running and is the one that still calls
        // back.
        Assert.Equal(2, killed);
        Assert.Equal(frozen, a.Position);
        Assert.InRange(a.Position.X, 4.9f, 5.1f);
        Assert.Equal(new[] { "b-move" }, calls);
        // The count is zero because the tweens of a are already gone.
        Assert.Equal(0, a.DoKill());
    }

    [Fact]
    public void Killing_with_completion_jumps_to_the_end_and_calls_back()
    {
        var (t, tr) = Make();
        using var _ = t;
        var done = 0;
        var tween = tr.DoScale(2f, 1f).SetDelay(5f).OnComplete(() => done++);
        // The tween is still in its 5 s delay, so completing it must write the end value without a
        // single step having run. The second Kill below finds a dead handle and must not call back
        // again.
        tween.Kill(complete: true);
        Assert.Equal(new Vector3(2f), tr.LocalScale);
        Assert.Equal(1, done);
        Assert.False(tween.IsActive());
        tween.Kill(complete: true);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Tweens_ending_in_one_frame_complete_in_the_order_they_were_made_and_chains_start_from_the_end()
    {
        var (t, tr) = Make();
        using var _ = t;
        var order = new List<string>();
        var others = new[] { t.Engine.CreateObject("b").Transform, t.Engine.CreateObject("c").Transform };
        var chainStart = Vector3.Zero;
        // The final value is written before the callback runs, so the tween made inside it starts
        // from Y = 1. It is also created while the system is finishing other tweens, and must not
        // disturb the order of b and c.
        tr.DoMove(new Vector3(0, 1, 0), 0.5f).OnComplete(() =>
        {
            order.Add("a");
            chainStart = tr.Position;
            tr.DoMove(new Vector3(0, 5, 0), 0.5f).SetEase(Ease.InBack).OnComplete(() => order.Add("a2"));
        });
        others[0].DoScale(2f, 0.5f).OnComplete(() => order.Add("b"));
        others[1].DoMoveY(3f, 0.5f).OnComplete(() => order.Add("c"));

        t.Advance(0.5f);
        Assert.Equal(new[] { "a", "b", "c" }, order);
        Assert.Equal(1f, chainStart.Y, 4);

        t.Advance(0.25f);
        // Halfway through, InBack is about -0.088, so Y is 1 + 4 * -0.088, or about 0.65.
        Assert.InRange(tr.Position.Y, 0.4f, 1f); // InBack dips below its start first
        // The extra frame leaves room for the chained tween to have begun one frame after the
        // first ended.
        t.Advance(0.25f + FrameTime);
        Assert.Equal("a2", order[^1]);
        Assert.Equal(5f, tr.Position.Y, 4);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tweens_silently()
    {
        var (t, tr) = Make();
        using var _ = t;
        var swatch = t.Engine.CreateObject("ui").AddComponent<Swatch>();
        var done = 0;
        tr.DoMove(Vector3.One, 1f).OnComplete(() => done++);
        swatch.DoColor(Color.Red, 1f).OnComplete(() => done++);
        t.Advance(0.3f);

        // The first call destroys a whole object and the second just a component; either way the
        // target is gone, and its tween must end without a callback or an exception.
        t.Engine.Destroy(tr.SceneObject);
        t.Engine.Destroy(swatch);
        t.Advance(2f);

        Assert.Equal(0, done);
        Assert.Equal(0, t.Engine.GetSystem<TweenSystem>().ActiveCount);
        Assert.Equal(0, t.Engine.ExceptionCount);
    }

    [Fact]
    public void Tweens_follow_the_time_scale_unless_told_to_ignore_it()
    {
        var (t, scaled) = Make();
        using var _ = t;
        var free = t.Engine.CreateObject("free").Transform;
        scaled.DoMoveY(1f, 1f).SetEase(Ease.Linear);
        free.DoMoveY(1f, 1f).SetEase(Ease.Linear).SetIgnoreTimeScale();
        // Set after the tweens were made, so the scale has to be applied as time passes and not
        // fixed at creation. One second then gives the scaled tween 0.5 s.
        t.Engine.Time.TimeScale = 0.5f;

        t.Advance(1f);
        Assert.Equal(0.5f, scaled.Position.Y, 2);
        Assert.Equal(1f, free.Position.Y, 4);

        t.Engine.Time.TimeScale = 0f;
        t.Advance(1f);
        Assert.Equal(0.5f, scaled.Position.Y, 2);
    }

    [Fact]
    public void A_look_at_turns_the_whole_transform_until_it_faces_the_point()
    {
        var (t, tr) = Make();
        using var _ = t;
        var point = new Vector3(5, 5, 0);
        tr.DoLookAt(point, 0.4f).SetEase(Ease.Linear);

        t.Advance(0.2f);
        // The point lies in the XY plane, at right angles to the initial forward +Z, so the full
        // turn is 90° and a linear ease has done 45° here.
        var halfway = Rotation.Angle(Quaternion.Identity, tr.Rotation);
        t.Advance(0.2f);

        var facing = Vector3.Dot(tr.Forward, Vector3.Normalize(point));
        Assert.Equal(1f, facing, 4);
        Assert.InRange(halfway, 40f, 50f); // half of the 90° turn
    }

    [Fact]
    public void A_punch_swings_past_the_start_and_settles_back_on_it()
    {
        var (t, tr) = Make();
        using var _ = t;
        var largest = 0f;
        // Starts above any scale the punch can reach, so the first sample replaces it.
        var smallest = 2f;
        tr.DoPunchScale(new Vector3(0.5f), 1f, vibrato: 4);
        for (var i = 0; i < 60; i++)
        {
            t.Frames(1);
            largest = MathF.Max(largest, tr.LocalScale.X);
            smallest = MathF.Min(smallest, tr.LocalScale.X);
        }
        Assert.InRange(largest, 1.4f, 1.5f);
        Assert.InRange(smallest, 0.6f, 0.75f);
        // Compared exactly: after its 60 frames the punch must restore the start value itself and
        // leave no rounding residue.
        Assert.Equal(Vector3.One, tr.LocalScale);
    }

    [Fact]
    public void Colour_and_value_tweens_drive_their_setters()
    {
        var (t, _) = Make();
        using var __ = t;
        var swatch = t.Engine.CreateObject("ui").AddComponent<Swatch>();
        swatch.Color = Color.Red;
        var value = 2f;
        swatch.DoColor(Color.Green, 1f).SetEase(Ease.Linear).SetDelay(0.4f);
        // A value tween has no object of its own; SetTarget files it under swatch, so that DoKill
        // on swatch finds it too.
        Tween.To(() => value, v => value = v, 4f, 1f).SetEase(Ease.Linear).SetTarget(swatch);

        // After its 0.4 s delay the colour is 0.5 s into its second, halfway from red to green.
        // The value has had no delay and stands near 2 + 0.9 * 2 = 3.8.
        t.Advance(0.9f);
        Assert.Equal(0.5f, swatch.Color.G, 2);
        Assert.Equal(0.5f, swatch.Color.R, 2);

        Assert.Equal(2, swatch.DoKill()); // both are filed under the element
        Assert.InRange(value, 3.7f, 3.9f);
    }

    [Fact]
    public void A_handle_kept_after_its_tween_ended_cannot_touch_the_tween_that_reuses_its_slot()
    {
        var (t, tr) = Make();
        using var _ = t;
        var old = tr.DoMoveY(1f, 0.1f);
        t.Advance(0.2f);
        Assert.False(old.IsActive());

        // The system may give this tween the storage of the finished one. The calls on old must
        // then do nothing: a kill, a 10 s delay or an endless loop reaching fresh would fail the
        // checks below.
        var fresh = tr.DoMoveY(3f, 1f);
        old.Kill();
        old.SetDelay(10f).SetLoops(-1);
        t.Advance(1f);

        Assert.Equal(3f, tr.Position.Y, 4);
        Assert.False(fresh.IsActive());
        // A handle that was never assigned must count as inactive too.
        Assert.False(default(Tween).IsActive());
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var (t, _) = Make();
        using var __ = t;
        var system = t.Engine.GetSystem<TweenSystem>();
        for (var i = 0; i < 50; i++)
        {
            var tr = t.Engine.CreateObject($"o{i}").Transform;
            tr.DoMove(new Vector3(i, 1, 0), 5f).SetLoops(-1, LoopType.Yoyo);
            tr.DoLookAt(Vector3.UnitX * 100, 5f);
            tr.DoPunchScale(Vector3.One, 5f);
        }
        // Lets the tweens start and one-time allocations happen before the measurement begins.
        t.Frames(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Calls the system directly, so other engine work is not measured. A hundred steps are
        // about 1.7 s, well inside the 5 s durations, so no tween ends and what is measured is the
        // steady state.
        for (var i = 0; i < 100; i++) system.FrameUpdate(FrameTime);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
