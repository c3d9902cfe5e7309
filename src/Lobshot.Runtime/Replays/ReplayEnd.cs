namespace Lobshot.Runtime.Replays;

/// <summary>How the recorded run stood after its last frame: the replay must reach the same.</summary>
public sealed record ReplayEnd(int Frames, string Summary, string Digest);
