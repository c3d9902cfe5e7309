/*
 * Checks which UI element a screen point hits and what a press then does to buttons, pointer
 * handlers and the game world. HitTest picks the topmost element that accepts presses, by canvas
 * order first and then by position in the hierarchy. A press taken by the UI is marked as such
 * until it is released, which is what WorldPressProbe counts. The tests run a frame after building
 * the layout and before pressing, so the rectangles are in place. Sizes are in canvas units, two
 * to a pixel.
 */
using System.Numerics;
using Lobshot.Runtime.Tests.Support;
using Lobshot.Runtime.UI;

namespace Lobshot.Runtime.Tests.UI;

public sealed class HitTests
{
    private static readonly Vector2 Middle = new(270, 480); // centre of the 540 x 960 headless screen

    [Fact]
    public void The_topmost_element_takes_the_press()
    {
        using var t = new TestEngine();
        var low = UiKit.Canvas(t.Engine, "Low");
        var high = UiKit.Canvas(t.Engine, "High", sortOrder: 1);
        // In pixels, Under covers 170..370 x 380..580, Over covers 220..320 x 430..530, and Child
        // fills the 25 px corner of Over from (220, 430).
        var under = UiKit.Element(low, "Under", AnchorPreset.Center, new Vector2(400, 400));
        var over = UiKit.Element(low, "Over", AnchorPreset.Center, new Vector2(200, 200));
        var child = UiKit.Element(over, "Child", AnchorPreset.BottomLeft, new Vector2(50, 50));
        var ui = t.Engine.GetSystem<UiSystem>();
        t.Frames(1);

        Assert.Same(over.Transform, ui.HitTest(Middle));
        Assert.Same(child.Transform, ui.HitTest(new Vector2(225, 435)));   // a child is above its parent
        // x = 170 is exactly the left edge of Under, so the edge counts as inside.
        Assert.Same(under.Transform, ui.HitTest(new Vector2(170, 480)));   // outside Over, inside Under
        Assert.Null(ui.HitTest(new Vector2(10, 10)));

        // Puts Over behind Under. Popup covers just 5 px around the middle, so a point 20 px to
        // the right misses it and now finds Under in front of Over.
        over.Transform.SetAsFirstSibling();
        var popup = UiKit.Element(high, "Popup", AnchorPreset.Center, new Vector2(20, 20)); // a later canvas with a higher order
        t.Frames(1);
        Assert.Same(popup.Transform, ui.HitTest(Middle));
        Assert.Same(under.Transform, ui.HitTest(Middle + new Vector2(20, 0)));
    }

    [Fact]
    public void Elements_that_do_not_take_presses_let_them_through()
    {
        using var t = new TestEngine();
        var canvas = UiKit.Canvas(t.Engine);
        var back = UiKit.Element(canvas, "Back", AnchorPreset.Center, new Vector2(400, 400));
        // From here on, each element lies over Back and declines presses for a different reason:
        // disabled image, no raycast target, bare text, a group that does not block, zero scale,
        // inactive object. If one of them took the press, HitTest would return it and not Back.
        var hidden = UiKit.Element(canvas, "Hidden", AnchorPreset.Center, new Vector2(300, 300));
        hidden.GetComponent<Image>()!.Enabled = false;
        var ghost = UiKit.Element(canvas, "Ghost", AnchorPreset.Center, new Vector2(300, 300));
        ghost.GetComponent<Image>()!.RaycastTarget = false;
        var label = UiKit.Element(canvas, "Label", AnchorPreset.Center, new Vector2(300, 300), image: false);
        label.SceneObject.AddComponent<Text>().Value = "Tap to start";
        var faded = UiKit.Element(canvas, "Faded", AnchorPreset.Center, new Vector2(300, 300));
        faded.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var shrunk = UiKit.Element(canvas, "Shrunk", AnchorPreset.Center, new Vector2(300, 300));
        shrunk.Transform.LocalScale = Vector3.Zero; // a booster icon before its pop-in
        var off = UiKit.Element(canvas, "Off", AnchorPreset.Center, new Vector2(300, 300));
        off.SceneObject.SetActive(false);
        var ui = t.Engine.GetSystem<UiSystem>();
        t.Frames(1);

        Assert.Same(back.Transform, ui.HitTest(Middle));

        // The refusal can also come from the canvas: this one sorts above the rest and its cover
        // fills the screen.
        UiKit.Canvas(t.Engine, "Overlay", 9).ReceivesPointer = false;
        // Picks the overlay as the last canvas found, so it relies on FindAll listing canvases in
        // creation order. On the first canvas, Cover would take the press itself.
        UiKit.Element(t.Engine.FindAll<Canvas>()[^1], "Cover", AnchorPreset.StretchAll, Vector2.Zero);
        t.Frames(1);
        Assert.Same(back.Transform, ui.HitTest(Middle));
    }

    [Fact]
    public void A_mask_clips_presses_to_its_rectangle()
    {
        using var t = new TestEngine();
        var canvas = UiKit.Canvas(t.Engine);
        var window = UiKit.Element(canvas, "Window", AnchorPreset.Center, new Vector2(200, 200), image: false);
        window.SceneObject.AddComponent<RectMask>();
        var content = UiKit.Element(window, "Content", AnchorPreset.Center, new Vector2(800, 800));
        var ui = t.Engine.GetSystem<UiSystem>();
        t.Frames(1);

        // The mask reaches 50 px from the middle and Content 200 px, so a point 150 px up lies on
        // Content but is cut off by the mask.
        Assert.Same(content.Transform, ui.HitTest(Middle));
        Assert.Null(ui.HitTest(Middle + new Vector2(0, 150))); // inside Content, outside the mask
        // Drawing has to be cut as well, so the items sent to the renderer carry the clip flag.
        Assert.All(ui.DrawList.AsSpan().ToArray(), c => Assert.True(c.Clipped));
    }

