using Lobshot.Runtime.Audio;
using Lobshot.Runtime.Loop;

namespace Lobshot.Runtime.Hosting;

/// <summary>
/// The one owner of "the game is paused". While any <see cref="PauseReasons"/> holds, scaled time reads 0 whatever
/// the time scale was set to (physics, sequences, delayed calls and tweens hold) and sound is paused; when the last
/// reason goes, the time scale the game asked for applies again. Unscaled time runs on, so menus still animate.
/// </summary>
public sealed class GamePause : EngineSystem
{
    public PauseReasons Reasons { get; private set; }

    public bool IsPaused => Reasons != PauseReasons.None;

    /// <summary>Raised after <see cref="Reasons"/> changed, on the main thread.</summary>
    public event Action<PauseReasons>? Changed;

    /// <summary>Adds or removes one reason; does nothing when it already stood so.</summary>
    public void Set(PauseReasons reason, bool on)
    {
        var next = on ? Reasons | reason : Reasons & ~reason;
        if (next == Reasons) return;
        Reasons = next;
        Engine.Time.IsPaused = IsPaused;
        Engine.GetSystem<AudioSystem>().Paused = IsPaused;
        Changed?.Invoke(next);
    }
}
