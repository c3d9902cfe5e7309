using System.Numerics;

namespace Lobshot.Runtime.Physics;

public sealed partial class RigidBody
{
    /// <summary>
    /// Pushes the body. Forces and accelerations act over one physics step; impulses and velocity changes act at
    /// once. Given to a kinematic body, the push is kept and applied at the next step if the body is dynamic by then.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => Push(ToImpulse(force, mode), default, false);

    /// <summary>As <see cref="AddForce"/>, applied at a world point so the body also turns.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
        => Push(ToImpulse(force, mode), position, true);

    /// <summary>
    /// An explosion at <paramref name="center"/>: the push points from the centre lowered by
    /// <paramref name="upwardsModifier"/> towards the body, and falls off linearly from full strength at the centre to
    /// zero at <paramref name="radius"/>, measured to the body's nearest collider point (a radius of 0 means no falloff).
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var closest = ClosestPoint(center);
        var distance = Vector3.Distance(closest, center);
        float falloff = 1f;
        if (radius > 0f)
        {
            if (distance >= radius) return;
            falloff = 1f - distance / radius;
        }
        var from = center - new Vector3(0, upwardsModifier, 0);
        var dir = Position - from;
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        Push(ToImpulse(dir * (explosionForce * falloff), mode), closest, true);
    }

    /// <summary>The nearest point of this body's solid colliders to a world point (the body's position when it has none).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        World?.EnsureTopology();
        if (Host == null || Host.Shapes.Count == 0) return Position;
        var best = Position;
        var bestDist = float.MaxValue;
        var found = false;
        foreach (var s in Host.Shapes)
        {
            if (s.Trigger) continue;
            var p = s.Collider.ClosestPoint(point);
            var d = Vector3.DistanceSquared(p, point);
            if (d < bestDist) { bestDist = d; best = p; found = true; }
        }
        return found ? best : Position;
    }

    private Vector3 ToImpulse(Vector3 value, ForceMode mode)
    {
        var dt = Engine.Time.FixedDeltaTime;
        return mode switch
        {
            ForceMode.Force => value * dt,
            ForceMode.Acceleration => value * (_mass * dt),
            ForceMode.VelocityChange => value * _mass,
            _ => value,
        };
    }

    private void Push(Vector3 impulse, Vector3 point, bool atPoint)
    {
        if (!float.IsFinite(impulse.X) || !float.IsFinite(impulse.Y) || !float.IsFinite(impulse.Z)) return;
        if (Host == null || !Host.IsDynamic)
        {
            Pending.Add(new PendingImpulse(impulse, point, atPoint));
            return;
        }
        ApplyImpulse(impulse, point, atPoint);
    }

    internal void ApplyImpulse(Vector3 impulse, Vector3 point, bool atPoint)
    {
        SleepRequested = false;
        var j = impulse.ToJ();
        if (atPoint)
        {
            var p = point.ToJ();
            Host!.Native.ApplyImpulse(j, p, true);
        }
        else Host!.Native.ApplyImpulse(j, true);
    }
}
