using System.Numerics;

namespace Lobshot.Runtime.Navigation;

/// <summary>
/// A* over the grid's cells (8 neighbours, no cutting past a blocked corner), then string-pulling of the cell chain
/// into a few straight legs, and connected regions for "nearest reachable point" queries. Every buffer is kept and
/// reused, so planning allocates nothing once the buffers have grown to the grid's size.
/// </summary>
internal sealed class NavPathfinder
{
    private static readonly int[] Dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] Dz = { 0, 0, 1, -1, 1, -1, 1, -1 };
    private const float Diagonal = 1.41421356f;

    private readonly NavGrid _grid;
    private float[] _g = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _seen = Array.Empty<int>();   // generation in which g/parent were set
    private int[] _closed = Array.Empty<int>(); // generation in which the cell was expanded
    private int _generation;

    private int[] _heapCell = new int[256];
    private float[] _heapKey = new float[256];
    private int _heapCount;

    private readonly List<int> _cells = new();
    private readonly List<int> _turns = new();

    private int[] _region = Array.Empty<int>();
    private int[] _queue = Array.Empty<int>();
    private int _regionVersion = -1;

    public NavPathfinder(NavGrid grid) => _grid = grid;

    /// <summary>Cells expanded by the last search (for the benchmark and tests).</summary>
    public int LastExpanded { get; private set; }

    private void EnsureBuffers()
    {
        var n = _grid.Count;
        if (_g.Length == n) return;
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _region = new int[n];
        _queue = new int[n];
        _generation = 0;
        _regionVersion = -1;
    }

    // ---- regions ----

    /// <summary>True when the regions match the grid as it is now (no cut or opening since they were worked out).</summary>
    public bool RegionsCurrent => _regionVersion == _grid.Version && _region.Length == _grid.Count;

    /// <summary>The connected region of a walkable cell (0 for blocked cells); recomputed after the grid changed.</summary>
    public int RegionOf(int cell)
    {
        EnsureRegions();
        return cell < 0 ? 0 : _region[cell];
    }

    private void EnsureRegions()
    {
        EnsureBuffers();
        if (_regionVersion == _grid.Version) return;
        _regionVersion = _grid.Version;
        Array.Clear(_region);
        var w = _grid.Width;
        var next = 0;
        for (var start = 0; start < _region.Length; start++)
        {
            if (_region[start] != 0 || !_grid.Walkable(start)) continue;
            next++;
            var head = 0;
            var tail = 0;
            _queue[tail++] = start;
            _region[start] = next;
            while (head < tail)
            {
                var c = _queue[head++];
                var x = c % w;
                var z = c / w;
                // Four neighbours suffice: a diagonal step is only legal when both side cells are free.
                for (var k = 0; k < 4; k++)
                {
                    var nx = x + Dx[k];
                    var nz = z + Dz[k];
                    if (!_grid.InGrid(nx, nz)) continue;
                    var ni = nz * w + nx;
                    if (_region[ni] != 0 || !_grid.Walkable(ni)) continue;
                    _region[ni] = next;
                    _queue[tail++] = ni;
                }
            }
        }
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="point"/> (3D distance, surface height per cell) within
    /// <paramref name="maxDistance"/>, optionally only in one region. Searches outwards ring by ring.
    /// </summary>
    public bool Nearest(Vector3 point, float maxDistance, int region, out Vector3 hit, out int hitCell)
    {
        hit = point;
        hitCell = -1;
        var g = _grid;
        if (g.Count == 0) return false;
        if (region > 0) EnsureRegions();
        var px = Math.Clamp(g.CellX(point.X), 0, g.Width - 1);
        var pz = Math.Clamp(g.CellZ(point.Z), 0, g.Depth - 1);
        var pc = g.CellCenter(px, pz);
        var outside = Vector2.Distance(pc, new Vector2(point.X, point.Z));
        var best = float.PositiveInfinity;
        var cs = g.CellSize;
        var maxRing = Math.Max(g.Width, g.Depth);
        for (var ring = 0; ring <= maxRing; ring++)
        {
            // Every cell of this ring lies at least this far from the point.
            var lower = MathF.Max(0f, (ring - 1) * cs - outside);
            if (lower > best || lower > maxDistance) break;
            for (var z = pz - ring; z <= pz + ring; z++)
            {
                if ((uint)z >= (uint)g.Depth) continue;
                var edgeRow = z == pz - ring || z == pz + ring;
                var step = edgeRow ? 1 : Math.Max(1, 2 * ring);
                for (var x = px - ring; x <= px + ring; x += step)
                {
                    if ((uint)x >= (uint)g.Width) continue;
                    var i = z * g.Width + x;
                    if (!g.Walkable(i)) continue;
                    if (region > 0 && _region[i] != region) continue;
                    var c = ClosestInCell(g, x, z, point);
                    var d = Vector3.Distance(c, point);
                    if (d < best && d <= maxDistance)
                    {
                        best = d;
                        hit = c;
                        hitCell = i;
                    }
                }
            }
        }
        return hitCell >= 0;
    }

    private static Vector3 ClosestInCell(NavGrid g, int x, int z, Vector3 p)
    {
        // Kept a hair inside the cell so the point maps back to the same cell.
        const float inset = 1e-3f;
        var minX = g.OriginX + x * g.CellSize + inset;
        var minZ = g.OriginZ + z * g.CellSize + inset;
        var size = g.CellSize - 2 * inset;
        return new Vector3(Math.Clamp(p.X, minX, minX + size), g.Height[z * g.Width + x], Math.Clamp(p.Z, minZ, minZ + size));
    }

    // ---- A* ----

    /// <summary>
    /// Plans from <paramref name="from"/> (in cell <paramref name="startCell"/>, walkable) to <paramref name="to"/>
    /// (in <paramref name="goalCell"/>, same region) and writes the smoothed corners, the end point included and the
    /// start excluded. False when no chain of cells joins them.
    /// </summary>
    public bool Plan(Vector3 from, int startCell, Vector3 to, int goalCell, List<Vector3> corners)
    {
        corners.Clear();
        EnsureBuffers();
        if (startCell == goalCell)
        {
            corners.Add(to);
            return true;
        }
        if (!Search(startCell, goalCell)) return false;

        _cells.Clear();
        for (var c = goalCell; c != startCell; c = _parent[c]) _cells.Add(c);
        _cells.Add(startCell);
        _cells.Reverse();
        Smooth(from, to, corners);
        return true;
    }

    private bool Search(int start, int goal)
    {
        var g = _grid;
        var w = g.Width;
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _generation = 1;
        }
        var gen = _generation;
        var gx = goal % w;
        var gz = goal / w;
        _heapCount = 0;
        _g[start] = 0;
        _parent[start] = start;
        _seen[start] = gen;
        Push(start, Heuristic(start % w, start / w, gx, gz));
        var expanded = 0;
        while (_heapCount > 0)
        {
            var c = Pop();
            if (_closed[c] == gen) continue;
            _closed[c] = gen;
            expanded++;
            if (c == goal)
            {
                LastExpanded = expanded;
                return true;
            }
            var x = c % w;
            var z = c / w;
            var gc = _g[c];
            for (var k = 0; k < 8; k++)
            {
                var nx = x + Dx[k];
                var nz = z + Dz[k];
                if (!g.InGrid(nx, nz)) continue;
                var ni = nz * w + nx;
                if (!g.Walkable(ni) || _closed[ni] == gen) continue;
                float cost;
                if (k < 4) cost = 1f;
                else
                {
                    // No squeezing between two diagonal blockers or around a blocked corner.
                    if (!g.Walkable(z * w + nx) || !g.Walkable(nz * w + x)) continue;
                    cost = Diagonal;
                }
                var ng = gc + cost;
                if (_seen[ni] == gen && ng >= _g[ni]) continue;
                _seen[ni] = gen;
                _g[ni] = ng;
                _parent[ni] = c;
                Push(ni, ng + Heuristic(nx, nz, gx, gz));
            }
        }
        LastExpanded = expanded;
        return false;
    }

    // Octile distance, inflated a little: half the cells are expanded on a long street, and the string-pulling takes
    // out the slack (paths come out about 0.2% longer than the shortest).
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        var h = dx > dz ? dx + (Diagonal - 1f) * dz : dz + (Diagonal - 1f) * dx;
        return h * 1.15f;
    }

    private void Push(int cell, float key)
    {
        if (_heapCount == _heapCell.Length)
        {
            Array.Resize(ref _heapCell, _heapCount * 2);
            Array.Resize(ref _heapKey, _heapCount * 2);
        }
        var i = _heapCount++;
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            if (_heapKey[p] <= key) break;
            _heapCell[i] = _heapCell[p];
            _heapKey[i] = _heapKey[p];
            i = p;
        }
        _heapCell[i] = cell;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        var top = _heapCell[0];
        var n = --_heapCount;
        if (n == 0) return top;
        var cell = _heapCell[n];
        var key = _heapKey[n];
        var i = 0;
        while (true)
        {
            var l = 2 * i + 1;
            if (l >= n) break;
            var r = l + 1;
            var m = r < n && _heapKey[r] < _heapKey[l] ? r : l;
            if (_heapKey[m] >= key) break;
            _heapCell[i] = _heapCell[m];
            _heapKey[i] = _heapKey[m];
            i = m;
        }
        _heapCell[i] = cell;
        _heapKey[i] = key;
        return top;
    }

    // ---- string-pulling ----

    /// <summary>
    /// Pulls the cell chain taut: from the current anchor, the next corner is the furthest cell of the chain that can
    /// be reached in a straight, clear line. Only cells where the chain turns are tried first; when one is out of
    /// sight the straight run before it is scanned for the last visible cell, so corners hug the obstacles.
    /// </summary>
    private void Smooth(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        var g = _grid;
        var cells = _cells;
        var last = cells.Count - 1;
        _turns.Clear();
        for (var i = 1; i < last; i++)
        {
            int a = cells[i - 1], b = cells[i], c = cells[i + 1];
            if (b - a != c - b) _turns.Add(i);
        }
        _turns.Add(last);

        var anchor = new Vector2(from.X, from.Z);
        var anchorIndex = 0;
        var anchorIsStart = true;
        var t = 0;
        while (t < _turns.Count)
        {
            var candidate = _turns[t];
            var target = candidate == last ? new Vector2(to.X, to.Z) : g.CellCenter(cells[candidate] % g.Width, cells[candidate] / g.Width);
            if (g.SegmentClear(anchor, target, anchorIsStart, out _))
            {
                t++;
                continue;
            }
            // The turn is out of sight: find the last visible cell of the straight run that leads to it.
            var lo = t == 0 ? anchorIndex : Math.Max(anchorIndex, _turns[t - 1]);
            var visible = lo;
            for (var k = lo + 1; k < candidate; k++)
            {
                var p = g.CellCenter(cells[k] % g.Width, cells[k] / g.Width);
                if (!g.SegmentClear(anchor, p, anchorIsStart, out _)) break;
                visible = k;
            }
            if (visible <= anchorIndex) visible = anchorIndex + 1; // always make progress
            var corner = cells[visible];
            var cp = g.CellCenter(corner % g.Width, corner / g.Width);
            corners.Add(new Vector3(cp.X, g.Height[corner], cp.Y));
            anchor = cp;
            anchorIndex = visible;
            anchorIsStart = false;
            while (t < _turns.Count && _turns[t] <= anchorIndex) t++;
        }
        corners.Add(to);
    }
}
