using System.Numerics;
using Lobshot.Runtime.Tests.Support;
using Lobshot.Runtime.UI;

namespace Lobshot.Runtime.Tests.UI;

public sealed class TextTests
{
    // The headless measurer: 0.55 x size per character, lines 1.2 x size apart. Canvas scale 0.5 on 540 x 960.
    private static (TestEngine T, Text Text, UiSystem Ui) Label(string value, Vector2 size, TextAlignment align = TextAlignment.MiddleCenter)
    {
        var t = new TestEngine();
        var canvas = UiKit.Canvas(t.Engine);
        var text = UiKit.Element(canvas, "Label", AnchorPreset.Center, size, image: false).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = 40; // 20 px on screen
        text.Alignment = align;
        // The engine is handed over undisposed, so each caller takes ownership of it with a using
        // of its own.
        return (t, text, t.Engine.GetSystem<UiSystem>());
    }

    private static List<string> Lines(UiSystem ui)
    {
        var lines = new List<string>();
        foreach (var c in ui.DrawList.AsSpan()) if (c.Kind == UiDrawKind.Text) lines.Add(c.Text!);
        return lines;
    }

    [Theory]
    [InlineData("Level 3\nCompleted!", 1000, new[] { "Level 3", "Completed!" })]
    [InlineData("Swipe up to throw the bomb", 300, new[] { "Swipe up to", "throw the", "bomb" })] // 300 units = 150 px = 13 chars
    [InlineData("Unbreakableword here", 100, new[] { "Unbreakableword", "here" })]
    [InlineData("", 300, new string[0])]
    public void Lines_break_at_newlines_and_between_words(string value, float width, string[] expected)
    {
        // A width of 150 px holds 13 characters, so "throw the bomb" with its 14 wraps before the
        // last word, while a single word wider than the box stays whole.
        var (t, _, ui) = Label(value, new Vector2(width, 400));
        using var _t = t;
        t.Frames(1);
        Assert.Equal(expected, Lines(ui));
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 170, 506)]     // rect 170..370 x 430..530 px; line 24 px high, 5 chars = 55 px
    [InlineData(TextAlignment.MiddleCenter, 243, 468)] // 242.5 snapped to a whole pixel
    [InlineData(TextAlignment.LowerRight, 315, 430)]
    public void Alignment_places_the_line_box(TextAlignment align, float x, float y)
    {
        var (t, _, ui) = Label("Coins", new Vector2(400, 200), align);
        using var _t = t;
        t.Frames(1);
        // The label is the only thing drawn, so its line is command 0. For MiddleCenter, X is 270
        // - 55 / 2 = 242.5 before snapping and Y is 480 - 12 = 468.
        var box = ui.DrawList[0].Rect;
        Assert.Equal(new UiRect(x, y, 55, 24), box);
        Assert.Equal(20, ui.DrawList[0].FontSize);
    }

    [Fact]
    public void Auto_size_shrinks_until_the_block_fits_and_grows_back_when_the_text_gets_shorter()
    {
        var (t, text, ui) = Label("Level 10 Completed!", new Vector2(300, 60));
        using var _t = t;
        // Unwrapped, the 19 characters need 209 px at full size against a box of 150 px, so only a
        // smaller font can fit them.
        text.Wrap = false;
        text.AutoSize = true;
        text.MinFontSize = 10;
        t.Frames(1);
        var c = ui.DrawList[0];
        Assert.True(c.FontSize < 20);
        Assert.True(c.Rect.Width <= 150.5f);

        text.Value = "Win";
        t.Frames(1);
        // "Win" takes 33 x 24 px at full size and fits the 150 x 30 px box, so FontSize applies
        // again as the upper limit.
        Assert.Equal(20, ui.DrawList[0].FontSize);
    }

    [Fact]
    public void Outline_and_scale_follow_the_canvas()
    {
        var (t, text, ui) = Label("7", new Vector2(200, 100));
        using var _t = t;
        text.Outline = true;
        text.OutlineWidth = 6;
        text.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1); // a coin counter's pulse
        t.Frames(1);
        // Canvas scale and local scale multiply: 40 * 0.5 * 1.5 = 30, and for the outline 6 * 0.5
        // * 1.5 = 4.5.
        Assert.Equal(30, ui.DrawList[0].FontSize);
        Assert.Equal(4.5f, ui.DrawList[0].Thickness);
    }
}
