/*
 * Runs the debug shape view and the debug GUI inside a TestEngine and inspects the lists they
 * build. Small components supply the input: some draw from the debug hooks, and one creates a GUI
 * component in the middle of a frame. GUI output appears only once a frame has run, so those tests
 * change something, step a frame and then read DrawList. Shapes drawn through DebugDraw between
 * frames are in the view's list at once. Together the tests cover hook order, shape lifetime, text
 * layout and steady-state allocation.
 */
using System.Numerics;
using Lobshot.Runtime.Debug;
using Lobshot.Runtime.Input;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Tests.Support;
using Lobshot.Runtime.UI;

namespace Lobshot.Runtime.Tests.Debug;

public sealed class Outliner : Component, IDebugDrawable
{
    /// <summary>
    /// Counts hook calls, which shows that a view switched off does not even call the hook.
    /// </summary>
    public int Calls;

    public void OnDebugDraw()
    {
        Calls++;
        DebugDraw.WireBox(Transform.Position, Vector3.One, Color.Red);
    }
}

public sealed class Overlay : Component, IDebugGui
{
    /// <summary>
    /// Made once and reused, so that drawing creates no style object per frame; the allocation test
    /// depends on this.
    /// </summary>
    public readonly GuiStyle Style = new() { Padding = new GuiPadding(2), StretchWidth = true, FontSize = 20 };

    public void OnDebugGui()
    {
        Style.TextColor = Color.Yellow;
        DebugGui.TextArea("FPS : 60", Style);
        // Recolours the same style object after it was used. The first text must stay yellow, so
        // its colour has to be taken when TextArea is called.
        Style.TextColor = Color.Green;
        DebugGui.TextArea("TimeScale : 1.0", Style);
        DebugGui.BeginArea(100, 300, 200, 200);
        DebugGui.Label("in area");
        DebugGui.EndArea();
    }
}

public sealed class NamedGui : Component, IDebugGui
{
    public string Label = "";

    public void OnDebugGui() => DebugGui.Label(Label);
}

public sealed class MakesGuiOnUpdate : Component, IFrameUpdate
{
    public Action<NamedGui>? Made;
    private bool _done;

    public void Update()
    {
        // Acts once, in the first Update after Made is set, so later frames do not add more
        // objects.
        if (_done || Made == null) return;
        _done = true;
        var g = Engine.CreateObject("Late").AddComponent<NamedGui>();
        // The component is already enabled here, but its GUI hook runs later in the frame and so
        // sees this label.
        g.Label = "late";
        Made(g);
    }
}

public sealed class DebugTests
{
    /// <summary>
    /// Runs one frame and returns the texts of its GUI pass in draw order, leaving out the
    /// rectangles.
    /// </summary>
    private static string[] GuiTexts(TestEngine t)
    {
        var gui = t.Engine.GetSystem<DebugGuiSystem>(); // made by whoever draws it
        t.Frames(1);
        var list = gui.DrawList.AsSpan().ToArray();
        return Array.ConvertAll(Array.FindAll(list, c => c.Kind == UiDrawKind.Text), c => c.Text!);
    }

    [Fact]
    public void Debug_gui_calls_the_active_enabled_hooks_in_scene_order()
    {
        using var t = new TestEngine();
        var parent = t.Engine.CreateObject("Tools");
        var first = t.Engine.CreateObject("First");
        // Puts a under Tools, which was created before Second, so a precedes b in scene order.
        // Switching Tools off later hides a while a.Enabled stays true, and switching it on brings
        // a back.
        first.Transform.SetParent(parent.Transform);
        var a = first.AddComponent<NamedGui>();
        a.Label = "a";
        a.Enabled = false;
        var b = t.Engine.CreateObject("Second").AddComponent<NamedGui>();
        b.Label = "b";
        Assert.Equal(new[] { "b" }, GuiTexts(t));

        // Switched on after the other: still drawn in scene order, not in the order they were switched on.
        a.Enabled = true;
        Assert.Equal(new[] { "a", "b" }, GuiTexts(t));

        parent.SetActive(false);
        Assert.Equal(new[] { "b" }, GuiTexts(t));
        b.Enabled = false;
        Assert.Empty(GuiTexts(t));
        parent.SetActive(true);
        Assert.Equal(new[] { "a" }, GuiTexts(t));

        // One made and switched on mid-frame is drawn in that frame's pass, as are those already there.
        t.Engine.Destroy(a.SceneObject);
        t.Frames(1);
        NamedGui? late = null;
        var maker = t.Engine.CreateObject("Maker").AddComponent<MakesGuiOnUpdate>();
        maker.Made = g => late = g;
        // With a destroyed and b disabled, the late one is the only label left.
        Assert.Equal(new[] { "late" }, GuiTexts(t));
        Assert.NotNull(late);
    }

