/*
 * Builds a fixed interface scene in an engine without a window, using Element for the rectangles
 * and Label for their text, and lets the engine run until start-up work is past. OneFrame is then
 * repeated in three equal passes: the first warms the code up, the second counts allocated bytes
 * and the third collects times. Nothing in the scene is changed between passes, so all three
 * repeat the same work.
 */
using System.Numerics;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.UI;

namespace Lobshot.Bench;

/// <summary>
/// One frame of interface work for a busy round: a HUD, an open win panel with buttons, a ten-button level grid and
/// 75 world-space health bars. Measures the layout that rebuilds the draw list plus a hit test, and the bytes
/// allocated per frame once warm.
/// </summary>
public sealed class UiLayoutBench : IBenchmark
{
    public string Name => "ui-layout";

    public int Run(string[] args)
    {
        using var engine = new Engine(new EngineOptions { RethrowExceptions = true });
        // No window is opened to supply a size, so it is set by hand before any layout runs.
        engine.Input.ScreenSize = new Vector2(540, 960);
        var cam = engine.CreateObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 8, -10);
        cam.Transform.Rotation = Rotation.Euler(30, 0, 0);

        var canvas = engine.CreateObject("Ui").AddComponent<Canvas>();
        var hud = Element(canvas, "Hud", AnchorPreset.StretchAll, Vector2.Zero, null);
        var coin = Element(hud, "Coin", AnchorPreset.TopLeft, new Vector2(96, 96), Sprite.Of(UiShape.Coin));
        Label(Element(hud, "Count", AnchorPreset.TopLeft, new Vector2(200, 96), null), "12");
        Element(hud, "Booster", AnchorPreset.TopRight, new Vector2(120, 120), Sprite.Of(UiShape.Bolt));
        var panel = Element(canvas, "Win", AnchorPreset.StretchAll, new Vector2(-120, -600), Sprite.Rounded(48));
        panel.SceneObject.AddComponent<Shadow>();
        Label(Element(panel, "Title", AnchorPreset.StretchTop, new Vector2(0, 240), null), "Level 3\nCompleted!");
        for (var i = 0; i < 3; i++)
        {
            var b = Element(panel, $"Button{i}", AnchorPreset.BottomCenter, new Vector2(520, 140), Sprite.Rounded(70));
            // Offsets are 60, 230 and 400; a step of 170 against a height of 140 leaves gaps of 30
            // between buttons.
            b.AnchoredPosition = new Vector2(0, 60 + i * 170);
            b.SceneObject.AddComponent<Button>();
            Label(Element(b, "Label", AnchorPreset.StretchAll, Vector2.Zero, null), "Continue");
        }
        var grid = Element(canvas, "Levels", AnchorPreset.Center, new Vector2(1000, 900), null);
        grid.SceneObject.AddComponent<GridLayout>();
        for (var i = 0; i < 10; i++)
            Label(Element(grid, $"Level {i + 1}", AnchorPreset.Center, Vector2.One, Sprite.Rounded(30)), $"{i + 1}");

        for (var i = 0; i < 75; i++)
        {
            var enemy = engine.CreateObject($"Enemy{i}");
            // Five rows of fifteen: x runs from -7 to 7, and the integer division makes z step by
            // 4 from 5 to 21. Enemy 37 stands at x = 0, z = 13.
            enemy.Transform.Position = new Vector3((i % 15) - 7, 0, 5 + i / 15 * 4);
            var bar = engine.CreateObject("Bar", enemy.Transform).AddComponent<Canvas>();
            bar.RenderMode = CanvasRenderMode.WorldSpace;
            bar.Transform.LocalPosition = new Vector3(0, 2.2f, 0);
            Element(bar, "Back", AnchorPreset.StretchAll, Vector2.Zero, Sprite.Rounded(10)).GetComponent<Image>()!.Color = Color.Black;
            var fill = Element(bar, "Fill", AnchorPreset.StretchAll, new Vector2(-4, -4), Sprite.Rounded(8));
            // The pivot sits on the left edge, so the 0.7 scale below shortens the fill from the
            // right, as on a partly drained health bar.
            fill.Pivot = new Vector2(0, 0.5f);
            fill.Transform.LocalScale = new Vector3(0.7f, 1, 1);
        }

        var ui = engine.GetSystem<UiSystem>();
        // One simulated second of whole engine frames, run before measuring so that first-frame
        // work stays out of the figures.
        for (var i = 0; i < 60; i++) engine.Frame(1 / 60f);

        const int frames = 2000;
        for (var i = 0; i < frames; i++) OneFrame(ui, coin); // warm-up (tiered JIT)
        // This counter covers the current thread only, so allocations made on other threads would
        // not show in the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) OneFrame(ui, coin);
        var bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;

        // Times are taken in a pass of their own because the sample list allocates as it grows,
        // which would otherwise be counted in the bytes per frame.
        var timing = new Timing();
        for (var i = 0; i < frames; i++)
        {
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            OneFrame(ui, coin);
            timing.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        Console.WriteLine(Timing.Line(Name, timing.Median, timing.P95,
            ("commands", ui.DrawList.Count), ("canvases", ui.CanvasCount), ("alloc_bytes_per_frame", Math.Round(bytesPerFrame, 1))));
        return 0;
    }

    /// <summary>
    /// Layout comes first so that the hit test runs against the rectangles just computed. The probe
    /// point is the coin's own position, and the hit result is dropped since only the cost matters.
    /// </summary>
    private static void OneFrame(UiSystem ui, RectTransform coin)
    {
        ui.Layout();
        ui.HitTest(coin.ScreenPosition);
    }

    /// <summary>
    /// The parent may be a canvas or another element, as only its engine and transform are used. A
    /// null sprite adds no Image, which leaves a bare container; callers that fetch the Image
    /// afterwards must pass a sprite.
    /// </summary>
    private static RectTransform Element(Component parent, string name, AnchorPreset anchors, Vector2 size, Sprite? sprite)
    {
        var obj = parent.Engine.CreateObject(name, parent.Transform);
        var rt = obj.AddComponent<RectTransform>();
        rt.SetAnchors(anchors);
        rt.SizeDelta = size;
        if (sprite != null) obj.AddComponent<Image>().Sprite = sprite;
        return rt;
    }

    /// <summary>
    /// The text goes on the given element's own object, so a level button carries its Image and its
    /// Text together.
    /// </summary>
    private static void Label(RectTransform rt, string text)
    {
        var t = rt.SceneObject.AddComponent<Text>();
        t.Value = text;
        t.Bold = true;
        t.Outline = true;
        t.FontSize = 64;
    }
}
