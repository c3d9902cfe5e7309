/*
 * Checks how anchored elements become screen rectangles and an ordered draw list. Each test starts
 * its own TestEngine and builds canvases and elements through UiKit, then reads rectangles and
 * positions directly or inspects what UiSystem holds after a frame. Screen coordinates grow
 * upwards from the bottom-left corner, and a canvas applies one scale to both axes. On the 540 x
 * 960 test screen that scale is 0.5, which halves the sizes and offsets given in canvas units.
 */
using System.Numerics;
using Lobshot.Runtime.Tests.Support;
using Lobshot.Runtime.UI;

namespace Lobshot.Runtime.Tests.UI;

public sealed class LayoutTests
{
    // A 200 x 100 element inset 20 units from the top-right corner of a 1080 x 1920 reference canvas.
    [Theory]
    [InlineData(540, 960, 430, 900, 100, 50)]      // half the reference: scale 0.5
    [InlineData(1080, 1920, 860, 1800, 200, 100)]  // the reference itself
    [InlineData(1280, 720, 1197.5, 675, 75, 37.5)] // landscape: the height limits the scale (0.375)
    [InlineData(720, 1920, 573.33, 1840, 133.33, 66.67)] // narrow: the width limits it (2/3)
    public void Corner_anchored_element_keeps_its_inset_and_aspect(float w, float h, float x, float y, float ew, float eh)
    {
        using var t = new TestEngine();
        t.Engine.Input.ScreenSize = new Vector2(w, h);
        var canvas = UiKit.Canvas(t.Engine);
        var rt = UiKit.Element(canvas, "Badge", AnchorPreset.TopRight, new Vector2(200, 100), new Vector2(-20, -20));

        // At 1280 x 720 the scale is min(1280 / 1080, 720 / 1920) = 0.375, so the right edge lies
        // 20 * 0.375 = 7.5 px in, at 1272.5, and a width of 75 px puts X at 1197.5.
        var r = rt.GetScreenRect();

        Assert.Equal(x, r.X, 1);
        Assert.Equal(y, r.Y, 1);
        Assert.Equal(ew, r.Width, 1);
        Assert.Equal(eh, r.Height, 1);
    }

    [Theory]
    [InlineData(CanvasScaleMode.Expand, 0.375f)]
    [InlineData(CanvasScaleMode.Shrink, 1280f / 1080f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 0.6667f)] // sqrt(1.185 * 0.375)
    public void Scale_modes_pick_a_uniform_scale(CanvasScaleMode mode, float expected)
    {
        using var t = new TestEngine();
        var canvas = UiKit.Canvas(t.Engine);
        canvas.ScaleMode = mode;
        // The axes ask for 1280 / 1080 = 1.185 and 720 / 1920 = 0.375: Expand takes the smaller,
        // Shrink the larger, and the match mode, left at its default balance, their geometric
        // mean.
        Assert.Equal(expected, canvas.ScreenScale(new Vector2(1280, 720)), 3);
    }

