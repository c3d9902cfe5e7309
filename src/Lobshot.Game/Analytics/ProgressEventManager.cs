using Lobshot.Game.Analytics.Services;
using Lobshot.Game.Core;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Analytics;

/// <summary>
/// Reports the start and end of each round to game analytics. Lives from the boot scene on; the first one wins and
/// a later one removes its object.
/// </summary>
public sealed class ProgressEventManager : Component, IProgressReporter
{
    public const string StartedPrefix = "Started Level: ";
    public const string CompletedPrefix = "Completed Level: ";
    public const string WonText = "Won";
    public const string LostText = "Lost";
    public const string AbandonedText = "Abandoned";

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "the analytics services' accessor keeps the game's lower-case name")]
    public static ProgressEventManager? instance => InstanceSlot<ProgressEventManager>.Get();

    protected override void OnCreate()
    {
        if (InstanceSlot<ProgressEventManager>.IsPresent) { Destroy(SceneObject); return; }
        InstanceSlot<ProgressEventManager>.Set(this);
        ProgressReporter.Register(this);
        Engine.KeepAcrossSceneLoads(SceneObject);
    }

    public void ProgressStartEvent(string _levelIndex) =>
        Analytics.ProgressionEvent(ProgressionStatus.Start, StartedPrefix + _levelIndex);

    public void ProgressCompleteEvent(string _levelIndex, bool winRound) =>
        Analytics.ProgressionEvent(ProgressionStatus.Complete, CompletedPrefix + _levelIndex, winRound ? WonText : LostText);

    // The same end event as a won or lost round, with an outcome of its own: counts of starts and ends stay equal and
    // a reader that splits ends by outcome sees the abandoned ones apart.
    public void ProgressAbandonEvent(string _levelIndex) =>
        Analytics.ProgressionEvent(ProgressionStatus.Complete, CompletedPrefix + _levelIndex, AbandonedText);

    public void NewSkin()
    {
    }

    private IGameAnalytics Analytics => Engine.GetSystem<AnalyticsServices>().ProgressAnalytics;
}
