using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Core;

/// <summary>
/// Brief slow-downs that give a hit its weight: a hit-stop of a few hundredths of a second on a kill, and slow motion
/// while a boss falls. Both count down in real time and act through the clock's effect scale, so a pause or a chosen
/// time scale is never undone by them; a hit-stop asked for while the game is paused is dropped.
/// </summary>
public sealed class TimeEffects : Component, IFrameUpdate
{
    public const float HitStopScale = 0.05f;

    [System.ThreadStatic] private static TimeEffects? _current;

    private float _hitStopLeft;
    private float _slowLeft;
    private float _slowScale = 1f;

    /// <summary>The time effects of the running scene, if it has them.</summary>
    public static TimeEffects? Current => _current.Exists() && _current.Engine == Lobshot.Runtime.Loop.Engine.Current ? _current : null;

    protected override void OnCreate() => _current = this;

    /// <summary>Nearly stops time for <paramref name="seconds"/> of real time.</summary>
    public void HitStop(float seconds)
    {
        if (Engine.Time.TimeScale <= 0f) return;
        _hitStopLeft = MathF.Max(_hitStopLeft, seconds);
        Apply();
    }

    /// <summary>Runs time at <paramref name="scale"/> for <paramref name="seconds"/> of real time.</summary>
    public void SlowMotion(float seconds, float scale)
    {
        _slowLeft = MathF.Max(_slowLeft, seconds);
        _slowScale = Math.Clamp(scale, 0.01f, 1f);
        Apply();
    }

    public void Update()
    {
        if (_hitStopLeft <= 0f && _slowLeft <= 0f) return;
        var dt = Engine.Time.UnscaledDeltaTime;
        _hitStopLeft = MathF.Max(0f, _hitStopLeft - dt);
        _slowLeft = MathF.Max(0f, _slowLeft - dt);
        Apply();
    }

    private void Apply()
    {
        var scale = 1f;
        if (_slowLeft > 0f) scale = _slowScale;
        if (_hitStopLeft > 0f) scale = MathF.Min(scale, HitStopScale);
        Engine.Time.EffectScale = scale;
    }

    protected override void OnDisable() => Engine.Time.EffectScale = 1f;
}
