using System.Globalization;

namespace Lobshot.Game.Dev;

/// <summary>One broken promise the watchdog saw: which promise, on what object, in what state, at what game time.</summary>
public sealed record WatchdogReport(string Promise, string Subject, string State, float GameTime)
{
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{GameTime:0.0}s {Promise}: {Subject} ({State})");
}
