using Jitter2.Collision;

namespace Lobshot.Runtime.Physics;

/// <summary>
/// The library's broad-phase filter: keeps triggers out of the contact solver and applies the layer matrix,
/// per-body collision switches and joint-connected pairs. Runs inside the step on the stepping thread.
/// </summary>
internal sealed class ContactFilter : IBroadPhaseFilter
{
    private readonly PhysicsWorld _world;

    public ContactFilter(PhysicsWorld world) => _world = world;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        => proxyA is not IShapeOwner a || proxyB is not IShapeOwner b || _world.AllowContact(a.Owner, b.Owner);
}
