/*
 * Turns the registered surfaces into a grid of walkable cells and cuts obstacles out of it.
 * EnsureBuilt is the way in: dirty surfaces rebuild the whole grid, otherwise only newly added
 * obstacles are stamped. Build marks covered cells, shrinks them by the agent radius into Surface,
 * then stamps the obstacles. Stamping raises a count per cell in Blockers and unstamping lowers
 * it, so overlapping obstacles come and go independently. PollObstacles does the same for
 * obstacles that move, after FrameUpdate has made sure the grid is built. Changes to obstacle cuts
 * that affect walkability bump the grid version, which makes the pathfinder recompute its regions.
 */
using System.Diagnostics;
using System.Numerics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Navigation;

public sealed partial class NavigationWorld
{
    private const float HeightTolerance = 0.05f;
    private bool _surfacesDirty = true;
    /// <summary>
    /// Raw coverage before the edge pull-in, one flag per cell; kept between builds and reallocated
    /// only when the cell count changes.
    /// </summary>
    private bool[] _covered = Array.Empty<bool>();
    private readonly List<(int X, int Z)> _erosionOffsets = new();

    // Cells that turned blocked since agents were last checked (cell rectangle), and whether any cell opened.
    private int _cutMinX, _cutMinZ, _cutMaxX = -1, _cutMaxZ = -1;
    private bool _openedSinceCheck;
    private bool _rebuiltSinceCheck;
    private bool _obstaclesPending;

    /// <summary>Builds the grid if a surface was enabled or disabled (or a setting changed) since the last build.</summary>
    public void EnsureBuilt()
    {
        // With dirty surfaces this is skipped, because Build stamps the whole obstacle list itself
        // and a cut made now would go into a grid about to be replaced.
        if (_obstaclesPending && !_surfacesDirty) StampPending();
        if (!_surfacesDirty) return;
        ReadSettings();
        _surfacesDirty = false;
        var started = Stopwatch.GetTimestamp();
        Build();
        LastBuildMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        _rebuiltSinceCheck = true;
    }

