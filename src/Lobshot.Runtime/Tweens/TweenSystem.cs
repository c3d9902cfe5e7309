using System.Numerics;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Tweens;

/// <summary>
/// Runs every tween of one engine, once per frame at the loop's sequence point (after sequences and delayed calls),
/// on scaled time unless a tween asks otherwise. Tweens advance in the order they were made and complete in that order
/// within a frame; a tween made during this pass (by a completion callback, say) first advances next frame. A tween
/// whose scene target is destroyed ends silently, without its callback. Tween data is pooled: steady state allocates
/// nothing.
/// </summary>
public sealed partial class TweenSystem : EngineSystem
{
    /// <summary>The ease of a tween that names none: fast start, gentle arrival.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private const float EndTolerance = 1e-4f;

    // Room for a busy fight's tweens from the start, so a new high of tweens at once allocates nothing either.
    private const int Room = 128;
    private readonly List<TweenState> _active = new(2 * Room);
    private readonly Stack<TweenState> _pool = new(2 * Room);

    public TweenSystem()
    {
        for (var i = 0; i < Room; i++) _pool.Push(new TweenState { System = this });
    }

    /// <summary>Tweens made and not yet ended.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var s in _active) if (!s.Done) n++;
            return n;
        }
    }

    /// <summary>True if a live tween is filed under <paramref name="target"/> (a scene object also covers its transform).</summary>
    public bool IsTweening(object target)
    {
        foreach (var s in _active)
            if (!s.Done && Matches(s, target)) return true;
        return false;
    }

    /// <summary>Ends every tween filed under <paramref name="target"/>: where they stand, or at their end values with their
    /// callbacks when <paramref name="complete"/>. Returns how many ended.</summary>
    public int KillTweensOf(object target, bool complete = false)
    {
        var n = 0;
        // Completion callbacks may add tweens; only those present now are looked at.
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var s = _active[i];
            if (s.Done || !Matches(s, target)) continue;
            Kill(s, complete);
            n++;
        }
        return n;
    }

    /// <summary>Ends every tween, silently unless <paramref name="complete"/>.</summary>
    public void KillAll(bool complete = false)
    {
        var count = _active.Count;
        for (var i = 0; i < count; i++)
            if (!_active[i].Done) Kill(_active[i], complete);
    }

    internal Tween Create(TweenKind kind, object? target, float duration, Delegate? getter = null, Delegate? setter = null, Vector4 to = default)
    {
        var s = _pool.Count > 0 ? _pool.Pop() : new TweenState { System = this };
        s.Reset();
        s.Kind = kind;
        s.Target = target;
        s.Transform = target as Transform;
        s.ColorTarget = target as IColorTarget;
        s.Getter = getter;
        s.Setter = setter;
        s.To = to;
        s.Duration = MathF.Max(0f, duration);
        s.StartTime = Engine.Time.Time;
        _active.Add(s);
        return new Tween(s);
    }

    /// <summary>The data behind a handle made this frame (the extension methods fill in kind-specific values).</summary>
    internal TweenState StateOf(Tween tween) => tween.State ?? throw new InvalidOperationException("The tween has ended.");

    internal void Kill(TweenState s, bool complete)
    {
        if (s.Done) return;
        if (!complete || TargetGone(s))
        {
            End(s);
            return;
        }
        if (!s.Started) Start(s);
        Apply(s, FinalProgress(s));
        Finish(s);
    }

    protected internal override void FrameUpdate(float dt)
    {
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var s = _active[i];
            if (!s.Done) Advance(s);
        }
        Compact();
    }

    protected internal override void SceneUnloaded()
    {
        // The old scene's targets are gone; their tweens end without callbacks. Untargeted tweens live on.
        foreach (var s in _active)
            if (!s.Done && TargetGone(s)) End(s);
        Compact();
    }

    private void Advance(TweenState s)
    {
        if (TargetGone(s)) { End(s); return; }
        var now = s.IgnoreTimeScale ? Engine.Time.UnscaledTime : Engine.Time.Time;
        var elapsed = now - s.StartTime - s.Delay;
        if (elapsed < 0f) return;
        try
        {
            if (!s.Started) Start(s);
            var total = s.Duration * s.Loops;
            if (s.Duration <= 0f || (s.Loops > 0 && elapsed >= total - EndTolerance))
            {
                Apply(s, FinalProgress(s));
                Finish(s);
                return;
            }
            var cycles = elapsed / s.Duration;
            var cycle = MathF.Floor(cycles);
            var progress = cycles - cycle;
            if (s.LoopType == LoopType.Yoyo && ((long)cycle & 1) == 1) progress = 1f - progress;
            Apply(s, progress);
        }
        catch (Exception ex)
        {
            End(s);
            Engine.ReportException(ex, s.Target as Component);
        }
    }

    // A yoyo with an even number of cycles ends where it started.
    private static float FinalProgress(TweenState s) =>
        s.LoopType == LoopType.Yoyo && s.Loops > 0 && s.Loops % 2 == 0 ? 0f : 1f;

    private void Finish(TweenState s)
    {
        var callback = s.Completed;
        End(s);
        if (callback == null) return;
        try { callback(); }
        catch (Exception ex) { Engine.ReportException(ex, null); }
    }

    private static void End(TweenState s)
    {
        s.Done = true;
        s.Version++;
        s.Completed = null;
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _active.Count; read++)
        {
            var s = _active[read];
            if (s.Done)
            {
                s.Reset();
                _pool.Push(s);
                continue;
            }
            _active[write++] = s;
        }
        if (write < _active.Count) _active.RemoveRange(write, _active.Count - write);
    }

    private static bool Matches(TweenState s, object target) =>
        ReferenceEquals(s.Target, target) || (target is SceneObject o && ReferenceEquals(s.Target, o.Transform));

    private static bool TargetGone(TweenState s) => s.Target switch
    {
        null => false,
        Transform t => !t.Exists(),
        Component c => !c.Exists(),
        SceneObject o => !o.Exists(),
        IColorTarget ct => !ct.SceneObject.Exists(),
        _ => false,
    };

    public override void Dispose()
    {
        _active.Clear();
        _pool.Clear();
    }
}
