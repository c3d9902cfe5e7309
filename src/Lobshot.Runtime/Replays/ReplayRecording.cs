namespace Lobshot.Runtime.Replays;

/// <summary>A recording read back from its file.</summary>
public sealed class ReplayRecording
{
    public required ReplayHeader Header { get; init; }
    public required ReplayFrame[] Frames { get; init; }
    public required ReplayInputEvent[] Events { get; init; }
    public required ReplayEnd End { get; init; }
}
