using System.Numerics;

namespace Lobshot.Runtime.Input;

/// <summary>
/// Told of every change a host makes to the engine's input between frames, and of each frame's time step, so a
/// round can be played again exactly (see the replay facility). Changes made by game code during a frame are not
/// input and are not reported. Called on the main thread.
/// </summary>
public interface IInputRecorder
{
    void PointerDown(Vector2 screen);
    void PointerMove(Vector2 screen);
    void PointerUp(Vector2 screen);
    void KeyDown(Key key);
    void KeyUp(Key key);
    void ScreenSize(Vector2 size);
    void Joystick(Vector2 axes);
    void BackgroundPause(bool paused);

    /// <summary>A frame of <paramref name="unscaledDelta"/> seconds starts: what was reported since the last one belongs to it.</summary>
    void FrameStarting(float unscaledDelta);
}
