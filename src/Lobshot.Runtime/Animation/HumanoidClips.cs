/*
 * Builds the animation clips of a humanoid character from numbers alone. Build is the entry point:
 * walks and the run go through Cycle, which computes nine keys per bone from a Gait, while the
 * other poses are keyed by hand in the Make methods through a ClipBuilder. A hand-keyed track
 * needs as many values as its array of fractions, or BoneTrack throws while the clip is built.
 * Looping clips repeat their first key as the last; the one-shot clips open with the arm pose idle
 * starts from (upper arms 5 degrees out, elbows bent 10). No state is kept between calls.
 */
using System.Numerics;
using B = Lobshot.Runtime.Animation.HumanoidBones;

namespace Lobshot.Runtime.Animation;

/// <summary>
/// The clips of the humanoid skeleton, made in code and kept as level data in <c>animation/humanoid.clips.json</c>
/// (a test keeps the file equal to what this makes). Poses are broad so they read from the far end of the street.
/// Angles follow <see cref="HumanoidRig"/>: negative X lifts a limb forwards, positive X bends a knee or leans the
/// spine forwards, negative Z spreads the left arm out and positive Z the right one.
/// </summary>
public static partial class HumanoidClips
{
    public const string Library = "humanoid";

    /// <summary>
    /// These strings become the names of the built clips, so changing a value renames the clip for
    /// whatever looks it up by name.
    /// </summary>
    public const string Idle = "idle";
    public const string Walk1 = "walk1";
    public const string Walk2 = "walk2";
    public const string Walk3 = "walk3";
    public const string Run = "run";
    public const string Crouch = "crouch";
    public const string Pickup = "pickup";
    public const string Throw = "throw";
    public const string Hit = "hit";
    public const string Dead = "dead";
    public const string Summon = "summon";
    public const string WheelbarrowWalk = "wheelbarrow_walk";

    /// <summary>
    /// Makes new clips on each call. A Gait parameter left out takes its default, so Walk1 still
    /// leans 3 degrees and twists its pelvis by 5. Thighs swing by Stride either side of ThighBias:
    /// Run goes from -12 - 42 = -54 (forward) to -12 + 42 = 30 (back), and its knee from 15 in
    /// stance to 15 + 95 = 110 in mid-swing. WheelbarrowWalk sets no ArmSwing because ArmsFixed
    /// makes Cycle ignore it.
    /// </summary>
    public static IReadOnlyList<AnimationClip> Build() => new[]
    {
        MakeIdle(),
        Cycle(Walk1, new Gait(Period: 1.0f, Stride: 24f, KneeSwing: 50f, ArmSwing: 22f, Elbow: 12f)),
        // A stagger: wide arms, hips swinging over each foot, the whole body rolling.
        Cycle(Walk2, new Gait(Period: 1.3f, Stride: 22f, KneeSwing: 42f, ArmSwing: 26f, ArmSpread: 16f, Elbow: 8f,
            Twist: 8f, ChestTwist: 4f, Lean: 2f, Sway: 0.06f, Roll: 8f, HeadPitch: -4f)),
        // Hunched and quick, knees bent, fists up.
        Cycle(Walk3, new Gait(Period: 0.85f, Stride: 19f, ThighBias: -14f, KneeBase: 24f, KneeSwing: 45f, ArmSwing: 16f, ArmSpread: 10f,
            Elbow: 70f, Twist: 4f, ChestTwist: 8f, Lean: 20f, HeadPitch: -6f)),
        Cycle(Run, new Gait(Period: 0.62f, Stride: 42f, ThighBias: -12f, KneeBase: 15f, KneeSwing: 95f, ArmSwing: 48f, ArmSpread: 8f,
            Elbow: 85f, Twist: 8f, ChestTwist: 10f, Lean: 14f)),
        MakeCrouch(),
        MakePickup(),
        MakeThrow(),
        MakeHit(),
        MakeDead(),
        MakeSummon(),
        // Pushing handles: arms held forward and low, body leaning into the load.
        Cycle(WheelbarrowWalk, new Gait(Period: 1.1f, Stride: 20f, KneeSwing: 40f, ArmSpread: 4f, Elbow: 18f,
            Twist: 3f, ChestTwist: 2f, Lean: 14f, ArmsFixed: true, FixedArmPitch: -32f)),
    };

