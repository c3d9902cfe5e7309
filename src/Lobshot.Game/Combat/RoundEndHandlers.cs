using Lobshot.Game.Core;

namespace Lobshot.Game.Combat;

/// <summary>
/// What a character does when the round ends (lost, or won), put on the round's event lists in one call and taken
/// off them in one call, on death or when the character goes back to the pool, so the lists never call one that is
/// gone. Enemies, the boss and minions each hold one.
/// </summary>
public sealed class RoundEndHandlers(Action? onLose, Action? onWin)
{
    private GameEvents? _events;

    /// <summary>Adds the handlers to the round that is running now.</summary>
    public void Add()
    {
        _events = GameFlowService.Instance.gameEvents;
        if (onLose != null) _events.OnPlayerLose.Add(onLose);
        if (onWin != null) _events.OnPlayerWon.Add(onWin);
    }

    /// <summary>Takes the handlers off the round they were added to; does nothing when they are not on.</summary>
    public void Remove()
    {
        if (_events == null) return;
        if (onLose != null) _events.OnPlayerLose.Remove(onLose);
        if (onWin != null) _events.OnPlayerWon.Remove(onWin);
        _events = null;
    }
}
