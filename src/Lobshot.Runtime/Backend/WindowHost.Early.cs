using Lobshot.Runtime.Audio;
using Lobshot.Runtime.Loop;

namespace Lobshot.Runtime.Backend;

// What the window needs before its first frame and can make without an engine: the renderers (their shaders, the
// font's atlas) and the sound device. Made as soon as the window is open, while start-up is still waiting for the
// level data, and taken over by the host.
public sealed partial class WindowHost
{
    private sealed record EarlyParts(GpuTextureCache Textures, SceneRenderer Scene, FontCache Fonts, OverlayRenderer Overlay, RaylibAudioOutput? Audio);

    private static EarlyParts? _early;

    private static void PrepareEarly(WindowOptions options, Logging.Logger log)
    {
        var textures = new GpuTextureCache();
        var scene = new SceneRenderer(textures, log);
        var fonts = new FontCache();
        var overlay = new OverlayRenderer(fonts, textures);
        var audio = options.NoAudio ? null : RaylibAudioOutput.TryOpen(log);
        _ = GlFlush.Available;
        _early = new EarlyParts(textures, scene, fonts, overlay, audio);
    }

    /// <summary>The early parts for this host (made now if the window was opened before without them).</summary>
    private void TakeEarlyParts(Engine engine)
    {
        if (_early == null) PrepareEarly(_options, engine.Log);
        var early = _early!;
        _early = null;
        (_textures, _scene, _fonts, _overlay, _audio) = (early.Textures, early.Scene, early.Fonts, early.Overlay, early.Audio);
        if (_audio != null) engine.GetSystem<AudioSystem>().Output = _audio;
    }

    /// <summary>Early parts no host took over, released before their window closes.</summary>
    private static void DisposeEarly()
    {
        if (_early is not { } early) return;
        _early = null;
        early.Audio?.Dispose();
        early.Overlay.Dispose();
        early.Fonts.Dispose();
        early.Scene.Dispose();
        early.Textures.Dispose();
    }
}
