using Lobshot.Runtime.Loop;
using Raylib_cs;

namespace Lobshot.Runtime.Backend;

/// <summary>
/// The sound device. Opens it at start; a machine without one plays silently (every call becomes a no-op) and the
/// game runs on.
/// </summary>
internal sealed class RaylibAudioOutput : IDisposable
{
    private readonly Engine _engine;

    private RaylibAudioOutput(Engine engine) => _engine = engine;

    public static RaylibAudioOutput? TryOpen(Engine engine)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            engine.Log.Warning("No sound device could be opened; the game plays silently.");
            return null;
        }
        return new RaylibAudioOutput(engine);
    }

    public void Update() { }

    public void SetPaused(bool paused) { }

    public void Dispose() => Raylib.CloseAudioDevice();
}
