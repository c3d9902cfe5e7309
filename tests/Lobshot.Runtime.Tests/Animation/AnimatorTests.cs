/*
 * Checks how an animator moves between states and poses a bone: fades, interrupted fades, playback
 * rates, disabling, missing bones and allocation. Simple clips make the pose tell the state: three
 * hold the arm at 0, 90 or -90 degrees, and the others slide it one unit along X in a second. A
 * request such as CrossFade or Play only takes effect at the next animation pass. The tests
 * therefore step one frame for the switch and then count 60 frames to the second.
 */
using System.Numerics;
using Lobshot.Runtime.Animation;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Tests.Support;

namespace Lobshot.Runtime.Tests.Animation;

public class AnimatorTests
{
    // One bone, "Arm", that each clip holds at a pitch; "slide" moves it along X instead.
    private static AnimationClip Hold(string name, float pitch) =>
        new(name, 1f, loop: true, new[] { new BoneTrack("Arm", new[] { 0f }, new[] { new Vector3(pitch, 0, 0) }, null) });

    /// <summary>
    /// Without smoothing the X offset equals the clip time in seconds, so the tests can read the
    /// playback position off the bone.
    /// </summary>
    private static AnimationClip Slide(string name, bool loop) =>
        new(name, 1f, loop, new[] { new BoneTrack("Arm", new[] { 0f, 1f }, null, new[] { Vector3.Zero, Vector3.UnitX }) }, smooth: false);

    /// <summary>
    /// Only "walk" listens to the "Speed" parameter, and only "fast" has a rate of its own, so each
    /// source of speed can be tested apart.
    /// </summary>
    private static AnimatorController Controller() => new("test", new[]
    {
        new AnimatorState("a", Hold("a", 0)),
        new AnimatorState("b", Hold("b", 90)),
        new AnimatorState("c", Hold("c", -90)),
        new AnimatorState("walk", Slide("walk", loop: true), speedParameter: "Speed"),
        new AnimatorState("once", Slide("once", loop: false)),
        new AnimatorState("fast", Slide("fast", loop: false), speed: 2f),
    }, new Dictionary<string, float> { ["Speed"] = 1f }, defaultState: "a");

    private static (TestEngine, Animator, Transform) Make()
    {
        var t = new TestEngine();
        var body = t.Engine.CreateObject("Body");
        // The arm hangs below a shoulder, not right under the body, so the bone must be found
        // deeper in the tree.
        var arm = t.Engine.CreateObject("Arm", t.Engine.CreateObject("Shoulder", body.Transform).Transform).Transform;
        // A rest position other than zero shows whether a clip's offset is added to it or replaces
        // it.
        arm.LocalPosition = new Vector3(0, 1, 0);
        var animator = body.AddComponent<Animator>();
        animator.Controller = Controller();
        // The first pass enters the default state "a", which every test starts from.
        t.Frames(1);
        return (t, animator, arm);
    }

    /// <summary>
    /// The angle alone has no direction, so the sign comes from the quaternion's X part, which is
    /// negative for a negative pitch. That tells "b" at 90 from "c" at -90.
    /// </summary>
    private static float Pitch(Transform bone) => Rotation.Angle(Quaternion.Identity, bone.LocalRotation) * MathF.Sign(bone.LocalRotation.X);

    [Fact]
    public void A_cross_fade_blends_over_its_duration_and_counts_two_clips_only_while_blending()
    {
        var (t, animator, arm) = Make();
        using var _ = t;
        Assert.Equal(("a", 1, false), (animator.GetCurrentStateName(), animator.GetCurrentClipCount(), animator.IsInTransition()));

        animator.CrossFade("b", 1f);
        // The request names its state at once; the pose shown (and so the count) changes at the next pass.
        Assert.Equal(("b", 1, false), (animator.GetCurrentStateName(), animator.GetCurrentClipCount(), animator.IsInTransition()));

        var samples = new List<(float Weight, float Pitch, int Clips)>();
        for (var i = 0; i < 4; i++)
        {
            // The first frame only starts the fade, at weight 0. Each further 15 frames are 0.25
            // s, a quarter of the fade.
            t.Frames(i == 0 ? 1 : 15);
            samples.Add((animator.TransitionWeight, Pitch(arm), animator.GetCurrentClipCount()));
        }
        Assert.Equal(0f, samples[0].Weight, 3);
        Assert.Equal(0f, samples[0].Pitch, 2);
        Assert.Equal(2, samples[0].Clips);
        for (var i = 1; i < 4; i++)
        {
            Assert.Equal(i * 0.25f, samples[i].Weight, 3);
            // A quarter of the way from 0 to 90 degrees is 22.5, so the samples read 22.5, 45 and
            // 67.5.
            Assert.Equal(i * 22.5f, samples[i].Pitch, 1);
            Assert.Equal(2, samples[i].Clips);
        }

        t.Frames(15);
        // Once the fade is done the weight stays at 1 and the old clip is no longer counted.
        Assert.Equal((1, false, 1f), (animator.GetCurrentClipCount(), animator.IsInTransition(), animator.TransitionWeight));
        Assert.Equal(90f, Pitch(arm), 2);
    }

