using Lobshot.Runtime.Loop;

namespace Lobshot.Runtime.Hosting;

/// <summary>
/// The app going to the background and coming back: a window losing focus or being minimised, and regaining it, or
/// a scripted pause in a headless run. Hosts call <see cref="SetPaused"/> between frames; subscribers of
/// <see cref="PauseChanged"/> run then, on the main thread, once per change.
/// </summary>
public sealed class AppLifecycle : EngineSystem
{
    public bool IsPaused { get; private set; }

    /// <summary>Raised with the new pause flag when it changes.</summary>
    public event Action<bool>? PauseChanged;

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        PauseChanged?.Invoke(paused);
    }
}
