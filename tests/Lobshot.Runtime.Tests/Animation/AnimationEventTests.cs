/*
 * Checks when an animator calls the methods named by its states' events, and on whom. Make builds
 * a body with an animator and a listener that notes each call, plus a second object that could
 * take the same event. The tests then play, fade, reverse or disable the animator, let time run
 * and compare what was heard.
 */
using System.Numerics;
using Lobshot.Runtime.Animation;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Tests.Support;

namespace Lobshot.Runtime.Tests.Animation;

public class AnimationEventTests
{
    private sealed class Listener : Component
    {
        public readonly List<string> Heard = new();
        public void Step() => Heard.Add($"step@{Engine.Time.Time:0.0000}");
        public void Release() => Heard.Add("release");
    }

    /// <summary>
    /// Has a Release method like the listener, but sits on another object, so its count shows
    /// whether an event strays.
    /// </summary>
    private sealed class Bystander : Component
    {
        public int Calls;
        public void Release() => Calls++;
    }

    /// <summary>
    /// One second long, so clip time and cycles read alike. The single resting key moves nothing,
    /// as only the events matter here.
    /// </summary>
    private static AnimationClip Clip(string name, bool loop) =>
        new(name, 1f, loop, new[] { new BoneTrack("Arm", new[] { 0f }, new[] { Vector3.Zero }, null) });

    private static (TestEngine, Animator, Listener, Bystander) Make()
    {
        var t = new TestEngine();
        var body = t.Engine.CreateObject("Body");
        t.Engine.CreateObject("Arm", body.Transform);
        var listener = body.AddComponent<Listener>();
        var animator = body.AddComponent<Animator>();
        var other = t.Engine.CreateObject("Other").AddComponent<Bystander>();
        animator.Controller = new AnimatorController("c", new[]
        {
            new AnimatorState("idle", Clip("idle", loop: true)),
            new AnimatorState("walk", Clip("walk", loop: true), events: new[] { new AnimationEvent(0.5f, "Step"), new AnimationEvent(0f, "Step") }),
            new AnimatorState("throw", Clip("throw", loop: false), events: new[] { new AnimationEvent(0.6f, "Release"), new AnimationEvent(0.7f, "Missing") }),
        });
        t.Frames(1);
        return (t, animator, listener, other);
    }

    [Fact]
    public void A_looping_state_sends_its_events_every_cycle_from_its_start()
    {
        var (t, animator, listener, _) = Make();
        using var __ = t;
        animator.Play("walk");
        var started = t.Engine.Time.Time;
        // The extra 0.1 s leaves room for the event at 2 s, the fifth, without reaching the sixth
        // at 2.5 s.
        t.Advance(2.1f);
        // Skips the five characters of "step@" to get at the time.
        var times = listener.Heard.Select(h => float.Parse(h[5..], System.Globalization.CultureInfo.InvariantCulture) - started).ToArray();
        Assert.Equal(5, times.Length);
        // The request is taken at the next pass, a frame after the call; from there the clip's own times count.
        var expected = new[] { 0f, 0.5f, 1f, 1.5f, 2f };
        // An event is sent by the first pass at or after its time, so it may come up to one frame
        // of 1/60 s late, but not early.
        for (var i = 0; i < 5; i++) Assert.InRange(times[i] - times[0], expected[i] - 1e-3f, expected[i] + 1f / 60f + 1e-3f);
        Assert.InRange(times[0], 0f, 1f / 60f + 1e-3f);
    }

    [Fact]
    public void A_clip_played_once_sends_once_and_only_to_its_own_object()
    {
        var (t, animator, listener, other) = Make();
        using var __ = t;
        animator.CrossFade("throw", 0.2f);
        // Three times the clip's length, so a clip that wrongly wrapped would send Release again.
        t.Advance(3f);
        Assert.Equal(new[] { "release" }, listener.Heard);
        Assert.Equal(0, other.Calls);
        Assert.Equal(0, t.Engine.ExceptionCount); // "Missing" has no taker and is skipped
    }

    [Fact]
    public void A_state_fading_out_a_disabled_animator_and_backwards_play_send_nothing()
    {
        var (t, animator, listener, _) = Make();
        using var __ = t;
        animator.Play("walk");
        t.Advance(0.4f);
        animator.CrossFade("idle", 0.5f); // the walk would pass 0.5 s while fading out
        t.Advance(1f);
        // The one step is the event at time 0, sent before the fade began.
        Assert.Equal(new[] { "step" }, listener.Heard.Select(h => h[..4]));

        // Forgets that step, so the empty list at the end speaks only for the backwards and
        // disabled parts.
        listener.Heard.Clear();
        animator.Play("walk", 0.2f);
        animator.Speed = -1f;
        t.Advance(1f);
        animator.Speed = 1f;
        animator.Enabled = false;
        t.Advance(1f);
        Assert.Empty(listener.Heard);
    }
}
