/*
 * Checks the developer aids: DebugTool with its time-scale keys, frame-rate estimate and on-screen
 * readout, and the shapes drawn by SphereChecker, DrawBound and Gizmoss. The tests feed keys or
 * settings into a KitWorld, step it, and read the result from the engine's time, the debug GUI's
 * draw list or the debug view's shapes. Shapes are only looked at after ViewEnabled is set and a
 * step has run, and each step replaces those of the frame before. The last test repeats the keys
 * in the real game scene.
 */
using System.Numerics;
using Lobshot.Game.Kit;
using Lobshot.Runtime.Debug;
using Lobshot.Runtime.Input;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.UI;
using Lobshot.Game.Dev;
using Color = Lobshot.Runtime.Mathematics.Color;

namespace Lobshot.Game.Tests.Kit;

public class DebugToolTests
{
    /// <summary>
    /// Returns after one step, so the tool has already taken its first sample. The caller owns the
    /// world and must dispose it, which is what the extra using variable in each test is for.
    /// </summary>
    private static (KitWorld World, DebugTool Tool) Start()
    {
        var w = new KitWorld();
        var tool = w.Engine.CreateObject("DebugTool").AddComponent<DebugTool>();
        w.Step();
        return (w, tool);
    }

    [Fact]
    public void Shift_runs_fast_control_runs_slow_and_releasing_either_returns_to_normal()
    {
        var (w, _) = Start();
        using var _w = w;
        var input = w.Engine.Input;
        // The rows run in order and keys stay down from one to the next. In the fourth, Shift is
        // released while Control is still held, and the scale goes to 1 and not back to 0.1: only
        // a press sets a special scale, and a release of either key resets it.
        var time = w.Engine.Time;
        (Action Act, float Scale)[] script =
        {
            (() => input.KeyDown(Key.LeftShift), 5f),
            (() => { }, 5f),
            (() => input.KeyDown(Key.LeftControl), 0.1f),
            (() => input.KeyUp(Key.LeftShift), 1f),
            (() => input.KeyUp(Key.LeftControl), 1f),
            (() => input.KeyDown(Key.LeftControl), 0.1f),
            (() => { input.KeyUp(Key.LeftControl); input.KeyDown(Key.LeftShift); }, 1f), // both in one frame: Control's release is read last
        };
        foreach (var (act, scale) in script)
        {
            act();
            w.Step();
            Assert.Equal(scale, time.TimeScale);
        }
    }

    [Fact]
    public void The_frame_rate_starts_near_twice_the_truth_settles_and_reads_scaled_time()
    {
        var (w, tool) = Start();
        using var _w = w;
        // Half of 1/60 s is 1/120 s, which reads as 120 frames a second.
        Assert.Equal(w.Engine.Time.DeltaTime / 2f, tool.SmoothedDeltaTime, 5); // the first sample, smoothed from 0
        Assert.InRange(tool.Fps, 119, 121);
        w.Step(60);
        Assert.InRange(tool.Fps, 60, 61); // rounded up from a float just above 60

        // At a scale of 0.1 a frame lasts 1/600 s of scaled time, so the estimate moves towards
        // 600.
        w.Engine.Time.TimeScale = 0.1f;
        // Sampled every 0.8 real seconds now, so it takes a while to settle near ten times the truth.
        var samples = 0;
        // Counts changes of the smoothed value, as each sample moves it. 480 frames are 8 real
        // seconds, and one sample every 0.8 s makes 10.
        for (var i = 0; i < 480; i++)
        {
            var before = tool.SmoothedDeltaTime;
            w.Step();
            if (tool.SmoothedDeltaTime != before) samples++;
        }
        Assert.InRange(samples, 9, 11); // 8 real seconds
        w.Step(480);
        Assert.InRange(tool.Fps, 599, 602);
    }

