using System.Numerics;
using Lobshot.Runtime.Input;

namespace Lobshot.Game.Dev;

/// <summary>
/// A queue of pointer steps, each due a number of feeds (frames) from now, for the built-in players: a press, moves,
/// a release. Positions are viewport units. Applied in order; a step due now runs in this feed.
/// </summary>
public sealed class PointerGesture
{
    private enum StepKind { Down, Move, Up }

    private readonly struct Step
    {
        public Step(StepKind kind, Vector2 at, int due) { Kind = kind; At = at; Due = due; }
        public StepKind Kind { get; }
        public Vector2 At { get; }
        public int Due { get; }
    }

    private readonly Queue<Step> _steps = new();
    private int _feed;
    private int _lastDue;

    /// <summary>True while steps are waiting.</summary>
    public bool Busy => _steps.Count > 0;

    public void Clear() => _steps.Clear();

    public PointerGesture Down(Vector2 at, int afterFrames = 0) => Add(StepKind.Down, at, afterFrames);
    public PointerGesture Move(Vector2 at, int afterFrames = 1) => Add(StepKind.Move, at, afterFrames);
    public PointerGesture Up(Vector2 at, int afterFrames = 1) => Add(StepKind.Up, at, afterFrames);

    /// <summary>A straight swipe of <paramref name="frames"/> frames from <paramref name="from"/> to <paramref name="to"/>,
    /// starting <paramref name="afterFrames"/> after the last queued step, eased out as a hand slows down.</summary>
    public PointerGesture Swipe(Vector2 from, Vector2 to, int frames, int afterFrames = 0)
    {
        Down(from, afterFrames);
        frames = Math.Max(1, frames);
        for (var i = 1; i < frames; i++)
        {
            var t = i / (float)frames;
            Move(Vector2.Lerp(from, to, 1f - (1f - t) * (1f - t)));
        }
        return Up(to);
    }

    private PointerGesture Add(StepKind kind, Vector2 at, int afterFrames)
    {
        var from = _steps.Count > 0 ? _lastDue : _feed;
        _lastDue = from + Math.Max(0, afterFrames);
        _steps.Enqueue(new Step(kind, at, _lastDue));
        return this;
    }

    /// <summary>Applies the steps due by this feed; call once before every frame.</summary>
    public void Feed(InputState input)
    {
        while (_steps.Count > 0 && _steps.Peek().Due <= _feed)
        {
            var s = _steps.Dequeue();
            var screen = input.ViewportToScreen(s.At);
            switch (s.Kind)
            {
                case StepKind.Down: input.PointerDown(screen); break;
                case StepKind.Move: input.PointerMove(screen); break;
                default: input.PointerUp(screen); break;
            }
        }
        _feed++;
    }
}
