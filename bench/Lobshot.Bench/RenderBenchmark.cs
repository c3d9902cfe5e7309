using System.Globalization;
using Lobshot.Runtime.Backend;
using Lobshot.Game.Core;
using Lobshot.Game.Dev;
using Lobshot.Runtime.Data;
using Lobshot.Runtime.Loop;

namespace Lobshot.Bench;

/// <summary>
/// The windowed frame time (drawn back to back, without the frame cap) against <see cref="BareFloor"/>, a minimal
/// program that draws the same meshes from the same camera with the plainest lit shader and nothing else. The scene is
/// a level-10-sized street built in code (<see cref="DemoStreet"/>, <see cref="DemoHud"/>), or with <c>--level N</c>
/// the shipped game on level N (its start screen, or played by the built-in player with <c>--autoplay</c>). Game and
/// floor alternate in rounds, because software GL on a shared machine drifts by a fifth between minutes; the floor
/// redraws the game's latest frame. Prints <c>render median_ms=.. p95_ms=.. floor_ms=.. ratio=..</c>. Options:
/// <c>--frames N</c> per round (default 300), <c>--rounds N</c> (default 3), <c>--window WxH</c> (default 540x960),
/// <c>--scene-scale S</c> (the 3D scene at a share of the resolution, stretched over the window; 1 by default),
/// <c>--screenshot PATH</c> (written after a first run of N frames, and the floor's last frame next to it as PATH-floor.png), <c>--no-hud</c>, <c>--split</c> (also rounds
/// without the interface drawn, to see what it costs).
/// Needs a display: on a server run it under <c>xvfb-run -a -s "-screen 0 2000x2000x24"</c>.
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    public string Name => "render";

    private static double MeanFrameMs(WindowHost host, int frames)
    {
        var start = host.Frames;
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        host.RunFrames(frames);
        return System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds / Math.Max(1, host.Frames - start);
    }

    public int Run(string[] args)
    {
        var frames = 300;
        var rounds = 3;
        var level = 0;
        var sceneScale = 1f;
        var (width, height) = (540, 960);
        string? shot = null;
        var split = args.Contains("--split");
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--frames") frames = Math.Max(60, int.Parse(args[i + 1], CultureInfo.InvariantCulture));
            if (args[i] == "--rounds") rounds = Math.Max(1, int.Parse(args[i + 1], CultureInfo.InvariantCulture));
            if (args[i] == "--level") level = Math.Clamp(int.Parse(args[i + 1], CultureInfo.InvariantCulture), 1, 10);
            if (args[i] == "--screenshot") shot = args[i + 1];
            if (args[i] == "--scene-scale") sceneScale = float.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--window")
            {
                var wh = args[i + 1].Split('x');
                (width, height) = (int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture));
            }
        }
        var dataFolder = level > 0 ? Directory.CreateTempSubdirectory("lobshot-render-").FullName : null;
        try
        {
            using var engine = level > 0 ? GameEngine(level, dataFolder!) : DemoEngine(!args.Contains("--no-hud"));
            if (engine == null) return 2;
            using var host = WindowHost.Open(engine, new WindowOptions
            {
                Width = width, Height = height, Frames = frames, Stats = true, NoAudio = true, ScreenshotPath = shot, Uncapped = true,
                ScriptedPointer = true, SceneScale = sceneScale,
            }, out var problem);
            if (host == null)
            {
                Console.Error.WriteLine($"render: {problem}");
                return 4;
            }
            if (level > 0)
            {
                if (args.Contains("--autoplay"))
                {
                    new AutoPlayer().Attach(host);
                    new EndPanelAutoPress().Attach(host);
                }
                engine.Scenes.LoadNow(0);
                // Boot, level set-up and the first uploads (a screenshot run does its own first frames).
                if (shot == null) host.RunFrames(120);
            }
            return Measure(engine, host, frames, rounds, shot, split, width, height);
        }
        finally
        {
            if (dataFolder != null) Directory.Delete(dataFolder, recursive: true);
        }
    }

    private static Engine? DemoEngine(bool hud)
    {
        var engine = new Engine(new EngineOptions { Seed = 1 });
        DemoStreet.Build(engine);
        if (hud) DemoHud.Build(engine);
        return engine;
    }

    private static Engine? GameEngine(int level, string dataFolder)
    {
        var assets = SimulationBenchmark.FindAssets();
        if (assets == null)
        {
            Console.Error.WriteLine("render: no level data found (run from the repository)");
            return null;
        }
        var data = LevelData.Load(assets, typeof(Lobshot.Game.GameAssembly).Assembly);
        var engine = new Engine(new EngineOptions { LevelData = data, Seed = 11, DataFolder = dataFolder });
        engine.Prefs.SetInt(PrefKeys.LEVEL, level - 1);
        return engine;
    }

    private int Measure(Engine engine, WindowHost host, int frames, int rounds, string? shot, bool split, int width, int height)
    {
        var floorShot = shot == null ? null : Path.ChangeExtension(shot, null) + "-floor.png";
        if (shot != null) host.Run();
        using var floor = new BareFloor();
        var floorMs = new List<double>();
        var withUi = new List<double>();
        var withoutUi = new List<double>();
        var screenOnly = new List<double>();
        var worldOnly = new List<double>();
        for (var r = 0; r < rounds; r++)
        {
            withUi.Add(MeanFrameMs(host, frames));
            host.Stats!.Interrupt();
            if (floor.Take(engine, width, height)) floorMs.Add(floor.Measure(frames, r == rounds - 1 ? floorShot : null));
            if (!split) continue;
            // Diagnosis only: the same game frames without the interface drawn (these rounds also enter the figures).
            host.SetOverlayParts(world: false, screen: false);
            withoutUi.Add(MeanFrameMs(host, frames));
            host.SetOverlayParts(world: false, screen: true);
            screenOnly.Add(MeanFrameMs(host, frames));
            host.SetOverlayParts(world: true, screen: false);
            worldOnly.Add(MeanFrameMs(host, frames));
            host.SetOverlayParts(world: true, screen: true);
        }
        if (split) Console.WriteLine(FormattableString.Invariant($"mean frame: {withUi.Average():0.###} ms with the interface, {withoutUi.Average():0.###} ms without, {screenOnly.Average():0.###} ms with the screen part only, {worldOnly.Average():0.###} ms with the world part only ({rounds} rounds each)"));
        floorMs.Sort();
        var floorMedian = floorMs.Count > 0 ? floorMs[floorMs.Count / 2] : 0;
        var stats = host.Stats!;
        var (tris, calls, instances) = host.LastDrawFigures;
        string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        Console.WriteLine(Timing.Line(Name, stats.FrameMsMedian, stats.FrameMsP95,
            ("floor_ms", F(floorMedian)),
            ("ratio", (stats.FrameMsMedian / Math.Max(1e-6, floorMedian)).ToString("0.##", CultureInfo.InvariantCulture)),
            ("update_ms", F(stats.UpdateMsMedian)),
            ("render_ms", F(stats.RenderMsMedian)),
            ("alloc_bytes_per_frame", stats.AllocBytesPerFrame.ToString("0", CultureInfo.InvariantCulture)),
            ("triangles", tris), ("draw_calls", calls), ("instances", instances),
            ("floor_triangles", floor.Triangles), ("floor_draw_calls", floor.DrawCalls),
            ("window", FormattableString.Invariant($"{width}x{height}"))));
        return 0;
    }
}
