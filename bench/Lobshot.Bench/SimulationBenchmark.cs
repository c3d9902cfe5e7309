using System.Diagnostics;
using Lobshot.Game.Core;
using Lobshot.Game.Enemies;
using Lobshot.Game.Kit;
using Lobshot.Runtime.Data;
using Lobshot.Runtime.Loop;
using Lobshot.Game.Combat;
using Lobshot.Game.Dev;
using Lobshot.Game.Players;

namespace Lobshot.Bench;

/// <summary>
/// The game itself, headless: the shipped level data on level 10 (75 enemies) played by the built-in player, timing
/// whole 1/60 s frames of simulation (physics, navigation, enemy behaviour, animation, tweens, UI layout; no drawing).
/// The same run with 30 and with 300 enemies shows how the cost grows. Options: <c>--seconds N</c> (timed simulated
/// seconds per run, default 30), <c>--assets DIR</c> (level data folder; found from the working folder by default).
/// </summary>
public sealed class SimulationBenchmark : IBenchmark
{
    public string Name => "simulation";

    private const float FrameTime = 1f / 60f;
    /// <summary>Simulated seconds before timing starts: the round is tapped on, releases and first throws are under way.</summary>
    private const float WarmUpSeconds = 8f;

    public int Run(string[] args)
    {
        var seconds = 30f;
        string? assets = null;
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--seconds" && float.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var s)) seconds = s;
            if (args[i] == "--assets") assets = args[i + 1];
        }
        assets ??= FindAssets();
        if (assets == null)
        {
            Console.Error.WriteLine("simulation: no level data found; pass --assets DIR");
            return 2;
        }
        var data = LevelData.Load(assets, typeof(Lobshot.Game.GameAssembly).Assembly);

        var main = RunOnce(data, seconds, null, autoplay: true);
        var small = RunOnce(data, seconds, 30, autoplay: true);
        var large = RunOnce(data, seconds, 300, autoplay: true);
        // The built-in player clears the street quickly; the crowd runs keep every enemy alive (the player holds
        // fire and cannot die) to show the cost of a full street.
        var crowd = RunOnce(data, seconds, null, autoplay: false);
        var crowdSmall = RunOnce(data, seconds, 30, autoplay: false);
        var crowdLarge = RunOnce(data, seconds, 300, autoplay: false);
        foreach (var r in new[] { main, small, large, crowd, crowdSmall, crowdLarge })
            Console.WriteLine(FormattableString.Invariant(
                $"{(r.Autoplay ? "autoplay" : "crowd")} enemies={r.Enemies} alive_avg={r.AliveAverage:0.#} median_ms={r.Timing.Median:0.###} p95_ms={r.Timing.P95:0.###} killed={r.Killed} swipes={r.Swipes} alloc_bytes_per_frame={r.AllocPerFrame:0.#} exceptions={r.Exceptions} physics_median_ms={r.Physics.Median:0.###} physics_p95_ms={r.Physics.P95:0.###} teleports={r.Teleports}"));
        Console.WriteLine(Timing.Line(Name, main.Timing.Median, main.Timing.P95,
            ("enemies", main.Enemies),
            ("alive_avg", Math.Round(main.AliveAverage, 1)),
            ("ms_30", Math.Round(small.Timing.Median, 3)),
            ("ms_300", Math.Round(large.Timing.Median, 3)),
            ("p95_300", Math.Round(large.Timing.P95, 3)),
            ("crowd_ms_75", Math.Round(crowd.Timing.Median, 3)),
            ("crowd_p95_75", Math.Round(crowd.Timing.P95, 3)),
            ("crowd_ms_30", Math.Round(crowdSmall.Timing.Median, 3)),
            ("crowd_ms_300", Math.Round(crowdLarge.Timing.Median, 3)),
            ("alloc_bytes_per_frame", Math.Round(main.AllocPerFrame, 1)),
            ("physics_p95_ms", Math.Round(main.Physics.P95, 3)),
            ("teleports", main.Teleports)));
        return 0;
    }

    /// <summary>One run; <see cref="AliveAverage"/> is the mean number of enemies standing in the street over the timed frames
    /// (the built-in player thins them out as it goes).</summary>
    private sealed record Result(bool Autoplay, int Enemies, Timing Timing, int Killed, int Swipes, double AllocPerFrame, int Exceptions, double AliveAverage,
        Timing Physics, int Teleports);

    // Its own frame on the stack, so an allocation trace can keep the timed frames apart from loads and warm-ups.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void TimedFrame(Engine engine) => engine.Frame(FrameTime);

    private static Result RunOnce(LevelData data, float seconds, int? enemies, bool autoplay)
    {
        EnemyManager.EnemyCountOverride = enemies;
        try
        {
            using var engine = new Engine(new EngineOptions { LevelData = data, Seed = 11 });
            engine.Prefs.SetInt(PrefKeys.LEVEL, 9);
            var player = new AutoPlayer();
            void Feed()
            {
                if (autoplay) player.Feed(engine);
            }
            engine.Scenes.LoadNow(1);
            var warm = (int)(WarmUpSeconds / FrameTime);
            for (var f = 0; f < warm; f++)
            {
                Feed();
                engine.Frame(FrameTime);
                if (!autoplay && f == 60)
                {
                    var health = Player.Instance.GetComponent<DamageController>()!;
                    health.health = health.maxHealth = int.MaxValue / 2;
                    GameplayManager.Instance.StartGame();
                }
            }

            var timing = new Timing();
            var physicsTiming = new Timing();
            var world = engine.GetSystem<Lobshot.Runtime.Physics.PhysicsWorld>();
            var teleportsBefore = world.TeleportCount;
            var frames = (int)(seconds / FrameTime);
            var manager = EnemyManager.Instance;
            var aliveSum = 0L;
            var allocBefore = GC.GetAllocatedBytesForCurrentThread();
            for (var f = 0; f < frames; f++)
            {
                var start = Stopwatch.GetTimestamp();
                var stepsBefore = engine.Time.PhysicsStepCount;
                Feed();
                TimedFrame(engine);
                timing.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                if (engine.Time.PhysicsStepCount != stepsBefore) physicsTiming.Add(engine.LastPhysicsMs);
                foreach (var e in manager.EnemyList)
                    if (e.SceneObject.ActiveInHierarchy) aliveSum++;
            }
            var alloc = (GC.GetAllocatedBytesForCurrentThread() - allocBefore) / (double)frames;
            return new Result(autoplay, manager.CreatedCount, timing, manager.DiedCount, player.Swipes, alloc, engine.ExceptionCount, aliveSum / (double)frames,
                physicsTiming, world.TeleportCount - teleportsBefore);
        }
        finally
        {
            EnemyManager.EnemyCountOverride = null;
        }
    }

    internal static string? FindAssets()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "assets", LevelData.ProjectFile))) return Path.Combine(dir.FullName, "assets");
        return null;
    }
}
