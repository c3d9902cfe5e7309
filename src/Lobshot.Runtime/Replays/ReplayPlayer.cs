using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Loop;

namespace Lobshot.Runtime.Replays;

/// <summary>
/// Plays a recording back into an engine: before each frame the host calls <see cref="ApplyNext"/>, which feeds that
/// frame's recorded input in its recorded order and returns the frame's recorded time step, which the host must run
/// the frame with. Nothing else may feed input meanwhile.
/// </summary>
public sealed class ReplayPlayer(ReplayRecording recording)
{
    public ReplayRecording Recording { get; } = recording;

    /// <summary>Index of the next frame to play.</summary>
    public int NextFrame { get; private set; }

    public bool Finished => NextFrame >= Recording.Frames.Length;

    public float ApplyNext(Engine engine)
    {
        var frame = Recording.Frames[NextFrame++];
        var input = engine.Input;
        for (var i = frame.FirstEvent; i < frame.FirstEvent + frame.EventCount; i++)
        {
            var e = Recording.Events[i];
            switch (e.Kind)
            {
                case ReplayInputKind.PointerDown: input.PointerDown(e.Value); break;
                case ReplayInputKind.PointerMove: input.PointerMove(e.Value); break;
                case ReplayInputKind.PointerUp: input.PointerUp(e.Value); break;
                case ReplayInputKind.KeyDown: input.KeyDown(e.Key); break;
                case ReplayInputKind.KeyUp: input.KeyUp(e.Key); break;
                case ReplayInputKind.ScreenSize: input.ScreenSize = e.Value; break;
                case ReplayInputKind.Joystick: input.JoystickAxes = e.Value; break;
                case ReplayInputKind.Pause: engine.GetSystem<BackgroundPause>().Set(true); break;
                case ReplayInputKind.Resume: engine.GetSystem<BackgroundPause>().Set(false); break;
            }
        }
        return frame.Delta;
    }
}
