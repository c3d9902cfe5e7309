/*
 * Ties two bodies with the library's composite hinge, held in _hinge from Build until Remove; the
 * other overrides return early while it is null. Axis, anchor and limits are read only in Build
 * and Rebuild, so changing them on a built joint has no effect until one of those runs.
 */
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;
using JWorld = Jitter2.World;

namespace Lobshot.Runtime.Physics;

/// <summary>Limits of a hinge in degrees, measured from the rest pose.</summary>
public sealed class JointLimits
{
    public float Min = -90f;
    public float Max = 90f;
}

/// <summary>A hinge about <see cref="Joint.Axis"/> through <see cref="Joint.Anchor"/>, optionally limited (knees, elbows, doors).</summary>
public sealed class HingeJoint : Joint
{
    public bool UseLimits;
    public JointLimits Limits = new();

    private JHinge? _hinge;

    internal override void Build(JWorld world, JBody body, JBody connected)
        => _hinge = new JHinge(world, body, connected, WorldAnchor.ToJ(), WorldDirection(Axis).ToJ(), Limit, JointDrive.None);

    internal override void Rebuild()
    {
        if (_hinge == null) return;
        _hinge.HingeAngle.Initialize(WorldDirection(Axis).ToJ(), Limit);
        _hinge.BallSocket.Initialize(WorldAnchor.ToJ());
        // Impulses accumulated for the old pose would otherwise kick the bodies in the next step.
        foreach (var c in _hinge.Constraints) c.ResetWarmStart();
    }

    private AngularLimit Limit
    {
        get
        {
            if (!UseLimits) return AngularLimit.Full;
            // Swapped bounds are put in order, then held within ±179 degrees: Min 30 and Max -200
            // give -179 to 30.
            var min = Math.Clamp(MathF.Min(Limits.Min, Limits.Max), -179f, 179f);
            var max = Math.Clamp(MathF.Max(Limits.Min, Limits.Max), -179f, 179f);
            return AngularLimit.FromDegree(min, max);
        }
    }

    internal override void SetEnabled(bool enabled)
    {
        if (_hinge == null) return;
        foreach (var c in _hinge.Constraints)
            if (c.IsValid) c.IsEnabled = enabled;
    }

    internal override void Remove(JWorld world)
    {
        if (_hinge == null) return;
        // Constraints no longer valid have already left the world, so they are skipped.
        foreach (var c in _hinge.Constraints)
            if (c.IsValid) world.Remove(c);
        _hinge = null;
    }
}
