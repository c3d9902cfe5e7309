using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Lobshot.Runtime.Physics;

/// <summary>
/// A ball-and-socket joint for ragdoll limbs: the bodies turn freely about <see cref="Joint.Anchor"/> within a twist
/// range about <see cref="Joint.Axis"/> and a swing cone around it (<see cref="Swing1Limit"/> for swings about
/// <see cref="SwingAxis"/>, <see cref="Swing2Limit"/> for swings about the third axis). Angles in degrees.
/// </summary>
public sealed class CharacterJoint : Joint
{
    /// <summary>In this object's local space; with <see cref="Joint.Axis"/> it fixes the cone's orientation.</summary>
    public Vector3 SwingAxis = Vector3.UnitY;
    public float LowTwistLimit = -20f;
    public float HighTwistLimit = 70f;
    public float Swing1Limit = 40f;
    public float Swing2Limit = 40f;

    private BallSocket? _socket;
    private TwistAngle? _twist;
    private EllipticalConeLimit? _cone;

    internal override void Build(JWorld world, JBody body, JBody connected)
    {
        _socket = world.CreateConstraint<BallSocket>(body, connected);
        _twist = world.CreateConstraint<TwistAngle>(body, connected);
        _cone = world.CreateConstraint<EllipticalConeLimit>(body, connected);
        Initialize();
    }

    internal override void Rebuild()
    {
        if (_socket == null || _twist == null || _cone == null) return;
        Initialize();
        _socket.ResetWarmStart();
        _twist.ResetWarmStart();
        _cone.ResetWarmStart();
    }

    private void Initialize()
    {
        var anchor = WorldAnchor.ToJ();
        var axis = WorldDirection(Axis);
        var swing = WorldDirection(SwingAxis);
        // A swing about the swing axis tilts the twist axis towards swing × axis.
        var reference = Vector3.Cross(swing, axis);
        if (reference.LengthSquared() < 1e-8f) reference = Vector3.Cross(MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, axis);
        reference = Vector3.Normalize(reference);

        _socket!.Initialize(anchor);

        var low = Math.Clamp(MathF.Min(LowTwistLimit, HighTwistLimit), -179f, 179f);
        var high = Math.Clamp(MathF.Max(LowTwistLimit, HighTwistLimit), -179f, 179f);
        _twist!.Initialize(axis.ToJ(), axis.ToJ(), AngularLimit.FromDegree(low, high));

        var s1 = Math.Clamp(MathF.Abs(Swing1Limit), 0.5f, 179f);
        var s2 = Math.Clamp(MathF.Abs(Swing2Limit), 0.5f, 179f);
        _cone!.Initialize(axis.ToJ(), reference.ToJ(), AngularLimit.FromDegree(0, s1), AngularLimit.FromDegree(0, s2));
    }

    internal override void SetEnabled(bool enabled)
    {
        if (_socket is { IsValid: true }) _socket.IsEnabled = enabled;
        if (_twist is { IsValid: true }) _twist.IsEnabled = enabled;
        if (_cone is { IsValid: true }) _cone.IsEnabled = enabled;
    }

    internal override void Remove(JWorld world)
    {
        if (_socket is { IsValid: true }) world.Remove(_socket);
        if (_twist is { IsValid: true }) world.Remove(_twist);
        if (_cone is { IsValid: true }) world.Remove(_cone);
        _socket = null;
        _twist = null;
        _cone = null;
    }
}
