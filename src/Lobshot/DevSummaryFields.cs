using System.Runtime.CompilerServices;
using Lobshot.Game.Core;
using Lobshot.Game.Dev;
using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Loop;

namespace Lobshot;

/// <summary>
/// The playtest fields of the run summary: the round's length in game time, the exceptions, and with
/// <c>--watchdog</c> the broken promises (<c>watchdog</c> the count, <c>watchdogFirst</c> the first few as text).
/// </summary>
public static class DevSummaryFields
{
    /// <summary>Reports written out in <c>watchdogFirst</c>.</summary>
    public const int FirstReports = 5;

    private sealed class RunWatch
    {
        public Watchdog? Watchdog;
        public GameplayManager? Round;
        public float Start = -1f;
        public float End = -1f;
        public int RoundsEnded;

        public void AfterFrame(Engine engine)
        {
            if (!GameplayManager.HasInstance) return;
            var gameplay = GameplayManager.Instance;
            if (!ReferenceEquals(gameplay, Round)) { Round = gameplay; Start = End = -1f; }
            if (Start < 0f && gameplay.gameStarted) Start = engine.Time.Time;
            if (Start >= 0f && End < 0f && CoreSummaryFields.RoundIsOver())
            {
                End = engine.Time.Time;
                RoundsEnded++;
            }
        }
    }

    private static readonly ConditionalWeakTable<IFrameHost, RunWatch> Watches = new();

    /// <summary>Starts the round clock, and the watchdog when asked for, on a run before its first frame.</summary>
    public static void Attach(IFrameHost host, RunOptions options)
    {
        var watch = Watches.GetValue(host, _ => new RunWatch());
        host.AfterFrame += watch.AfterFrame;
        if (options.Rounds > 0) host.AfterFrame += _ => { if (watch.RoundsEnded >= options.Rounds) host.RequestStop(); };
        if (!options.Watchdog) return;
        watch.Watchdog = new Watchdog
        {
            RoundLimitSeconds = options.Autoplay && options.AutoplayStyle == PlayerStyle.Idle ? Watchdog.IdleRoundLimitSeconds : Watchdog.DefaultRoundLimitSeconds,
        };
        watch.Watchdog.Attach(host);
    }

    /// <summary>The run's watchdog, when it has one.</summary>
    public static Watchdog? WatchdogOf(IFrameHost host) => Watches.TryGetValue(host, out var w) ? w.Watchdog : null;

    public static void Register(RunSummary s)
    {
        s.Add("roundSeconds", h => Watches.TryGetValue(h, out var w) && w.Start >= 0f ? (double?)((w.End >= 0f ? w.End : h.Engine.Time.Time) - w.Start) : null);
        s.Add("roundsEnded", h => Watches.TryGetValue(h, out var w) ? w.RoundsEnded : null);
        s.Add("exceptions", h => (int?)h.Engine.ExceptionCount);
        s.Add("watchdog", h => WatchdogOf(h)?.Count);
        s.Add("watchdogFirst", (writer, h) =>
        {
            var dog = WatchdogOf(h);
            if (dog == null) { writer.WriteNullValue(); return; }
            writer.WriteStartArray();
            foreach (var r in dog.Reports.Take(FirstReports)) writer.WriteStringValue(r.ToString());
            writer.WriteEndArray();
        });
    }
}
