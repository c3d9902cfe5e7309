using System.Collections;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Sequences;

/// <summary>A running timed sequence: an iterator stack owned by one component.</summary>
public sealed class Sequence
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public Component Owner { get; }

    /// <summary>True once it ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal WaitKind Kind;
    internal float ResumeAt;
    internal Func<bool>? Condition;
    internal Sequence? Awaited;
    internal int LastRunFrame = -1;
    internal long WaitStep;
}

internal enum WaitKind
{
    NextFrame,
    Seconds,
    PhysicsStep,
    Until,
    Sequence,
}
