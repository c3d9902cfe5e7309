using System.Numerics;

namespace Lobshot.Runtime.Navigation;

internal sealed partial class NavPathfinder
{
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
}
