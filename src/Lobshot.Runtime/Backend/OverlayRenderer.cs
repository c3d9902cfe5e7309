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
internal sealed unsafe class OverlayRenderer : IDisposable
{
    private readonly FontCache _fonts;
    private readonly UiRenderer _ui;
    private readonly RaylibTextMeasurer _measurer;
    private readonly Utf8Text _utf8 = new();

    /// <summary>World canvases and screen canvases are drawn (both, except in a benchmark's cost split).</summary>
    internal bool DrawWorld { get; set; } = true;
    internal bool DrawScreen { get; set; } = true;

    private readonly OutlinedTextCache _textCache;

    public OverlayRenderer(FontCache fonts, GpuTextureCache textures)
    {
        _fonts = fonts;
        _textCache = new OutlinedTextCache(fonts);
        _ui = new UiRenderer(fonts, textures, _textCache);
        _measurer = new RaylibTextMeasurer(fonts);
    }

    /// <summary>Hands the window's text measurer to the interface before its first layout.</summary>
    public void Attach(Engine engine)
    {
        var ui = engine.FindSystem<UiSystem>();
        if (ui != null && ui.TextMeasurer != _measurer) ui.TextMeasurer = _measurer;
    }

    /// <summary>Call before the frame's drawing begins: outlined texts that held still are drawn into their cache.</summary>
    public void Prepare(Engine engine, int width, int height)
    {
        var ui = engine.FindSystem<UiSystem>();
        if (ui != null && (DrawWorld || DrawScreen)) _textCache.Prepare(ui.DrawList.AsSpan(), width, height);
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
        if (engine.FindSystem<Hosting.ScreenNotice>() is { Opacity: > 0 } notice) DrawNotice(notice, width, height);
    }

    private void DrawNotice(Hosting.ScreenNotice notice, int width, int height)
    {
        fixed (byte* utf8 = _utf8.Encode(notice.Text)) DrawNotice((sbyte*)utf8, notice.Opacity, width, height);
    }

    private void DrawNotice(sbyte* line, float opacity, int width, int height)
    {
        var size = Math.Clamp(height / 40f, 14f, 40f);
        var text = System.Numerics.Vector2.Zero with { X = Raylib.MeasureTextEx(_fonts.Font, line, size, 0).X };
        if (text.X > width * 0.9f)
        {
            // A long file name on a narrow window: a smaller line rather than one cut at the edges.
            size *= width * 0.9f / text.X;
            text.X = width * 0.9f;
        }
        var pad = size * 0.5f;
        var x = (width - text.X) / 2f;
        // Along the bottom edge: at the top it would cover the HUD's coins and level for as long as it shows.
        var y = height - size * 2.2f;
        var alpha = (byte)(opacity * 255);
        Raylib.DrawRectangleRounded(new Rectangle(x - pad, y - pad * 0.6f, text.X + 2 * pad, size + pad * 1.2f), 0.4f, 6,
            new Color((byte)20, (byte)24, (byte)32, (byte)(alpha * 0.8f)));
        Raylib.DrawTextEx(_fonts.Font, line, new System.Numerics.Vector2(x, y), size, 0, new Color((byte)255, (byte)255, (byte)255, alpha));
    }

    private void DrawFrameFigures(int width)
    {
        // Written straight into a buffer of its own: the figure changes every second or so.
        var text = stackalloc byte[32];
        System.Text.Unicode.Utf8.TryWrite(new Span<byte>(text, 31), $"{Raylib.GetFPS()} fps", out var written);
        text[written] = 0;
        Raylib.DrawRectangle(width - 112, 8, 104, 30, new Color(0, 0, 0, 150));
        Raylib.DrawTextEx(_fonts.Font, (sbyte*)text, new System.Numerics.Vector2(width - 104, 12), 22, 0, Color.White);
    }

    public void Dispose() => _textCache.Dispose();
}
