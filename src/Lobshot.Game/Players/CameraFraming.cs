using System.Numerics;
using Lobshot.Game.Core;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Players;

/// <summary>
/// Fits the camera to the window's shape so the play (from the player's feet to the far side of the enemies' grid,
/// curb to curb) fills the window at any aspect. The level was laid out for a portrait window
/// (<see cref="referenceAspect"/> at <see cref="referenceFieldOfView"/>): a window at least that wide keeps at least
/// the reference view's width of street and never shows less than the whole play from top to bottom. Where the
/// height decides (landscape), the camera also tilts a little so the play spans the band between the insets, which
/// makes the action larger than in a portrait window of the same height. On a boss level the boss's crown
/// (<see cref="bossTop"/>, above the grid's far row on screen) also stays under the top inset, so the level badge
/// never covers his head. Runs in the late step, only when the window's shape or the level's type changed; the tilt
/// is applied on top of the pose the level data gave.
/// </summary>
public sealed class CameraFraming : Component, ILateFrameUpdate
{
    private const float MaxTiltDegrees = 12f;

    public float referenceFieldOfView = 60f;
    public float referenceAspect = 9f / 16f;

    /// <summary>The nearest point that must stay in view (the player's feet), world space.</summary>
    public Vector3 playNear = Vector3.Zero;

    /// <summary>The farthest point that must stay in view (the top of the grid's far row), world space.</summary>
    public Vector3 playFar = new(0f, 1.8f, 36f);

    /// <summary>The top of the boss's crown where he stands at the start, world space; framed on boss levels only.</summary>
    public Vector3 bossTop = new(0f, 6.2f, 17.6f);

    /// <summary>Half the street's width from curb to curb; both curbs at the far side stay in view.</summary>
    public float curbHalfWidth = 7.3f;

    /// <summary>Share of the window's height kept clear above the play (the start panel's level badge lives there).</summary>
    public float topInset = 0.18f;

    /// <summary>Share of the window's height kept below the player's feet.</summary>
    public float bottomInset = 0.03f;

    /// <summary>Room left beside the curbs, as a factor on the angle they need.</summary>
    public float margin = 1.05f;

    public float maxFieldOfView = 90f;

    private Camera? _camera;
    private Quaternion _restRotation;
    private float _fittedAspect = float.NaN;
    private bool _fittedBoss;

    protected override void OnCreate()
    {
        _camera = GetComponent<Camera>();
        _restRotation = Transform.LocalRotation;
    }

    public void LateUpdate()
    {
        if (!_camera.Exists()) return;
        var aspect = _camera.Aspect;
        // The level's type is known from the round's first frame, which runs before the first late step.
        var boss = GameplayManager.HasInstance && GameplayManager.Instance.GameType == GameTypeEnum.Boss;
        if ((aspect == _fittedAspect && boss == _fittedBoss) || !(aspect > 0)) return;
        _fittedAspect = aspect;
        _fittedBoss = boss;
        var (fov, tilt) = Fit(aspect, boss);
        _camera.FieldOfView = fov;
        Transform.LocalRotation = _restRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -tilt * Rotation.Deg2Rad);
    }

    /// <summary>The vertical field of view and the upward tilt (both in degrees) that frame the play in a window of
    /// <paramref name="aspect"/> (width over height), seen from the camera's resting pose; with
    /// <paramref name="boss"/> the boss's crown counts as the far end of the play too.</summary>
    public (float FieldOfView, float Tilt) Fit(float aspect, bool boss = false)
    {
        var parent = Transform.Parent;
        var rest = parent != null ? parent.Rotation * _restRotation : _restRotation;
        var eye = Transform.Position;
        var referenceWidth = MathF.Tan(referenceFieldOfView * 0.5f * Rotation.Deg2Rad) * referenceAspect;
        var widthNeed = MathF.Max(CurbNeed(0f), referenceWidth) / aspect;
        var level = VerticalNeed(0f);
        if (widthNeed >= level) return (Degrees(widthNeed), 0f);

        // The tilt that needs the least height: near and far both touch their insets (found by bisection).
        float lo = -MaxTiltDegrees, hi = MaxTiltDegrees;
        for (var i = 0; i < 24; i++)
        {
            var mid = (lo + hi) * 0.5f;
            if (Slack(mid) > 0f) hi = mid; else lo = mid;
        }
        var best = (lo + hi) * 0.5f;
        var bestNeed = VerticalNeed(best);
        // Between the width-bound and the height-bound shapes the tilt grows smoothly from none to the best one.
        var share = Math.Clamp((level - widthNeed) / MathF.Max(1e-5f, level - bestNeed), 0f, 1f);
        var tilt = best * share;
        return (Degrees(MathF.Max(widthNeed, VerticalNeed(tilt))), tilt);

        float Degrees(float tan) => Math.Clamp(2f * MathF.Atan(tan) * Rotation.Rad2Deg, 1f, maxFieldOfView);

        Vector3 Local(Vector3 world, float tiltDegrees)
        {
            var r = rest * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -tiltDegrees * Rotation.Deg2Rad);
            return Vector3.Transform(world - eye, Quaternion.Inverse(r));
        }

        float Tan(Vector3 world, float tiltDegrees, bool up)
        {
            var l = Local(world, tiltDegrees);
            return (up ? l.Y : l.X) / MathF.Max(1e-3f, l.Z);
        }

        // A point at tangent t shows at 0.5 + 0.5 t / T of the height for a half-view tangent T.
        float NearNeed(float t) => -Tan(playNear, t, up: true) / (1f - 2f * bottomInset);
        float FarNeed(float t) => (boss ? MathF.Max(Tan(playFar, t, up: true), Tan(bossTop, t, up: true)) : Tan(playFar, t, up: true))
            / (1f - 2f * topInset);
        float VerticalNeed(float t) => MathF.Max(NearNeed(t), FarNeed(t));
        float Slack(float t) => NearNeed(t) - FarNeed(t); // grows as the camera tilts up
        float CurbNeed(float t) => MathF.Max(MathF.Abs(Tan(playFar + new Vector3(curbHalfWidth, 0f, 0f), t, up: false)),
            MathF.Abs(Tan(playFar - new Vector3(curbHalfWidth, 0f, 0f), t, up: false))) * margin;
    }
}
