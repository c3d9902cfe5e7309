using System.Numerics;
using Lobshot.Runtime.Mathematics;

namespace Lobshot.Game.Players;

/// <summary>
/// Turns a swipe (viewport units) into a launch velocity. Pure arithmetic so the feel of a throw can be pinned by
/// tests; <see cref="PlayerThrow"/> feeds it its object's axes and tuning.
/// </summary>
public static class ThrowMath
{
    /// <summary>Below this swipe length the throw gets the weakest power.</summary>
    public const float MinSwipeDistance = 0.01f;
    public const float WeakPowerFactor = 0.04f;
    public const float MaxSwipeDistance = 2f;
    public const float PowerFactor = 4f;

    public const float LiftPerSwipe = 1.2f;
    public const float MinLift = 0.3f;
    public const float MaxLift = 0.9f;

    /// <summary>Horizontal end offset at which the turn reaches its limit, and that limit in degrees.</summary>
    public const float TurnClampOffset = 0.7f;
    public const float MaxTurnDegrees = 40f;

    public const float MaxSpeed = 35f;
    public const float MinSpeedPerK = 2f;

    public static float Power(float swipeDistance, float throwPower) =>
        swipeDistance < MinSwipeDistance
            ? WeakPowerFactor * throwPower
            : MathF.Min(swipeDistance, MaxSwipeDistance) * PowerFactor * throwPower;

    /// <summary>The turn of a throw before it is multiplied by k: -40 at x = -0.7, 0 at the centre, +40 at +0.7.</summary>
    public static float TurnDegrees(float x) =>
        Math.Clamp((x + TurnClampOffset) / (2f * TurnClampOffset), 0f, 1f) * (2f * MaxTurnDegrees) - MaxTurnDegrees;

    /// <summary>1 on the centre line, rising to 2 at the screen edges and staying there.</summary>
    public static float EdgeFactor(float x) => 1f + MathF.Min(2f * MathF.Abs(x), 1f);

    /// <summary>
    /// The launch velocity of a swipe from <paramref name="start"/> to <paramref name="end"/> for a thrower whose
    /// axes are <paramref name="forward"/> and <paramref name="up"/>. The lift goes along world up; the side turn
    /// goes about the thrower's up, positive toward its right.
    /// </summary>
    public static Vector3 Velocity(Vector2 start, Vector2 end, Vector3 forward, Vector3 up,
        float throwPower, float upDirectionPower, float forwardDirectionPower)
    {
        var dy = end.Y - start.Y;
        var power = Power(MathF.Max(dy, MinSwipeDistance), throwPower);
        var lift = Math.Clamp(dy * LiftPerSwipe, MinLift, MaxLift);
        var baseDir = forward * forwardDirectionPower + Vector3.UnitY * (lift * upDirectionPower);

        var x = end.X - 0.5f;
        var k = EdgeFactor(x);
        var turn = Quaternion.CreateFromAxisAngle(SafeAxis(up), TurnDegrees(x) * k * Rotation.Deg2Rad);
        var v = Vector3.Transform(baseDir, turn) * (power / k);

        var length = v.Length();
        var dir = length > 0.00001f ? v / length : Vector3.Zero;
        var speed = Math.Clamp(length, MinSpeedPerK * k, MaxSpeed);
        return dir * speed;
    }

    private static Vector3 SafeAxis(Vector3 up) => up.LengthSquared() > 1e-12f ? Vector3.Normalize(up) : Vector3.UnitY;
}
