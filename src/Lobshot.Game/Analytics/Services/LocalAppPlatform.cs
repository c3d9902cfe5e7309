namespace Lobshot.Game.Analytics.Services;

/// <summary>
/// App platform of our own. The dependency check really runs on a worker thread: it makes sure the analytics folder
/// can be written to. Collection switches are recorded in the local log.
/// </summary>
public sealed class LocalAppPlatform : IAppPlatform
{
    public const string ServiceName = "app-platform";

    private readonly AnalyticsLog _log;
    private readonly string? _dataFolder;
    private volatile bool _collectionEnabled;

    public LocalAppPlatform(AnalyticsLog log, string? dataFolder)
    {
        _log = log;
        _dataFolder = dataFolder;
    }

    public bool AnalyticsCollectionEnabled => _collectionEnabled;

    /// <summary>The managed thread the last check ran on (tests check it was not the main thread).</summary>
    public int LastCheckThreadId { get; private set; }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() =>
    {
        LastCheckThreadId = Environment.CurrentManagedThreadId;
        var status = DependencyStatus.Available;
        if (_dataFolder != null)
        {
            try { Directory.CreateDirectory(Path.Combine(_dataFolder, AnalyticsLog.FolderName)); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { status = DependencyStatus.Unavailable; }
        }
        _log.Write(ServiceName, "dependencies", ("status", status.ToString()));
        return status;
    });

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        _collectionEnabled = enabled;
        _log.Write(ServiceName, "analytics-collection", ("enabled", enabled ? "true" : "false"));
    }
}
