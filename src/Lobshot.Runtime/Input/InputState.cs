using System.Numerics;

namespace Lobshot.Runtime.Input;

/// <summary>
/// The input of one frame as the game reads it: the primary pointer and the keys. Hosts feed it before the frame
/// (<see cref="PointerDown"/>, <see cref="KeyDown"/>, ...); the loop clears the this-frame flags at the end of the frame.
/// Screen positions are pixels with (0, 0) at the bottom-left, like viewport units (0..1).
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _up = new();

    private Vector2 _screenSize = new(540, 960);
    private Vector2 _joystickAxes;

    /// <summary>When set, hears every change hosts make between frames (recording a replay).</summary>
    public IInputRecorder? Recorder { get; set; }

    /// <summary>Size of the screen in pixels; set by the host (headless: 540 x 960).</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set
        {
            if (value == _screenSize) return;
            _screenSize = value;
            Recorder?.ScreenSize(value);
        }
    }

    public bool PointerWentDown { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerWentUp { get; private set; }

    /// <summary>Pointer position in screen pixels, (0, 0) at the bottom-left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer position in viewport units, (0, 0) bottom-left to (1, 1) top-right.</summary>
    public Vector2 PointerViewport => ScreenToViewport(PointerPosition);

    /// <summary>Set by the UI layer when this frame's press landed on an element that takes pointer events.</summary>
    public bool PointerOverUi { get; set; }

    /// <summary>Virtual joystick axes (-1..1), written by an on-screen stick or the arrow keys.</summary>
    public Vector2 JoystickAxes
    {
        get => _joystickAxes;
        set
        {
            if (value == _joystickAxes) return;
            _joystickAxes = value;
            Recorder?.Joystick(value);
        }
    }

    public Vector2 ScreenToViewport(Vector2 screen) => new(screen.X / MathF.Max(1, ScreenSize.X), screen.Y / MathF.Max(1, ScreenSize.Y));

    public Vector2 ViewportToScreen(Vector2 viewport) => viewport * ScreenSize;

    public void PointerDown(Vector2 screen)
    {
        Recorder?.PointerDown(screen);
        PointerPosition = screen;
        if (!PointerHeld) PointerWentDown = true;
        PointerHeld = true;
    }

    public void PointerMove(Vector2 screen)
    {
        if (screen == PointerPosition) return;
        Recorder?.PointerMove(screen);
        PointerPosition = screen;
    }

    public void PointerUp(Vector2 screen)
    {
        Recorder?.PointerUp(screen);
        PointerPosition = screen;
        if (PointerHeld) PointerWentUp = true;
        PointerHeld = false;
    }

    public void KeyDown(Key key)
    {
        Recorder?.KeyDown(key);
        if (_held.Add(key)) _down.Add(key);
    }

    public void KeyUp(Key key)
    {
        Recorder?.KeyUp(key);
        if (_held.Remove(key)) _up.Add(key);
    }

    public bool GetKeyDown(Key key) => _down.Contains(key);
    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyUp(Key key) => _up.Contains(key);

    /// <summary>Clears the this-frame flags; called by the loop after the frame.</summary>
    internal void EndFrame()
    {
        PointerWentDown = false;
        PointerWentUp = false;
        PointerOverUi = false;
        _down.Clear();
        _up.Clear();
    }

    /// <summary>Releases everything (focus lost).</summary>
    public void ReleaseAll()
    {
        if (PointerHeld) PointerUp(PointerPosition);
        foreach (var k in _held.ToArray()) KeyUp(k);
    }
}
