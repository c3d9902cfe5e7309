/*
 * Checks the arm solver, which turns the upper and lower arm so that the hand reaches a target.
 * Make builds a three-bone arm on a turned body, with a target and an optional hint placed
 * relative to the shoulder, and runs one frame, so a rig comes back already solved. The tests
 * compare world positions of hand, elbow and shoulder. Later ones change the weight, add an
 * animation or move the target, and step on to see that each solve starts from the animated pose.
 */
using System.Numerics;
using Lobshot.Runtime.Animation;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Tests.Support;

namespace Lobshot.Runtime.Tests.Animation;

public class ArmIkTests
{
    /// <summary>
    /// With the lower arm this gives a reach of 0.58 m; the closest the hand can come to the
    /// shoulder is the difference, 0.02 m.
    /// </summary>
    private const float UpperLength = 0.3f;
    private const float LowerLength = 0.28f;

    /// <summary>
    /// Owns the test engine, so a test disposes the whole scene through the rig.
    /// </summary>
    private sealed record Rig(TestEngine T, ArmIk Ik, Transform Upper, Transform Lower, Transform Hand, Transform Target, Transform Hint) : IDisposable
    {
        public void Dispose() => T.Dispose();
    }

    // A body turned to face sideways, so the solve cannot lean on world axes; the bones are found by name.
    private static Rig Make(Vector3 target, Vector3? hint = null, float weight = 1f)
    {
        var t = new TestEngine();
        var body = t.Engine.CreateObject("Body");
        body.Transform.Rotation = Lobshot.Runtime.Mathematics.Rotation.Euler(0, 90, 0);
        body.Transform.Position = new Vector3(2, 0, 1);
        var upper = t.Engine.CreateObject(HumanoidBones.UpperArmR, body.Transform).Transform;
        upper.LocalPosition = new Vector3(0.2f, 1.4f, 0);
        var lower = t.Engine.CreateObject(HumanoidBones.LowerArmR, upper).Transform;
        lower.LocalPosition = new Vector3(0, -UpperLength, 0);
        var hand = t.Engine.CreateObject(HumanoidBones.HandR, lower).Transform;
        hand.LocalPosition = new Vector3(0, -LowerLength, 0);

        var targetT = t.Engine.CreateObject("Target").Transform;
        // An offset from the shoulder along world axes, so the body and upper arm must be placed
        // before this line.
        targetT.Position = upper.Position + target;
        var hintT = t.Engine.CreateObject("Hint").Transform;
        hintT.Position = upper.Position + (hint ?? new Vector3(0, 0, -1));
        var ik = body.AddComponent<ArmIk>();
        ik.Target = targetT;
        // Without a hint the solver has to choose the bend itself; the hint object exists but is
        // not handed over.
        ik.Hint = hint == null ? null : hintT;
        ik.Weight = weight;
        t.Frames(1);
        return new Rig(t, ik, upper, lower, hand, targetT, hintT);
    }

    /// <summary>
    /// The distances run from about 0.12 to 0.5 m, all inside the arm's reach of 0.02 to 0.58 m.
    /// </summary>
    [Theory]
    [InlineData(0.3f, -0.2f, 0.2f)]
    [InlineData(0f, 0.5f, 0f)]
    [InlineData(-0.1f, 0.1f, 0.45f)]
    [InlineData(0.05f, -0.05f, 0.1f)] // close in: the elbow folds hard
    public void A_reachable_target_is_reached_within_a_millimetre(float x, float y, float z)
    {
        using var rig = Make(new Vector3(x, y, z));
        Assert.True(Vector3.Distance(rig.Hand.Position, rig.Target.Position) < 1e-3f,
            $"hand {rig.Hand.Position} target {rig.Target.Position}");
        // Bones keep their lengths: the chain bends, it does not stretch.
        Assert.Equal(UpperLength, Vector3.Distance(rig.Upper.Position, rig.Lower.Position), 4);
    }

