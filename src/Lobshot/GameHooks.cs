using Lobshot.Game.Analytics.Services;
using Lobshot.Game.Core;
using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Loop;

namespace Lobshot;

/// <summary>
/// The places where game features plug into a run: scripted input, autoplay, stop conditions, the summary line.
/// Each feature adds itself here so both runners share it.
/// </summary>
public static class GameHooks
{
    /// <summary>Clears the stored progress (the --reset-progress option): the level, the highest level reached and the coins; settings stay.</summary>
    public static void ResetProgress(Engine engine)
    {
        engine.Prefs.DeleteKey(PrefKeys.LEVEL);
        engine.Prefs.DeleteKey(PrefKeys.COIN);
        engine.Prefs.DeleteKey(PrefKeys.LEVEL_REACHED);
    }

    /// <summary>Settings of the engine's game services, for windowed and headless runs alike, before the first frame.</summary>
    public static void Configure(Engine engine, RunOptions options)
    {
        var analytics = engine.GetSystem<AnalyticsServices>();
        if (options.AnalyticsUrl != null) analytics.CollectorUrl = options.AnalyticsUrl;
        // Built now so the collector (if one is set up) starts before the first event.
        _ = analytics.Collector;
    }

    /// <summary>Hooks scripted input and the stop conditions into a run, windowed or headless, before its first
    /// frame; a bad script throws <see cref="InputScriptException"/>.</summary>
    public static void Attach(IFrameHost host, RunOptions options)
    {
        if (options.ScriptPath != null) new InputScriptPlayer(InputScript.Load(options.ScriptPath)).Attach(host);
        if (options.Autoplay) Lobshot.Game.Dev.BuiltInPlayers.Attach(host, options.AutoplayStyle, options.Seed);
        DevSummaryFields.Attach(host, options);
        if (options.UntilRoundEnd)
            host.AfterFrame += _ => { if (CoreSummaryFields.RoundIsOver()) host.RequestStop(); };
    }

    public static bool ShouldStop(IFrameHost host, RunOptions options) => host.StopRequested;

    /// <summary>Prints the summary line when asked; <paramref name="extraMembers"/> are raw JSON members appended (frame stats).</summary>
    public static void Finish(IFrameHost host, RunOptions options, string? extraMembers = null)
    {
        if (options.Summary || extraMembers != null) Console.Out.WriteLine(RunSummary.CreateDefault().Build(host, extraMembers));
    }
}
