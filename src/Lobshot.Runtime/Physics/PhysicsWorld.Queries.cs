using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Lobshot.Runtime.Physics;

// Ray casts and sphere overlaps. Both see enabled colliders on active objects only, filtered by a layer mask, where
// their transforms are now (PhysicsWorld.QueryPoses.cs), also when they were moved or placed since the last step.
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
        FindMovedHosts();
        var dir = Vector3.Normalize(direction);
        _rayPre ??= RayPre;
        _rayPost ??= RayPost;
        _rayMask = layerMask;
        _rayTriggers = includeTriggers;
        var max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        ColliderShape? best = null;
        var bestDistance = max;
        var bestNormal = Vector3.Zero;
        var o = origin.ToJ();
        var d = dir.ToJ();
        if (_world.DynamicTree.RayCast(o, d, max, _rayPre, _rayPost, out var proxy, out var normal, out var lambda)
            && proxy is IShapeOwner { Owner: var shape })
        {
            best = shape;
            bestDistance = lambda;
            bestNormal = normal.ToNumerics();
        }
        // Shapes whose bodies have not caught up with their transforms yet, where the transforms are.
        for (var i = 0; i < _movedHosts.Count; i++)
        {
            var h = _movedHosts[i];
            var ori = h.QueryRotation.ToJ();
            var pos = h.QueryPosition.ToJ();
            for (var k = 0; k < h.Shapes.Count; k++)
            {
                var s = h.Shapes[k];
                if (!RayTakes(s)) continue;
                if (!NarrowPhase.RayCast(s.Native, ori, pos, o, d, out var l, out var nrm)) continue;
                if (nrm.LengthSquared() <= 0f || !(l < bestDistance)) continue;
                best = s;
                bestDistance = l;
                bestNormal = nrm.ToNumerics();
            }
        }
        _movedHosts.Clear();
        if (best == null) return false;
        hit.Collider = best.Collider;
        hit.Distance = bestDistance;
        hit.Point = origin + dir * bestDistance;
        hit.Normal = bestNormal;
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers)
        => Raycast(origin, direction, maxDistance, layerMask, true, out hit);

    // Shapes of moved hosts are left to the test at their transforms' poses.
    private bool RayPre(IDynamicTreeProxy proxy)
        => proxy is IShapeOwner { Owner: var s } && s.Host.QueryStamp != _queryStamp && RayTakes(s);

    private bool RayTakes(ColliderShape s)
        => (_rayMask & (1 << s.Layer)) != 0 && (_rayTriggers || !s.Trigger) && s.Collider.IsEffective;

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
        FindMovedHosts();
        var c = center.ToJ();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        _queryHits.Clear();
        QueryBox(box, _queryHits);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var identity = JQuaternion.Identity;
        for (var i = 0; i < _queryHits.Count; i++)
        {
            if (_queryHits[i] is not IShapeOwner { Owner: var s } || s.Host.QueryStamp == _queryStamp) continue;
            if ((layerMask & (1 << s.Layer)) == 0 || (!includeTriggers && s.Trigger) || !s.Collider.IsEffective) continue;
            var n = s.Host.Native;
            if (!NarrowPhase.Overlap(sphere, s.Native, identity, n.Orientation, c, n.Position)) continue;
            results.Add(s.Collider);
        }
        _queryHits.Clear();
        // Shapes whose bodies have not caught up with their transforms yet, where the transforms are.
        for (var i = 0; i < _movedHosts.Count; i++)
        {
            var h = _movedHosts[i];
            var ori = h.QueryRotation.ToJ();
            var pos = h.QueryPosition.ToJ();
            for (var k = 0; k < h.Shapes.Count; k++)
            {
                var s = h.Shapes[k];
                if ((layerMask & (1 << s.Layer)) == 0 || (!includeTriggers && s.Trigger) || !s.Collider.IsEffective) continue;
                ShapeHelper.CalculateBoundingBox(s.Native, ori, pos, out var bounds);
                if (JBoundingBox.Disjoint(bounds, box)) continue;
                if (!NarrowPhase.Overlap(sphere, s.Native, identity, ori, c, pos)) continue;
                results.Add(s.Collider);
            }
        }
        _movedHosts.Clear();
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
