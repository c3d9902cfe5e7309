using System.Collections.Concurrent;
using Lobshot.Game.Core;
using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Logging;
using Lobshot.Runtime.Loop;

namespace Lobshot.Game.Dev;

/// <summary>
/// A development check of the game's promises while it runs (soak runs, playtests, <c>--watchdog</c>). After every
/// frame it looks at the scene and reports each broken promise once, with the object's name, its state and the game
/// time: characters standing still in a moving state, passers-by that never finish their crossing, items left in the
/// hand, thrown items hanging in the air, rounds that never end, broken numbers (NaN, infinity, a fall through the
/// street), a scene that keeps growing, and error lines in the log (exceptions among them).
/// All times are scaled game time, so a background pause or a slow-motion key does not count against a promise.
/// It changes nothing in the game; see <c>Watchdog.Motion.cs</c> and <c>Watchdog.World.cs</c> for the checks.
/// </summary>
public sealed partial class Watchdog : ILogSink
{
    /// <summary>Reports kept as objects (the count goes on past this).</summary>
    public const int KeptReports = 200;
    /// <summary>Round length after which a round that has not ended is reported (the idle player loses far sooner).</summary>
    public const float DefaultRoundLimitSeconds = 600f;
    public const float IdleRoundLimitSeconds = 180f;

    private readonly List<WatchdogReport> _reports = new();
    private readonly ConcurrentQueue<string> _errorLines = new();
    private readonly HashSet<string> _reportedLines = new();
    private readonly HashSet<(Promise, int)> _reportedObjects = new();
    private Engine? _engine;
    private int _frames;

    // The round being watched: a scene reload brings a new gameplay manager and starts the watch over.
    private GameplayManager? _round;
    private float _roundStart = -1f;
    private bool _roundEndReported;

    /// <summary>Game seconds a started round may last before the watchdog reports it.</summary>
    public float RoundLimitSeconds { get; set; } = DefaultRoundLimitSeconds;

    /// <summary>Broken promises seen so far (each reported once).</summary>
    public int Count { get; private set; }

    /// <summary>The first <see cref="KeptReports"/> reports, in the order they were seen.</summary>
    public IReadOnlyList<WatchdogReport> Reports => _reports;

    /// <summary>Raised on the main thread when a broken promise is first seen.</summary>
    public event Action<WatchdogReport>? Reported;

    /// <summary>Watches a run: checks after every frame and listens to the engine's log for error lines.</summary>
    public void Attach(IFrameHost host)
    {
        Listen(host.Engine);
        host.AfterFrame += Check;
    }

    /// <summary>Listens to the engine's log only; the caller runs <see cref="Check"/> after each frame (tests do).</summary>
    public void Listen(Engine engine)
    {
        _engine = engine;
        engine.Log.AddSink(this);
    }

    void ILogSink.Write(LogEntry entry)
    {
        // Any thread may log; the lines are reported from the main thread at the next check.
        if (entry.Level == LogLevel.Error) _errorLines.Enqueue(entry.Message);
    }

    /// <summary>One check, after a frame. Cheap checks run every frame, the scene walks a few times a second.</summary>
    public void Check(Engine engine)
    {
        _engine = engine;
        _frames++;
        DrainErrorLines(engine);
        if (!GameplayManager.HasInstance) return;
        var gameplay = GameplayManager.Instance;
        if (!ReferenceEquals(gameplay, _round)) StartWatch(gameplay);
        var time = engine.Time.Time;
        if (_roundStart < 0f && gameplay.gameStarted) _roundStart = time;
        var running = _roundStart >= 0f && !RoundIsOver();
        if (running && !_roundEndReported && time - _roundStart > RoundLimitSeconds)
        {
            _roundEndReported = true;
            Report(Promise.RoundEnds, $"level {gameplay.level}", $"still running after {time - _roundStart:0} s", time);
        }
        if (_frames % MotionEveryFrames == 0) CheckMotion(engine, time, running);
        if (_frames % WorldEveryFrames == 0) CheckWorld(engine, time, running);
    }

    private void StartWatch(GameplayManager gameplay)
    {
        _round = gameplay;
        _roundStart = -1f;
        _roundEndReported = false;
        _reportedObjects.Clear();
        ForgetTracks();
        StartWorldWatch();
    }

    private void DrainErrorLines(Engine engine)
    {
        while (_errorLines.TryDequeue(out var line))
        {
            var first = line.Split('\n', 2)[0];
            if (_reportedLines.Add(first)) Report(Promise.ErrorLine, "log", first, engine.Time.Time);
        }
    }

    private static bool RoundIsOver() =>
        GameFlowService.HasInstance && GameFlowService.Instance.gameEvents is { IsAlive: true, _roundIsOver: true };

    /// <summary>Reports a per-object promise once for that object in this round.</summary>
    private void ReportOnce(Promise promise, Runtime.Scenes.SceneObject subject, string state, float time)
    {
        if (!_reportedObjects.Add((promise, subject.Id))) return;
        Report(promise, $"{subject.Name}#{subject.Id}", state, time);
    }

    private void Report(Promise promise, string subject, string state, float time)
    {
        var report = new WatchdogReport(Describe(promise), subject, state, time);
        Count++;
        if (_reports.Count < KeptReports) _reports.Add(report);
        _engine?.Log.Warning($"watchdog: {report}");
        Reported?.Invoke(report);
    }

    private enum Promise
    {
        StandsStill,
        CrossingEnds,
        LeavesHand,
        Hovers,
        RoundEnds,
        BrokenNumber,
        FellThrough,
        SceneGrows,
        ErrorLine,
    }

    private static string Describe(Promise p) => p switch
    {
        Promise.StandsStill => "stood still in a moving state",
        Promise.CrossingEnds => "passer-by did not reach its exit",
        Promise.LeavesHand => "item stayed in the hand",
        Promise.Hovers => "thrown item hung without moving",
        Promise.RoundEnds => "round did not end",
        Promise.BrokenNumber => "position, rotation or velocity not finite",
        Promise.FellThrough => "fell below the street",
        Promise.SceneGrows => "scene kept growing",
        _ => "error logged",
    };
}
