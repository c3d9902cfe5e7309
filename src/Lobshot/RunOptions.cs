namespace Lobshot;

/// <summary>What the command line asked for.</summary>
public sealed record RunOptions
{
    public bool Headless { get; init; }
    /// <summary>Frames to run; 0 means no limit (windowed) or the headless default.</summary>
    public int Frames { get; init; }
    public int Seed { get; init; } = 1;
    public string? DataDir { get; init; }
    public string? AssetsDir { get; init; }
    public string? ScreenshotPath { get; init; }
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    /// <summary>The size came from <c>--window</c>: it wins over the stored window settings for this launch.</summary>
    public bool WindowSizeGiven { get; init; }
    public bool Stats { get; init; }
    /// <summary>Frames back to back, without the 60 fps cap (frame-cost measurements).</summary>
    public bool Uncapped { get; init; }
    /// <summary>A share of the window's resolution for the 3D scene; 0 draws it at full resolution.</summary>
    public float SceneScale { get; init; }
    public bool Summary { get; init; }
    public string? ScriptPath { get; init; }
    public bool UntilRoundEnd { get; init; }
    /// <summary>Stop once this many rounds have ended (0: no limit); for long runs of a built-in player.</summary>
    public int Rounds { get; init; }
    public bool ResetProgress { get; init; }
    /// <summary>Start at this level (1 up to the number of levels; 0 keeps the saved one): stored as the saved level before the first frame.</summary>
    public int Level { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>How the built-in player plays when <see cref="Autoplay"/> is on.</summary>
    public Lobshot.Game.Dev.PlayerStyle AutoplayStyle { get; init; }
    /// <summary>Check the game's promises while it runs and report broken ones (the summary counts them).</summary>
    public bool Watchdog { get; init; }
    public string? AnalyticsUrl { get; init; }
    /// <summary>Development keys work (time scale, debug readouts, booster and boss shortcuts).</summary>
    public bool Dev { get; init; }
    /// <summary>A recording to play back instead of playing (<c>--replay</c>).</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Frames a headless run steps when none were asked for (one minute of game time).</summary>
    public const int DefaultHeadlessFrames = 3600;
}
