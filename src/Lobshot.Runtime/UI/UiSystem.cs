using System.Numerics;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.UI;

/// <summary>
/// The user interface of one engine: created by the first canvas that is enabled.
/// <list type="bullet">
/// <item>Frame start: hit-tests the pointer against what was drawn last (topmost element first), sets
/// <c>Input.PointerOverUi</c> on every frame of a press that began on an element taking presses, and dispatches
/// pointer down, up and click events (then the virtual joysticks write their axes).</item>
/// <item>Late update (after the late hooks, so cameras have moved): turns world canvases to the camera, lays every
/// canvas out and rebuilds <see cref="DrawList"/>, which the window backend draws after the frame.</item>
/// </list>
/// </summary>
public sealed partial class UiSystem : EngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<JoystickControl> _joysticks = new();
    private readonly List<HitEntry> _hits = new();
    private int _registrations;
    private ITextMeasurer _measurer = FixedAdvanceTextMeasurer.Instance;

    public UiSystem()
    {
        Painter = new UiPainter(DrawList);
    }

    /// <summary>Late: after animation, IK and camera systems.</summary>
    public override int Order => 1000;

    /// <summary>This frame's interface, bottom-most first; valid until the next late update.</summary>
    public UiDrawList DrawList { get; } = new();

    internal UiPainter Painter { get; }

    /// <summary>Measures text for layout; the window backend installs one for its font.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _measurer;
        set => _measurer = value ?? FixedAdvanceTextMeasurer.Instance;
    }

    public int CanvasCount => _canvases.Count;

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.RegistrationOrder = ++_registrations;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(JoystickControl stick)
    {
        if (!_joysticks.Contains(stick)) _joysticks.Add(stick);
    }

    internal void Unregister(JoystickControl stick) => _joysticks.Remove(stick);

    /// <summary>The topmost element that takes presses at a screen point (pixels, bottom-left origin), as laid out
    /// at the last late update; null when the point is over the world.</summary>
    public Transform? HitTest(Vector2 screen)
    {
        for (var i = _hits.Count - 1; i >= 0; i--)
        {
            var h = _hits[i];
            if (!h.Element.Exists() || !h.Element.SceneObject.ActiveInHierarchy) continue;
            if (!h.Rect.Contains(screen)) continue;
            if (h.Clipped && !h.Clip.Contains(screen)) continue;
            return h.Element;
        }
        return null;
    }

    public bool IsOverUi(Vector2 screen) => HitTest(screen) != null;

    protected internal override void SceneUnloaded()
    {
        _hits.Clear();
        ResetPress();
        _camera = null;
    }

    private readonly record struct HitEntry(Transform Element, UiRect Rect, bool Clipped, UiRect Clip);
}
