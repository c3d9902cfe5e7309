using Lobshot.Runtime.Input;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Debug;

/// <summary>
/// The debug view: world-space lines, boxes, circles and spheres that the window draws over the scene while
/// <see cref="ViewEnabled"/> is on (off by default; <see cref="ToggleKey"/> switches it). Shapes are only
/// collected while the view is on. At the frame start shapes whose time ran out are dropped; in the late step every
/// <see cref="IDebugDrawable"/> adds its outline for this frame.
/// </summary>
public sealed class DebugDrawSystem : EngineSystem
{
    public const Key DefaultToggleKey = Key.F3;

    private DebugShape[] _shapes = new DebugShape[128];
    private int _count;
    private readonly List<IDebugDrawable> _drawables = new();

    public override int Order => 1100;

    public bool ViewEnabled { get; set; }

    public Key ToggleKey { get; set; } = DefaultToggleKey;

    public ReadOnlySpan<DebugShape> Shapes => _shapes.AsSpan(0, _count);

    public void Add(in DebugShape shape)
    {
        if (!ViewEnabled) return;
        if (_count == _shapes.Length) Array.Resize(ref _shapes, _shapes.Length * 2);
        _shapes[_count++] = shape;
    }

    public void Clear() => _count = 0;

    protected internal override void FrameStart()
    {
        if (ToggleKey != Key.None && Engine.DevelopmentKeys && Engine.Input.GetKeyDown(ToggleKey))
        {
            ViewEnabled = !ViewEnabled;
            if (!ViewEnabled) Clear();
        }
        var now = Engine.Time.Time;
        var kept = 0;
        for (var i = 0; i < _count; i++)
            if (_shapes[i].ExpiresAt > now) _shapes[kept++] = _shapes[i];
        _count = kept;
    }

    protected internal override void LateFrameUpdate(float dt)
    {
        if (!ViewEnabled) return;
        HookCollector.Collect(Engine, _drawables);
        for (var i = 0; i < _drawables.Count; i++)
        {
            var d = _drawables[i];
            try { d.OnDebugDraw(); }
            catch (Exception ex) { Engine.ReportException(ex, d as Component); }
        }
        _drawables.Clear();
    }

    protected internal override void SceneUnloaded() => Clear();
}
