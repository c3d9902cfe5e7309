using System.Numerics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Physics;

/// <summary>What a ray hit: the point, the surface normal there, the distance along the ray and the collider.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;

    /// <summary>The hit collider's scene object (null when nothing was hit).</summary>
    public readonly SceneObject? SceneObject => Collider?.SceneObject;

    public readonly Transform? Transform => Collider?.SceneObject.Transform;

    public readonly RigidBody? RigidBody => Collider?.AttachedRigidBody;
}
