using System.Numerics;

namespace Lobshot.Runtime.Navigation;

/// <summary>
/// A* over the grid's cells (8 neighbours, no cutting past a blocked corner), then string-pulling of the cell chain
/// into a few straight legs, and connected regions for "nearest reachable point" queries. Every buffer is kept and
/// reused, so planning allocates nothing once the buffers have grown to the grid's size.
/// </summary>
internal sealed partial class NavPathfinder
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

    private int[] _heapCell = Array.Empty<int>();
    private float[] _heapKey = Array.Empty<float>();
    private int _heapCount;

    private readonly List<int> _cells = new();
    private readonly List<int> _turns = new();

    private int[] _region = Array.Empty<int>();
    private int[] _queue = Array.Empty<int>();
    private int _regionVersion = -1;

    public NavPathfinder(NavGrid grid) => _grid = grid;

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
        // Room for every cell once in the open list (a cell goes in again only when a shorter way to it turns up), and
        // for a path through every cell: a search mid-fight, however long, grows nothing.
        _heapCell = new int[Math.Max(n, 16)];
        _heapKey = new float[Math.Max(n, 16)];
        _cells.EnsureCapacity(n);
        _turns.EnsureCapacity(n);
        _generation = 0;
        _regionVersion = -1;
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
        while (_heapCount > 0)
        {
            var c = Pop();
            if (_closed[c] == gen) continue;
            _closed[c] = gen;
            if (c == goal) return true;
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
            Array.Resize(ref _heapCell, Math.Max(16, _heapCount * 2));
            Array.Resize(ref _heapKey, Math.Max(16, _heapCount * 2));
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
}
