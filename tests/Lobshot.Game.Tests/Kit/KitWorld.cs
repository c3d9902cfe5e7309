using Lobshot.Game.Audio;
using Lobshot.Runtime.Data;
using Lobshot.Runtime.Logging;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Tests.Kit;

/// <summary>A target for configured calls: writes every call it receives into <see cref="Calls"/>.</summary>
public sealed class CallRecorder : Component
{
    public readonly List<string> Calls = new();
    public int Ticks;
    public void Hit() => Calls.Add("hit");
    public void Tick() => Ticks++;
    public void Say(string text) => Calls.Add("say " + text);
    public void Scale(float x) => Calls.Add($"scale {x}");
    public void Count(int n) => Ticks += n;
    public void Switch(bool on) => Calls.Add($"switch {on}");
}

/// <summary>An engine stepped by hand, optionally on a one-scene project built from JSON with the game's and these tests' types.</summary>
internal sealed class KitWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public KitWorld(string? objectsJson = null, string? layersJson = null)
    {
        var logger = new Logger();
        logger.AddSink(Log);
        var data = objectsJson == null ? null : Load(objectsJson, layersJson);
        Engine = new Engine(new EngineOptions { LevelData = data, Seed = 1, Logger = logger, RethrowExceptions = true });
        if (data != null) Engine.Scenes.LoadNow(0);
    }

    public Engine Engine { get; }
    public MemoryLogSink Log { get; } = new();

    public CallRecorder Recorder => Engine.FindFirst<CallRecorder>()!;

    public KitWorld Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Frame(Frame);
        return this;
    }

    private static LevelData Load(string objectsJson, string? layersJson)
    {
        var dir = Path.Combine(Path.GetTempPath(), "lobshot-kit-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "templates"));
        try
        {
            var layers = layersJson == null ? "" : $", \"layers\": {layersJson}";
            File.WriteAllText(Path.Combine(dir, "project.json"), $"{{\"scenes\": [\"main.json\"]{layers}}}");
            File.WriteAllText(Path.Combine(dir, "main.json"), $"{{\"objects\": {objectsJson}}}");
            return LevelData.Load(dir, typeof(SfxManager).Assembly, typeof(CallRecorder).Assembly);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    public void Dispose() => Engine.Dispose();
}
