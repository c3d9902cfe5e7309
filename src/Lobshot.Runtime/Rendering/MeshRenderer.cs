using System.Numerics;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Rendering;

/// <summary>
/// Draws a <see cref="Mesh"/> at its object's transform with one material per sub-mesh (the last material serves any
/// sub-mesh beyond the list). Drawn while enabled and its object is active in the hierarchy.
/// <para><see cref="Material"/> is this renderer's own copy: the first read after a material was assigned copies it,
/// so changing its colour changes no other renderer. <see cref="SharedMaterial"/> reads and writes without copying.</para>
/// </summary>
public sealed class MeshRenderer : Component, IRenderListItem
{
    public Mesh? Mesh;

    /// <summary>What is drawn instead of <see cref="Mesh"/> once the camera is further than <see cref="FarDistance"/>:
    /// a plainer mesh with the same sub-meshes, or nothing when null (a detail only a pixel or two big out there).</summary>
    public Mesh? FarMesh;

    /// <summary>Distance from the camera beyond which <see cref="FarMesh"/> is drawn; 0 keeps <see cref="Mesh"/> at any distance.</summary>
    public float FarDistance;

    /// <summary>The materials, one per sub-mesh.</summary>
    public List<Material> Materials = new();

    /// <summary>When set a soft round shadow is drawn on the ground under the renderer's bounds.</summary>
    public bool CastShadows;

    private bool _firstIsOwn;

    int IRenderListItem.RenderSlot { get; set; } = -1;

    /// <summary>This renderer's own first material (copied from a shared one on the first read after assignment).</summary>
    public Material Material
    {
        get
        {
            if (Materials.Count == 0) { Materials.Add(new Material()); _firstIsOwn = true; }
            if (!_firstIsOwn)
            {
                Materials[0] = Materials[0].Clone();
                _firstIsOwn = true;
            }
            return Materials[0];
        }
        set => SharedMaterial = value;
    }

    /// <summary>The first material as assigned, possibly shared with other renderers.</summary>
    public Material? SharedMaterial
    {
        get => Materials.Count > 0 ? Materials[0] : null;
        set
        {
            if (value == null) { if (Materials.Count > 0) Materials.RemoveAt(0); }
            else if (Materials.Count == 0) Materials.Add(value);
            else Materials[0] = value;
            _firstIsOwn = false;
        }
    }

    /// <summary>The material drawn on sub-mesh <paramref name="subMesh"/> (null when there is none).</summary>
    public Material? MaterialFor(int subMesh)
    {
        var n = Materials.Count;
        if (n == 0) return null;
        return Materials[subMesh < n ? subMesh : n - 1];
    }

    /// <summary>The mesh to draw seen from <paramref name="eye"/>: <see cref="Mesh"/>, or <see cref="FarMesh"/> (maybe
    /// none) when the object is further away than <see cref="FarDistance"/>.</summary>
    public Mesh? MeshSeenFrom(Vector3 eye, Vector3 position)
    {
        if (FarDistance <= 0 || Vector3.DistanceSquared(eye, position) <= FarDistance * FarDistance) return Mesh;
        return FarMesh;
    }

    /// <summary>The world-space box around the mesh as placed now (the object's position alone without a mesh).</summary>
    public Bounds Bounds
    {
        get
        {
            if (Mesh == null) return new Bounds(Transform.Position, Vector3.Zero);
            return TransformBounds(Mesh.LocalBounds, Transform.LocalToWorldMatrix);
        }
    }

    /// <summary>The axis-aligned box around a local box moved by a matrix.</summary>
    public static Bounds TransformBounds(Bounds local, in Matrix4x4 m)
    {
        var centre = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(centre, ext * 2f);
    }

    protected internal override void OnEnable() => Engine.GetSystem<RenderWorld>().Renderers.Add(this);

    protected internal override void OnDisable() => Engine.GetSystem<RenderWorld>().Renderers.Remove(this);
}