    [Fact]
    public void The_readout_starts_hidden_and_its_key_shows_frame_rate_and_time_scale_in_their_colours()
    {
        var (w, _) = Start();
        using var _w = w;
        var gui = w.Engine.GetSystem<DebugGuiSystem>();
        w.Step(60);
        // Nothing is drawn until the key is pressed, even after a second of frames.
        Assert.Equal(0, gui.DrawList.Count);

        w.Engine.Input.KeyDown(Key.F2);
        w.Step();
        // The scale is set directly, without the keys, so the readout must follow the engine's
        // time and not the tool's own input.
        w.Engine.Time.TimeScale = 0.1f;
        w.Step();
        var texts = gui.DrawList.AsSpan().ToArray().Where(c => c.Kind == UiDrawKind.Text).ToArray();
        Assert.Equal(2, texts.Length);
        Assert.StartsWith("FPS : ", texts[0].Text);
        Assert.Equal(new Color(1f, 0.92156863f, 0.015686275f, 1f), texts[0].Color);
        Assert.Equal("TimeScale : 0.1", texts[1].Text);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), texts[1].Color);
    }

    [Fact]
    public void Circles_are_sixty_closed_segments_facing_their_direction()
    {
        // Only the first 60 of the 61 points are filled and the last stays at zero. That is why
        // the radius is checked for 60 points, while the flatness check can take them all.
        var points = new Vector3[61];
        for (var i = 0; i < 60; i++) points[i] = new Vector3(MathF.Sin(i * 6.2831855f / 60), MathF.Cos(i * 6.2831855f / 60), 0);
        var copy = (Vector3[])points.Clone();
        // A zero direction gives back the same array with its points unchanged.
        Assert.Same(points, Gizmoss.ChangeVectorDirection(points, Vector3.Zero));
        Assert.Equal(copy, points);
        // The array is turned in place, from the XY plane to the ground plane, so the return value
        // can be ignored here.
        Gizmoss.ChangeVectorDirection(points, Vector3.UnitY);
        Assert.All(points, p => Assert.Equal(0f, p.Y, 5)); // flat on the ground
        Assert.All(points.Take(60), p => Assert.Equal(1f, p.Length(), 4));

        using var w = new KitWorld();
        var view = w.Engine.GetSystem<DebugDrawSystem>();
        view.ViewEnabled = true;
        var checker = w.Engine.CreateObject("Checker").AddComponent<SphereChecker>();
        checker.Transform.Position = new Vector3(1, 2, 3);
        checker.debug = true;
        w.Step();
        var lines = view.Shapes.ToArray();
        Assert.Equal(60, lines.Length);
        Assert.All(lines, l => Assert.Equal((DebugShapeKind.Line, new Color(0, 0, 0, 1), 2f), (l.Kind, l.Color, l.A.Y)));
        // The last segment ends exactly where the first begins, which closes the circle. It lies
        // at the checker's height of 2 with a radius of 20.
        Assert.Equal(lines[0].A, lines[^1].B);
        Assert.Equal(20f, Vector3.Distance(lines[7].A, checker.Transform.Position), 3);
    }

    [Fact]
    public void Bounds_are_outlined_at_half_opacity_and_filled_unless_wireframe()
    {
        using var w = new KitWorld();
        var view = w.Engine.GetSystem<DebugDrawSystem>();
        view.ViewEnabled = true;
        var crate = w.Engine.CreateObject("Crate");
        crate.Transform.Position = new Vector3(0, 1, 5);
        crate.AddComponent<MeshRenderer>().Mesh = Mesh.Box(2f);
        var outline = crate.AddComponent<DrawBound>();
        var bare = w.Engine.CreateObject("Bare").AddComponent<DrawBound>(); // no renderer: nothing
        w.Step();
        var shapes = view.Shapes.ToArray();
        // Exactly two shapes, outline before fill, and both from the crate. They sit at its
        // position with the full box size of 2 on each side, and the opaque red is drawn at half
        // alpha.
        Assert.Equal(new[] { DebugShapeKind.WireBox, DebugShapeKind.SolidBox }, shapes.Select(s => s.Kind));
        Assert.All(shapes, s => Assert.Equal((new Vector3(0, 1, 5), new Vector3(2), new Color(1, 0, 0, 0.5f)), (s.A, s.B, s.Color)));

        outline.debugOnSelected = true; // the game has no selection: never drawn
        w.Step();
        Assert.Empty(view.Shapes.ToArray());
        Gizmoss.Color = new Color(0, 0, 1, 1);
        // Drawn straight away without a step, into a view the last step left empty. Wireframe
        // leaves out the fill, and the alpha of 1 in Gizmoss.Color again comes out as 0.5.
        Gizmoss.DrawObjectBound(crate.Transform, true);
        Assert.Equal(DebugShapeKind.WireBox, Assert.Single(view.Shapes.ToArray()).Kind);
        Assert.Equal(new Color(0, 0, 1, 0.5f), view.Shapes[0].Color);
    }

    [Fact]
    public void The_game_scene_carries_the_tool_and_its_keys_work_there()
    {
        using var run = new Lobshot.Game.Tests.Core.GameRun().GameSceneOnly();
        // The scene must bring its own DebugTool; the test does not add one.
        Assert.NotNull(run.Engine.FindFirst<DebugTool>());
        run.Engine.Input.KeyDown(Key.LeftShift);
        run.Step();
        Assert.Equal(DebugTool.FastScale, run.Engine.Time.TimeScale);
        run.Engine.Input.KeyUp(Key.LeftShift);
        run.Step();
        Assert.Equal(1f, run.Engine.Time.TimeScale);
    }
}
