using System.Numerics;

namespace Lobshot.Runtime.Replays;

/// <summary>What a replay must start from to go the same way: the game's version, the seed, the settings that change
/// play, the window size, the saved values at launch and a fingerprint of the level data.</summary>
public sealed record ReplayHeader
{
    public required string GameVersion { get; init; }
    public required int Seed { get; init; }
    /// <summary>Development keys were on (they change play: time scale, boosters, the boss key).</summary>
    public bool Dev { get; init; }
    public Vector2 Screen { get; init; } = new(540, 960);
    /// <summary>The run was watched for broken promises, with this round limit in seconds (0: not watched); the
    /// replay watches the same way, so its summary carries the same reports.</summary>
    public float WatchdogRoundLimit { get; init; }
    /// <summary>The frame at which the recorded round's scene was loaded (a window replay skips ahead to it).</summary>
    public int RoundStartFrame { get; init; }
    public string LevelDataDigest { get; init; } = "";
    public IReadOnlyDictionary<string, int> Prefs { get; init; } = new Dictionary<string, int>();
}