    /// <summary>
    /// A slow breath: spine, chest, head and upper arms move to the middle key at 1.2 s and back,
    /// while elbows and thighs get a single key that holds for the whole clip.
    /// </summary>
    private static AnimationClip MakeIdle()
    {
        float[] at = { 0f, 0.5f, 1f };
        // First and last keys must stay equal, or the pose jumps where the loop restarts. With
        // three keys the wrapped neighbours on both sides of the seam are the middle key, so the
        // smoothed curve has no slope there and the motion eases through it.
        return new ClipBuilder(Idle, 2.4f, loop: true)
            .Rotate(B.Spine, at, X(1f), X(2.5f), X(1f))
            .Rotate(B.Chest, at, X(0f), X(-3f), X(0f)) // the chest rises on the breath in
            .Offset(B.Chest, at, Vector3.Zero, new Vector3(0f, 0.012f, 0f), Vector3.Zero)
            .Rotate(B.Head, at, X(-1f), X(2f), X(-1f))
            .Rotate(B.UpperArmL, at, Z(-5f), Z(-8f), Z(-5f))
            .Rotate(B.UpperArmR, at, Z(5f), Z(8f), Z(5f))
            .Hold(B.LowerArmL, X(-10f))
            .Hold(B.LowerArmR, X(-10f))
            .Hold(B.UpperLegL, Z(-2f))
            .Hold(B.UpperLegR, Z(2f))
            .Build();
    }

    /// <summary>
    /// A held pose with a small breath in the hips and spine. Foot pitch cancels thigh plus knee to
    /// keep the soles about level: left -90 + 110 - 20 = 0, right -88 + 113 - 25 = 0. The legs do
    /// not follow the hip offset by themselves, so tune hip height and leg angles together.
    /// </summary>
    private static AnimationClip MakeCrouch()
    {
        float[] at = { 0f, 0.5f, 1f };
        return new ClipBuilder(Crouch, 1.6f, loop: true)
            .Offset(B.Hips, at, new Vector3(0f, -0.45f, -0.1f), new Vector3(0f, -0.46f, -0.1f), new Vector3(0f, -0.45f, -0.1f))
            .Rotate(B.Spine, at, X(30f), X(32f), X(30f))
            .Hold(B.Chest, X(10f))
            .Hold(B.Head, X(-30f)) // looking out over the cover
            .Hold(B.UpperLegL, new Vector3(-90f, 0f, -8f))
            .Hold(B.UpperLegR, new Vector3(-88f, 0f, 8f))
            .Hold(B.LowerLegL, X(110f))
            .Hold(B.LowerLegR, X(113f))
            .Hold(B.FootL, X(-20f))
            .Hold(B.FootR, X(-25f))
            .Hold(B.UpperArmL, new Vector3(-55f, 0f, -10f))
            .Hold(B.UpperArmR, new Vector3(-55f, 0f, 10f))
            .Hold(B.LowerArmL, X(-60f))
            .Hold(B.LowerArmR, X(-60f))
            .Build();
    }

    private static AnimationClip MakePickup()
    {
        // Long on purpose: it is played fast (the "Speed" parameter at 5 makes it half a second).
        float[] at = { 0f, 0.45f, 0.6f, 1f };
        // The equal hip and leg keys at 0.45 and 0.6 (1.125 s and 1.5 s) keep the body down for
        // the grab; smoothing still dips the hips slightly between them, from -0.3 to about -0.34.
        // Thigh, knee and foot again add up to 0 while down. The legs end straight but the right
        // arm stays bent, and sampling past the end keeps that last key.
        return new ClipBuilder(Pickup, 2.5f, loop: false)
            .Offset(B.Hips, at, Vector3.Zero, new Vector3(0f, -0.3f, -0.12f), new Vector3(0f, -0.3f, -0.12f), Vector3.Zero)
            .Rotate(B.Spine, at, X(0f), X(55f), X(52f), X(2f))
            .Rotate(B.Chest, at, X(0f), X(20f), X(18f), X(0f))
            .Rotate(B.Head, at, X(0f), X(-25f), X(-20f), X(0f))
            .Rotate(B.UpperLegL, at, X(0f), X(-60f), X(-60f), X(0f))
            .Rotate(B.UpperLegR, at, X(0f), X(-45f), X(-45f), X(0f))
            .Rotate(B.LowerLegL, at, X(0f), X(100f), X(100f), X(0f))
            .Rotate(B.LowerLegR, at, X(0f), X(100f), X(100f), X(0f))
            .Rotate(B.FootL, at, X(0f), X(-40f), X(-40f), X(0f))
            .Rotate(B.FootR, at, X(0f), X(-55f), X(-55f), X(0f))
            .Rotate(B.UpperArmR, at, Z(5f), new Vector3(-70f, 0f, 5f), new Vector3(-60f, 0f, 5f), new Vector3(-45f, 0f, 10f))
            .Rotate(B.LowerArmR, at, X(-10f), X(-10f), X(-40f), X(-95f)) // the item comes up to the chest
            .Rotate(B.UpperArmL, at, Z(-5f), new Vector3(-30f, 0f, -15f), new Vector3(-30f, 0f, -15f), Z(-8f))
            .Rotate(B.LowerArmL, at, X(-10f), X(-30f), X(-30f), X(-15f))
            .Build();
    }

