/*
 * Each progression event is written to the log first, and the string that write returns is what
 * gets queued on the collector, so the log call must come before the send.
 */
namespace Lobshot.Game.Analytics.Services;

/// <summary>Game analytics of our own: progression events go to the local log and, when set up, to the collector.</summary>
public sealed class LocalGameAnalytics : IGameAnalytics
{
    public const string ServiceName = "game-analytics";

    private readonly AnalyticsLog _log;
    private readonly AnalyticsCollector? _collector;

    public LocalGameAnalytics(AnalyticsLog log, AnalyticsCollector? collector)
    {
        _log = log;
        _collector = collector;
    }

    public int InitializeCount { get; private set; }

    /// <summary>
    /// Has no guard: a second call raises the count to 2 and logs again. The collector gets nothing
    /// from here.
    /// </summary>
    public void Initialize()
    {
        InitializeCount++;
        _log.Write(ServiceName, "initialize");
    }

    public void ProgressionEvent(ProgressionStatus status, string progression01) =>
        Send(_log.Write(ServiceName, "progression", ("status", status.ToString()), ("progression01", progression01)));

    public void ProgressionEvent(ProgressionStatus status, string progression01, string progression02) =>
        Send(_log.Write(ServiceName, "progression", ("status", status.ToString()), ("progression01", progression01), ("progression02", progression02)));

    /// <summary>
    /// With a null collector this does nothing, yet the event is still logged, because the caller's
    /// write runs before this method is entered.
    /// </summary>
    private void Send(string line) => _collector?.Enqueue(line);
}
