using Lobshot.Runtime.Backend;

namespace Lobshot.Runtime.Tests.Backend;

public class HandOverPolicyTests
{
    private const double Budget = 1000.0 / 60;

    [Fact]
    public void Capped_frames_switch_on_past_half_the_budget_and_off_only_below_two_fifths()
    {
        var policy = new HandOverPolicy();
        Assert.False(policy.Update(5, Budget, uncapped: false));
        // One slow frame moves the average a little; frames that stay slow switch it on.
        Assert.False(policy.Update(12, Budget, uncapped: false));
        for (var i = 0; i < 40; i++) policy.Update(12, Budget, uncapped: false);
        Assert.True(policy.InParts);
        // Drawing that got quicker with it on but still takes over two fifths of the frame keeps it on.
        for (var i = 0; i < 60; i++) policy.Update(7.5, Budget, uncapped: false);
        Assert.True(policy.InParts);
        for (var i = 0; i < 60; i++) policy.Update(4, Budget, uncapped: false);
        Assert.False(policy.InParts);
    }

    [Fact]
    public void Uncapped_frames_are_always_handed_over_in_parts()
    {
        var policy = new HandOverPolicy();
        Assert.True(policy.Update(2, Budget, uncapped: true));
    }
}
