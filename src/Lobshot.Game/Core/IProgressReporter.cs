namespace Lobshot.Game.Core;

/// <summary>
/// Where the round reports its progress (the analytics' progression events). The reporter registers itself on
/// creation; without one, nothing is reported. The round flow calls it; it never depends on the reporter's code.
/// </summary>
public interface IProgressReporter
{
    /// <summary>A round of the level with this zero-based saved index starts.</summary>
    void ProgressStartEvent(string _levelIndex);

    /// <summary>The round of this index ended, won or lost.</summary>
    void ProgressCompleteEvent(string _levelIndex, bool winRound);

    /// <summary>The round of this index was left while it ran (restarted, another level chosen, the game quit): it
    /// ends without an outcome, so every start still has its end.</summary>
    void ProgressAbandonEvent(string _levelIndex);
}

/// <summary>Where the round's progress reporter is found.</summary>
public static class ProgressReporter
{
    /// <summary>The registered reporter of the stepping engine, or null (a game scene run on its own has none).</summary>
    public static IProgressReporter? Current => InstanceSlot<IProgressReporter>.Get();

    internal static void Register(IProgressReporter reporter) => InstanceSlot<IProgressReporter>.Set(reporter);
}
