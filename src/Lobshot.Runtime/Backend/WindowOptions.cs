namespace Lobshot.Runtime.Backend;

/// <summary>How the game's window is opened and how long it runs.</summary>
public sealed record WindowOptions
{
    public const string GameTitle = "Lobshot";

    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;

    /// <summary>The size was stored by an earlier run: it falls back to the default when it does not fit the screen.</summary>
    public bool SizeFromSettings { get; init; }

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
