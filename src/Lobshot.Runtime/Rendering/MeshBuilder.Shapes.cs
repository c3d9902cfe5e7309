using System.Numerics;
using Lobshot.Runtime.Mathematics;

namespace Lobshot.Runtime.Rendering;

/// <summary>
/// The shape generators. Every shape is centred on its offset; round shapes stand along +Y. Texture coordinates put
/// u = 0.5 on the +Z side of round shapes so a face drawn in the middle of a texture looks forward.
/// </summary>
public sealed partial class MeshBuilder
{
    public const int DefaultSphereSlices = 8;
    public const int DefaultSphereStacks = 6;
    public const int DefaultCapsuleSlices = 6;
    public const int DefaultCapsuleRings = 2;
    public const int DefaultCylinderSlices = 8;

    public MeshBuilder AddBox(Vector3 size, Vector3 offset = default, Quaternion? rotation = null, Color? color = null)
    {
        var m = Pose(offset, rotation, null);
        var c = color ?? DefaultColor;
        var h = size * 0.5f;
        // Each face as (outward normal, viewer's right, viewer's up) seen from outside.
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        return this;

        void Face(Vector3 n, Vector3 r, Vector3 u)
        {
            var centre = n * h;
            var rr = r * h;
            var uu = u * h;
            var a = Vertex(centre - rr - uu, n, new Vector2(0, 1), c, m, m);
            var b = Vertex(centre - rr + uu, n, new Vector2(0, 0), c, m, m);
            var cc = Vertex(centre + rr + uu, n, new Vector2(1, 0), c, m, m);
            var d = Vertex(centre + rr - uu, n, new Vector2(1, 1), c, m, m);
            Quad(a, b, cc, d);
        }
    }

    /// <summary>A flat rectangle facing +Y, <paramref name="size"/> along X and Z.</summary>
    public MeshBuilder AddPlane(Vector2 size, Vector3 offset = default, Quaternion? rotation = null, Color? color = null)
    {
        var m = Pose(offset, rotation, null);
        var c = color ?? DefaultColor;
        var hx = size.X * 0.5f;
        var hz = size.Y * 0.5f;
        var n = Vector3.UnitY;
        var a = Vertex(new Vector3(-hx, 0, -hz), n, new Vector2(0, 1), c, m, m);
        var b = Vertex(new Vector3(-hx, 0, hz), n, new Vector2(0, 0), c, m, m);
        var cc = Vertex(new Vector3(hx, 0, hz), n, new Vector2(1, 0), c, m, m);
        var d = Vertex(new Vector3(hx, 0, -hz), n, new Vector2(1, 1), c, m, m);
        Quad(a, b, cc, d);
        return this;
    }

    public MeshBuilder AddSphere(float radius, Vector3 offset = default, Color? color = null,
        int slices = DefaultSphereSlices, int stacks = DefaultSphereStacks, Quaternion? rotation = null, Vector3? scale = null)
    {
        var m = Pose(offset, rotation, scale);
        var nm = NormalMatrix(m);
        var c = color ?? DefaultColor;
        slices = Math.Max(3, slices);
        stacks = Math.Max(2, stacks);
        var rings = new int[stacks + 1];
        for (var i = 0; i <= stacks; i++)
        {
            var theta = MathF.PI * i / stacks;
            rings[i] = Ring(MathF.Cos(theta) * radius, MathF.Sin(theta) * radius, theta, slices, c, m, nm, radial: false, (float)i / stacks);
        }
        for (var i = 0; i < stacks; i++) Band(rings[i], rings[i + 1], slices);
        return this;
    }

    /// <summary>A capsule along +Y: <paramref name="height"/> is the full length, tips included.</summary>
    public MeshBuilder AddCapsule(float radius, float height, Vector3 offset = default, Quaternion? rotation = null, Color? color = null,
        int slices = DefaultCapsuleSlices, int ringsPerCap = DefaultCapsuleRings)
    {
        var m = Pose(offset, rotation, null);
        var nm = NormalMatrix(m);
        var c = color ?? DefaultColor;
        slices = Math.Max(3, slices);
        ringsPerCap = Math.Max(1, ringsPerCap);
        var half = MathF.Max(0, height * 0.5f - radius);
        var total = 2 * ringsPerCap + 1;
        var rings = new int[total + 1];
        var k = 0;
        for (var i = 0; i <= ringsPerCap; i++)
        {
            var theta = MathF.PI * 0.5f * i / ringsPerCap;
            rings[k++] = Ring(MathF.Cos(theta) * radius + half, MathF.Sin(theta) * radius, theta, slices, c, m, nm, false, 0.5f * i / ringsPerCap);
        }
        for (var i = 0; i <= ringsPerCap; i++)
        {
            var theta = MathF.PI * 0.5f + MathF.PI * 0.5f * i / ringsPerCap;
            rings[k++] = Ring(MathF.Cos(theta) * radius - half, MathF.Sin(theta) * radius, theta, slices, c, m, nm, false, 0.5f + 0.5f * i / ringsPerCap);
        }
        for (var i = 0; i < total; i++) Band(rings[i], rings[i + 1], slices);
        return this;
    }