    private void Build()
    {
        var g = _grid;
        // The recorded cell indices depend on the old grid's width, so they are dropped, not
        // unstamped. Clearing Stamped also matters for the end of Build: TryStamp returns early
        // for an obstacle still marked as stamped.
        foreach (var o in _obstacles) { o.Stamped = false; o.StampedCells.Clear(); }
        var any = false;
        float minX = 0, minZ = 0, maxX = 0, maxZ = 0;
        foreach (var s in _surfaces)
        {
            if (!s.Exists()) continue;
            Footprint(s.Transform, s.Center, s.Size, out var c, out var right, out var fwd, out var hx, out var hz, out _);
            // Half extents of the axis-aligned bounds of the turned box. A 10 by 4 box at 45
            // degrees has hx 5 and hz 2, so ex and ez are both 0.707 * 7, about 4.95.
            var ex = MathF.Abs(right.X) * hx + MathF.Abs(fwd.X) * hz;
            var ez = MathF.Abs(right.Y) * hx + MathF.Abs(fwd.Y) * hz;
            if (!any) { minX = c.X - ex; maxX = c.X + ex; minZ = c.Z - ez; maxZ = c.Z + ez; any = true; }
            else
            {
                minX = MathF.Min(minX, c.X - ex); maxX = MathF.Max(maxX, c.X + ex);
                minZ = MathF.Min(minZ, c.Z - ez); maxZ = MathF.Max(maxZ, c.Z + ez);
            }
        }
        if (!any)
        {
            g.Resize(_cellSize, 0, 0, 0, 0);
            return;
        }
        _warnedNoSurface = false;
        var cs = _cellSize;
        // One spare cell all round, so the edge pull-in sees open space past every surface.
        var w = (int)MathF.Ceiling((maxX - minX) / cs) + 2;
        var d = (int)MathF.Ceiling((maxZ - minZ) / cs) + 2;
        g.Resize(cs, minX - cs, minZ - cs, w, d);
        var n = w * d;
        if (_covered.Length != n) _covered = new bool[n];
        else Array.Clear(_covered);
        // Starts below any height so the first surface wins even when its top is negative; where
        // surfaces overlap, the highest top stays.
        Array.Fill(g.Height, float.NegativeInfinity);

        foreach (var s in _surfaces)
        {
            if (!s.Exists()) continue;
            Footprint(s.Transform, s.Center, s.Size, out var c, out var right, out var fwd, out var hx, out var hz, out var hy);
            var top = c.Y + hy;
            for (var z = 0; z < d; z++)
            for (var x = 0; x < w; x++)
            {
                var p = g.CellCenter(x, z);
                var qx = p.X - c.X;
                var qz = p.Y - c.Z;
                if (MathF.Abs(qx * right.X + qz * right.Y) > hx || MathF.Abs(qx * fwd.X + qz * fwd.Y) > hz) continue;
                var i = z * w + x;
                _covered[i] = true;
                if (top > g.Height[i]) g.Height[i] = top;
            }
        }
        // Uncovered cells go back to 0 so no infinity is left in the heights that TryStamp
        // compares against.
        for (var i = 0; i < n; i++) if (!_covered[i]) g.Height[i] = 0f;

        // Pull walkable ground in from the edges by the agent radius.
        _erosionOffsets.Clear();
        // With radius 0.5 and cell size 0.25 the reach is 0.625: offset (2, 1) at 0.559 is
        // checked, (2, 2) at 0.707 is not.
        var reach = _agentRadius + cs * 0.5f;
        var rc = (int)MathF.Ceiling(reach / cs);
        for (var oz = -rc; oz <= rc; oz++)
        for (var ox = -rc; ox <= rc; ox++)
            if ((ox != 0 || oz != 0) && MathF.Sqrt(ox * ox + oz * oz) * cs <= reach + 1e-4f) _erosionOffsets.Add((ox, oz));
        for (var z = 0; z < d; z++)
        for (var x = 0; x < w; x++)
        {
            var i = z * w + x;
            if (!_covered[i]) continue;
            var ok = true;
            // Tests _covered and not Surface, which this same pass is writing; reading Surface
            // would let the pull-in spread from cell to cell.
            foreach (var (ox, oz) in _erosionOffsets)
            {
                var nx = x + ox;
                var nz = z + oz;
                if (!g.InGrid(nx, nz) || !_covered[nz * w + nx]) { ok = false; break; }
            }
            g.Surface[i] = ok;
        }

        // Comes last because TryStamp reads the finished Height and Surface.
        foreach (var o in _obstacles) { o.Pending = false; TryStamp(o); }
        _obstaclesPending = false;
    }

    /// <summary>World centre, yaw axes in XZ (unit), and half extents of a box given in an object's local space.</summary>
    private static void Footprint(Transform t, Vector3 center, Vector3 size, out Vector3 c, out Vector2 right, out Vector2 fwd,
        out float hx, out float hz, out float hy)
    {
        c = t.TransformPoint(center);
        var scale = t.LossyScale;
        hx = MathF.Abs(size.X * scale.X) * 0.5f;
        hy = MathF.Abs(size.Y * scale.Y) * 0.5f;
        hz = MathF.Abs(size.Z * scale.Z) * 0.5f;
        var r = t.Right;
        right = new Vector2(r.X, r.Z);
        // An object rolled until its right axis points straight up has no usable XZ direction, and
        // normalizing it would give NaN, so world X stands in.
        right = right.LengthSquared() > 1e-8f ? Vector2.Normalize(right) : Vector2.UnitX;
        // Forward is right turned a quarter towards +Z, whatever the tilt.
        fwd = new Vector2(-right.Y, right.X);
    }

    // ---- obstacles ----