    /// <summary>
    /// The clip lasts one second, so the fractions are also seconds. Angles are blended as plain
    /// numbers before they become a rotation, which is why the wind-up is -200 and not the
    /// equivalent 160: from -200 to -120 the arm passes -180, straight overhead, whereas 160 would
    /// sweep it the other way round.
    /// </summary>
    private static AnimationClip MakeThrow()
    {
        // Wind up with the right arm high behind, whip it over the shoulder, follow through.
        float[] at = { 0f, 0.35f, 0.55f, 0.8f, 1f };
        return new ClipBuilder(Throw, 1.0f, loop: false)
            .Rotate(B.Hips, at, Y(0f), Y(15f), Y(-10f), Y(-15f), Y(-10f))
            .Rotate(B.Spine, at, X(0f), new Vector3(-8f, 10f, 0f), new Vector3(12f, -10f, 0f), new Vector3(22f, -15f, 0f), new Vector3(12f, -8f, 0f))
            .Rotate(B.Chest, at, Y(0f), new Vector3(-5f, 25f, 0f), new Vector3(5f, -20f, 0f), new Vector3(8f, -25f, 0f), new Vector3(4f, -12f, 0f))
            .Rotate(B.UpperArmR, at, Z(5f), new Vector3(-200f, 0f, 20f), new Vector3(-120f, 0f, 10f), new Vector3(-45f, 0f, -5f), new Vector3(-30f, 0f, 5f))
            .Rotate(B.LowerArmR, at, X(-10f), X(-100f), X(-20f), X(-10f), X(-20f))
            .Rotate(B.UpperArmL, at, Z(-5f), new Vector3(-75f, 0f, -20f), new Vector3(-40f, 0f, -25f), new Vector3(10f, 0f, -20f), new Vector3(0f, 0f, -10f))
            .Rotate(B.LowerArmL, at, X(-10f), X(-30f), X(-40f), X(-30f), X(-20f))
            .Rotate(B.UpperLegL, at, X(0f), X(-25f), X(-30f), X(-25f), X(-15f)) // stepping into it
            .Rotate(B.LowerLegL, at, X(0f), X(20f), X(15f), X(20f), X(10f))
            .Rotate(B.UpperLegR, at, X(0f), X(10f), X(15f), X(20f), X(10f))
            .Rotate(B.LowerLegR, at, X(0f), X(10f), X(20f), X(25f), X(10f))
            .Offset(B.Hips, at, Vector3.Zero, new Vector3(0f, -0.03f, -0.04f), new Vector3(0f, -0.04f, 0.06f), new Vector3(0f, -0.05f, 0.1f), new Vector3(0f, -0.02f, 0.05f))
            .Build();
    }

    /// <summary>
    /// The recoil peaks early, at 0.2 * 0.6 = 0.12 s, and the remaining 0.48 s are recovery. Every
    /// track ends on its opening value, so the clip leaves no offset behind.
    /// </summary>
    private static AnimationClip MakeHit()
    {
        float[] at = { 0f, 0.2f, 0.55f, 1f };
        return new ClipBuilder(Hit, 0.6f, loop: false)
            .Offset(B.Hips, at, Vector3.Zero, new Vector3(0f, -0.04f, -0.12f), new Vector3(0f, -0.02f, -0.05f), Vector3.Zero)
            .Rotate(B.Spine, at, X(0f), X(-22f), X(-6f), X(0f))
            .Rotate(B.Chest, at, X(0f), new Vector3(-10f, 0f, 6f), X(-3f), X(0f))
            .Rotate(B.Head, at, X(0f), new Vector3(-25f, 0f, -8f), X(-5f), X(0f))
            .Rotate(B.UpperArmL, at, Z(-5f), new Vector3(-35f, 0f, -45f), new Vector3(-10f, 0f, -15f), Z(-5f))
            .Rotate(B.UpperArmR, at, Z(5f), new Vector3(-35f, 0f, 45f), new Vector3(-10f, 0f, 15f), Z(5f))
            .Rotate(B.LowerArmL, at, X(-10f), X(-60f), X(-25f), X(-10f))
            .Rotate(B.LowerArmR, at, X(-10f), X(-60f), X(-25f), X(-10f))
            .Rotate(B.UpperLegL, at, X(0f), X(-15f), X(-5f), X(0f))
            .Rotate(B.LowerLegL, at, X(0f), X(20f), X(5f), X(0f))
            .Build();
    }

