using System.Globalization;

namespace Lobshot.Playtest;

/// <summary>One round to play: a level, a built-in player's style and a seed.</summary>
public sealed record RoundSpec(int Level, string Style, int Seed)
{
    /// <summary>Game-time frames a round may run before it is cut off (eleven minutes at 60 frames a second, past
    /// the watchdog's ten-minute limit, plus room for background pauses).</summary>
    public const int FrameCap = 48000;

    /// <summary>The game's arguments for this round, after the data folder.</summary>
    public IReadOnlyList<string> GameArguments() => new[]
    {
        "--headless", "--level", Level.ToString(CultureInfo.InvariantCulture), "--autoplay", Style,
        "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--watchdog", "--summary", "--until-round-end",
        "--frames", FrameCap.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>The command line that plays this round again from the repository's root.</summary>
    public string ReplayCommand() =>
        "dotnet run -c Release --project src/Lobshot -- " + string.Join(' ', GameArguments()) + " --data-dir $(mktemp -d)";
}
