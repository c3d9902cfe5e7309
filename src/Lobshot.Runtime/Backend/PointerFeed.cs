using System.Numerics;
using Lobshot.Runtime.Input;

namespace Lobshot.Runtime.Backend;

/// <summary>What the window reports about the left button in one frame, read just before the frame.</summary>
internal readonly record struct PointerReading(Vector2 Position, bool Pressed, bool Released, bool Down, ButtonCount Raw);

/// <summary>
/// The left button as the device saw it: presses counted since the window opened, and whether it is down now.
/// <see cref="Known"/> is false where the device cannot be listened to; only the window's own state counts then.
/// </summary>
internal readonly record struct ButtonCount(bool Known, int Presses, bool Down);

/// <summary>
/// Turns the window's per-frame view of the left button into pointer events. The window only compares the button's
/// state between frames, so a press and release that both fall inside one frame (a touchpad tap, a quick click)
/// vanish from it; the device's own count of presses shows them. Such a click is given to the game as a press in
/// this frame and a release in the next, in that order.
/// </summary>
internal sealed class PointerFeed
{
    private int _presses;
    private bool _releaseNext;

    public void Apply(InputState input, in PointerReading r)
    {
        if (_releaseNext)
        {
            // The second half of a click that came and went within one frame. A new press now is picked up next
            // frame from the held state.
            _releaseNext = false;
            if (r.Pressed) _presses++;
            input.PointerUp(r.Position);
            return;
        }

        if (r.Pressed || (r.Down && !input.PointerHeld))
        {
            input.PointerDown(r.Position);
            _presses++;
        }
        if (r.Released || (!r.Down && input.PointerHeld)) input.PointerUp(r.Position);
        if (!r.Pressed && !r.Released) input.PointerMove(r.Position);

        if (!r.Raw.Known) return;
        // The device may be ahead of the window by the presses of one frame, never behind; and a backlog (clicks
        // elsewhere before the window had the pointer) is not replayed.
        _presses = Math.Clamp(_presses, r.Raw.Presses - 1, r.Raw.Presses);
        if (_presses < r.Raw.Presses && !r.Raw.Down && !r.Down && !input.PointerHeld)
        {
            _presses++;
            input.PointerDown(r.Position);
            _releaseNext = true;
        }
    }
}
