namespace Lobshot.Runtime.Data;

/// <summary>A fault in the level data: names the file, the JSON path inside it and the problem.</summary>
public sealed class LevelDataException : Exception
{
    public LevelDataException(string file, string jsonPath, string problem, Exception? inner = null)
        : base($"{file}: {jsonPath}: {problem}", inner)
    {
        File = file;
        JsonPath = jsonPath;
        Problem = problem;
    }

    public string File { get; }
    public string JsonPath { get; }
    public string Problem { get; }
}
