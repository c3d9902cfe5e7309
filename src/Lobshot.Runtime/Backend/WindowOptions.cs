namespace Lobshot.Runtime.Backend;

/// <summary>How the game's window is opened and how long it runs.</summary>
public sealed record WindowOptions
{
    public const string GameTitle = "Lobshot";

    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>The smallest window the player can make: below it the interface no longer fits.</summary>
    public const int MinWidth = 270;
    public const int MinHeight = 480;

    /// <summary>Share of the screen the default window may take, leaving room for a title bar and a task bar.</summary>
    public const float ScreenShare = 0.9f;

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;

    /// <summary>The size was stored by an earlier run: it falls back to the default when it does not fit the screen.</summary>
    public bool SizeFromSettings { get; init; }

    /// <summary>The size was neither given nor stored: the default, made smaller on a screen it does not fit (a
    /// laptop's 768 rows would cut off the bottom of a 960-row window, where the throws start).</summary>
    public bool SizeIsDefault { get; init; }

    /// <summary>The default size in the same upright shape, shrunk to <see cref="ScreenShare"/> of a screen that is
    /// too small for it, and never below the smallest window.</summary>
    public static (int Width, int Height) DefaultSizeFor(int screenWidth, int screenHeight)
    {
        var scale = Math.Min(1f, Math.Min(screenWidth * ScreenShare / DefaultWidth, screenHeight * ScreenShare / DefaultHeight));
        return (Math.Max(MinWidth, (int)(DefaultWidth * scale)), Math.Max(MinHeight, (int)(DefaultHeight * scale)));
    }

    /// <summary>Where the window's top-left corner goes; ignored (the system places it) when off every monitor.</summary>
    public (int X, int Y)? Position { get; init; }

    /// <summary>Open filling the screen (borderless, the size of the monitor).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>The window's icon as RGBA bytes, <see cref="IconSize"/> pixels square, rows from the top.</summary>
    public byte[]? Icon { get; init; }
    public int IconSize { get; init; }
    public string Title { get; init; } = GameTitle;

    /// <summary>Frames to run before closing; 0 runs until the window is closed.</summary>
    public int Frames { get; init; }

    /// <summary>When set, the last frame is written to this PNG file.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Gather frame-time figures (<see cref="WindowHost.Stats"/>).</summary>
    public bool Stats { get; init; }

    /// <summary>Keep the window hidden (benchmarks and checks under a virtual display).</summary>
    public bool Hidden { get; init; }

    /// <summary>Open no sound device (benchmarks; machines where the sound library misbehaves).</summary>
    public bool NoAudio { get; init; }

    /// <summary>A share of the window's resolution for the 3D scene (0.25..1; 0 means 1): the scene is drawn into a
    /// smaller picture and stretched over the window, the interface is drawn at full size.</summary>
    public float SceneScale { get; init; }

    /// <summary>Draw frames back to back without holding the target frame rate (frame-cost measurements).</summary>
    public bool Uncapped { get; init; }

    /// <summary>Leave the pointer to a script: the window's mouse is not copied into the input.</summary>
    public bool ScriptedPointer { get; init; }

    /// <summary>A replay plays: neither the mouse, the keys nor the window's focus reach the game, and each frame's
    /// time step is the one a <see cref="WindowHost.BeforeFrame"/> handler sets in <see cref="WindowHost.NextFrameTime"/>.</summary>
    public bool Replaying { get; init; }
}
