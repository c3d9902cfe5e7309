using System.Text;

namespace Lobshot.Runtime.Data;

/// <summary>
/// A fault in the level data: names the file, the JSON path inside it and the problem, on one line: control
/// characters the data brought along are shown escaped and an overlong path or problem is cut.
/// </summary>
public sealed class LevelDataException : Exception
{
    private const int MaxPath = 160;
    private const int MaxProblem = 300;

    public LevelDataException(string file, string jsonPath, string problem, Exception? inner = null)
        : base($"{OneLine(file, MaxPath)}: {OneLine(jsonPath, MaxPath)}: {OneLine(problem, MaxProblem)}", inner)
    {
        File = file;
        JsonPath = jsonPath;
        Problem = problem;
    }

    public string File { get; }
    public string JsonPath { get; }
    public string Problem { get; }

    private static string OneLine(string text, int max)
    {
        var sb = new StringBuilder(Math.Min(text.Length, max + 8));
        foreach (var c in text)
        {
            if (sb.Length >= max)
            {
                sb.Append("...");
                break;
            }
            if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (c == '\t') sb.Append("\\t");
            else if (char.IsControl(c)) sb.Append($"\\u{(int)c:x4}");
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
