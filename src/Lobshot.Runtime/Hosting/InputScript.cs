using System.Globalization;
using Lobshot.Runtime.Input;

namespace Lobshot.Runtime.Hosting;

/// <summary>What one line of an input script asks for.</summary>
public enum ScriptAction
{
    Tap,
    Down,
    Move,
    Up,
    Swipe,
    Key,
    KeyDown,
    KeyUp,
    Pause,
    Resume,
}

/// <summary>One line of an input script. Positions are viewport units; times and durations seconds from the run's start.</summary>
public readonly record struct ScriptCommand(int Line, float Time, ScriptAction Action, float X = 0, float Y = 0, float X2 = 0, float Y2 = 0,
    float Duration = 0, Key Key = Key.None);

/// <summary>A script line that could not be read; the message names the source and the line.</summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException(string source, int line, string problem)
        : base($"{source}:{line}: {problem}")
    {
        Source = source;
        Line = line;
    }

    public new string Source { get; }
    public int Line { get; }
}

/// <summary>
/// Scripted input for a headless run, one command a line, <c>#</c> starting a comment:
/// <code>
/// at T tap X Y                  pointer down at (X, Y) in one frame, up in the next
/// at T down X Y | move X Y | up X Y
/// at T swipe X1 Y1 X2 Y2 D      down at the first point, a straight move, up at the second point D seconds later
/// at T key K | keydown K | keyup K   key names as in <see cref="Input.Key"/> (Q, M, LeftShift, ...)
/// at T pause | resume           the app goes to the background and comes back
/// </code>
/// Times are seconds from the start of the run, positions viewport units (0..1, from the bottom-left).
/// Commands run in time order; commands with the same time run in file order.
/// </summary>
public sealed class InputScript
{
    private InputScript(List<ScriptCommand> commands) => Commands = commands;

    public IReadOnlyList<ScriptCommand> Commands { get; }

    public static InputScript Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException(path, 0, $"cannot read the script: {ex.Message}");
        }
        return Parse(text, path);
    }

    public static InputScript Parse(string text, string source = "script")
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            commands.Add(ParseLine(words, source, i + 1));
        }
        // A stable sort: same-time commands keep their file order.
        var ordered = commands.Select((c, index) => (c, index)).OrderBy(p => p.c.Time).ThenBy(p => p.index).Select(p => p.c).ToList();
        return new InputScript(ordered);
    }

    private static readonly Dictionary<string, Key> KeyNames =
        Enum.GetNames<Key>().ToDictionary(n => n, Enum.Parse<Key>, StringComparer.OrdinalIgnoreCase);

    private const int MaxQuoted = 32;

    /// <summary>A word as quoted in an error: a long one is cut so the message stays one readable line.</summary>
    private static string Cut(string word) => word.Length <= MaxQuoted ? word : word[..MaxQuoted] + "...";

    private static ScriptCommand ParseLine(string[] w, string source, int line)
    {
        InputScriptException Fail(string problem) => new(source, line, problem);

        if (!w[0].Equals("at", StringComparison.OrdinalIgnoreCase)) throw Fail($"a command starts with 'at TIME', not '{Cut(w[0])}'");
        if (w.Length < 3) throw Fail("expected 'at TIME COMMAND ...'");
        var time = Number(w[1], "time");
        if (time < 0) throw Fail($"the time must not be negative: {Cut(w[1])}");
        var verb = w[2].ToLowerInvariant();

        void Arity(int count, string usage)
        {
            if (w.Length - 3 != count) throw Fail($"'{verb}' takes {usage}");
        }

        float Number(string word, string what)
        {
            if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                throw Fail($"the {what} must be a number, not '{Cut(word)}'");
            return v;
        }

        float Coordinate(string word)
        {
            var v = Number(word, "position");
            if (v is < 0 or > 1) throw Fail($"positions are viewport units from 0 to 1, not {Cut(word)}");
            return v;
        }

        Key KeyName(string word)
        {
            // Names only: the enum parser would also take numbers ("+5") and lists ("Q,M") as some other key.
            if (!KeyNames.TryGetValue(word, out var key) || key == Key.None)
                throw Fail($"unknown key '{Cut(word)}' (names such as Q, M, Space, LeftShift)");
            return key;
        }

        switch (verb)
        {
            case "tap":
            case "down":
            case "move":
            case "up":
                Arity(2, "X Y");
                var action = verb switch { "tap" => ScriptAction.Tap, "down" => ScriptAction.Down, "move" => ScriptAction.Move, _ => ScriptAction.Up };
                return new ScriptCommand(line, time, action, Coordinate(w[3]), Coordinate(w[4]));
            case "swipe":
                Arity(5, "X1 Y1 X2 Y2 DURATION");
                var d = Number(w[7], "duration");
                if (d <= 0) throw Fail($"the swipe's duration must be more than 0 seconds, not {Cut(w[7])}");
                return new ScriptCommand(line, time, ScriptAction.Swipe, Coordinate(w[3]), Coordinate(w[4]), Coordinate(w[5]), Coordinate(w[6]), d);
            case "key":
            case "keydown":
            case "keyup":
                Arity(1, "a key name");
                var keyAction = verb switch { "key" => ScriptAction.Key, "keydown" => ScriptAction.KeyDown, _ => ScriptAction.KeyUp };
                return new ScriptCommand(line, time, keyAction, Key: KeyName(w[3]));
            case "pause":
                Arity(0, "nothing");
                return new ScriptCommand(line, time, ScriptAction.Pause);
            case "resume":
                Arity(0, "nothing");
                return new ScriptCommand(line, time, ScriptAction.Resume);
            default:
                throw Fail($"unknown command '{Cut(w[2])}' (tap, down, move, up, swipe, key, keydown, keyup, pause, resume)");
        }
    }
}
