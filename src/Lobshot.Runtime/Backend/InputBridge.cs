using System.Numerics;
using Lobshot.Runtime.Input;
using Raylib_cs;

namespace Lobshot.Runtime.Backend;

/// <summary>
/// Copies the window's mouse and keys into the engine's input before each frame. The mouse is the primary pointer
/// (pointer y counts from the bottom). A press and release that both fall inside one frame reach the game as a press
/// in one frame and a release in the next, and a press goes down where it came down even when the pointer moved on
/// within the frame (see <see cref="PointerFeed"/>). The arrow keys drive the virtual joystick
/// only while they are used, so an on-screen stick keeps it otherwise. A key tapped within one frame still counts as
/// a press (the window's queue of presses keeps it).
/// </summary>
internal sealed class InputBridge : IDisposable
{
    private bool _arrowsWereHeld;
    private readonly PointerFeed _pointer = new();
    private X11RawButtons? _rawButtons;
    private bool _rawButtonsTried;

    public void Feed(InputState input, bool feedPointer = true)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        input.ScreenSize = new Vector2(w, h);

        if (feedPointer) FeedPointer(input, w, h);
        // With a script at the controls, only real key presses and releases count: syncing to the keyboard's held
        // state would release a key the script holds down.
        FeedKeys(input, syncHeld: feedPointer);
    }

    private void FeedPointer(InputState input, int w, int h)
    {
        // Listened to only when the real mouse is at the controls (a script's pointer has no device behind it).
        if (!_rawButtonsTried)
        {
            _rawButtonsTried = true;
            _rawButtons = X11RawButtons.TryOpen();
        }
        var m = Raylib.GetMousePosition();
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var raw = _rawButtons?.Read(Raylib.IsCursorOnScreen(), pressed ? _pointer.PressesCounted + 1 : 0) ?? default;
        // A place outside the window came from another window under the pointer: not the game's press.
        if (raw.PressAt is { } at)
            raw = raw with { PressAt = at.X >= 0 && at.Y >= 0 && at.X < w && at.Y < h ? new Vector2(at.X, h - at.Y) : null };
        var reading = new PointerReading(
            new Vector2(m.X, h - m.Y),
            pressed,
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            Raylib.IsMouseButtonDown(MouseButton.Left),
            raw);
        _pointer.Apply(input, reading);
    }

    public void Dispose()
    {
        _rawButtons?.Dispose();
        _rawButtons = null;
    }

    private void FeedKeys(InputState input, bool syncHeld)
    {
        foreach (var (key, rl) in RaylibConvert.Keys)
        {
            var isDown = syncHeld && Raylib.IsKeyDown(rl);
            if (Raylib.IsKeyPressed(rl) || (isDown && !input.GetKey(key))) input.KeyDown(key);
            if (Raylib.IsKeyReleased(rl) || (syncHeld && !isDown && input.GetKey(key))) input.KeyUp(key);
        }
        // The window's queue keeps presses whose release came in the same frame; the held state above never saw them.
        for (var queued = Raylib.GetKeyPressed(); queued != 0; queued = Raylib.GetKeyPressed())
        {
            foreach (var (key, rl) in RaylibConvert.Keys)
            {
                if ((int)rl != queued || input.GetKeyDown(key) || Raylib.IsKeyDown(rl)) continue;
                input.KeyDown(key);
                input.KeyUp(key);
            }
        }

        var x = (Raylib.IsKeyDown(KeyboardKey.Right) ? 1f : 0f) - (Raylib.IsKeyDown(KeyboardKey.Left) ? 1f : 0f);
        var y = (Raylib.IsKeyDown(KeyboardKey.Up) ? 1f : 0f) - (Raylib.IsKeyDown(KeyboardKey.Down) ? 1f : 0f);
        var held = x != 0 || y != 0;
        if (held) input.JoystickAxes = new Vector2(x, y);
        else if (_arrowsWereHeld) input.JoystickAxes = Vector2.Zero;
        _arrowsWereHeld = held;
    }
}
