using System.Numerics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Physics;

/// <summary>
/// One contact as seen from one side: the other collider, its object and body, the first contact point, the normal
/// pointing from the other collider towards this side, and the velocity of the other side relative to this one.
/// A value: safe to keep after the callback.
/// </summary>
public readonly struct Collision
{
    internal Collision(Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's scene object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.SceneObject.Transform;

    /// <summary>The other collider's rigid body, or null for a static collider.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>World point of the first contact.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit normal at <see cref="Point"/>, pointing away from the other collider.</summary>
    public Vector3 Normal { get; }

    /// <summary>Velocity of this side minus the other side's, at the time of the report.</summary>
    public Vector3 RelativeVelocity { get; }
}
