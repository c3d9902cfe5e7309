namespace Lobshot.Runtime.Replays;

/// <summary>A recording that cannot be replayed: damaged, cut short, changed by hand, or not a recording at all.
/// The message says which, with the line when one is at fault.</summary>
public sealed class ReplayFileException(string message) : Exception(message);
