using Lobshot.Runtime.Debug;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.UI;
using Raylib_cs;

namespace Lobshot.Runtime.Backend;

/// <summary>
/// Everything drawn over the world in screen space, in order: world canvases (health bars), screen canvases, the
/// debug GUI, and the frame figures while the debug view is on. The runtime's UI lists count y from the bottom;
/// <see cref="UiRenderer"/> flips them.
/// </summary>
internal sealed class OverlayRenderer : IDisposable
{
    private readonly FontCache _fonts;
    private readonly UiRenderer _ui;
    private readonly RaylibTextMeasurer _measurer;
    private int _shownFps = -1;
    private string _fpsText = "";

    /// <summary>World canvases and screen canvases are drawn (both, except in a benchmark's cost split).</summary>
    internal bool DrawWorld { get; set; } = true;
    internal bool DrawScreen { get; set; } = true;

    public OverlayRenderer(FontCache fonts, GpuTextureCache textures)
    {
        _fonts = fonts;
        _ui = new UiRenderer(fonts, textures);
        _measurer = new RaylibTextMeasurer(fonts);
    }

    /// <summary>Hands the window's text measurer to the interface before its first layout.</summary>
    public void Attach(Engine engine)
    {
        var ui = engine.FindSystem<UiSystem>();
        if (ui != null && ui.TextMeasurer != _measurer) ui.TextMeasurer = _measurer;
    }

    public void Draw(Engine engine, int width, int height)
    {
        var ui = engine.FindSystem<UiSystem>();
        if (ui != null)
        {
            var list = ui.DrawList.AsSpan();
            if (DrawWorld) _ui.Draw(list, worldSpace: true, height);
            if (DrawScreen) _ui.Draw(list, worldSpace: false, height);
        }
        var gui = engine.FindSystem<DebugGuiSystem>();
        if (gui != null) _ui.Draw(gui.DrawList.AsSpan(), worldSpace: false, height);
        if (engine.FindSystem<DebugDrawSystem>()?.ViewEnabled == true) DrawFrameFigures(width);
    }

    private void DrawFrameFigures(int width)
    {
        var fps = Raylib.GetFPS();
        if (fps != _shownFps)
        {
            _shownFps = fps;
            _fpsText = $"{fps} fps";
        }
        Raylib.DrawRectangle(width - 112, 8, 104, 30, new Color(0, 0, 0, 150));
        Raylib.DrawTextEx(_fonts.Font, _fpsText, new System.Numerics.Vector2(width - 104, 12), 22, 0, Color.White);
    }

    public void Dispose() { }
}
