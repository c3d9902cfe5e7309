using System.Numerics;
using Lobshot.Game.Players;

namespace Lobshot.Game.Tests.Players;

/// <summary>The swipe-to-velocity rules, with a thrower looking down +Z.</summary>
public class ThrowMathTests
{
    private const float Fwd = 2.2f, Up = 2.2f;

    private static Vector3 V(float sx, float sy, float ex, float ey, float power) =>
        ThrowMath.Velocity(new Vector2(sx, sy), new Vector2(ex, ey), Vector3.UnitZ, Vector3.UnitY, power, Up, Fwd);

    /// <summary>Heading in the ground plane in degrees, positive toward +X (the thrower's right).</summary>
    private static float Heading(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;

    [Theory]
    [InlineData(0.005f, 0.25f, 0.01f)] // too short: the weakest power
    [InlineData(0.01f, 0.25f, 0.01f)]  // the shortest counted swipe gives the same
    [InlineData(0.5f, 0.25f, 0.5f)]    // 2 x throwPower
    [InlineData(3f, 0.25f, 2f)]        // length capped at 2
    [InlineData(0.5f, 10f, 20f)]
    public void Power_follows_swipe_length(float distance, float throwPower, float expected) =>
        Assert.Equal(expected, ThrowMath.Power(distance, throwPower), 4);

    [Fact]
    public void Centre_swipe_goes_straight_with_the_weighted_direction_times_power()
    {
        // dy = 0.5: power 2 x 5 = 10, lift 0.6, no turn; |v| = 25.66 sits inside 2..35.
        var v = V(0.5f, 0.2f, 0.5f, 0.7f, 5f);
        Assert.Equal(0f, v.X, 4);
        Assert.Equal(0.6f * Up * 10f, v.Y, 3);
        Assert.Equal(Fwd * 10f, v.Z, 3);
    }

    [Fact]
    public void Centre_swipe_with_default_power_is_raised_to_the_minimum_speed()
    {
        var v = V(0.5f, 0.2f, 0.5f, 0.7f, 0.25f);
        Assert.Equal(2f, v.Length(), 4);
        Assert.Equal(0f, v.X, 5);
        Assert.Equal(0.6f * Up / Fwd, v.Y / v.Z, 4);
    }

    [Theory]
    [InlineData(0.5f, 0f)]           // centre line: never turned
    [InlineData(0.75f, 21.4286f)]    // x = +0.25: 14.29 x 1.5
    [InlineData(0.25f, -21.4286f)]
    [InlineData(1.0f, 57.1429f)]     // right edge: 28.57 x 2
    [InlineData(0.0f, -57.1429f)]
    [InlineData(1.2f, 80f)]          // x = +0.7: the turn's clamp
    [InlineData(1.5f, 80f)]          // beyond it nothing changes
    public void End_offset_turns_the_throw(float endX, float expectedDegrees)
    {
        var v = V(0.5f, 0.2f, endX, 0.7f, 5f);
        Assert.Equal(expectedDegrees, Heading(v), 2);
    }

    [Fact]
    public void Edge_swipe_halves_the_speed_before_clamping()
    {
        var centre = V(0.5f, 0.2f, 0.5f, 0.7f, 5f).Length();
        var edge = V(0.5f, 0.2f, 1.0f, 0.7f, 5f).Length();
        Assert.Equal(centre / 2f, edge, 3);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.51f)] // a tap after the short-swipe correction
    [InlineData(0.5f, 0.6f, 0.5f, 0.3f)]  // downward
    [InlineData(0.3f, 0.5f, 0.7f, 0.5f)]  // sideways
    public void Weak_swipes_throw_weakly_forward_at_the_minimum_speed(float sx, float sy, float ex, float ey)
    {
        var v = V(sx, sy, ex, ey, 5f);
        var k = ThrowMath.EdgeFactor(ex - 0.5f);
        // 0.04 x 5 = 0.2 power is far below the floor, so the speed is exactly 2 x k, with the lowest lift.
        Assert.Equal(2f * k, v.Length(), 4);
        Assert.True(v.Z > 0f);
        var horizontal = new Vector2(v.X, v.Z).Length();
        Assert.Equal(0.3f * Up / Fwd, v.Y / horizontal, 3);
    }

    [Theory]
    [InlineData(0.5f, 1000f)]
    [InlineData(1.0f, 1000f)]
    [InlineData(0.0f, 100f)]
    public void Speed_never_exceeds_35(float endX, float power) =>
        Assert.Equal(35f, V(0.5f, 0.1f, endX, 0.9f, power).Length(), 3);

    [Theory]
    [InlineData(0.5f, 2f)]
    [InlineData(0.75f, 3f)]
    [InlineData(1.0f, 4f)]
    [InlineData(1.4f, 4f)]
    public void Speed_never_falls_below_2k(float endX, float expected) =>
        Assert.Equal(expected, V(0.5f, 0.5f, endX, 0.55f, 0.1f).Length(), 4);

    [Fact]
    public void Turn_goes_about_the_throwers_up_and_lift_about_world_up()
    {
        // A thrower facing +X: a centre swipe goes along +X; a right-edge swipe turns toward -Z (its right).
        var straight = ThrowMath.Velocity(new(0.5f, 0.2f), new(0.5f, 0.7f), Vector3.UnitX, Vector3.UnitY, 5f, Up, Fwd);
        Assert.Equal(0f, straight.Z, 4);
        Assert.True(straight.X > 0);
        var right = ThrowMath.Velocity(new(0.5f, 0.2f), new(1.0f, 0.7f), Vector3.UnitX, Vector3.UnitY, 5f, Up, Fwd);
        Assert.True(right.Z < 0);
    }
}
