using System.Numerics;
using Lobshot.Runtime.Input;
using Raylib_cs;

namespace Lobshot.Runtime.Backend;

/// <summary>
/// Copies the window's mouse and keys into the engine's input before each frame. The mouse is the primary pointer
/// (pointer y counts from the bottom). A press and release that both fall inside one frame still count as a press
/// and a release. The arrow keys drive the virtual joystick only while they are used, so an on-screen stick keeps it
/// otherwise.
/// </summary>
internal sealed class InputBridge
{
    private bool _arrowsWereHeld;

    public void Feed(InputState input, bool feedPointer = true)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        input.ScreenSize = new Vector2(w, h);

        if (feedPointer) FeedPointer(input, h);
        // With a script at the controls, only real key presses and releases count: syncing to the keyboard's held
        // state would release a key the script holds down.
        FeedKeys(input, syncHeld: feedPointer);
    }

    private static void FeedPointer(InputState input, int h)
    {
        var m = Raylib.GetMousePosition();
        var pos = new Vector2(m.X, h - m.Y);
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (pressed || (down && !input.PointerHeld)) input.PointerDown(pos);
        if (released || (!down && input.PointerHeld)) input.PointerUp(pos);
        if (!pressed && !released) input.PointerMove(pos);
    }

    private void FeedKeys(InputState input, bool syncHeld)
    {
        foreach (var (key, rl) in RaylibConvert.Keys)
        {
            var isDown = syncHeld && Raylib.IsKeyDown(rl);
            if (Raylib.IsKeyPressed(rl) || (isDown && !input.GetKey(key))) input.KeyDown(key);
            if (Raylib.IsKeyReleased(rl) || (syncHeld && !isDown && input.GetKey(key))) input.KeyUp(key);
        }

        var x = (Raylib.IsKeyDown(KeyboardKey.Right) ? 1f : 0f) - (Raylib.IsKeyDown(KeyboardKey.Left) ? 1f : 0f);
        var y = (Raylib.IsKeyDown(KeyboardKey.Up) ? 1f : 0f) - (Raylib.IsKeyDown(KeyboardKey.Down) ? 1f : 0f);
        var held = x != 0 || y != 0;
        if (held) input.JoystickAxes = new Vector2(x, y);
        else if (_arrowsWereHeld) input.JoystickAxes = Vector2.Zero;
        _arrowsWereHeld = held;
    }
}
