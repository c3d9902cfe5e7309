using System.Numerics;

namespace Lobshot.Runtime.Rendering;

/// <summary>
/// Shared primitive meshes. The same arguments return the same instance, so every box of a street is one mesh and
/// the backend draws them all in one instanced call.
/// </summary>
public sealed partial class Mesh
{
    private readonly record struct ShapeKey(string Shape, Vector4 A, int Slices, int Stacks);

    private static readonly Dictionary<ShapeKey, Mesh> Shared = new();
    private static readonly object SharedGate = new();

    private static Mesh GetShared(ShapeKey key, Func<MeshBuilder, MeshBuilder> build)
    {
        lock (SharedGate)
        {
            if (Shared.TryGetValue(key, out var mesh)) return mesh;
            mesh = build(new MeshBuilder()).Build(key.Shape);
            Shared[key] = mesh;
            return mesh;
        }
    }

    /// <summary>A box of the given size centred on the origin.</summary>
    public static Mesh Box(Vector3 size) => GetShared(new("box", new Vector4(size, 0), 0, 0), b => b.AddBox(size));

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    public static Mesh Sphere(float radius = 0.5f, int slices = MeshBuilder.DefaultSphereSlices, int stacks = MeshBuilder.DefaultSphereStacks)
        => GetShared(new("sphere", new Vector4(radius, 0, 0, 0), slices, stacks), b => b.AddSphere(radius, slices: slices, stacks: stacks));

    /// <summary>A capsule along +Y; <paramref name="height"/> includes the round tips.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int slices = MeshBuilder.DefaultCapsuleSlices, int ringsPerCap = MeshBuilder.DefaultCapsuleRings)
        => GetShared(new("capsule", new Vector4(radius, height, 0, 0), slices, ringsPerCap), b => b.AddCapsule(radius, height, slices: slices, ringsPerCap: ringsPerCap));

    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int slices = MeshBuilder.DefaultCylinderSlices)
        => GetShared(new("cylinder", new Vector4(radius, height, 0, 0), slices, 0), b => b.AddCylinder(radius, height, slices: slices));

    public static Mesh Cone(float radius = 0.5f, float height = 1f, int slices = MeshBuilder.DefaultCylinderSlices)
        => GetShared(new("cone", new Vector4(radius, height, 0, 0), slices, 0), b => b.AddCone(radius, height, slices: slices));

    /// <summary>A flat rectangle facing +Y, <paramref name="size"/> along X and Z.</summary>
    public static Mesh Plane(Vector2 size) => GetShared(new("plane", new Vector4(size, 0, 0), 0, 0), b => b.AddPlane(size));

    public static Mesh Plane(float size = 10f) => Plane(new Vector2(size));

    /// <summary>A square facing -Z (towards a camera that looks along +Z); used for billboards and face decals.</summary>
    public static Mesh Quad(float size = 1f)
        => GetShared(new("quad", new Vector4(size, 0, 0, 0), 0, 0), b => b.AddPlane(new Vector2(size), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2)));
}
