using System.Globalization;
using Lobshot.Runtime.Events;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Core;

/// <summary>
/// The round's event hub, reached as <c>GameFlowService.Instance.gameEvents</c>. Only <see cref="StartRound"/> and
/// <see cref="EndRound"/> raise its lists (and the player raises <see cref="OnPlayerCollected"/>). A scene reload
/// makes a new hub, so every round starts with empty lists.
/// </summary>
public sealed class GameEvents : Component
{
    public const string WonLogLine = "Player Won round!";
    public const string LostLogLine = "Player died!";

    public readonly CallbackList OnGameStarted = new();
    public readonly CallbackList OnPlayerCollected = new();
    public readonly CallbackList OnPlayerWon = new();
    public readonly CallbackList OnPlayerLose = new();

    /// <summary>Set once the round was won or lost; damage, throws and enemy attacks stop on it.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "the round-over flag keeps the game's own name")]
    public bool _roundIsOver { get; private set; }

    /// <summary>Which way the round ended; null while it is running.</summary>
    public bool? Won { get; private set; }

    /// <summary>The saved index reported at the start, null before the round started.</summary>
    private string? _startedIndex;

    public void StartRound()
    {
        _startedIndex = SavedIndexText();
        // The reporter survives scene loads from the boot scene; a game scene run on its own has none and reports nothing.
        ProgressReporter.Current?.ProgressStartEvent(_startedIndex);
        OnGameStarted.Raise();
    }

    protected override void OnCreate() => Engine.Quitting += ReportAbandoned;

    // The scene goes while the round runs (restart, a level chosen from the pause panel): the round still gets its end.
    protected override void OnDestroyed()
    {
        Engine.Quitting -= ReportAbandoned;
        ReportAbandoned();
    }

    // Left while it runs (the scene goes, or the player quits the game): the index is the one it started with, since
    // choosing a level has already stored the next one. Said once, whichever comes first.
    private void ReportAbandoned()
    {
        if (_startedIndex == null || _roundIsOver) return;
        ProgressReporter.Current?.ProgressAbandonEvent(_startedIndex);
        _startedIndex = null;
    }

    /// <summary>Ends the round; only the first call of a round counts.</summary>
    public void EndRound(bool win)
    {
        if (_roundIsOver) return;
        _roundIsOver = true;
        Won = win;
        var save = SaveData.Instance;
        var index = save.GetLevel();
        ProgressReporter.Current?.ProgressCompleteEvent(index.ToString(CultureInfo.InvariantCulture), win);
        if (win)
        {
            Engine.Log.Info(WonLogLine);
            save.SetLevel(LevelCycle.Next(index));
            OnPlayerWon.Raise();
        }
        else
        {
            Engine.Log.Info(LostLogLine);
            OnPlayerLose.Raise();
        }
    }

    /// <summary>Clears the round-over flag only; the lists and the started flag stay as they are.</summary>
    public void ResumeRound()
    {
        _roundIsOver = false;
        Won = null;
    }

    private static string SavedIndexText() => SaveData.Instance.GetLevel().ToString(CultureInfo.InvariantCulture);
}