    [Fact]
    public void An_unreachable_target_gets_the_arm_stretched_straight_towards_it()
    {
        // About 1.63 m away, nearly three times the arm's reach.
        using var rig = Make(new Vector3(1.5f, 0.5f, -0.4f));
        var shoulder = rig.Upper.Position;
        var dir = Vector3.Normalize(rig.Target.Position - shoulder);
        var expectedHand = shoulder + dir * (UpperLength + LowerLength);
        Assert.True(Vector3.Distance(rig.Hand.Position, expectedHand) < 1e-3f, $"hand {rig.Hand.Position} expected {expectedHand}");
        // The direction has length 1, so the length of the cross product is the elbow's distance
        // from the line to the target.
        var elbowOffLine = Vector3.Cross(rig.Lower.Position - shoulder, dir).Length();
        Assert.True(elbowOffLine < 2e-3f);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void The_elbow_bends_towards_the_hint(float side)
    {
        // The target lies straight ahead of the shoulder in X, so any sideways shift of the elbow
        // comes from the hint. At about 0.42 m the arm has to bend.
        using var rig = Make(new Vector3(0, -0.3f, 0.3f), hint: new Vector3(side, 0, 0));
        var shoulder = rig.Upper.Position;
        Assert.True(Vector3.Distance(rig.Hand.Position, rig.Target.Position) < 1e-3f);
        Assert.Equal(MathF.Sign(side), MathF.Sign(rig.Lower.Position.X - shoulder.X));
    }

    [Fact]
    public void Weight_blends_from_the_animated_pose_and_does_not_creep_over_frames()
    {
        using var rig = Make(new Vector3(0.4f, 0.1f, 0.2f), weight: 0f);
        // At weight 0 the frame run by Make leaves the arm hanging, so this is the unsolved pose.
        var rest = rig.Hand.Position;

        rig.Ik.Weight = 0.5f;
        rig.T.Frames(1);
        var half = rig.Hand.Position;
        rig.T.Frames(20);
        // If each solve began from the last result, half weight would halve the gap again every
        // frame and the hand would creep to the target.
        Assert.True(Vector3.Distance(half, rig.Hand.Position) < 1e-4f, "no clip resets the arm, yet the pose must hold");

        var full = Vector3.Distance(rest, rig.Target.Position);
        var gap = Vector3.Distance(half, rig.Target.Position);
        // The range is wide because half weight need not put the hand at half the distance; it
        // only has to lie clearly between the two.
        Assert.InRange(gap, 0.1f * full, 0.9f * full);

        rig.Ik.Weight = 0f;
        rig.T.Frames(1);
        // The arm must return fully, with nothing of the earlier solves left in its pose.
        Assert.True(Vector3.Distance(rest, rig.Hand.Position) < 1e-4f);
    }

    [Fact]
    public void The_arm_reaches_on_top_of_the_animated_pose_every_frame()
    {
        using var rig = Make(new Vector3(0.3f, 0f, 0.3f));
        // Swings the upper arm through 120 degrees, so a solve that ran before the clip's pose was
        // written would leave the hand far off.
        var swing = new AnimationClip("swing", 1f, loop: true, new[]
        {
            new BoneTrack(HumanoidBones.UpperArmR, new[] { 0f, 0.5f, 1f },
                new[] { new Vector3(-60, 0, 0), new Vector3(60, 0, 0), new Vector3(-60, 0, 0) }, null),
        });
        var animator = rig.Ik.SceneObject.AddComponent<Animator>();
        animator.Controller = new AnimatorController("arm", new[] { new AnimatorState("swing", swing) });
        for (var i = 0; i < 40; i++)
        {
            rig.T.Frames(1);
            // Moved after the frame, so the check below takes the step off again to get the place
            // the solver saw. After 40 frames the target is 0.08 m higher and still in reach.
            rig.Target.Position += new Vector3(0, 0.002f, 0);
            Assert.True(Vector3.Distance(rig.Hand.Position, rig.Target.Position - new Vector3(0, 0.002f, 0)) < 1e-3f);
        }
    }
}