    internal void AddObstacle(NavObstacle o)
    {
        if (o.WorldSlot >= 0) return;
        o.WorldSlot = _obstacles.Count;
        _obstacles.Add(o);
        // An obstacle switched on where it stands cuts at once.
        o.RestingSince = float.NegativeInfinity;
        var t = o.Transform;
        RememberPose(o, t.Position, t.Rotation, t.LossyScale);
        // Cut at the next query or frame update, so fields set right after the component was added count.
        o.Pending = true;
        _obstaclesPending = true;
    }

    private void StampPending()
    {
        _obstaclesPending = false;
        foreach (var o in _obstacles)
        {
            if (!o.Pending) continue;
            // Cleared even if Carve is off and nothing gets cut; PollObstacles picks the obstacle
            // up once the flag is turned on.
            o.Pending = false;
            TryStamp(o);
        }
    }

    internal void RemoveObstacle(NavObstacle o)
    {
        var slot = o.WorldSlot;
        if (slot < 0) return;
        Unstamp(o);
        var last = _obstacles.Count - 1;
        // The last obstacle fills the gap, so removal needs no shifting but changes the list
        // order.
        _obstacles[slot] = _obstacles[last];
        _obstacles[slot].WorldSlot = slot;
        _obstacles.RemoveAt(last);
        // Must follow the swap: when o is itself the last entry, the swap has just written its
        // slot back.
        o.WorldSlot = -1;
    }

    /// <summary>Once per frame: cut or uncut obstacles that moved, came to rest or changed their carve flag.</summary>
    private void PollObstacles()
    {
        var now = Engine.Time.Time;
        foreach (var o in _obstacles)
        {
            var t = o.Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            var scale = t.LossyScale;
            // Compared with the last remembered pose, not the last frame, so slow drift adds up
            // until it passes the threshold. The dot product is taken absolute because q and -q
            // are the same rotation.
            var moved = Vector3.DistanceSquared(pos, o.StampPosition) > o.MoveThreshold * o.MoveThreshold
                || MathF.Abs(Quaternion.Dot(rot, o.StampRotation)) < 0.9995f // about 3.6 degrees
                || Vector3.DistanceSquared(scale, o.StampScale) > 1e-4f;
            if (o.Stamped && o.ShapeChanged())
            {
                // Resized or reshaped in place: cut the new footprint now.
                Unstamp(o);
                TryStamp(o);
                continue;
            }
            if (!o.Carve)
            {
                if (o.Stamped) Unstamp(o);
                continue;
            }
            if (moved)
            {
                RememberPose(o, pos, rot, scale);
                // Each further move restarts the wait: with StationaryTime 0.5 and a last move at
                // 10.0, a stationary-only obstacle is cut again at the first poll from 10.5 on.
                o.RestingSince = now;
                if (o.Stamped) Unstamp(o);
                if (!o.CarveOnlyStationary) TryStamp(o);
                continue;
            }
            if (!o.Stamped && now - o.RestingSince >= o.StationaryTime) TryStamp(o);
        }
    }

    private static void RememberPose(NavObstacle o, Vector3 pos, Quaternion rot, Vector3 scale)
    {
        o.StampPosition = pos;
        o.StampRotation = rot;
        o.StampScale = scale;
    }

