using System.Diagnostics;
using Lobshot.Runtime.Backend;
using Lobshot.Runtime.Loop;

namespace Lobshot.Bench;

/// <summary>
/// The windowed frame time of a level-10-sized street (<see cref="DemoStreet"/>) at 540 x 960, against a bare loop
/// that draws the same meshes without the game. Prints <c>render median_ms=.. p95_ms=.. bare_ms=.. ratio=..</c>.
/// Options: <c>--frames N</c> (default 400), <c>--screenshot PATH</c>. Needs a display (use xvfb-run on a server).
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    public string Name => "render";

    public int Run(string[] args)
    {
        var frames = 400;
        string? shot = null;
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--frames") frames = int.Parse(args[i + 1]);
            if (args[i] == "--screenshot") shot = args[i + 1];
        }
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        DemoStreet.Build(engine);
        DemoHud.Build(engine);
        using var host = WindowHost.Open(engine, new WindowOptions { Frames = frames, Stats = true, NoAudio = true, ScreenshotPath = shot }, out var problem);
        if (host == null)
        {
            Console.Error.WriteLine($"render: {problem}");
            return 4;
        }
        engine.Time.TargetFrameRate = 1000; // measure the work, not the wait
        host.Run();
        var stats = host.Stats!;
        var (tris, calls, instances) = host.LastDrawFigures;
        var bare = BareLoop.Measure(host, frames / 2);
        Console.WriteLine(Timing.Line(Name, stats.FrameMsMedian, stats.FrameMsP95,
            ("bare_ms", bare.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)),
            ("ratio", (stats.FrameMsMedian / Math.Max(1e-6, bare)).ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)),
            ("update_ms", stats.UpdateMsMedian.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)),
            ("render_ms", stats.RenderMsMedian.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)),
            ("alloc_bytes_per_frame", stats.AllocBytesPerFrame.ToString("0", System.Globalization.CultureInfo.InvariantCulture)),
            ("triangles", tris), ("draw_calls", calls), ("instances", instances)));
        return 0;
    }
}
