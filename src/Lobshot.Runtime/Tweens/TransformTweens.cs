using System.Numerics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Tweens;

/// <summary>
/// Tweens of a transform, filed under the transform (kill them with <see cref="DoKill"/>). Each starts from the value
/// the transform has when its delay has passed and uses <see cref="TweenSystem.DefaultEase"/> unless told otherwise.
/// </summary>
public static class TransformTweens
{
    /// <summary>World position to <paramref name="target"/>.</summary>
    public static Tween DoMove(this Transform t, Vector3 target, float duration) =>
        Make(t, TweenKind.Position, duration, new Vector4(target, 0));

    public static Tween DoLocalMove(this Transform t, Vector3 target, float duration) =>
        Make(t, TweenKind.LocalPosition, duration, new Vector4(target, 0));

    /// <summary>World height alone; the other axes stay free for other movers.</summary>
    public static Tween DoMoveY(this Transform t, float y, float duration) =>
        Make(t, TweenKind.PositionY, duration, new Vector4(y, 0, 0, 0));

    public static Tween DoLocalMoveY(this Transform t, float y, float duration) =>
        Make(t, TweenKind.LocalPositionY, duration, new Vector4(y, 0, 0, 0));

    public static Tween DoRotate(this Transform t, Quaternion target, float duration)
    {
        var tween = Make(t, TweenKind.Rotation, duration, default);
        System(t).StateOf(tween).ToRotation = Quaternion.Normalize(target);
        return tween;
    }

    public static Tween DoLocalRotate(this Transform t, Quaternion target, float duration)
    {
        var tween = Make(t, TweenKind.LocalRotation, duration, default);
        System(t).StateOf(tween).ToRotation = Quaternion.Normalize(target);
        return tween;
    }

    /// <summary>Turns the whole transform (no axis held) until its forward points at <paramref name="point"/>, up
    /// leaning to <paramref name="up"/> (world up by default). The end rotation is worked out when the tween starts.</summary>
    public static Tween DoLookAt(this Transform t, Vector3 point, float duration, Vector3? up = null)
    {
        var tween = Make(t, TweenKind.LookAt, duration, default);
        var s = System(t).StateOf(tween);
        s.Point = point;
        s.Up = up ?? Vector3.UnitY;
        return tween;
    }

    /// <summary>Uniform local scale.</summary>
    public static Tween DoScale(this Transform t, float uniform, float duration) =>
        Make(t, TweenKind.LocalScale, duration, new Vector4(uniform, uniform, uniform, 0));

    public static Tween DoScale(this Transform t, Vector3 target, float duration) =>
        Make(t, TweenKind.LocalScale, duration, new Vector4(target, 0));

    /// <summary>
    /// A pulse on the local scale that ends where it started: out by <paramref name="punch"/>, then ringing down over
    /// <paramref name="vibrato"/> half-swings; <paramref name="elasticity"/> 0..1 sets how far the swings go back past
    /// the start. Linear time unless an ease is set.
    /// </summary>
    public static Tween DoPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var tween = Make(t, TweenKind.PunchScale, duration, new Vector4(punch, 0)).SetEase(Ease.Linear);
        var s = System(t).StateOf(tween);
        s.HalfWaves = Math.Max(1, vibrato);
        s.Elasticity = Math.Clamp(elasticity, 0f, 1f);
        return tween;
    }

    /// <summary>Kills the tweens of this transform (see <see cref="TweenSystem.KillTweensOf"/>); returns how many.</summary>
    public static int DoKill(this Transform t, bool complete = false) =>
        t.SceneObject.Engine.FindSystem<TweenSystem>()?.KillTweensOf(t, complete) ?? 0;

    /// <summary>Kills the tweens of the object's transform.</summary>
    public static int DoKill(this SceneObject o, bool complete = false) => o.Transform.DoKill(complete);

    private static Tween Make(Transform t, TweenKind kind, float duration, Vector4 to) =>
        System(t).Create(kind, t, duration, to: to);

    private static TweenSystem System(Transform t) => t.SceneObject.Engine.GetSystem<TweenSystem>();
}