    private void TryStamp(NavObstacle o)
    {
        if (o.Stamped || !o.Carve) return;
        var t = o.Transform;
        RememberPose(o, t.Position, t.Rotation, t.LossyScale);
        o.RememberShape();
        // Set even when the grid is empty or no cell is hit, so PollObstacles doesn't retry every
        // frame; the next Build resets it.
        o.Stamped = true;
        o.StampedCells.Clear();
        var g = _grid;
        if (g.Count == 0) return;

        float ex, ez, hy;
        Vector3 c;
        Vector2 right, fwd;
        float hx = 0, hz = 0, radius = 0;
        var grow = _agentRadius;
        if (o.Shape == NavObstacleShape.Box)
        {
            Footprint(t, o.Center, o.Size, out c, out right, out fwd, out hx, out hz, out hy);
            ex = MathF.Abs(right.X) * hx + MathF.Abs(fwd.X) * hz + grow;
            ez = MathF.Abs(right.Y) * hx + MathF.Abs(fwd.Y) * hz + grow;
        }
        else
        {
            c = t.TransformPoint(o.Center);
            var s = t.LossyScale;
            // The larger horizontal scale counts, so the footprint stays round: radius 0.5 at
            // scale (2, 1, 3) becomes 1.5.
            radius = o.Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
            hy = o.Height * MathF.Abs(s.Y) * 0.5f;
            right = Vector2.UnitX;
            fwd = Vector2.UnitY;
            ex = ez = radius + grow;
        }
        var bottom = c.Y - hy;
        var top = c.Y + hy;
        // A footprint wholly off the grid ends up with its start past its end, and the loops do
        // nothing.
        var x0 = Math.Max(0, g.CellX(c.X - ex));
        var x1 = Math.Min(g.Width - 1, g.CellX(c.X + ex));
        var z0 = Math.Max(0, g.CellZ(c.Z - ez));
        var z1 = Math.Min(g.Depth - 1, g.CellZ(c.Z + ez));
        var grow2 = grow * grow;
        var changed = false;
        for (var z = z0; z <= z1; z++)
        for (var x = x0; x <= x1; x++)
        {
            var i = z * g.Width + x;
            var h = g.Height[i];
            // Skips cells the obstacle lies below or hangs above. Over ground at 0 with agent
            // height 2, a beam whose underside is at 2.5 leaves the cell walkable.
            if (top < h - HeightTolerance || bottom > h + _agentHeight) continue;
            var p = g.CellCenter(x, z);
            var qx = p.X - c.X;
            var qz = p.Y - c.Z;
            bool inside;
            if (o.Shape == NavObstacleShape.Box)
            {
                // Distance outside the box on each axis, which rounds the grown corners. With half
                // extents 1 and grow 0.5, local (1.3, 1.3) gives 0.18 <= 0.25 and is cut; (1.4,
                // 1.4) gives 0.32 and stays free.
                var ox = MathF.Max(0f, MathF.Abs(qx * right.X + qz * right.Y) - hx);
                var oz = MathF.Max(0f, MathF.Abs(qx * fwd.X + qz * fwd.Y) - hz);
                inside = ox * ox + oz * oz <= grow2;
            }
            else
            {
                var rr = radius + grow;
                inside = qx * qx + qz * qz <= rr * rr;
            }
            if (!inside) continue;
            // Recorded for non-surface cells too, since their count is raised as well and Unstamp
            // must lower exactly the same cells, even after the obstacle has moved.
            o.StampedCells.Add(i);
            // Only the first blocker on a surface cell changes walkability; a second one just
            // raises the count to 2.
            if (g.Blockers[i]++ == 0 && g.Surface[i])
            {
                changed = true;
                // A maximum below the minimum means the rectangle is empty, so the first cut cell
                // sets both ends.
                if (_cutMaxX < _cutMinX) { _cutMinX = _cutMaxX = x; _cutMinZ = _cutMaxZ = z; }
                else
                {
                    _cutMinX = Math.Min(_cutMinX, x); _cutMaxX = Math.Max(_cutMaxX, x);
                    _cutMinZ = Math.Min(_cutMinZ, z); _cutMaxZ = Math.Max(_cutMaxZ, z);
                }
            }
        }
        if (changed) g.Version++;
    }

    private void Unstamp(NavObstacle o)
    {
        if (!o.Stamped) return;
        o.Stamped = false;
        var g = _grid;
        var changed = false;
        foreach (var i in o.StampedCells)
        {
            if (i >= g.Blockers.Length || g.Blockers[i] == 0) continue;
            // The cell opens only when its last blocker leaves; going from 2 to 1 keeps it
            // blocked.
            if (--g.Blockers[i] == 0 && g.Surface[i]) changed = true;
        }
        o.StampedCells.Clear();
        if (changed)
        {
            g.Version++;
            _openedSinceCheck = true;
        }
    }
}
