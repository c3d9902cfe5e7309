namespace Lobshot.Runtime.Animation;

/// <summary>
/// A named, keyframed motion of a skeleton: bone tracks over <see cref="Length"/> seconds, looping or holding its last
/// pose. Immutable once made; one clip serves every character that plays it.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop, IReadOnlyList<BoneTrack> tracks, bool smooth = true)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A clip needs a name.");
        if (!(length > 0f)) throw new ArgumentException($"Clip '{name}' needs a length above 0 seconds.");
        Name = name;
        Length = length;
        Loop = loop;
        Tracks = tracks;
        Smooth = smooth;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }

    /// <summary>Curves through the keys (true) or straight lines between them.</summary>
    public bool Smooth { get; }

    public IReadOnlyList<BoneTrack> Tracks { get; }

    /// <summary>The clip-local time for a state time: wrapped for a loop, held at the ends otherwise.</summary>
    public float LocalTime(float time)
    {
        if (!Loop) return Math.Clamp(time, 0f, Length);
        var t = time % Length;
        return t < 0f ? t + Length : t;
    }

    public override string ToString() => Name;
}