    private static AnimationClip MakeDead()
    {
        // Knees buckle, then a fall onto the back, arms flung out; it ends lying still.
        float[] at = { 0f, 0.25f, 0.65f, 0.8f, 1f };
        // Hips tip back to -85 by 0.845 s, overshoot to -92 and settle at -90, while their height
        // goes -0.8, -0.76, -0.8: a small bounce on landing. The last keys are the lying pose and
        // deliberately differ from the first; since the clip does not loop, sampling past the end
        // stays on them.
        return new ClipBuilder(Dead, 1.3f, loop: false)
            .Rotate(B.Hips, at, X(0f), X(-12f), X(-85f), X(-92f), X(-90f))
            .Offset(B.Hips, at, Vector3.Zero, new Vector3(0f, -0.2f, -0.05f), new Vector3(0f, -0.8f, -0.4f),
                new Vector3(0f, -0.76f, -0.42f), new Vector3(0f, -0.8f, -0.42f))
            .Rotate(B.Spine, at, X(0f), X(20f), X(-5f), X(-8f), X(-5f))
            .Rotate(B.Head, at, X(0f), X(25f), new Vector3(-10f, 0f, 15f), new Vector3(-20f, 0f, 25f), new Vector3(-15f, 0f, 30f))
            .Rotate(B.UpperLegL, at, X(0f), X(-30f), X(-40f), X(-15f), X(-8f))
            .Rotate(B.UpperLegR, at, X(0f), X(-25f), X(-55f), X(-30f), new Vector3(-25f, 0f, 10f))
            .Rotate(B.LowerLegL, at, X(0f), X(70f), X(50f), X(20f), X(15f))
            .Rotate(B.LowerLegR, at, X(0f), X(70f), X(70f), X(45f), X(40f))
            .Rotate(B.UpperArmL, at, Z(-5f), new Vector3(-40f, 0f, -30f), new Vector3(-150f, 0f, -60f), new Vector3(-160f, 0f, -75f), new Vector3(-150f, 0f, -80f))
            .Rotate(B.UpperArmR, at, Z(5f), new Vector3(-40f, 0f, 30f), new Vector3(-140f, 0f, 70f), new Vector3(-120f, 0f, 85f), new Vector3(-110f, 0f, 80f))
            .Rotate(B.LowerArmL, at, X(-10f), X(-40f), X(-20f), X(-10f), X(-15f))
            .Rotate(B.LowerArmR, at, X(-10f), X(-40f), X(-20f), X(-10f), X(-25f))
            .Build();
    }

    private static AnimationClip MakeSummon()
    {
        // Both arms raised high, the body arching back, then a slam down towards the ground ahead.
        float[] at = { 0f, 0.35f, 0.55f, 0.7f, 1f };
        // The slam is the short step from 0.55 to 0.7: the arms drop from -175 to -70 in 0.15 *
        // 1.6 = 0.24 s as the spine pitches forward and the hips sink. The repeated zeros in the
        // leg tracks keep the legs practically straight during the raise; without them the knee
        // bend would creep in from the start.
        return new ClipBuilder(Summon, 1.6f, loop: false)
            .Rotate(B.Spine, at, X(0f), X(-10f), X(-14f), X(25f), X(5f))
            .Rotate(B.Chest, at, X(0f), X(-8f), X(-10f), X(12f), X(2f))
            .Rotate(B.Head, at, X(0f), X(-25f), X(-30f), X(10f), X(0f))
            .Rotate(B.UpperArmL, at, Z(-5f), new Vector3(-165f, 0f, -25f), new Vector3(-175f, 0f, -30f), new Vector3(-70f, 0f, -20f), Z(-8f))
            .Rotate(B.UpperArmR, at, Z(5f), new Vector3(-165f, 0f, 25f), new Vector3(-175f, 0f, 30f), new Vector3(-70f, 0f, 20f), Z(8f))
            .Rotate(B.LowerArmL, at, X(-10f), X(-15f), X(-5f), X(-10f), X(-10f))
            .Rotate(B.LowerArmR, at, X(-10f), X(-15f), X(-5f), X(-10f), X(-10f))
            .Offset(B.Hips, at, Vector3.Zero, new Vector3(0f, 0.03f, 0f), new Vector3(0f, 0.05f, -0.02f), new Vector3(0f, -0.12f, 0.05f), Vector3.Zero)
            .Rotate(B.UpperLegL, at, X(0f), X(0f), X(0f), X(-35f), X(0f))
            .Rotate(B.LowerLegL, at, X(0f), X(0f), X(0f), X(60f), X(0f))
            .Rotate(B.UpperLegR, at, X(0f), X(0f), X(0f), X(-30f), X(0f))
            .Rotate(B.LowerLegR, at, X(0f), X(0f), X(0f), X(58f), X(0f))
            .Build();
    }

    /// <summary>
    /// Single-axis keys in degrees. For the arms the sign of a roll depends on the side, so a
    /// mirrored pose negates it: Z(-5f) on the left matches Z(5f) on the right.
    /// </summary>
    private static Vector3 Y(float yaw) => new(0f, yaw, 0f);
    private static Vector3 Z(float roll) => new(0f, 0f, roll);
}
