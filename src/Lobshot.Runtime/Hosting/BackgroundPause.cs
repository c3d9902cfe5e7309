using Lobshot.Runtime.Audio;
using Lobshot.Runtime.Loop;

namespace Lobshot.Runtime.Hosting;

/// <summary>
/// What the app does when it goes to the background (window minimised or focus lost) and comes back: scaled time
/// stops (physics, sequences, tweens hold), held keys and the pointer are let go, sound pauses, and
/// <see cref="AppLifecycle"/> tells its subscribers (analytics). Coming back restores the time scale the game had.
/// Hosts call <see cref="Set"/> between frames.
/// </summary>
public sealed class BackgroundPause : EngineSystem
{
    private float _timeScaleBefore = 1f;

    public bool IsPaused { get; private set; }

    public void Set(bool paused)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        Engine.Log.Info(paused ? "App paused: it went to the background." : "App resumed.");
        if (paused)
        {
            _timeScaleBefore = Engine.Time.TimeScale;
            Engine.Time.TimeScale = 0;
            Engine.Input.ReleaseAll();
        }
        else Engine.Time.TimeScale = _timeScaleBefore;
        Engine.GetSystem<AudioSystem>().Paused = paused;
        Engine.GetSystem<AppLifecycle>().SetPaused(paused);
    }
}
