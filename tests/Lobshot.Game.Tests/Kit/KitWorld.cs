using Lobshot.Game.Audio;
using Lobshot.Runtime.Scenes;
using Lobshot.Testing;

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
internal sealed class KitWorld : SteppedWorld<KitWorld>
{
    public KitWorld(string? objectsJson = null, string? layersJson = null)
        : base(objectsJson == null ? null : LevelFolder.LoadScene(objectsJson, [typeof(SfxManager).Assembly, typeof(CallRecorder).Assembly], layersJson))
    {
        if (objectsJson != null) Engine.Scenes.LoadNow(0);
    }

    public CallRecorder Recorder => Engine.FindFirst<CallRecorder>()!;
}