    [Fact]
    public void A_press_on_a_button_is_kept_from_the_world_for_its_whole_length_and_clicks_on_release()
    {
        using var t = new TestEngine();
        var canvas = UiKit.Canvas(t.Engine);
        var button = UiKit.Element(canvas, "Play", AnchorPreset.Center, new Vector2(300, 120)).SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.Add(() => clicks++);
        var world = t.Engine.CreateObject("Thrower").AddComponent<WorldPressProbe>();
        t.Frames(1);

        UiKit.Press(t, Middle);
        Assert.True(button.IsPressed);
        // Holds the press for more frames, so that OverUiWhileHeld collects samples between press
        // and release.
        t.Frames(2);
        UiKit.Release(t, Middle);

        Assert.Equal(1, clicks);
        // One press was seen by the world object, and it was marked as belonging to the UI.
        Assert.Equal((0, 1), (world.WorldPresses, world.UiPresses));
        Assert.All(world.OverUiWhileHeld, Assert.True);
        Assert.False(button.IsPressed);

        // The button covers 195..345 x 450..510 px, so this point is far outside it.
        UiKit.Tap(t, new Vector2(20, 20)); // the street
        Assert.Equal((1, 1), (world.WorldPresses, world.UiPresses));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Releasing_away_from_the_button_or_a_disabled_button_gives_no_click()
    {
        using var t = new TestEngine();
        var canvas = UiKit.Canvas(t.Engine);
        var button = UiKit.Element(canvas, "Play", AnchorPreset.Center, new Vector2(300, 120)).SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.Add(() => clicks++);
        t.Frames(1);

        UiKit.Press(t, Middle);
        // The press began on the button, but a click also needs the release to land there.
        t.Engine.Input.PointerMove(new Vector2(20, 20));
        UiKit.Release(t, new Vector2(20, 20));
        Assert.Equal(0, clicks);

        button.Interactable = false;
        UiKit.Tap(t, Middle);
        Assert.Equal(0, clicks);

        // Switched back on so that the group added next is the one thing that can still block the
        // click.
        button.Interactable = true;
        button.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        t.Frames(1);
        UiKit.Tap(t, Middle);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Pointer_events_bubble_from_a_label_to_the_element_that_handles_them()
    {
        using var t = new TestEngine();
        var canvas = UiKit.Canvas(t.Engine);
        // Without an image the area takes no press itself; it hears of one through Hint, its
        // child.
        var area = UiKit.Element(canvas, "TapArea", AnchorPreset.StretchAll, Vector2.Zero, image: false);
        var probe = area.SceneObject.AddComponent<PointerProbe>();
        probe.DeactivateOnDown = true;
        var hint = UiKit.Element(area, "Hint", AnchorPreset.Center, new Vector2(400, 100));
        hint.GetComponent<Image>()!.Color = Lobshot.Runtime.Mathematics.Color.Clear; // invisible, still takes presses
        var world = t.Engine.CreateObject("Thrower").AddComponent<WorldPressProbe>();
        t.Frames(1);

        UiKit.Tap(t, Middle);   // on the hint: bubbles to the area, which switches itself off
        UiKit.Tap(t, Middle);   // the area is gone: this one reaches the world

        Assert.Equal((1, 0, 0), (probe.Downs, probe.Ups, probe.Clicks)); // inactive before the release
        // One press each: the first was taken by the UI, even though its handler vanished while it
        // was held, and the second found nothing in the way.
        Assert.Equal((1, 1), (world.WorldPresses, world.UiPresses));
    }

    [Fact]
    public void Pressed_button_tints_its_picture_and_shrinks_without_touching_its_transform()
    {
        using var t = new TestEngine();
        var canvas = UiKit.Canvas(t.Engine);
        var rt = UiKit.Element(canvas, "Play", AnchorPreset.Center, new Vector2(300, 120));
        var button = rt.SceneObject.AddComponent<Button>();
        var ui = t.Engine.GetSystem<UiSystem>();
        t.Frames(1);
        // Taken before the press, as the size and centre to compare the held state with.
        var rest = ui.DrawList[0];

        t.Engine.Input.PointerDown(Middle);
        // Half a second gives the tint and the shrink time to settle before they are measured.
        t.Advance(0.5f);
        var held = ui.DrawList[0];

        Assert.Equal(button.PressedColor.R, held.Color.R, 2);
        Assert.Equal(rest.Rect.Width * button.PressedScale, held.Rect.Width, 1);
        // The centre stays put, so the picture shrinks evenly around its middle.
        Assert.Equal(rest.Rect.Center.X, held.Rect.Center.X, 2);
        // The shrink exists just in the draw list; the transform keeps its scale, so a scale tween
        // on the button would not be disturbed.
        Assert.Equal(Vector3.One, rt.Transform.LocalScale);
    }

    [Fact]
    public void A_button_that_is_only_a_label_still_takes_its_presses()
    {
        using var t = new TestEngine();
        var canvas = UiKit.Canvas(t.Engine);
        var link = UiKit.Element(canvas, "Claim", AnchorPreset.Center, new Vector2(300, 100), image: false);
        link.SceneObject.AddComponent<Text>().Value = "Claim";
        var button = link.SceneObject.AddComponent<Button>();
        // Bare text lets presses through, as the Label above does. With a Button on the same
        // object and the text as its graphic, it has to catch them.
        button.TargetGraphic = link.SceneObject.GetComponent<Text>();
        var clicks = 0;
        button.OnClick.Add(() => clicks++);
        t.Frames(1);

        UiKit.Tap(t, Middle);

        Assert.Equal(1, clicks);
    }
}
