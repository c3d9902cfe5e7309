using System.Numerics;

namespace Lobshot.Runtime.Animation;

/// <summary>Writes a clip key by key, times given as fractions 0..1 of its length; rotations and offsets of one bone
/// may use different key times.</summary>
public sealed class ClipBuilder
{
    private readonly string _name;
    private readonly float _length;
    private readonly bool _loop;
    private readonly List<BoneTrack> _tracks = new();

    public ClipBuilder(string name, float length, bool loop)
    {
        _name = name;
        _length = length;
        _loop = loop;
    }

    /// <summary>Rotation keys (Euler degrees on top of the rest pose) at the fractions <paramref name="at"/>.</summary>
    public ClipBuilder Rotate(string bone, float[] at, params Vector3[] degrees)
    {
        _tracks.Add(new BoneTrack(bone, Times(at), degrees, null));
        return this;
    }

    /// <summary>Position offsets from the rest position at the fractions <paramref name="at"/>.</summary>
    public ClipBuilder Offset(string bone, float[] at, params Vector3[] offsets)
    {
        _tracks.Add(new BoneTrack(bone, Times(at), null, offsets));
        return this;
    }

    /// <summary>One rotation for the whole clip.</summary>
    public ClipBuilder Hold(string bone, Vector3 degrees) => Rotate(bone, new[] { 0f }, degrees);

    public AnimationClip Build() => new(_name, _length, _loop, _tracks.ToArray());

    private float[] Times(float[] at)
    {
        var t = new float[at.Length];
        for (var i = 0; i < at.Length; i++) t[i] = at[i] * _length;
        return t;
    }
}
