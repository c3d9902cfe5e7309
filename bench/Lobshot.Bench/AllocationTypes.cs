using System.Diagnostics.Tracing;
using System.Globalization;
using Lobshot.Game.Core;
using Lobshot.Game.Dev;
using Lobshot.Runtime.Data;
using Lobshot.Runtime.Loop;

namespace Lobshot.Bench;

/// <summary>
/// What a fight allocates, by type: the shipped game headless on a level (default 10) played by the built-in player,
/// round after round, for a number of simulated seconds (default 300) after 8 s of warm-up per round; the runtime's
/// allocation samples (one about every 100 KB) are counted by type name, scene loads and warm-ups left out. Prints the
/// bytes per fight frame, then the sampled types, most first. Usage: <c>alloc-types [LEVEL] [SECONDS]</c>.
/// </summary>
public sealed class AllocationTypes : IBenchmark
{
    public string Name => "alloc-types";

    private const float FrameTime = 1f / 60f;
    private const int WarmUpFrames = 8 * 60;

    private sealed class Sampler : EventListener
    {
        public readonly Dictionary<string, int> ByType = new();
        public volatile bool On;

        protected override void OnEventSourceCreated(EventSource source)
        {
            // The runtime's GC events (keyword 1) at verbose level include the allocation samples.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
            var i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
            var name = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
            lock (ByType) ByType[name] = ByType.GetValueOrDefault(name) + 1;
        }
    }

    // Its own frame on the stack, so a trace of the allocations (dotnet-trace with the runtime's sampled-allocation
    // keyword) can keep the fight's frames apart from scene loads and warm-ups.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void FightFrame(AutoPlayer player, Engine engine)
    {
        player.Feed(engine);
        engine.Frame(FrameTime);
    }

    public int Run(string[] args)
    {
        var level = args.Length > 0 ? Math.Clamp(int.Parse(args[0], CultureInfo.InvariantCulture), 1, 10) : 10;
        var seconds = args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 300f;
        var assets = SimulationBenchmark.FindAssets();
        if (assets == null)
        {
            Console.Error.WriteLine("alloc-types: no level data found (run from the repository)");
            return 2;
        }
        var data = LevelData.Load(assets, typeof(Lobshot.Game.GameAssembly).Assembly);
        using var engine = new Engine(new EngineOptions { LevelData = data, Seed = 11 });
        var player = new AutoPlayer();
        void Frame()
        {
            player.Feed(engine);
            engine.Frame(FrameTime);
        }
        void NewRound()
        {
            engine.Prefs.SetInt(PrefKeys.LEVEL, level - 1);
            engine.Scenes.LoadNow(GameScenes.Game);
            for (var f = 0; f < WarmUpFrames; f++) Frame();
        }

        NewRound();
        using var sampler = new Sampler();
        long bytes = 0;
        var frames = (int)(seconds / FrameTime);
        for (var n = 0; n < frames; n++)
        {
            if (GameFlowService.Instance?.gameEvents._roundIsOver ?? true) NewRound();
            sampler.On = true;
            var before = GC.GetAllocatedBytesForCurrentThread();
            FightFrame(player, engine);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            sampler.On = false;
        }
        foreach (var (type, count) in sampler.ByType.OrderByDescending(kv => kv.Value).Take(25))
            Console.WriteLine(FormattableString.Invariant($"{count,6} {type}"));
        Console.WriteLine(Timing.Line(Name, 0, 0, ("level", level), ("bytes_per_frame", Math.Round(bytes / (double)frames, 1))));
        return 0;
    }
}
