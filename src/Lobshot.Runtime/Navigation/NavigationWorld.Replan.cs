/*
 * Replans agents after the walkable grid changed. CheckPathsAfterChanges reads the accumulated cut
 * rectangle and the opened and rebuilt flags, queues the agents affected, then clears that state.
 * RunReplans works through the queue in order, a few plans per call, so a large change is spread
 * over several calls.
 */
using System.Numerics;

namespace Lobshot.Runtime.Navigation;

public sealed partial class NavigationWorld
{
    /// <summary>Paths planned again per frame at most after the surface changed; the rest wait a frame or two.</summary>
    public const int MaxReplansPerFrame = 6;

    /// <summary>
    /// May hold stale entries: RemoveAgent only clears ReplanQueued, and RunReplans drops such
    /// entries.
    /// </summary>
    private readonly List<NavAgent> _replans = new();

    // ---- replanning ----

    private void CheckPathsAfterChanges()
    {
        var cut = _cutMaxX >= _cutMinX;
        if (!cut && !_openedSinceCheck && !_rebuiltSinceCheck) return;
        foreach (var a in _agents)
        {
            if (a.ReplanQueued || !a.HasOrder) continue;
            // A new surface invalidates every path; an opening may serve orders that fell short or failed.
            var failed = !a.Following;
            if (_rebuiltSinceCheck || (_openedSinceCheck && (a.Partial || failed)) || (cut && a.Following && PathCut(a)))
                QueueReplan(a);
        }
        // Max below min means no cut is pending, which is what the test at the top relies on.
        _cutMinX = _cutMinZ = 0;
        _cutMaxX = _cutMaxZ = -1;
        _openedSinceCheck = false;
        _rebuiltSinceCheck = false;
    }

    private bool PathCut(NavAgent a)
    {
        var g = _grid;
        var p = a.Transform.Position;
        var from = new Vector2(p.X, p.Z);
        var here = g.WalkableCellAt(p.X, p.Z);
        // Ground under the agent is gone; a new plan first leads it back onto the surface.
        if (here < 0) return true;
        for (var i = a.CornerIndex; i < a.Corners.Count; i++)
        {
            var c = a.Corners[i];
            var to = new Vector2(c.X, c.Z);
            // The cheap rectangle test comes first, so only segments near the cut are walked cell
            // by cell.
            if (SegmentTouchesCut(from, to) && !g.SegmentClear(from, to, false, out _)) return true;
            from = to;
        }
        return false;
    }

    private bool SegmentTouchesCut(Vector2 a, Vector2 b)
    {
        var g = _grid;
        var x0 = g.CellX(MathF.Min(a.X, b.X));
        var x1 = g.CellX(MathF.Max(a.X, b.X));
        var z0 = g.CellZ(MathF.Min(a.Y, b.Y));
        var z1 = g.CellZ(MathF.Max(a.Y, b.Y));
        return x1 >= _cutMinX && x0 <= _cutMaxX && z1 >= _cutMinZ && z0 <= _cutMaxZ;
    }

    private void QueueReplan(NavAgent a)
    {
        if (a.ReplanQueued) return;
        a.ReplanQueued = true;
        _replans.Add(a);
    }

    private void RunReplans()
    {
        var done = 0;
        var i = 0;
        for (; i < _replans.Count && done < MaxReplansPerFrame; i++)
        {
            var a = _replans[i];
            // Skipped entries use none of the budget: with 2 stale and 10 live, 8 leave the queue
            // and 4 wait.
            if (!a.ReplanQueued || a.WorldSlot < 0 || !a.HasOrder) { a.ReplanQueued = false; continue; }
            a.ReplanQueued = false;
            // Read before planning, because PlanFor sets Following on success.
            var wasFollowing = a.Following;
            if (!PlanFor(a, a.Requested))
            {
                a.Following = false;
            }
            else if (!wasFollowing && a.RemainingDistance <= MathF.Max(a.StoppingDistance, ArriveDistance))
            {
                a.Following = false; // still where it stood: nothing new to walk
            }
            done++;
        }
        _replans.RemoveRange(0, i);
    }
}
