using System.Numerics;

namespace Lobshot.Runtime.Navigation;

/// <summary>
/// The walkable surface as a grid of square cells over the XZ plane. A cell is walkable when a surface covers it
/// (after the edges were pulled in by the agent radius) and no carving obstacle stamps it. Cells outside the grid are
/// never walkable. Owned by <see cref="NavigationWorld"/>; arrays are reused across rebuilds of the same size.
/// </summary>
internal sealed class NavGrid
{
    public float CellSize = 0.25f;
    public float OriginX, OriginZ;
    public int Width, Depth;

    /// <summary>Top of the surface per cell (world Y).</summary>
    public float[] Height = Array.Empty<float>();

    /// <summary>Covered by a surface and far enough from its edge.</summary>
    public bool[] Surface = Array.Empty<bool>();

    /// <summary>How many carving obstacles stamp each cell.</summary>
    public ushort[] Blockers = Array.Empty<ushort>();

    /// <summary>Bumped whenever any cell's walkability changes.</summary>
    public int Version;

    public int Count => Width * Depth;

    public void Resize(float cellSize, float originX, float originZ, int width, int depth)
    {
        CellSize = cellSize;
        OriginX = originX;
        OriginZ = originZ;
        Width = width;
        Depth = depth;
        var n = width * depth;
        if (Height.Length != n)
        {
            Height = new float[n];
            Surface = new bool[n];
            Blockers = new ushort[n];
        }
        else
        {
            Array.Clear(Height);
            Array.Clear(Surface);
            Array.Clear(Blockers);
        }
        Version++;
    }

    public bool InGrid(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public int Index(int x, int z) => z * Width + x;

    public bool Walkable(int i) => Surface[i] && Blockers[i] == 0;

    public bool Walkable(int x, int z) => InGrid(x, z) && Walkable(z * Width + x);

    public int CellX(float x) => (int)MathF.Floor((x - OriginX) / CellSize);
    public int CellZ(float z) => (int)MathF.Floor((z - OriginZ) / CellSize);

    public Vector2 CellCenter(int x, int z) => new(OriginX + (x + 0.5f) * CellSize, OriginZ + (z + 0.5f) * CellSize);

    public Vector3 CellCenter3(int i)
    {
        var x = i % Width;
        var z = i / Width;
        var c = CellCenter(x, z);
        return new Vector3(c.X, Height[i], c.Y);
    }

    /// <summary>The walkable cell containing the point, or -1.</summary>
    public int WalkableCellAt(float x, float z)
    {
        var cx = CellX(x);
        var cz = CellZ(z);
        if (!InGrid(cx, cz)) return -1;
        var i = Index(cx, cz);
        return Walkable(i) ? i : -1;
    }

    /// <summary>
    /// Walks the straight segment a→b cell by cell and reports whether every cell it touches is walkable. A segment
    /// passing exactly through a cell corner must have both side cells free, so it cannot slip between two diagonal
    /// blockers. When <paramref name="skipFirst"/> is set the cell holding <paramref name="a"/> is not tested (an
    /// agent may stand in a cell that was just carved). <paramref name="fraction"/> is how far along the segment the
    /// first blocked cell begins (1 when clear).
    /// </summary>
    public bool SegmentClear(Vector2 a, Vector2 b, bool skipFirst, out float fraction)
    {
        fraction = 1f;
        var cx = CellX(a.X);
        var cz = CellZ(a.Y);
        var ex = CellX(b.X);
        var ez = CellZ(b.Y);
        if (!skipFirst && !Walkable(cx, cz)) { fraction = 0f; return false; }

        var dx = b.X - a.X;
        var dz = b.Y - a.Y;
        var stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        var stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        var tDeltaX = stepX != 0 ? CellSize / MathF.Abs(dx) : float.PositiveInfinity;
        var tDeltaZ = stepZ != 0 ? CellSize / MathF.Abs(dz) : float.PositiveInfinity;
        var tMaxX = stepX > 0 ? (OriginX + (cx + 1) * CellSize - a.X) / dx
            : stepX < 0 ? (OriginX + cx * CellSize - a.X) / dx : float.PositiveInfinity;
        var tMaxZ = stepZ > 0 ? (OriginZ + (cz + 1) * CellSize - a.Y) / dz
            : stepZ < 0 ? (OriginZ + cz * CellSize - a.Y) / dz : float.PositiveInfinity;

        var guard = Math.Abs(ex - cx) + Math.Abs(ez - cz) + 2;
        while ((cx != ex || cz != ez) && guard-- > 0)
        {
            float t;
            const float cornerEps = 1e-5f;
            if (MathF.Abs(tMaxX - tMaxZ) < cornerEps)
            {
                // Through a corner: both side cells count.
                t = tMaxX;
                if (!Walkable(cx + stepX, cz) || !Walkable(cx, cz + stepZ)) { fraction = MathF.Min(t, 1f); return false; }
                cx += stepX;
                cz += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                t = tMaxX;
                cx += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                t = tMaxZ;
                cz += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (t > 1f) break;
            if (!Walkable(cx, cz)) { fraction = MathF.Max(0f, t); return false; }
        }
        return true;
    }
}
