using System.Numerics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Players;

/// <summary>
/// A short jolt of the camera it sits on, so an explosion is felt as well as seen. The offset comes from fixed sine
/// waves rather than the game's random source, so shaking never changes what happens in a round.
/// </summary>
public sealed class CameraShake : Component, ILateFrameUpdate
{
    public float amplitude = 0.12f;
    public float duration = 0.3f;

    [System.ThreadStatic] private static CameraShake? _current;

    private Vector3 _rest;
    private float _left;
    private float _strength;
    private float _phase;

    /// <summary>The shake of the scene's camera, if it has one.</summary>
    public static CameraShake? Current => _current.Exists() && _current.Engine == Lobshot.Runtime.Loop.Engine.Current ? _current : null;

    protected override void OnCreate()
    {
        _current = this;
        _rest = Transform.LocalPosition;
    }

    /// <summary>Starts (or strengthens) a jolt; <paramref name="scale"/> 1 is an ordinary explosion.</summary>
    public void Shake(float scale = 1f)
    {
        if (!Core.SettingSwitches.CameraShake.IsOn(Engine)) return;
        _strength = MathF.Max(_strength * (_left / MathF.Max(duration, 1e-3f)), amplitude * scale);
        _left = duration;
    }

    public void LateUpdate()
    {
        if (_left <= 0f) return;
        _left -= Engine.Time.DeltaTime;
        _phase += Engine.Time.DeltaTime;
        if (_left <= 0f)
        {
            _left = 0f;
            Transform.LocalPosition = _rest;
            return;
        }
        var fade = _left / duration;
        var s = _strength * fade * fade;
        Transform.LocalPosition = _rest + new Vector3(MathF.Sin(_phase * 71f) * s, MathF.Sin(_phase * 53f + 1.3f) * s, 0f);
    }
}
