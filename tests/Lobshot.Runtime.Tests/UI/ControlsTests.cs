/*
 * Covers the joystick, the grid layout and the colour and alpha tweens of UI elements on a
 * headless screen. Layout is given in canvas units, which are twice as fine as pixels here, while
 * pointer positions and screen rectangles are in pixels with Y going up. Input is fed to the
 * engine and a frame is run, after which the tests read the control, the resulting screen
 * rectangles or the draw list.
 */
using System.Numerics;
using Lobshot.Runtime.Input;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Tests.Support;
using Lobshot.Runtime.Tweens;
using Lobshot.Runtime.UI;

namespace Lobshot.Runtime.Tests.UI;

public sealed class ControlsTests
{
    /// <summary>
    /// Builds a round pad with a knob in its middle. At scale 0.5 the 400 units become 200 px,
    /// starting 50 px from the corner, so the centre is (150, 150) and the radius 100 px.
    /// </summary>
    private static JoystickControl Stick(TestEngine t, out RectTransform handle)
    {
        var canvas = UiKit.Canvas(t.Engine);
        var pad = UiKit.Element(canvas, "Joystick", AnchorPreset.BottomLeft, new Vector2(400, 400), new Vector2(100, 100)); // 50..250 px
        pad.GetComponent<Image>()!.Shape = UiShape.Circle;
        handle = UiKit.Element(pad, "Knob", AnchorPreset.Center, new Vector2(160, 160));
        var stick = pad.SceneObject.AddComponent<JoystickControl>();
        stick.Handle = handle;
        return stick;
    }

    [Fact]
    public void Dragging_the_stick_gives_clamped_axes_the_same_frame_and_blocks_the_world()
    {
        using var t = new TestEngine();
        var stick = Stick(t, out var knob);
        var world = t.Engine.CreateObject("Thrower").AddComponent<WorldPressProbe>();
        t.Frames(1);

        UiKit.Press(t, new Vector2(200, 150));               // centre (150, 150), radius 100
        // 50 px right of the centre over a radius of 100 gives 0.5.
        Assert.Equal(new Vector2(0.5f, 0), t.Engine.Input.JoystickAxes);
        Assert.Equal(60f, knob.AnchoredPosition.X, 3); // half size 200 units x range 0.6 x deflection 0.5

        // 300 px above the centre would be a deflection of 3, and it is cut to length 1. The
        // pointer has left the pad, but the drag goes on.
        t.Engine.Input.PointerMove(new Vector2(150, 450));    // far above: clamped to the unit circle
        t.Frames(1);
        Assert.Equal(new Vector2(0, 1), stick.Direction);

        UiKit.Release(t, new Vector2(150, 450));
        Assert.Equal(Vector2.Zero, t.Engine.Input.JoystickAxes);
        Assert.Equal(0, world.WorldPresses);
    }

    [Fact]
    public void Arrow_keys_drive_the_stick_when_it_is_not_dragged()
    {
        using var t = new TestEngine();
        var stick = Stick(t, out _);
        t.Engine.Input.KeyDown(Key.Up);
        t.Engine.Input.KeyDown(Key.Right);
        t.Frames(1);
        // Two keys together would give (1, 1), of length 1.41; the stick brings it back to 1,
        // split evenly between the axes.
        Assert.Equal(1f, stick.Direction.Length(), 4);
        Assert.Equal(stick.Horizontal, stick.Vertical, 4);

        t.Engine.Input.KeyUp(Key.Up);
        t.Engine.Input.KeyUp(Key.Right);
        // The axes live in the shared input, so a stick that is switched off must not leave its
        // last value there.
        stick.SceneObject.SetActive(false);
        t.Frames(1);
        Assert.Equal(Vector2.Zero, t.Engine.Input.JoystickAxes);
    }

    [Fact]
    public void Grid_places_a_level_selectors_buttons_in_centred_rows_from_the_top()
    {
        using var t = new TestEngine(); // scale 0.5
        var canvas = UiKit.Canvas(t.Engine);
        var container = UiKit.Element(canvas, "Levels", AnchorPreset.Center, new Vector2(1000, 1000), image: false);
        var grid = container.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(200, 150);
        grid.Spacing = new Vector2(50, 50);
        var buttons = new List<RectTransform>();
        // The 10 x 10 size given here does not matter: the grid replaces it with CellSize.
        for (var i = 0; i < 10; i++) buttons.Add(UiKit.Element(container, $"Level {i + 1}", AnchorPreset.Center, new Vector2(10, 10)));

        // 4 columns fit in 1000 (4 x 200 + 3 x 50 = 950); the container spans 20..520 x 230..730 px.
        var first = buttons[0].GetScreenRect();
        // A row is 475 px wide in a 500 px container, which leaves 12.5 px on the left: 20 + 12.5
        // = 32.5. Y is the lower edge, 730 - 75 = 655.
        Assert.Equal(new UiRect(32.5f, 655, 100, 75), first);
        // Cell plus spacing is 200 units down and 250 across, or 100 and 125 px.
        Assert.Equal(first.Y - 100, buttons[4].GetScreenRect().Y, 3);       // second row
        Assert.Equal(first.X + 125 * 3, buttons[3].GetScreenRect().X, 3);   // fourth column
    }

    [Fact]
    public void Images_and_texts_take_colour_tweens()
    {
        using var t = new TestEngine();
        var canvas = UiKit.Canvas(t.Engine);
        var image = UiKit.Element(canvas, "Fill", AnchorPreset.Center, new Vector2(100, 20)).GetComponent<Image>()!;
        image.Color = Color.Red;
        image.DoColor(Color.Green, 1f);
        t.Advance(1.1f);
        Assert.Equal(Color.Green, image.Color);
        // The draw list must carry the new colour as well, not just the component.
        Assert.Equal(Color.Green, t.Engine.GetSystem<UiSystem>().DrawList[0].Color);
    }

    [Fact]
    public void A_canvas_group_fades_its_whole_panel()
    {
        using var t = new TestEngine();
        var canvas = UiKit.Canvas(t.Engine);
        var panel = UiKit.Element(canvas, "Panel", AnchorPreset.Center, new Vector2(400, 400));
        UiKit.Element(panel, "Icon", AnchorPreset.Center, new Vector2(100, 100));
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.DoFade(1f, 0.5f);
        t.Advance(0.25f);
        // The list is fetched once and read again after more frames, so the system has to refill
        // this same list and not replace it.
        var list = t.Engine.GetSystem<UiSystem>().DrawList;
        Assert.Equal(2, list.Count);
        // The range is wide because no ease is set here; what matters is that panel and icon share
        // the same partial alpha.
        Assert.InRange(list[1].Color.A, 0.2f, 0.8f);
        Assert.Equal(list[0].Color.A, list[1].Color.A);
        t.Advance(0.5f);
        Assert.Equal(1f, list[1].Color.A);
    }
}