    /// <summary>A cylinder along +Y with flat caps.</summary>
    public MeshBuilder AddCylinder(float radius, float height, Vector3 offset = default, Quaternion? rotation = null, Color? color = null,
        int slices = DefaultCylinderSlices)
        => AddFrustum(radius, radius, height, offset, rotation, color, slices);

    /// <summary>A cone along +Y, base at the bottom, tip at the top.</summary>
    public MeshBuilder AddCone(float radius, float height, Vector3 offset = default, Quaternion? rotation = null, Color? color = null,
        int slices = DefaultCylinderSlices)
        => AddFrustum(radius, 0f, height, offset, rotation, color, slices);

    /// <summary>A truncated cone along +Y (bottom and top radius), with flat caps where the radius is not zero.</summary>
    public MeshBuilder AddFrustum(float bottomRadius, float topRadius, float height, Vector3 offset = default, Quaternion? rotation = null,
        Color? color = null, int slices = DefaultCylinderSlices)
    {
        var m = Pose(offset, rotation, null);
        var nm = NormalMatrix(m);
        var c = color ?? DefaultColor;
        slices = Math.Max(3, slices);
        var h = height * 0.5f;
        var slope = (bottomRadius - topRadius) / MathF.Max(1e-6f, height);
        var bottom = _positions.Count;
        for (var s = 0; s <= slices; s++)
        {
            var (dir, u) = Around(s, slices);
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            Vertex(dir * bottomRadius + new Vector3(0, -h, 0), n, new Vector2(u, 1), c, m, nm);
        }
        var top = _positions.Count;
        for (var s = 0; s <= slices; s++)
        {
            var (dir, u) = Around(s, slices);
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            Vertex(dir * topRadius + new Vector3(0, h, 0), n, new Vector2(u, 0), c, m, nm);
        }
        Band(top, bottom, slices);
        if (topRadius > 0) Cap(topRadius, h, Vector3.UnitY);
        if (bottomRadius > 0) Cap(bottomRadius, -h, -Vector3.UnitY);
        return this;

        void Cap(float r, float y, Vector3 n)
        {
            var centre = Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f), c, m, nm);
            var first = _positions.Count;
            for (var s = 0; s < slices; s++)
            {
                var (dir, _) = Around(s, slices);
                Vertex(dir * r + new Vector3(0, y, 0), n, new Vector2(0.5f + dir.X * 0.5f, 0.5f - dir.Z * 0.5f), c, m, nm);
            }
            for (var s = 0; s < slices; s++) OrientedTriangle(centre, first + s, first + (s + 1) % slices);
        }
    }

    private static Matrix4x4 NormalMatrix(in Matrix4x4 m)
    {
        var basis = m;
        basis.Translation = Vector3.Zero;
        Matrix4x4.Invert(basis, out var inv);
        return Matrix4x4.Transpose(inv);
    }

    /// <summary>Direction in the XZ plane for slice <paramref name="s"/>, starting behind (-Z) so the seam is at the back,
    /// and its u coordinate, which grows towards the viewer's right seen from the front (+Z side).</summary>
    private static (Vector3 Dir, float U) Around(int s, int slices)
    {
        var t = (float)s / slices;
        var phi = MathF.PI - 2 * MathF.PI * t;
        return (new Vector3(MathF.Sin(phi), 0, MathF.Cos(phi)), t);
    }

    /// <summary>A ring of slices + 1 vertices at height y (seam duplicated for texture coordinates); returns its first index.</summary>
    private int Ring(float y, float r, float theta, int slices, Color c, in Matrix4x4 m, in Matrix4x4 nm, bool radial, float v)
    {
        var first = _positions.Count;
        for (var s = 0; s <= slices; s++)
        {
            var (dir, u) = Around(s, slices);
            var p = dir * r + new Vector3(0, y, 0);
            var n = radial ? dir : Vector3.Normalize(new Vector3(dir.X * MathF.Sin(theta), MathF.Cos(theta), dir.Z * MathF.Sin(theta)));
            Vertex(p, n, new Vector2(u, v), c, m, nm);
        }
        return first;
    }

    /// <summary>Joins two rings of equal size; triangles that collapse at a pole are left out.</summary>
    private void Band(int upper, int lower, int slices)
    {
        for (var s = 0; s < slices; s++)
        {
            var a = upper + s;
            var b = upper + s + 1;
            var c = lower + s + 1;
            var d = lower + s;
            OrientedTriangle(a, b, c);
            OrientedTriangle(a, c, d);
        }
    }

    /// <summary>Adds a triangle turned so that its front faces along its vertices' normals; skips degenerate ones.</summary>
    private void OrientedTriangle(int a, int b, int c)
    {
        var pa = _positions[a];
        var cross = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        if (cross.LengthSquared() < 1e-14f) return;
        var n = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(cross, n) >= 0) Triangle(a, b, c);
        else Triangle(a, c, b);
    }
}
