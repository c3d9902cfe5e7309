namespace Lobshot.Runtime.Animation;

/// <summary>
/// A state of a controller: the clip it plays and its playback rate, which is <see cref="Speed"/> times the float
/// parameter <see cref="SpeedParameter"/> when one is named (the "Speed" parameter of the characters), and the
/// <see cref="Events"/> its clip sends while this state plays it.
/// </summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip clip, float speed = 1f, string? speedParameter = null,
        IReadOnlyList<AnimationEvent>? events = null)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A state needs a name.");
        Name = name;
        Clip = clip ?? throw new ArgumentNullException(nameof(clip));
        Speed = speed;
        SpeedParameter = string.IsNullOrEmpty(speedParameter) ? null : speedParameter;
        var list = events?.ToArray() ?? Array.Empty<AnimationEvent>();
        foreach (var e in list)
        {
            if (string.IsNullOrWhiteSpace(e.Call)) throw new ArgumentException($"An event of state '{name}' names no operation.");
            if (e.Time < 0f || e.Time > clip.Length)
                throw new ArgumentException($"The event '{e.Call}' of state '{name}' at {e.Time} s lies outside its clip (0..{clip.Length} s).");
        }
        Array.Sort(list, static (a, b) => a.Time.CompareTo(b.Time));
        Events = list;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    public float Speed { get; }
    public string? SpeedParameter { get; }

    /// <summary>Calls made as the clip plays forwards, in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; }

    /// <summary>Index of <see cref="SpeedParameter"/> in the controller's parameters, -1 for none.</summary>
    internal int SpeedParameterIndex { get; set; } = -1;

    public override string ToString() => Name;
}
