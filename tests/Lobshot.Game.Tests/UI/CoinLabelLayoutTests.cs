/*
 * Boots the game at a portrait and a landscape screen size and measures, in screen pixels, the
 * label, icon and badge of a coin count. The smallest font size is then checked against the
 * longest possible number.
 */
using System.Numerics;
using Lobshot.Game.Tests.Core;
using Lobshot.Game.UI;
using Lobshot.Runtime.UI;

namespace Lobshot.Game.Tests.UI;

/// <summary>The coin counts beside their coin icons: a saved total of any size (coins saturate at the integer range)
/// shrinks to fit its badge instead of running over the icon and out of the badge.</summary>
public class CoinLabelLayoutTests
{
    [Theory]
    [InlineData("start panel total", 540, 960)]
    [InlineData("round counter", 540, 960)]
    [InlineData("start panel total", 1920, 1080)]
    [InlineData("round counter", 1920, 1080)]
    public void The_count_keeps_clear_of_its_icon_and_inside_its_badge(string which, int width, int height)
    {
        using var run = new GameRun();
        run.Engine.Input.ScreenSize = new Vector2(width, height);
        run.Boot();
        var ui = UiManager.Instance;
        // The round counter is measured after a tap has started the round.
        if (which == "round counter") run.Tap().Step(2);
        var label = which == "round counter" ? ui.txtCollectable : ui.txtStartCoin;
        var icon = which == "round counter" ? ui.icnCollectible.SceneObject : label.Transform.Parent!.Find("CoinIcon")!.SceneObject;

        var badge = Rect(label.Transform.Parent!.SceneObject);
        var box = Rect(label.SceneObject);
        Assert.True(box.Intersect(Rect(icon)).IsEmpty, $"{which}: its box {box} meets the icon {Rect(icon)}");
        // A box equals its intersection with the badge only when it lies wholly inside it.
        Assert.Equal(box, box.Intersect(badge));

        // Screen pixels per layout unit, needed because the font size is in layout units and the
        // box in pixels.
        var pxPerUnit = badge.Height / label.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!.Rect.Height;
        // The largest total, 2147483647, has 10 digits.
        var longest = int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture).Length;
        Assert.True(label.AutoSize && !label.Wrap, $"{which} does not shrink to fit");
        Assert.True(longest * label.MinFontSize * FixedAdvanceTextMeasurer.BoldAdvance * pxPerUnit <= box.Width,
            $"{which}: {longest} digits at the smallest size do not fit {box.Width} px");
    }

    private static UiRect Rect(Lobshot.Runtime.Scenes.SceneObject obj) => obj.GetComponent<RectTransform>()!.GetScreenRect();
}
