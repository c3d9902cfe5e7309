namespace Lobshot.Runtime.Animation;

/// <summary>
/// A call made when a state's clip passes <see cref="Time"/> (seconds into the clip, every cycle of a loop): the
/// parameterless operation named <see cref="Call"/> runs on each component of the animator's object that has one.
/// </summary>
public readonly record struct AnimationEvent(float Time, string Call);
