using System.Numerics;
using Lobshot.Runtime.Input;

namespace Lobshot.Runtime.Backend;

/// <summary>What the window reports about the left button in one frame, read just before the frame.</summary>
internal readonly record struct PointerReading(Vector2 Position, bool Pressed, bool Released, bool Down, ButtonCount Raw);

/// <summary>
/// The left button as the device saw it: presses counted since the window opened, whether it is down now, and where in
/// the window the latest press (number <see cref="Presses"/>) came down, in the pointer's coordinates, when that is
/// known. <see cref="Known"/> is false where the device cannot be listened to; only the window's own state counts then.
/// </summary>
internal readonly record struct ButtonCount(bool Known, int Presses, bool Down, Vector2? PressAt = null);

/// <summary>
/// Turns the window's per-frame view of the left button into pointer events. The window only compares the button's
/// state between frames, so a press and release that both fall inside one frame (a touchpad tap, a quick click)
/// vanish from it; the device's own count of presses shows them. Such a click is given to the game as a press in
/// this frame and a release in the next, in that order. A press goes down where the device saw it come down, when it
/// says so: the window only knows where the pointer is at the frame's start, so a flick pressed, moved and released
/// within one frame would otherwise start and end on the same point. The pointer then moves on in the next frame, so
/// the frame of the press sees the press's own place.
/// </summary>
internal sealed class PointerFeed
{
    /// <summary>Frames the device gets to count a press the window saw first, before its count is taken as it is.</summary>
    private const int OwedFrames = 2;

    private int _presses;
    private bool _releaseNext;
    private int _owed;

    /// <summary>The presses given to the game so far, in the device's count.</summary>
    public int PressesCounted => _presses;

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

        var goesDown = r.Pressed || (r.Down && !input.PointerHeld);
        if (goesDown)
        {
            _presses++;
            input.PointerDown(PressPlace(r));
        }
        if (r.Released || (!r.Down && input.PointerHeld)) input.PointerUp(r.Position);
        if (!goesDown && !r.Released) input.PointerMove(r.Position);

        if (!r.Raw.Known) return;
        // The window may see a press a moment before the device is heard: until the device counts it too, its lower
        // count is no quick click of its own still to come.
        if (goesDown && r.Raw.Presses < _presses) _owed = OwedFrames;
        if (_owed > 0)
        {
            if (r.Raw.Presses >= _presses) _owed = 0;
            else if (--_owed > 0) return;
        }
        // Otherwise the device may be ahead of the window by the presses of one frame, never behind; and a backlog
        // (clicks elsewhere before the window had the pointer) is not replayed.
        _presses = Math.Clamp(_presses, r.Raw.Presses - 1, r.Raw.Presses);
        if (_presses < r.Raw.Presses && !r.Raw.Down && !r.Down && !input.PointerHeld)
        {
            _presses++;
            input.PointerDown(PressPlace(r));
            _releaseNext = true;
        }
    }

    /// <summary>Where the press now counted as number <c>_presses</c> came down: the device's place for it when the
    /// device has seen that very press, else the pointer's place now.</summary>
    private Vector2 PressPlace(in PointerReading r) =>
        r.Raw.Known && r.Raw.Presses == _presses && r.Raw.PressAt is { } at ? at : r.Position;
}