    [Fact]
    public void Stretched_parent_scaled_about_its_pivot_carries_its_children()
    {
        using var t = new TestEngine(); // 540 x 960: scale 0.5
        var canvas = UiKit.Canvas(t.Engine);
        var panel = UiKit.Element(canvas, "Panel", AnchorPreset.StretchAll, new Vector2(-80, -80)); // 40 units in on every side
        var child = UiKit.Element(panel, "Child", AnchorPreset.BottomLeft, new Vector2(100, 100));

        Assert.Equal(new UiRect(20, 20, 500, 920), panel.GetScreenRect());
        Assert.Equal(new UiRect(20, 20, 50, 50), child.GetScreenRect());

        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1); // about the panel's centre (270, 480)
        // Halving 500 x 920 about the centre gives 250 x 460, with its corner at 270 - 125 = 145
        // and 480 - 230 = 250; the child stays in that corner and halves too.
        Assert.Equal(new UiRect(145, 250, 250, 460), panel.GetScreenRect());
        Assert.Equal(new UiRect(145, 250, 25, 25), child.GetScreenRect());
        // ScreenPosition is the middle of the child's rectangle: 145 + 12.5 and 250 + 12.5.
        Assert.Equal(new Vector2(157.5f, 262.5f), child.ScreenPosition);
    }

    [Fact]
    public void Local_position_offsets_an_element_from_its_anchored_place()
    {
        using var t = new TestEngine();
        var canvas = UiKit.Canvas(t.Engine);
        var rt = UiKit.Element(canvas, "Coin", AnchorPreset.Center, new Vector2(100, 100), new Vector2(0, 200));
        rt.Transform.LocalPosition = new Vector3(-100, 0, 0);

        // Both offsets are in canvas units and add up: from the screen centre (270, 480), 200
        // units up is +100 px and 100 units left is -50 px.
        Assert.Equal(new Vector2(220, 580), rt.ScreenPosition);
    }

    [Fact]
    public void Draw_list_follows_canvas_order_then_parents_before_children_in_sibling_order()
    {
        using var t = new TestEngine();
        var top = UiKit.Canvas(t.Engine, "Top", sortOrder: 5);
        var bottom = UiKit.Canvas(t.Engine, "Bottom");
        var a = UiKit.Element(bottom, "A", AnchorPreset.Center, new Vector2(100, 100));
        UiKit.Element(a, "A1", AnchorPreset.Center, new Vector2(50, 50));
        UiKit.Element(bottom, "B", AnchorPreset.Center, new Vector2(100, 100));
        UiKit.Element(top, "T", AnchorPreset.Center, new Vector2(100, 100));
        // The red channel tags each element so that a draw command can be traced back to it; the
        // four values must differ.
        var colours = new Dictionary<string, float> { ["A"] = 0.1f, ["A1"] = 0.2f, ["B"] = 0.3f, ["T"] = 0.4f };
        foreach (var img in t.Engine.FindAll<Image>()) img.Color = new Lobshot.Runtime.Mathematics.Color(colours[img.Name], 0, 0);
        a.Transform.SetAsLastSibling(); // A (and its child) now above B

        t.Frames(1);

        var order = new List<float>();
        foreach (var c in t.Engine.GetSystem<UiSystem>().DrawList.AsSpan()) order.Add(c.Color.R);
        Assert.Equal(new[] { 0.3f, 0.1f, 0.2f, 0.4f }, order);
    }

    [Fact]
    public void Steady_interface_lays_out_without_allocating()
    {
        using var t = new TestEngine();
        var canvas = UiKit.Canvas(t.Engine);
        var panel = UiKit.Element(canvas, "Panel", AnchorPreset.Center, new Vector2(600, 400));
        panel.GetComponent<Image>()!.Sprite = Sprite.Rounded(30);
        panel.SceneObject.AddComponent<Shadow>();
        var label = UiKit.Element(panel, "Label", AnchorPreset.StretchTop, new Vector2(0, 120), image: false).SceneObject.AddComponent<Text>();
        label.Value = "Level 3 Completed! Well played";
        label.Outline = true;
        UiKit.Element(panel, "Coin", AnchorPreset.BottomLeft, new Vector2(80, 80)).GetComponent<Image>()!.Shape = UiShape.Coin;
        UiKit.Element(panel, "Play", AnchorPreset.BottomRight, new Vector2(160, 90)).SceneObject.AddComponent<Button>();
        var ui = t.Engine.GetSystem<UiSystem>();
        // Run a few frames first, so that anything built on first use is not counted as a steady
        // cost.
        t.Frames(3);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // The counter covers this thread alone, and a hundred passes add up even a small
        // allocation made now and then.
        for (var i = 0; i < 100; i++) ui.Layout();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Keeps the test from passing because nothing was laid out at all.
        Assert.True(ui.DrawList.Count > 8);
    }
}
