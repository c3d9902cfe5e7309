using System.Globalization;
using Lobshot.Runtime.Backend;
using Lobshot.Runtime.Loop;

namespace Lobshot.Bench;

/// <summary>
/// The windowed frame time of a level-10-sized street (<see cref="DemoStreet"/>, <see cref="DemoHud"/>) at 540 x 960,
/// against a bare loop that draws the same meshes without the game. The two alternate in rounds, because software
/// GL on a shared machine drifts by a fifth between minutes. Prints
/// <c>render median_ms=.. p95_ms=.. bare_ms=.. ratio=..</c>. Options: <c>--frames N</c> per round (default 300),
/// <c>--rounds N</c> (default 3), <c>--screenshot PATH</c> (written after a first run of N frames), <c>--no-hud</c>,
/// <c>--split</c> (also rounds without the interface drawn, to see what it costs).
/// Needs a display: on a server run it under <c>xvfb-run -a -s "-screen 0 1280x1024x24"</c>.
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
        string? shot = null;
        var split = args.Contains("--split");
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--frames") frames = Math.Max(60, int.Parse(args[i + 1], CultureInfo.InvariantCulture));
            if (args[i] == "--rounds") rounds = Math.Max(1, int.Parse(args[i + 1], CultureInfo.InvariantCulture));
            if (args[i] == "--screenshot") shot = args[i + 1];
        }
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        DemoStreet.Build(engine);
        if (!args.Contains("--no-hud")) DemoHud.Build(engine);
        using var host = WindowHost.Open(engine, new WindowOptions { Frames = frames, Stats = true, NoAudio = true, ScreenshotPath = shot }, out var problem);
        if (host == null)
        {
            Console.Error.WriteLine($"render: {problem}");
            return 4;
        }
        engine.Time.TargetFrameRate = 1000; // measure the work, not the wait
        if (shot != null) host.Run();
        var bare = new List<double>();
        var withUi = new List<double>();
        var withoutUi = new List<double>();
        var screenOnly = new List<double>();
        var worldOnly = new List<double>();
        for (var r = 0; r < rounds; r++)
        {
            withUi.Add(MeanFrameMs(host, frames));
            bare.Add(host.MeasureBareFrames(frames));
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
        bare.Sort();
        var bareMs = bare[bare.Count / 2];
        var stats = host.Stats!;
        var (tris, calls, instances) = host.LastDrawFigures;
        string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        Console.WriteLine(Timing.Line(Name, stats.FrameMsMedian, stats.FrameMsP95,
            ("bare_ms", F(bareMs)),
            ("ratio", (stats.FrameMsMedian / Math.Max(1e-6, bareMs)).ToString("0.##", CultureInfo.InvariantCulture)),
            ("update_ms", F(stats.UpdateMsMedian)),
            ("render_ms", F(stats.RenderMsMedian)),
            ("alloc_bytes_per_frame", stats.AllocBytesPerFrame.ToString("0", CultureInfo.InvariantCulture)),
            ("triangles", tris), ("draw_calls", calls), ("instances", instances)));
        return 0;
    }
}
