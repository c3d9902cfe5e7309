using Lobshot.Runtime.Loop;
using Raylib_cs;

namespace Lobshot.Runtime.Backend;

/// <summary>
/// Everything drawn over the world in screen space: the screen UI, then, when switched on (F3), the debug view's
/// figures. Screen coordinates here are raylib's (top-left origin); the runtime's UI model counts from the bottom.
/// </summary>
internal sealed partial class OverlayRenderer : IDisposable
{
    private readonly FontCache _fonts;
    private readonly GpuTextureCache _textures;
    private readonly char[] _fpsText = new char[32];

    public OverlayRenderer(FontCache fonts, GpuTextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    /// <summary>The debug view (off by default).</summary>
    public bool DebugVisible { get; set; }

    public void Draw(Engine engine, int width, int height)
    {
        if (DebugVisible) DrawDebugFigures(width);
    }

    private void DrawDebugFigures(int width)
    {
        var fps = Raylib.GetFPS();
        var n = Format(_fpsText, fps);
        Raylib.DrawRectangle(width - 110, 6, 104, 30, new Color(0, 0, 0, 140));
        Raylib.DrawTextEx(_fonts.Font, new string(_fpsText, 0, n), new System.Numerics.Vector2(width - 102, 10), 20, 0, Color.White);
    }

    private static int Format(char[] buffer, int fps)
    {
        "fps ".CopyTo(0, buffer, 0, 4);
        fps.TryFormat(buffer.AsSpan(4), out var written);
        return 4 + written;
    }

    public void Dispose() { }
}
