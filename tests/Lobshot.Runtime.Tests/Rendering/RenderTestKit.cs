using Lobshot.Runtime.Data;
using Lobshot.Runtime.Loop;

namespace Lobshot.Runtime.Tests.Rendering;

/// <summary>An engine stepped by hand, and level data written to a temporary folder.</summary>
internal static class RenderTestKit
{
    public const float Frame = 1f / 60f;

    public static Engine NewEngine(LevelData? data = null) => new(new EngineOptions { LevelData = data, Seed = 1, RethrowExceptions = true });

    public static void Advance(this Engine engine, float seconds)
    {
        var frames = (int)MathF.Round(seconds / Frame);
        for (var i = 0; i < frames; i++) engine.Frame(Frame);
    }

    /// <summary>Writes a project with one scene holding <paramref name="objectsJson"/> and loads it.</summary>
    public static LevelData LoadScene(string objectsJson, params (string Name, string Json)[] templates)
    {
        var dir = Path.Combine(Path.GetTempPath(), "lobshot-render-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "templates"));
        try
        {
            File.WriteAllText(Path.Combine(dir, "project.json"), "{\"scenes\": [\"main.json\"]}");
            File.WriteAllText(Path.Combine(dir, "main.json"), $"{{\"objects\": {objectsJson}}}");
            foreach (var (name, json) in templates) File.WriteAllText(Path.Combine(dir, "templates", name + ".json"), json);
            return LevelData.Load(dir, typeof(RenderTestKit).Assembly);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
