using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lobshot.Playtest;

/// <summary>What one round came to, read from the game's summary line. A round whose process failed or printed no
/// summary counts as one exception.</summary>
public sealed record RoundResult(RoundSpec Spec, int ExitCode, JsonObject? Summary, string? Failure, double WallSeconds)
{
    public bool Won => Text("outcome") == "won";
    public bool Ended => Summary?["roundOver"]?.GetValue<bool>() == true;
    public double? RoundSeconds => Number("roundSeconds");
    public double? Health => Number("playerHealth");
    public double Throws => Number("throws") ?? 0;
    public double Kills => Number("enemiesKilled") ?? 0;
    public double Coins => Number("roundCoins") ?? 0;
    public int Watchdog => (int)(Number("watchdog") ?? 0);
    public int Exceptions => Summary == null || ExitCode != 0 ? 1 + (int)(Number("exceptions") ?? 0) : (int)(Number("exceptions") ?? 0);

    public IEnumerable<string> WatchdogFirst =>
        Summary?["watchdogFirst"] is JsonArray a ? a.Select(n => n?.GetValue<string>() ?? "") : Array.Empty<string>();

    private string? Text(string name) => Summary?[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    private double? Number(string name) => Summary?[name] is JsonValue v && v.TryGetValue<double>(out var d) ? d : null;

    /// <summary>A round read back from its rounds.jsonl line.</summary>
    public static RoundResult FromJsonLine(string line)
    {
        var o = JsonNode.Parse(line) as JsonObject ?? throw new JsonException("not an object");
        var spec = new RoundSpec(o["level"]!.GetValue<int>(), o["style"]!.GetValue<string>(), o["seed"]!.GetValue<int>());
        return new RoundResult(spec, o["exitCode"]?.GetValue<int>() ?? 0, o["summary"]?.DeepClone() as JsonObject,
            o["failure"]?.GetValue<string>(), o["wallSeconds"]?.GetValue<double>() ?? 0);
    }

    /// <summary>The line for rounds.jsonl: level, style, seed, the replay command and the game's own summary.</summary>
    public string ToJsonLine()
    {
        var line = new JsonObject
        {
            ["level"] = Spec.Level,
            ["style"] = Spec.Style,
            ["seed"] = Spec.Seed,
            ["exitCode"] = ExitCode,
            ["wallSeconds"] = Math.Round(WallSeconds, 2),
            ["command"] = Spec.ReplayCommand(),
            ["failure"] = Failure,
            ["summary"] = Summary?.DeepClone(),
        };
        return line.ToJsonString(new JsonSerializerOptions { WriteIndented = false });
    }
}