    [Fact]
    public void The_view_is_off_until_its_key_and_shapes_last_their_duration()
    {
        using var t = new TestEngine();
        var view = t.Engine.GetSystem<DebugDrawSystem>();
        var outliner = t.Engine.CreateObject("Crate").AddComponent<Outliner>();
        t.Frames(2);
        // A shape drawn while the view is off is dropped, not kept for later: this line would last
        // a second, yet it is missing from the three shapes counted below.
        DebugDraw.Line(Vector3.Zero, Vector3.One, Color.White, 1f);
        Assert.Equal((0, 0), (view.Shapes.Length, outliner.Calls));

        // The press goes in before the frame, and that same frame already switches the view on and
        // calls the crate's hook.
        t.Engine.Input.KeyDown(Key.F3);
        t.Frames(1);
        t.Engine.Input.KeyUp(Key.F3);
        DebugDraw.Line(Vector3.Zero, Vector3.One, Color.White, 0.5f);
        DebugDraw.Circle(Vector3.Zero, 2f, Vector3.UnitY, Color.Blue);
        Assert.Equal(3, view.Shapes.Length); // this frame's box, the line, the circle

        t.Frames(1);
        Assert.Equal(2, view.Shapes.Length); // the one-frame circle and last frame's box went; a new box came
        // 0.6 s outlasts the line's 0.5 s, so only the newest box remains.
        t.Advance(0.6f);
        Assert.Equal(DebugShapeKind.WireBox, Assert.Single(view.Shapes.ToArray()).Kind);

        t.Engine.Time.TimeScale = 0f; // paused: one-frame shapes still do not pile up
        t.Frames(5);
        Assert.Single(view.Shapes.ToArray());
    }

    [Fact]
    public void Debug_gui_stacks_text_areas_downwards_with_their_padding_and_colour()
    {
        using var t = new TestEngine(); // 540 x 960
        t.Engine.CreateObject("DebugTool").AddComponent<Overlay>();
        var gui = t.Engine.GetSystem<DebugGuiSystem>();
        t.Frames(1);

        var list = gui.DrawList.AsSpan().ToArray();
        var boxes = Array.FindAll(list, c => c.Kind == UiDrawKind.Rect);
        var texts = Array.FindAll(list, c => c.Kind == UiDrawKind.Text);
        Assert.Equal(2, boxes.Length);
        // Rectangles measure y upwards from the bottom of the 960 px screen, so the first box
        // starts at 932 and the second, one box height lower, at 904.
        Assert.Equal(new UiRect(0, 960 - 28, 540, 28), boxes[0].Rect);     // 24 px line + 2 + 2, full width
        Assert.Equal(new UiRect(0, 960 - 56, 540, 28), boxes[1].Rect);     // right below it
        Assert.Equal(new[] { "FPS : 60", "TimeScale : 1.0", "in area" }, Array.ConvertAll(texts, c => c.Text));
        Assert.Equal((Color.Yellow, Color.Green), (texts[0].Color, texts[1].Color));
        Assert.Equal(new Vector2(2, 960 - 26), texts[0].Rect.Min);
        // x is the area's 100 plus padding 4. y starts at 960, less the area's 300, the padding 4
        // and a line of 21.6 (18 px times 1.2), which gives 634.4.
        Assert.Equal(new Vector2(104, 960 - 300 - 4 - 21.6f), texts[2].Rect.Min); // default style: 18 px, padding 4
        // The area was given by its top, 300 down and 200 high, so its lower edge is 960 - 300 -
        // 200 = 460.
        Assert.Equal(new UiRect(100, 460, 200, 200), texts[2].Clip);

        DebugGui.Label("outside the pass"); // ignored
        t.Frames(1);
        // An equal count shows that the list starts afresh each frame and that the stray label
        // added nothing.
        Assert.Equal(list.Length, gui.DrawList.Count);
    }

    [Fact]
    public void Steady_debug_passes_allocate_nothing()
    {
        using var t = new TestEngine();
        t.Engine.CreateObject("DebugTool").AddComponent<Overlay>();
        for (var i = 0; i < 20; i++) t.Engine.CreateObject($"Crate{i}").AddComponent<Outliner>();
        var gui = t.Engine.GetSystem<DebugGuiSystem>();
        var view = t.Engine.GetSystem<DebugDrawSystem>();
        view.ViewEnabled = true;
        // Warm-up frames, so that first-use allocations fall before the measurement.
        t.Frames(3);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++) t.Frames(1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One box per crate proves that the view was drawing during the measured frames and that
        // older boxes were removed.
        Assert.Equal(20, view.Shapes.Length);
    }
}
