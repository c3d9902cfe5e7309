/*
 * Turns pointer input into hook calls on scene components. Each frame, FrameUpdate lets
 * interpolation write its transforms, then PointerPass casts a ray and compares the hit with the
 * remembered _hovered and _pressed colliders to decide which events are due. SendPointer passes an
 * event to the collider's object and its body's object, and SendPointerTo calls the matching
 * handlers there.
 */
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Physics;

// Pointer hooks on colliders, once per frame after the per-frame hooks: the main camera's ray through the pointer
// picks the nearest collider (triggers included, "Ignore Raycast" excluded).
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A lost or disabled camera is replaced at once, but a switch to another main camera can go
    /// unnoticed until the 30th frame after the last search.
    /// </summary>
    private const int CameraRecheckFrames = 30;

    private Collider? _hovered;
    /// <summary>
    /// Kept from press to release, even while the pointer is elsewhere.
    /// </summary>
    private Collider? _pressed;
    private Camera? _camera;
    private int _cameraAge;

    private enum PointerEvent { Enter, Over, Exit, Down, Up, Drag, Click }

    protected internal override void FrameUpdate(float dt)
    {
        if (_world == null) return;
        Interpolate();
        PointerPass();
    }

    private void PointerPass()
    {
        // With no colliders left, the pass still runs while something is remembered, so stale
        // state gets cleared.
        if (_world == null || (_colliders.Count == 0 && _hovered == null && _pressed == null)) return;
        var input = Engine.Input;
        Collider? hit = null;
        // Finding the main camera walks the scene, so the answer is kept for a few frames.
        if (!_camera.Exists() || !_camera.IsActiveAndEnabled || ++_cameraAge >= CameraRecheckFrames)
        {
            _camera = Camera.Main;
            _cameraAge = 0;
        }
        var camera = _camera;
        if (camera != null)
        {
            var ray = camera.ScreenPointToRay(input.PointerPosition);
            if (Raycast(ray.Origin, ray.Direction, float.PositiveInfinity, DefaultRaycastLayers, true, out var h)) hit = h.Collider;
        }
        // A destroyed or disabled collider is forgotten without an Exit.
        if (!_hovered.Exists() || !_hovered.IsEffective) _hovered = null;
        // Moving from A to B sends Exit to A, then Enter and Over to B, all in one frame.
        if (hit != _hovered)
        {
            if (_hovered != null) SendPointer(_hovered, PointerEvent.Exit);
            _hovered = hit;
            if (hit != null) SendPointer(hit, PointerEvent.Enter);
        }
        if (_hovered != null) SendPointer(_hovered, PointerEvent.Over);

        if (_pressed != null && !_pressed.Exists()) _pressed = null;
        // Drag follows the pressed collider, not the hovered one, and starts the frame after the
        // press.
        if (_pressed != null && input.PointerHeld && !input.PointerWentDown) SendPointer(_pressed, PointerEvent.Drag);
        if (input.PointerWentDown && _hovered != null)
        {
            _pressed = _hovered;
            SendPointer(_pressed, PointerEvent.Down);
        }
        // Not an else: a press and release within one frame give Down, Up and Click.
        if (input.PointerWentUp && _pressed != null)
        {
            var pressed = _pressed;
            _pressed = null;
            SendPointer(pressed, PointerEvent.Up);
            // Pressing A and releasing over B gives A an Up but no Click.
            if (pressed == _hovered) SendPointer(pressed, PointerEvent.Click);
        }
    }

    /// <summary>
    /// Sends no Exit or Up. The null camera forces a new search, so its age can stay.
    /// </summary>
    private void ResetPointer()
    {
        _hovered = null;
        _pressed = null;
        _camera = null;
    }

    private void SendPointer(Collider c, PointerEvent e)
    {
        var obj = c.SceneObject;
        SendPointerTo(obj, e);
        var owner = c.Owner;
        if (owner != null && owner.SceneObject != obj) SendPointerTo(owner.SceneObject, e);
    }

    private void SendPointerTo(SceneObject obj, PointerEvent e)
    {
        if (!obj.IsAlive || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.IsAlive || !comp.CreateRan) continue;
            try
            {
                switch (e)
                {
                    case PointerEvent.Enter: (comp as IPointerEnterHandler)?.OnPointerEnter(); break;
                    case PointerEvent.Over: (comp as IPointerOverHandler)?.OnPointerOver(); break;
                    case PointerEvent.Exit: (comp as IPointerExitHandler)?.OnPointerExit(); break;
                    case PointerEvent.Down: (comp as IPointerDownHandler)?.OnPointerDown(); break;
                    case PointerEvent.Up: (comp as IPointerUpHandler)?.OnPointerUp(); break;
                    case PointerEvent.Drag: (comp as IPointerDragHandler)?.OnPointerDrag(); break;
                    case PointerEvent.Click: (comp as IPointerClickHandler)?.OnPointerClick(); break;
                }
            }
            catch (Exception ex)
            {
                Engine.ReportException(ex, comp);
                // A throwing handler doesn't stop the remaining components unless the object died.
                if (!obj.IsAlive) return;
            }
        }
    }
}
