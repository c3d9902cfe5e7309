namespace Lobshot.Runtime.Time;

/// <summary>
/// Scaled and unscaled game time of one engine. Advanced once per frame by the loop; inside a physics step
/// <see cref="DeltaTime"/> reads the fixed step so per-step code can use it like per-frame code.
/// </summary>
public sealed class GameClock
{
    /// <summary>Length of one physics step in seconds of scaled time.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>No frame counts for more than this many unscaled seconds, so a stall cannot cause a spiral of steps.</summary>
    public const float DefaultMaxDeltaTime = 0.1f;

    private float _timeScale = 1f;
    private float _effectScale = 1f;

    /// <summary>Seconds of scaled time since the engine started.</summary>
    public float Time { get; private set; }

    /// <summary>Scaled seconds of this frame (the fixed step inside a physics step).</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame, also inside a physics step.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Frames completed so far; the first frame has count 0 while it runs.</summary>
    public int FrameCount { get; internal set; }

    /// <summary>Physics steps completed so far.</summary>
    public long PhysicsStepCount { get; internal set; }

    /// <summary>Scaled time at the start of the physics step that is running (or that ran last).</summary>
    public float FixedTime { get; internal set; }

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public float MaxDeltaTime { get; set; } = DefaultMaxDeltaTime;

    /// <summary>0 pauses scaled time (and with it physics steps, sequences, delayed calls and tweens). Reads 0 while
    /// the game is paused (<see cref="IsPaused"/>) whatever was written; a value written then takes effect on resume,
    /// so no writer of the time scale can run a paused game.</summary>
    public float TimeScale
    {
        get => IsPaused ? 0f : _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>The scale the game asked for, also while paused.</summary>
    public float RequestedTimeScale => _timeScale;

    /// <summary>True while the game is paused (window in the background, pause menu open): scaled time stands still.
    /// Only <see cref="Hosting.GamePause"/> sets it.</summary>
    public bool IsPaused { get; internal set; }

    /// <summary>A short-lived slow-down the game's effects put on top of <see cref="TimeScale"/> (a hit-stop, slow
    /// motion), kept apart so they never undo a pause or a chosen time scale. 1 leaves time alone.</summary>
    public float EffectScale
    {
        get => _effectScale;
        set => _effectScale = value < 0 || float.IsNaN(value) ? 0 : MathF.Min(value, 1f);
    }

    /// <summary>The frame rate the game asks the host for; hosts with a window honour it.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public bool InPhysicsStep { get; internal set; }

    internal float Accumulator { get; set; }

    internal void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) unscaledDelta = 0;
        var capped = MathF.Min(unscaledDelta, MaxDeltaTime);
        UnscaledDeltaTime = capped;
        UnscaledTime += unscaledDelta;
        FrameDeltaTime = capped * TimeScale * _effectScale;
        Time += FrameDeltaTime;
        Accumulator += FrameDeltaTime;
    }
}
