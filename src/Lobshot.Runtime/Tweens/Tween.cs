using System.Numerics;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Tweens;

/// <summary>
/// A handle to a running tween, returned by the <c>Do...</c> extension methods and <see cref="To(Func{float}, Action{float}, float, float)"/>.
/// Settings are chained (<c>t.DoMove(p, 1).SetEase(Ease.OutBack).SetDelay(0.2f).OnComplete(Done)</c>) in the frame
/// the tween is made; the start value is read when the delay has passed. Once the tween has ended (completed or
/// killed) the handle is inert: its setters and <see cref="Kill"/> do nothing and <see cref="IsActive"/> is false.
/// The default handle is inert too.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenState? _state;
    private readonly int _version;

    internal Tween(TweenState state)
    {
        _state = state;
        _version = state.Version;
    }

    internal TweenState? State => Live;

    private TweenState? Live => _state != null && _state.Version == _version ? _state : null;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive() => Live != null;

    /// <summary>The object whose tweens <see cref="TweenSystem.KillTweensOf"/> finds this one by; null once ended.</summary>
    public object? Target => Live?.Target;

    public float Duration => Live?.Duration ?? 0f;

    public Tween SetEase(Ease ease)
    {
        if (Live is { } s) s.Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds (counted from when the tween was made) before reading the start value.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } s) s.Delay = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> cycles in all, or forever for -1; 0 counts as 1.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } s)
        {
            s.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            s.LoopType = type;
        }
        return this;
    }

    /// <summary>Called once when the tween reaches its end (or is killed with completion); never for a silent kill.</summary>
    public Tween OnComplete(Action? callback)
    {
        if (Live is { } s) s.Completed = callback;
        return this;
    }

    /// <summary>Files the tween under another target for <see cref="TweenSystem.KillTweensOf"/> (and ends it when that scene target is destroyed).</summary>
    public Tween SetTarget(object? target)
    {
        if (Live is { } s) s.Target = target;
        return this;
    }

    /// <summary>Runs on unscaled time, so it keeps going while the game is paused.</summary>
    public Tween SetIgnoreTimeScale(bool ignore = true)
    {
        if (Live is { } s && !s.Started)
        {
            var clock = s.System.Engine.Time;
            s.StartTime = ignore ? clock.UnscaledTime : clock.Time;
            s.IgnoreTimeScale = ignore;
        }
        return this;
    }

    /// <summary>Ends the tween now: where it stands, or (<paramref name="complete"/>) at its end value with its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } s) s.System.Kill(s, complete);
    }

    /// <summary>Kills the tweens filed under <paramref name="target"/> (a scene object also covers its transform); returns how many.</summary>
    public static int KillTweensOf(object target, bool complete = false)
    {
        var engine = EngineOf(target);
        return engine?.FindSystem<TweenSystem>()?.KillTweensOf(target, complete) ?? 0;
    }

    /// <summary>Tweens a value through a getter and setter, on the current engine.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float target, float duration) =>
        System.Create(TweenKind.Float, null, duration, getter, setter, new Vector4(target, 0, 0, 0));

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 target, float duration) =>
        System.Create(TweenKind.Vector2, null, duration, getter, setter, new Vector4(target, 0, 0));

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 target, float duration) =>
        System.Create(TweenKind.Vector3, null, duration, getter, setter, new Vector4(target, 0));

    public static Tween To(Func<Color> getter, Action<Color> setter, Color target, float duration) =>
        System.Create(TweenKind.CustomColor, null, duration, getter, setter, target.ToVector4());

    private static TweenSystem System =>
        (Engine.Current ?? throw new InvalidOperationException("No engine is running.")).GetSystem<TweenSystem>();

    private static Engine? EngineOf(object target) => target switch
    {
        Transform t => t.SceneObject.Engine,
        SceneObject o => o.Engine,
        Component { IsAlive: true } c => c.Engine,
        IColorTarget ct => ct.SceneObject.Engine,
        _ => Engine.Current,
    };

    public bool Equals(Tween other) => ReferenceEquals(_state, other._state) && _version == other._version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(_state, _version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
