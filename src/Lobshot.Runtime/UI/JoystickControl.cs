using System.Numerics;
using Lobshot.Runtime.Input;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.UI;

/// <summary>
/// A virtual on-screen stick: a press on its element (the round background) and a drag give two axes in -1..1,
/// the offset from the centre over the radius, clamped to the unit circle; the arrow keys drive it while it is not
/// dragged. Polled by the UI system at the frame start, after the pointer events, and written to
/// <c>Input.JoystickAxes</c>, so the game's per-frame hooks read this frame's value. The optional
/// <see cref="Handle"/> follows the stick.
/// </summary>
public sealed class JoystickControl : Component, IUiPointerDownHandler, IUiPointerUpHandler
{
    /// <summary>The knob moved inside the background (its anchored position is set every frame).</summary>
    public RectTransform? Handle;

    /// <summary>How far the knob travels, as a fraction of the background's half size.</summary>
    public float HandleRange = 0.6f;

    /// <summary>Deflections shorter than this read as zero.</summary>
    public float DeadZone = 0.08f;

    public bool ArrowKeys = true;

    private bool _dragging;

    public float Horizontal { get; private set; }
    public float Vertical { get; private set; }
    public Vector2 Direction => new(Horizontal, Vertical);
    public bool IsDragging => _dragging;

    protected internal override void OnEnable() => Engine.GetSystem<UiSystem>().Register(this);

    protected internal override void OnDisable()
    {
        Engine.FindSystem<UiSystem>()?.Unregister(this);
        _dragging = false;
        if (Direction != Vector2.Zero) Engine.Input.JoystickAxes = Vector2.Zero;
        Horizontal = Vertical = 0;
    }

    public void OnPointerDown() => _dragging = true;

    public void OnPointerUp() => _dragging = false;

    internal void Poll(InputState input)
    {
        var v = Vector2.Zero;
        if (_dragging && !input.PointerHeld) _dragging = false;
        if (_dragging)
        {
            var rect = RectTransform.TryGetScreenRect(Transform, out var r) ? r : default;
            var radius = MathF.Min(rect.Width, rect.Height) * 0.5f;
            if (radius > 0) v = (input.PointerPosition - rect.Center) / radius;
        }
        else if (ArrowKeys)
        {
            if (input.GetKey(Key.Left)) v.X -= 1;
            if (input.GetKey(Key.Right)) v.X += 1;
            if (input.GetKey(Key.Down)) v.Y -= 1;
            if (input.GetKey(Key.Up)) v.Y += 1;
        }
        var len = v.Length();
        if (len > 1f) v /= len;
        else if (len < DeadZone) v = Vector2.Zero;
        Horizontal = v.X;
        Vertical = v.Y;
        input.JoystickAxes = v;

        if (Handle.Exists())
        {
            var own = GetComponent<RectTransform>();
            var half = own != null ? MathF.Min(own.Rect.Width, own.Rect.Height) * 0.5f : 0f;
            Handle!.AnchoredPosition = v * half * HandleRange;
        }
    }
}
