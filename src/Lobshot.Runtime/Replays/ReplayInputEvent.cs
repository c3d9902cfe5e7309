using System.Numerics;
using Lobshot.Runtime.Input;

namespace Lobshot.Runtime.Replays;

public enum ReplayInputKind : byte { PointerDown, PointerMove, PointerUp, KeyDown, KeyUp, ScreenSize, Joystick, Pause, Resume }

/// <summary>One recorded change of the input, applied before the frame it belongs to.</summary>
public readonly record struct ReplayInputEvent(ReplayInputKind Kind, Vector2 Value, Key Key);

/// <summary>One recorded frame: its time step and its events (<see cref="EventCount"/> of them from <see cref="FirstEvent"/>).</summary>
public readonly record struct ReplayFrame(float Delta, int FirstEvent, int EventCount);
