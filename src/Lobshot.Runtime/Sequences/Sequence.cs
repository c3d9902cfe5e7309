using System.Collections;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Sequences;

/// <summary>
/// A handle to a timed sequence: an iterator stack owned by one component. The data behind it is reused once the
/// sequence has ended, so a handle kept after that no longer reaches it and stays done. The default handle is done.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly SequenceState? _state;
    private readonly int _version;

    internal Sequence(SequenceState? state, Component owner)
    {
        _state = state;
        _version = state?.Version ?? 0;
        Owner = owner;
    }

    internal SequenceState? State => _state != null && _state.Version == _version ? _state : null;

    public Component? Owner { get; }

    /// <summary>True once it ran to its end or was stopped.</summary>
    public bool IsDone => State is not { IsDone: false };

    public bool Equals(Sequence other) => ReferenceEquals(_state, other._state) && _version == other._version;
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => HashCode.Combine(_state, _version);
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}

/// <summary>The data of one running sequence, pooled by the <see cref="SequenceScheduler"/>; <see cref="Version"/>
/// changes when it is reused, so old handles no longer reach it.</summary>
internal sealed class SequenceState
{
    // Room for a sequence that waits on others nested a few deep, made with the state (kept and reused).
    public readonly Stack<IEnumerator> Stack = new(4);
    public Component Owner = null!;
    public int Version;
    public bool IsDone;

    public WaitKind Kind;
    public float ResumeAt;
    public Func<bool>? Condition;
    public SequenceState? Awaited;
    public int AwaitedVersion;
    public int LastRunFrame = -1;
    public long WaitStep;

    /// <summary>True once the awaited sequence ended (its data may already serve another one).</summary>
    public bool AwaitedIsDone => Awaited == null || Awaited.Version != AwaitedVersion || Awaited.IsDone;
}

internal enum WaitKind
{
    NextFrame,
    Seconds,
    PhysicsStep,
    Until,
    Sequence,
}
