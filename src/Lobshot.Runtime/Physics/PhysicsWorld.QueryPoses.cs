using System.Numerics;

namespace Lobshot.Runtime.Physics;

// Queries answer for where colliders are now. The library's bodies learn of transform moves only at the next step
// (a dynamic body is teleported there, a kinematic body or a moved static collider is driven there), so a query
// first finds the hosts whose transforms are somewhere else than their bodies and tests their shapes where the
// transforms put them; every other shape is found through the library's tree as usual. Nothing is written to the
// library here: the simulation, its contacts and the drawn poses are untouched by a query.
public sealed partial class PhysicsWorld
{
    private const float PoseTolerance = 1e-4f;

    private readonly List<BodyHost> _movedHosts = new();
    private int _queryStamp;

    /// <summary>Collects into <see cref="_movedHosts"/> the hosts that stand elsewhere than their transforms say, and
    /// stamps them with this query's number.</summary>
    private void FindMovedHosts()
    {
        _queryStamp++;
        _movedHosts.Clear();
        for (var i = 0; i < _shapedHosts.Count; i++)
        {
            var h = _shapedHosts[i];
            if (!h.Native.IsValid || !PoseNow(h, out var p, out var r)) continue;
            h.QueryStamp = _queryStamp;
            h.QueryPosition = p;
            h.QueryRotation = r;
            _movedHosts.Add(h);
        }
    }

    /// <summary>True when the host's transform puts it somewhere else than its body is, with that pose.</summary>
    private static bool PoseNow(BodyHost h, out Vector3 p, out Quaternion r)
    {
        var rb = h.Body;
        if (rb != null && h.IsDynamic)
        {
            // A dynamic body leads its transform: only a move by code since the last write (a teleport at the next
            // step) puts it elsewhere. Poses drawn between steps do not count; the body is where the step left it.
            var t = rb.Transform;
            p = t.Position;
            r = t.Rotation;
            return (p != h.LastPosition || r != h.LastRotation) && Finite(p, r);
        }
        if (rb != null)
        {
            var t = rb.Transform;
            p = rb.HasMoveTarget ? rb.MoveTargetPosition : t.Position;
            r = rb.HasRotationTarget ? rb.MoveTargetRotation : t.Rotation;
        }
        else
        {
            var t = h.StaticCollider!.Transform;
            p = t.Position;
            r = t.Rotation;
        }
        if (!Finite(p, r)) return false;
        var n = h.Native;
        return Vector3.DistanceSquared(p, n.Position.ToNumerics()) > PoseTolerance * PoseTolerance
               || MathF.Abs(Quaternion.Dot(r, n.Orientation.ToNumerics())) < 1f - 1e-7f;
    }
}
