using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Lobshot.Runtime.Physics;

// Ray casts and sphere overlaps. Both see enabled colliders on active objects only, filtered by a layer mask.
public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _queryHits = new();
    private readonly List<Collider> _overlapScratch = new();
    private DynamicTree.RayCastFilterPre? _rayPre;
    private DynamicTree.RayCastFilterPost? _rayPost;
    private int _rayMask;
    private bool _rayTriggers;

    /// <summary>Shapes whose boxes touch <paramref name="box"/>, into <paramref name="into"/> (cleared first by the caller).</summary>
    private void QueryBox(in JBoundingBox box, List<IDynamicTreeProxy> into)
    {
        var sink = new ProxySink(into);
        _world!.DynamicTree.Query(ref sink, box);
    }

    // The tree's collection form allocates a little per query; a struct sink does not.
    private readonly struct ProxySink : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
    {
        private readonly List<IDynamicTreeProxy> _list;
        public ProxySink(List<IDynamicTreeProxy> list) => _list = list;
        public void Add(in IDynamicTreeProxy item) => _list.Add(item);
    }

    private static readonly Comparison<Collider> ById = static (a, b) => a.Id.CompareTo(b.Id);

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/> (infinity for no limit) on the layers
    /// of <paramref name="layerMask"/>. Colliders the ray starts inside are not hit. Triggers count when asked.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool includeTriggers, out RaycastHit hit)
    {
        hit = default;
        if (_world == null || direction.LengthSquared() < Tiny || !(maxDistance > 0)) return false;
        EnsureTopology();
        var dir = Vector3.Normalize(direction);
        _rayPre ??= RayPre;
        _rayPost ??= RayPost;
        _rayMask = layerMask;
        _rayTriggers = includeTriggers;
        var max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!_world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, _rayPre, _rayPost, out var proxy, out var normal, out var lambda)) return false;
        if (proxy is not IShapeOwner { Owner: var shape }) return false;
        hit.Collider = shape.Collider;
        hit.Distance = lambda;
        hit.Point = origin + dir * lambda;
        hit.Normal = normal.ToNumerics();
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers)
        => Raycast(origin, direction, maxDistance, layerMask, true, out hit);

    private bool RayPre(IDynamicTreeProxy proxy)
        => proxy is IShapeOwner { Owner: var s } && (_rayMask & (1 << s.Layer)) != 0 && (_rayTriggers || !s.Trigger) && s.Collider.IsEffective;

    // The library reports a start inside a shape as a hit at distance 0 with no normal.
    private static bool RayPost(DynamicTree.RayCastResult result) => result.Normal.LengthSquared() > 0f;

    /// <summary>Every collider touching the sphere, ordered by registration, on the layers of the mask.</summary>
    public List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers, bool includeTriggers = true)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, layerMask, includeTriggers);
        return list;
    }

    /// <summary>As <see cref="OverlapSphere(Vector3, float, int, bool)"/> into a list the caller keeps (cleared first).</summary>
    public void OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Physics.AllLayers, bool includeTriggers = true)
    {
        results.Clear();
        if (_world == null || !(radius >= 0) || !float.IsFinite(radius)) return;
        EnsureTopology();
        var c = center.ToJ();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        _queryHits.Clear();
        QueryBox(box, _queryHits);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var identity = JQuaternion.Identity;
        for (var i = 0; i < _queryHits.Count; i++)
        {
            if (_queryHits[i] is not IShapeOwner { Owner: var s }) continue;
            if ((layerMask & (1 << s.Layer)) == 0 || (!includeTriggers && s.Trigger) || !s.Collider.IsEffective) continue;
            var n = s.Host.Native;
            if (!NarrowPhase.Overlap(sphere, s.Native, identity, n.Orientation, c, n.Position)) continue;
            results.Add(s.Collider);
        }
        _queryHits.Clear();
        if (results.Count > 1) results.Sort(ById);
    }

    /// <summary>Fills <paramref name="results"/> with at most its length of the colliders touching the sphere
    /// (the first ones in registration order) and returns how many it wrote.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Physics.AllLayers, bool includeTriggers = true)
    {
        OverlapSphere(center, radius, _overlapScratch, layerMask, includeTriggers);
        var count = Math.Min(results.Length, _overlapScratch.Count);
        for (var i = 0; i < count; i++) results[i] = _overlapScratch[i];
        _overlapScratch.Clear();
        return count;
    }
}
