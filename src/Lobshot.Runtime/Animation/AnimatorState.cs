namespace Lobshot.Runtime.Animation;

/// <summary>
/// A state of a controller: the clip it plays and its playback rate, which is <see cref="Speed"/> times the float
/// parameter <see cref="SpeedParameter"/> when one is named (the "Speed" parameter of the characters).
/// </summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip clip, float speed = 1f, string? speedParameter = null)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A state needs a name.");
        Name = name;
        Clip = clip ?? throw new ArgumentNullException(nameof(clip));
        Speed = speed;
        SpeedParameter = string.IsNullOrEmpty(speedParameter) ? null : speedParameter;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    public float Speed { get; }
    public string? SpeedParameter { get; }

    /// <summary>Index of <see cref="SpeedParameter"/> in the controller's parameters, -1 for none.</summary>
    internal int SpeedParameterIndex { get; set; } = -1;

    public override string ToString() => Name;
}
