using Lobshot.Runtime.Loop;

namespace Lobshot.Runtime.Hosting;

/// <summary>
/// What the app does when it goes to the background (window minimised or focus lost) and comes back: the game pauses
/// (<see cref="GamePause"/>: scaled time and sound stop), held keys and the pointer are let go, saved preferences are
/// flushed to disk, and
/// <see cref="AppLifecycle"/> tells its subscribers (analytics, the pause menu). Coming back lifts this reason only:
/// a pause menu opened meanwhile keeps the game paused. Hosts call <see cref="Set"/> between frames.
/// </summary>
public sealed class BackgroundPause : EngineSystem
{
    public bool IsPaused { get; private set; }

    public void Set(bool paused)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        if (!Engine.InFrame) Engine.Input.Recorder?.BackgroundPause(paused);
        Engine.Log.Info(paused ? "App paused: it went to the background." : "App resumed.");
        if (paused)
        {
            Engine.Input.ReleaseAll();
            // The app may not come back (closed or killed while in the background).
            Engine.Prefs.Flush();
        }
        Engine.GetSystem<GamePause>().Set(PauseReasons.Background, paused);
        Engine.GetSystem<AppLifecycle>().SetPaused(paused);
    }
}
