using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Timers;

namespace Lobshot.Runtime.Animation;

// Events of the state playing: sent after the pose of the pass is written, only while the clip plays forwards.
public sealed partial class Animator
{
    // A state starting exactly on an event's time still sends it.
    private const float EventEpsilon = 1e-5f;

    private float _eventsFrom;

    private void SendEvents()
    {
        var state = _controller!.States[_current];
        var from = _eventsFrom;
        var to = _currentTime;
        _eventsFrom = to;
        if (state.Events.Count == 0 || to <= from) return;
        var clip = state.Clip;
        if (!clip.Loop)
        {
            for (var i = 0; i < state.Events.Count; i++)
            {
                var e = state.Events[i];
                if (e.Time > from && e.Time <= to) Send(e.Call);
            }
            return;
        }
        // A loop may pass an event once per cycle, more than once in a long frame.
        var firstCycle = (int)MathF.Floor(from / clip.Length);
        var lastCycle = (int)MathF.Floor(to / clip.Length);
        for (var cycle = firstCycle; cycle <= lastCycle; cycle++)
            for (var i = 0; i < state.Events.Count; i++)
            {
                var t = cycle * clip.Length + state.Events[i].Time;
                if (t > from && t <= to) Send(state.Events[i].Call);
            }
    }

    private void Send(string call)
    {
        var components = SceneObject.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsAlive) continue;
            var op = DelayedCallScheduler.Resolve(c.GetType(), call);
            if (op == null) continue;
            try { op(c); }
            catch (Exception ex) { Engine.ReportException(ex, c); }
        }
    }
}
