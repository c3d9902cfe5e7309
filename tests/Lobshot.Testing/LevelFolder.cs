using System.Reflection;
using Lobshot.Runtime.Data;

namespace Lobshot.Testing;

/// <summary>Level data written to a temporary folder for one test and loaded from there.</summary>
public static class LevelFolder
{
    /// <summary>
    /// Loads a project with one scene holding <paramref name="objectsJson"/> (a JSON array), the given templates and,
    /// when given, the layer list.
    /// </summary>
    public static LevelData LoadScene(string objectsJson, Assembly[] types, string? layersJson = null,
        params (string Name, string Json)[] templates)
    {
        var layers = layersJson == null ? "" : $", \"layers\": {layersJson}";
        var files = new List<(string, string)>
        {
            ("project.json", $"{{\"scenes\": [\"main.json\"]{layers}}}"),
            ("main.json", $"{{\"objects\": {objectsJson}}}"),
        };
        foreach (var (name, json) in templates) files.Add(($"templates/{name}.json", json));
        return Load(files, types);
    }

    /// <summary>Writes the files (paths relative to the data folder) and loads them as level data.</summary>
    public static LevelData Load(IEnumerable<(string Path, string Json)> files, params Assembly[] types)
    {
        using var folder = new TempFolder();
        foreach (var (path, json) in files) folder.Write(path, json);
        return LevelData.Load(folder.Path, types);
    }
}
