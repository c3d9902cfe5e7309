using System.Numerics;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Animation;

/// <summary>
/// Two-bone inverse kinematics for an arm: after the animators have posed the frame, turns the upper arm and the
/// forearm so that the hand reaches <see cref="Target"/>, the elbow bending towards <see cref="Hint"/> (or the way it
/// already bends). A target out of reach gets the arm stretched straight towards it. <see cref="Weight"/> blends from
/// the animated pose (0) to the solved one (1). Bones not set are found by name below the object (then below its root).
/// </summary>
public sealed class ArmIk : Component
{
    private const float Tiny = 1e-6f;

    public Transform? UpperArm;
    public Transform? LowerArm;
    public Transform? Hand;
    public Transform? Target;
    public Transform? Hint;
    public string UpperArmBone = HumanoidBones.UpperArmR;
    public string LowerArmBone = HumanoidBones.LowerArmR;
    public string HandBone = HumanoidBones.HandR;

    /// <summary>0 leaves the animated pose, 1 reaches fully.</summary>
    public float Weight = 1f;

    /// <summary>How far the hand turns to the target's rotation, 0..1.</summary>
    public float HandRotationWeight;

    // What the solver wrote last time and the pose it started from: when nothing rewrote the bones since (no clip
    // moves them), the solve starts again from that pose instead of from its own output.
    private bool _wrote;
    private Quaternion _wroteUpper, _wroteLower, _wroteHand;
    private Quaternion _baseUpper, _baseLower, _baseHand;

    protected internal override void OnEnable() => Engine.GetSystem<AnimationSystem>().Add(this);

    protected internal override void OnDisable()
    {
        Engine.FindSystem<AnimationSystem>()?.Remove(this);
        _wrote = false;
    }

    /// <summary>One solve (called by <see cref="AnimationSystem"/> after the animators).</summary>
    internal void Solve()
    {
        if (!Resolve() || !Target.Exists()) return;
        var upper = UpperArm!;
        var lower = LowerArm!;
        var hand = Hand!;

        _baseUpper = BaseOf(upper, _wroteUpper, _baseUpper);
        _baseLower = BaseOf(lower, _wroteLower, _baseLower);
        _baseHand = BaseOf(hand, _wroteHand, _baseHand);
        upper.LocalRotation = _baseUpper;
        lower.LocalRotation = _baseLower;
        hand.LocalRotation = _baseHand;

        var w = Math.Clamp(Weight, 0f, 1f);
        if (w > 0f) Reach(upper, lower, hand, w);
        var hw = Math.Clamp(HandRotationWeight, 0f, 1f);
        if (hw > 0f) hand.Rotation = Quaternion.Slerp(hand.Rotation, Target!.Rotation, hw);

        _wroteUpper = upper.LocalRotation;
        _wroteLower = lower.LocalRotation;
        _wroteHand = hand.LocalRotation;
        _wrote = true;
    }

    private void Reach(Transform upper, Transform lower, Transform hand, float weight)
    {
        var a = upper.Position;
        var b = lower.Position;
        var c = hand.Position;
        var target = Target!.Position;
        var upperLength = Vector3.Distance(a, b);
        var lowerLength = Vector3.Distance(b, c);
        var toTarget = target - a;
        var distance = toTarget.Length();
        if (upperLength < Tiny || lowerLength < Tiny || distance < Tiny) return;
        var dir = toTarget / distance;

        // Out of reach: straight towards it; too close: as folded as the bones allow.
        var reach = Math.Clamp(distance, MathF.Abs(upperLength - lowerLength) + 1e-4f, (upperLength + lowerLength) * 0.99999f);
        var bend = BendDirection(dir, a, b);
        var cos = Math.Clamp((upperLength * upperLength + reach * reach - lowerLength * lowerLength) / (2f * upperLength * reach), -1f, 1f);
        var sin = MathF.Sqrt(1f - cos * cos);
        var elbow = a + dir * (upperLength * cos) + bend * (upperLength * sin);

        var upperStart = upper.LocalRotation;
        var lowerStart = lower.LocalRotation;
        upper.Rotation = Rotation.FromTo(b - a, elbow - a) * upper.Rotation;
        var newElbow = lower.Position;
        lower.Rotation = Rotation.FromTo(hand.Position - newElbow, a + dir * reach - newElbow) * lower.Rotation;
        if (weight >= 1f) return;
        var upperSolved = upper.LocalRotation;
        var lowerSolved = lower.LocalRotation;
        upper.LocalRotation = Quaternion.Slerp(upperStart, upperSolved, weight);
        lower.LocalRotation = Quaternion.Slerp(lowerStart, lowerSolved, weight);
    }

    /// <summary>The unit direction, square to the reach line, in which the elbow should stick out.</summary>
    private Vector3 BendDirection(Vector3 dir, Vector3 shoulder, Vector3 elbow)
    {
        if (Hint.Exists())
        {
            var fromHint = Perpendicular(Hint.Position - shoulder, dir);
            if (fromHint.LengthSquared() > Tiny) return Vector3.Normalize(fromHint);
        }
        var current = Perpendicular(elbow - shoulder, dir);
        if (current.LengthSquared() > Tiny) return Vector3.Normalize(current);
        // A straight arm pointing at the target: bend backwards and down, like an arm at rest.
        var fallback = Perpendicular(new Vector3(0f, -1f, -1f), dir);
        if (fallback.LengthSquared() < Tiny) fallback = Perpendicular(Vector3.UnitX, dir);
        return Vector3.Normalize(fallback);
    }

    private static Vector3 Perpendicular(Vector3 v, Vector3 unitAxis) => v - unitAxis * Vector3.Dot(v, unitAxis);

    private Quaternion BaseOf(Transform bone, Quaternion wrote, Quaternion previousBase) =>
        _wrote && bone.LocalRotation == wrote ? previousBase : bone.LocalRotation;

    private bool Resolve()
    {
        UpperArm = Find(UpperArm, UpperArmBone);
        LowerArm = Find(LowerArm, LowerArmBone);
        Hand = Find(Hand, HandBone);
        return UpperArm != null && LowerArm != null && Hand != null;
    }

    private Transform? Find(Transform? bone, string name)
    {
        if (bone.Exists()) return bone;
        if (string.IsNullOrEmpty(name)) return null;
        return Transform.FindDeep(name) ?? Transform.Root.FindDeep(name);
    }
}
