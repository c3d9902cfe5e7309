using System.Collections.Concurrent;
using Lobshot.Runtime.Loop;

namespace Lobshot.Game.Analytics.Services;

/// <summary>
/// The outside services of one engine, reached as <c>engine.GetSystem&lt;AnalyticsServices&gt;()</c>. Built on first
/// use from the engine's data folder (in memory when it has none); set <see cref="CollectorUrl"/> before that to
/// send events to a collector, or replace a service (tests). Work handed back from other threads with
/// <see cref="Post"/> runs at the frame update, on the main thread.
/// </summary>
public sealed class AnalyticsServices : EngineSystem
{
    private readonly ConcurrentQueue<Action> _mainThread = new();
    private AnalyticsLog? _log;
    private IGameAnalytics? _gameAnalytics;
    private IAppPlatform? _appPlatform;
    private ISocialService? _social;
    private AnalyticsCollector? _collector;
    private bool _collectorChecked;

    /// <summary>The collector's address; null falls back to the environment variable. Read on first use.</summary>
    public string? CollectorUrl { get; set; }

    public AnalyticsLog Log => _log ??= new AnalyticsLog(Engine.Options.DataFolder, Engine.Log.Warning);

    public AnalyticsCollector? Collector
    {
        get
        {
            if (!_collectorChecked) CreateCollector();
            return _collector;
        }
    }

    public IGameAnalytics ProgressAnalytics
    {
        get => _gameAnalytics ??= new LocalGameAnalytics(Log, Collector);
        set => _gameAnalytics = value;
    }

    public IAppPlatform AppPlatform
    {
        get => _appPlatform ??= new LocalAppPlatform(Log, Engine.Options.DataFolder);
        set => _appPlatform = value;
    }

    public ISocialService Social
    {
        get => _social ??= new LocalSocialService(Log);
        set => _social = value;
    }

    /// <summary>Queues work for the main thread; safe from any thread.</summary>
    public void Post(Action action) => _mainThread.Enqueue(action);

    protected override void FrameUpdate(float dt)
    {
        while (_mainThread.TryDequeue(out var action)) action();
        if (_social is LocalSocialService local) local.Tick();
    }

    private void CreateCollector()
    {
        _collectorChecked = true;
        var settings = CollectorSettings.FromAddress(CollectorUrl, null, out var error);
        if (error != null) Engine.Log.Warning(error);
        if (settings == null) return;
        var folder = Engine.Options.DataFolder;
        if (folder == null)
        {
            Engine.Log.Warning("The analytics collector needs a data folder for its unsent events; events stay local.");
            return;
        }
        var logger = Engine.Log;
        _collector = new AnalyticsCollector(settings, Path.Combine(folder, AnalyticsLog.FolderName, AnalyticsOutbox.FileName), logger.Warning);
        _collector.Start();
        logger.Info($"Analytics events also go to {settings.SafeDescription}.");
    }

    public override void Dispose()
    {
        _collector?.Dispose();
        _collector = null;
        _log?.Dispose();
    }
}
