using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Lobshot.Runtime.Physics;

/// <summary>
/// A collider's shape inside the physics library, placed relative to its host body's origin, with the few facts
/// the broad-phase filter needs copied onto it so that the filter reads no components.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, BodyHost host, RigidBodyShape shape, in JVector translation, in JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Collider = collider;
        Host = host;
    }

    public Collider Collider { get; }
    public BodyHost Host { get; }
    public int Layer;
    public bool Trigger;
}
