namespace Lobshot.Runtime.Sequences;

/// <summary>
/// What a sequence may yield, and where in the frame it resumes:
/// <list type="bullet">
/// <item><c>null</c> (or <see cref="Wait.NextFrame"/>): the sequence point of the next frame.</item>
/// <item><see cref="WaitForSeconds"/>: the sequence point of the first frame at which the scaled time has moved on by
/// the given seconds since the yield. Instances hold no state and can be cached and reused.</item>
/// <item><see cref="WaitForPhysicsStep"/>: right after the next physics step and its contact events.</item>
/// <item><see cref="WaitUntil"/>: the sequence point of the first later frame at which the condition holds.</item>
/// <item>another <see cref="System.Collections.IEnumerator"/>: runs nested at once; the outer one goes on when it ends.</item>
/// <item>a <see cref="Sequence"/>: the sequence point of the frame after that sequence has ended.</item>
/// </list>
/// </summary>
public static class Wait
{
    public static readonly object? NextFrame = null;
    public static readonly WaitForPhysicsStep PhysicsStep = new();

    public static WaitForSeconds Seconds(float seconds) => new(seconds);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitUntil While(Func<bool> condition) => new(() => !condition());
}

public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

public sealed class WaitForPhysicsStep
{
}

public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}
