using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.UI;

namespace Lobshot.Runtime.Debug;

/// <summary>
/// Runs the debug GUI pass in the late step, after the UI layout: clears <see cref="DrawList"/>, calls every
/// <see cref="IDebugGui"/> component, and lays their elements out in automatic vertical order. The window draws the
/// list after the interface, on top of it. Created by whoever draws it (the window backend), so headless runs pay
/// nothing.
/// </summary>
public sealed class DebugGuiSystem : EngineSystem
{
    private static readonly Color DefaultBox = new(0f, 0f, 0f, 0.55f);

    private readonly List<IDebugGui> _hooks = new();
    private int _walkedAt = -1;
    private readonly List<TextLayout> _layouts = new();
    private readonly Area[] _areas = new Area[16];
    private readonly GuiStyle _defaultStyle = new();
    private int _depth;
    private int _nextLayout;
    private float _screenHeight;

    public DebugGuiSystem()
    {
        Painter = new UiPainter(DrawList);
    }

    public override int Order => 1200;

    /// <summary>This frame's debug GUI, bottom-most first, in the same form as the interface's list.</summary>
    public UiDrawList DrawList { get; } = new();

    internal bool InPass { get; private set; }

    private UiPainter Painter { get; }

    protected internal override void LateFrameUpdate(float dt) => RunPass();

    /// <summary>Runs the pass now (the late step does it every frame).</summary>
    public void RunPass()
    {
        DrawList.Clear();
        var screen = Engine.Input.ScreenSize;
        _screenHeight = screen.Y;
        _depth = 0;
        _areas[0] = new Area(0, 0, screen.X, screen.Y, 0);
        _nextLayout = 0;
        // The walk over the whole scene is done again only when a component was switched on or off since the last
        // one (the game's one hook, the development tool, draws nothing while hidden, and most frames switch
        // nothing). Several hooks are looked up every frame: a move in the tree changes their order.
        var switches = Engine.Lifecycle.SwitchCount;
        if (switches != _walkedAt || _hooks.Count > 1)
        {
            HookCollector.Collect(Engine, _hooks);
            _walkedAt = switches;
        }
        InPass = true;
        try
        {
            for (var i = 0; i < _hooks.Count; i++)
            {
                var h = _hooks[i];
                if (h is Scenes.Component { IsActiveAndEnabled: false }) continue;
                try { h.OnDebugGui(); }
                catch (Exception ex) { Engine.ReportException(ex, h as Scenes.Component); }
                _depth = 0; // an area left open by one caller does not leak into the next
            }
        }
        finally
        {
            InPass = false;
        }
    }

    internal void BeginArea(float x, float y, float width, float height)
    {
        if (_depth + 1 >= _areas.Length) return;
        _areas[++_depth] = new Area(x, y, MathF.Max(0, width), MathF.Max(0, height), y);
    }

    internal void EndArea()
    {
        if (_depth > 0) _depth--;
    }

    internal void Space(float pixels) => _areas[_depth].CursorY += pixels;

    internal void Element(string? text, GuiStyle? style, bool box)
    {
        style ??= _defaultStyle;
        text ??= "";
        ref var area = ref _areas[_depth];
        var pad = style.Padding;
        var layout = NextLayout();
        var measurer = Engine.FindSystem<UiSystem>()?.TextMeasurer ?? FixedAdvanceTextMeasurer.Instance;
        layout.Update(text, style.FontSize, MathF.Max(1, area.Width - pad.Horizontal), 0, style.Wrap, style.Bold, false, 0, measurer);

        var contentWidth = 0f;
        for (var i = 0; i < layout.LineCount; i++) contentWidth = MathF.Max(contentWidth, layout.LineWidth(i));
        var width = style.StretchWidth ? area.Width : MathF.Min(area.Width, contentWidth + pad.Horizontal);
        var height = layout.BlockHeight + pad.Vertical;
        if (layout.LineCount == 0) height = measurer.LineHeight(style.FontSize) + pad.Vertical;

        Painter.Clipped = true;
        Painter.Clip = new UiRect(area.X, _screenHeight - (area.Y + area.Height), area.Width, area.Height);
        var top = area.CursorY;
        var background = style.Background.A > 0 ? style.Background : box ? DefaultBox : Color.Clear;
        Painter.Rect(new UiRect(area.X, _screenHeight - (top + height), width, height), background);
        for (var i = 0; i < layout.LineCount; i++)
        {
            var lineTop = top + pad.Top + i * layout.LineHeight;
            var lineBox = new UiRect(area.X + pad.Left, _screenHeight - (lineTop + layout.LineHeight), layout.LineWidth(i), layout.LineHeight);
            Painter.Text(lineBox, layout.Line(i), layout.FontSize, style.TextColor, style.Bold, 0f, Color.Clear);
        }
        area.CursorY = top + height;
    }

    private TextLayout NextLayout()
    {
        if (_nextLayout == _layouts.Count) _layouts.Add(new TextLayout());
        return _layouts[_nextLayout++];
    }

    private struct Area(float x, float y, float width, float height, float cursorY)
    {
        public float X = x, Y = y, Width = width, Height = height, CursorY = cursorY;
    }
}