    [Fact]
    public void A_new_fade_during_a_fade_starts_from_the_blended_pose()
    {
        var (t, animator, arm) = Make();
        using var _ = t;
        animator.CrossFade("b", 1f);
        t.Frames(31); // half way: 45°
        animator.CrossFade("c", 0.5f);
        t.Frames(1);
        // The new fade starts at weight 0 from the pose on show. Starting from "b" itself would
        // make the arm jump to 90 degrees.
        Assert.Equal(45f, Pitch(arm), 1);
        // Two and not three, though "a", "b" and "c" have all had a part in the pose.
        Assert.Equal(2, animator.GetCurrentClipCount());

        t.Frames(15); // half way from 45° to -90°
        // Halfway between 45 and -90: (45 - 90) / 2 = -22.5.
        Assert.Equal(-22.5f, Pitch(arm), 1);
        t.Frames(15);
        Assert.Equal((-90f, 1), (MathF.Round(Pitch(arm), 1), animator.GetCurrentClipCount()));
    }

    [Fact]
    public void Asking_for_the_state_already_playing_changes_nothing_and_an_unknown_state_is_refused()
    {
        var (t, animator, _) = Make();
        using var __ = t;
        animator.CrossFade("a", 0.5f);
        animator.CrossFade("nope", 0.5f);
        animator.CrossFade("nope", 0.5f);
        t.Frames(1);
        Assert.False(animator.IsInTransition());
        Assert.Equal("a", animator.GetCurrentStateName());
        // The unknown name was asked for twice but is logged once, so a call repeated each frame
        // does not flood the log.
        Assert.Single(t.Log.Entries, e => e.Message.Contains("'nope'"));
    }

    /// <summary>
    /// The rates multiply: state × parameter × animator. Over 0.25 s at rate 2 the clip reaches 0.5
    /// s and the arm X = 0.5. Over 0.75 s the walk reaches 1.5 s and wraps to 0.5, while "once"
    /// stops at 1.
    /// </summary>
    [Theory]
    [InlineData("walk", 2f, 1f, 0.25f, 0.5f)]   // the "Speed" parameter doubles the state's rate
    [InlineData("walk", 1f, 2f, 0.25f, 0.5f)]   // so does the animator's own speed
    [InlineData("walk", 2f, 1f, 0.75f, 0.5f)]   // a loop wraps: 1.5 cycles
    [InlineData("once", 2f, 1f, 0.25f, 0.25f)]  // a state without the parameter ignores it
    [InlineData("once", 1f, 1f, 3f, 1f)]        // and holds its last pose at the end
    [InlineData("fast", 1f, 1f, 0.25f, 0.5f)]   // a state's own rate
    public void Playback_rate_comes_from_the_state_the_speed_parameter_and_the_animator(
        string state, float speedParameter, float animatorSpeed, float seconds, float expectedX)
    {
        var (t, animator, arm) = Make();
        using var _ = t;
        animator.SetFloat("Speed", speedParameter);
        animator.Speed = animatorSpeed;
        animator.Play(state);
        t.Frames(1); // the switch happens here, at clip time 0
        t.Advance(seconds);
        Assert.Equal(expectedX, arm.LocalPosition.X, 2);
        Assert.Equal(1f, arm.LocalPosition.Y, 4); // offsets add to the rest position
        Assert.Equal(speedParameter, animator.GetFloat("Speed"));
    }

    [Fact]
    public void A_disabled_animator_freezes_its_pose_and_plays_its_last_request_when_enabled_again()
    {
        var (t, animator, arm) = Make();
        using var _ = t;
        animator.Play("walk");
        t.Frames(1);
        t.Advance(0.25f);
        animator.Enabled = false;
        var frozen = arm.LocalPosition;
        // Asked for while disabled: the request is kept but must not start, so the pose and the
        // clip count stay as they were.
        animator.CrossFade("b", 0.1f);
        t.Advance(1f);
        Assert.Equal(frozen, arm.LocalPosition);
        Assert.Equal(1, animator.GetCurrentClipCount());

        animator.Enabled = true;
        // Long enough for the switch and the whole 0.1 s fade, so the arm ends exactly on "b".
        t.Advance(0.5f);
        Assert.Equal("b", animator.GetCurrentStateName());
        Assert.Equal(90f, Pitch(arm), 2);
    }

    [Fact]
    public void Missing_bones_are_reported_once_and_skipped()
    {
        using var t = new TestEngine();
        var animator = t.Engine.CreateObject("Empty").AddComponent<Animator>();
        animator.Controller = Controller();
        t.Frames(3);
        Assert.Equal(0, animator.BoundBoneCount);
        // The state still plays although no bone is bound.
        Assert.Equal(1, animator.GetCurrentClipCount());
        // Six states all move "Arm" over three frames, yet there is one message.
        Assert.Single(t.Log.Entries, e => e.Message.Contains("Arm"));
    }

    /// <summary>
    /// Guards the per-frame cost: garbage made here would grow with every character on screen.
    /// </summary>
    [Fact]
    public void Animating_many_characters_allocates_nothing_per_frame()
    {
        using var t = new TestEngine();
        var controller = Controller();
        var animators = new List<Animator>();
        for (var i = 0; i < 30; i++)
        {
            var body = t.Engine.CreateObject($"Body{i}");
            t.Engine.CreateObject("Arm", body.Transform);
            var a = body.AddComponent<Animator>();
            a.Controller = controller;
            animators.Add(a);
        }
        t.Frames(2);
        // A fade of 5 s outlasts the hundred measured passes, about 1.7 s, so the dearer case of
        // blending two clips is what gets measured.
        foreach (var a in animators) a.CrossFade("walk", 5f);
        var system = t.Engine.GetSystem<AnimationSystem>();
        // This pass takes the fade requests, which keeps the cost of switching out of the
        // measurement.
        system.LateFrameUpdate(1f / 60f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The system is called directly, so that allocations by the rest of the engine are not
        // counted. The counter covers this thread only.
        for (var i = 0; i < 100; i++) system.LateFrameUpdate(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
