using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Lobshot.Runtime.Backend;

/// <summary>The instances of one mesh part with one texture and shader setting, collected for one frame.</summary>
internal sealed class InstanceBatch
{
    public InstanceBatch(BatchKey key, RlMesh mesh, int triangles) => Become(key, mesh, triangles);

    /// <summary>A batch made ahead, waiting to be given its mesh part (see <see cref="Become"/>).</summary>
    public InstanceBatch() { }

    public BatchKey Key { get; private set; }
    public RlMesh Mesh { get; private set; }
    public int Triangles { get; private set; }

    /// <summary>Turns a spare batch into the batch of <paramref name="key"/>; it starts empty.</summary>
    public InstanceBatch Become(BatchKey key, RlMesh mesh, int triangles)
    {
        Key = key;
        Mesh = mesh;
        Triangles = triangles;
        Texture = default;
        Count = 0;
        return this;
    }
    public Texture2D Texture;
    public Matrix4x4[] Instances = new Matrix4x4[16];
    public int Count;

    /// <summary>Makes room for <paramref name="count"/> instances ahead, so that many never grow the buffer in a frame.</summary>
    public void Reserve(int count)
    {
        if (Instances.Length < count) Array.Resize(ref Instances, count);
    }

    /// <summary>Adds a world matrix with its colour packed into the unused bottom row (see the shader).</summary>
    public void Add(in Matrix4x4 world, Mathematics.Color color)
    {
        if (Count == Instances.Length) Array.Resize(ref Instances, Instances.Length * 2);
        var m = Matrix4x4.Transpose(world);
        m.M41 = color.R;
        m.M42 = color.G;
        m.M43 = color.B;
        m.M44 = color.A;
        Instances[Count++] = m;
    }
}
