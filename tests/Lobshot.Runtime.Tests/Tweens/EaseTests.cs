/*
 * Checks the easing curves as plain functions of progress from 0 to 1, without an engine. One
 * theory compares chosen points with values worked out by hand, and the other holds every member
 * of the enum to the same end values.
 */
using Lobshot.Runtime.Tweens;

namespace Lobshot.Runtime.Tests.Tweens;

public class EaseTests
{
    /// <summary>
    /// For example, InOutQuad at 0.25 is 2 * 0.25² = 0.125, and at 0.75 it mirrors to 1 - 0.125 =
    /// 0.875. InBack at 0.5 is negative because it first pulls back.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.Punch, 0.1f, 0.9f)]
    [InlineData(Ease.Punch, 0.3f, -0.7f)]
    public void Curves_match_their_formulas_at_known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 4);

    /// <summary>
    /// Read from the enum, so a newly added ease is tested without editing this list.
    /// </summary>
    public static IEnumerable<object[]> AllEases => Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_zero_and_ends_at_one_except_the_pulse(Ease ease)
    {
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f), 5);
        Assert.Equal(ease == Ease.Punch ? 0f : 1f, EaseCurves.Evaluate(ease, 1f), 5);
        // Continuous at the ends: a step just inside lands next to the end value.
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 1e-4f), 1);
        Assert.Equal(ease == Ease.Punch ? 0f : 1f, EaseCurves.Evaluate(ease, 1f - 1e-4f), 1);
    }

    [Fact]
    public void The_default_ease_is_out_quad() => Assert.Equal(Ease.OutQuad, TweenSystem.DefaultEase);
}
