using System.Numerics;

namespace Lobshot.Runtime.Physics;

/// <summary>
/// Two colliders touching (or overlapping, for triggers), A being the one registered first. The normal points from A
/// towards B; velocities and owners are those seen when the pair was last found.
/// </summary>
internal struct ContactPair
{
    public Collider A;
    public Collider B;
    public RigidBody? OwnerA;
    public RigidBody? OwnerB;
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 VelocityA;
    public Vector3 VelocityB;

    /// <summary>Found by the world's own test rather than the library's solver (pairs without a dynamic body).</summary>
    public bool Manual;

    public static long KeyOf(Collider a, Collider b)
        => a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
}

internal enum PairEventKind
{
    CollisionExit,
    TriggerExit,
    CollisionEnter,
    TriggerEnter,
    CollisionStay,
    TriggerStay,
}

/// <summary>One hook call to make; the pair is looked up by key when it is delivered.</summary>
internal readonly record struct PairEvent(PairEventKind Kind, long Key);
