using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.UI;

public sealed partial class UiSystem
{
    private bool _pressOwned;
    private Transform? _pressHit;
    /// <summary>
    /// Nearest object, from the pressed element upwards, with an enabled button or click handler;
    /// the release must land on it or inside it.
    /// </summary>
    private SceneObject? _clickTarget;
    /// <summary>
    /// Set when the button was enabled and interactable as the press began; null otherwise, and
    /// then no button is clicked.
    /// </summary>
    private Button? _pressedButton;
    private Button? _hoveredButton;

    private float _swallowPressesUntil = float.NegativeInfinity;

    /// <summary>
    /// Presses that begin within the next <paramref name="seconds"/> of unscaled time reach no element and not the
    /// world either (they count as over the interface). The click that brings a window back to the front must not
    /// press whatever lies under it.
    /// </summary>
    public void SwallowPressesFor(float seconds) => _swallowPressesUntil = Engine.Time.UnscaledTime + seconds;

    /// <summary>True from the frame a press began on an element that takes presses until the frame it ends.</summary>
    public bool PressOwnedByUi => _pressOwned;

    /// <summary>The element the current press began on (null when the press belongs to the world).</summary>
    public Transform? PressedElement => _pressOwned ? _pressHit : null;

    protected internal override void FrameStart()
    {
        var input = Engine.Input;
        var pos = input.PointerPosition;
        var hit = HitTest(pos);
        SetHovered(FindButton(hit));

        // A release and a new press in one frame: the held flag tells which came first.
        if (input.PointerWentUp && input.PointerWentDown && input.PointerHeld)
        {
            EndPress(hit);
            BeginPress(hit);
        }
        else
        {
            if (input.PointerWentDown) BeginPress(hit);
            // Raised before EndPress clears ownership, so the frame of the release still counts as
            // over the interface.
            if (_pressOwned) input.PointerOverUi = true;
            if (input.PointerWentUp) EndPress(hit);
        }
        if (_pressOwned) input.PointerOverUi = true;

        // Polled last, once PointerOverUi reflects this frame's press.
        for (var i = 0; i < _joysticks.Count; i++) _joysticks[i].Poll(input);
    }

    private void BeginPress(Transform? hit)
    {
        ResetPress();
        if (Engine.Time.UnscaledTime < _swallowPressesUntil)
        {
            _pressOwned = true;
            Engine.Input.PointerOverUi = true;
            return;
        }
        if (hit == null) return;
        _pressOwned = true;
        _pressHit = hit;
        Engine.Input.PointerOverUi = true;
        _clickTarget = FindUp(hit, static o => HasClickReceiver(o));
        var button = _clickTarget?.GetComponent<Button>();
        if (button != null && button.Enabled && button.IsInteractable)
        {
            button.IsPressed = true;
            _pressedButton = button;
        }
        var down = FindUp(hit, static o => Has<IUiPointerDownHandler>(o));
        if (down == null) return;
        var comps = down.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IUiPointerDownHandler h && comps[i].IsActiveAndEnabled) Guard(comps[i], h.OnPointerDown);
        }
    }

    private void EndPress(Transform? hit)
    {
        if (!_pressOwned) return;
        var pressHit = _pressHit;
        var clickTarget = _clickTarget;
        var button = _pressedButton;
        // The state is cleared before any handler runs; the work below uses the local copies, so a
        // handler that changes the interface meets no half-finished press.
        ResetPress();

        if (pressHit.Exists())
        {
            // The up event follows the element the press began on, wherever the pointer is
            // released.
            var up = FindUp(pressHit!, static o => Has<IUiPointerUpHandler>(o));
            if (up != null)
            {
                var comps = up.Components;
                for (var i = 0; i < comps.Count; i++)
                    if (comps[i] is IUiPointerUpHandler h && comps[i].IsActiveAndEnabled) Guard(comps[i], h.OnPointerUp);
            }
        }

        // A click needs the release over the same receiver the press began on.
        if (clickTarget.Exists() && clickTarget!.ActiveInHierarchy && hit.Exists() && hit!.IsChildOf(clickTarget.Transform))
        {
            var comps = clickTarget.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                // Checked again for each component, because an earlier handler may have switched
                // the object off.
                if (!c.IsActiveAndEnabled) continue;
                if (c is Button b && b == button) Guard(c, b.Click);
                else if (c is IUiPointerClickHandler h) Guard(c, h.OnPointerClick);
            }
        }
    }

    private void ResetPress()
    {
        // The button may have been destroyed while it was held.
        if (_pressedButton.Exists()) _pressedButton!.IsPressed = false;
        _pressOwned = false;
        _pressHit = null;
        _clickTarget = null;
        _pressedButton = null;
    }

    private void SetHovered(Button? button)
    {
        // Flags are written on a change alone; a null button means the pointer left the last one.
        if (button == _hoveredButton) return;
        if (_hoveredButton.Exists()) _hoveredButton!.IsHovered = false;
        _hoveredButton = button;
        if (button != null) button.IsHovered = true;
    }

    /// <summary>
    /// Disabled buttons are passed over in favour of an enabled one higher up, but a button that is
    /// not interactable can still be hovered.
    /// </summary>
    private static Button? FindButton(Transform? hit)
    {
        var o = hit == null ? null : FindUp(hit, static o => o.GetComponent<Button>() is { Enabled: true });
        return o?.GetComponent<Button>();
    }

    /// <summary>The nearest object from the hit element upwards that passes the test (events bubble to parents).</summary>
    private static SceneObject? FindUp(Transform hit, Func<SceneObject, bool> test)
    {
        for (var t = hit; t != null; t = t.Parent)
            if (test(t.SceneObject)) return t.SceneObject;
        return null;
    }

    private static bool HasClickReceiver(SceneObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i].IsAlive && comps[i].Enabled && comps[i] is Button or IUiPointerClickHandler) return true;
        return false;
    }

    private static bool Has<T>(SceneObject o) where T : class
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i].IsAlive && comps[i].Enabled && comps[i] is T) return true;
        return false;
    }

    /// <summary>
    /// Keeps an exception in one handler from stopping the remaining handlers or the frame's input,
    /// and reports it against the component that caused it.
    /// </summary>
    private void Guard(Component source, Action step)
    {
        try { step(); }
        catch (Exception ex) { Engine.ReportException(ex, source); }
    }
}
