using Lobshot.Runtime.Loop;

namespace Lobshot.Runtime.Hosting;

/// <summary>
/// The window as the game sees it: whether it is fullscreen, and its size and place when windowed. The game (a
/// settings switch) and the window's own keys (F11) write <see cref="Fullscreen"/>; a window host applies it between
/// frames and reports what the window did through <see cref="Report"/>, which raises <see cref="Changed"/> (the
/// launcher stores the settings there). Without a window the values are only kept.
/// </summary>
public sealed class WindowControl : EngineSystem
{
    /// <summary>True asks for (and, with a window, reflects) fullscreen.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Size and position of the window while windowed, in screen pixels (the last reported).</summary>
    public (int Width, int Height, int X, int Y) Windowed { get; private set; }

    /// <summary>True while a window host drives this engine.</summary>
    public bool HasWindow { get; internal set; }

    /// <summary>Raised after the window settled in a new state (fullscreen switched, resized or moved).</summary>
    public event Action? Changed;

    /// <summary>Hosts: the window's state now; raises <see cref="Changed"/> when it differs from the last report.</summary>
    public void Report(bool fullscreen, (int Width, int Height, int X, int Y) windowed, bool raise = true)
    {
        var changed = fullscreen != _reportedFullscreen || windowed != Windowed;
        _reportedFullscreen = fullscreen;
        Fullscreen = fullscreen;
        Windowed = windowed;
        if (changed && raise) Changed?.Invoke();
    }

    private bool _reportedFullscreen;
}
