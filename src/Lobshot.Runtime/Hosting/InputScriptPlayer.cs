using System.Numerics;
using Lobshot.Runtime.Input;
using Lobshot.Runtime.Loop;

namespace Lobshot.Runtime.Hosting;

/// <summary>
/// Feeds an <see cref="InputScript"/> to an engine. The host calls <see cref="Apply"/> before each frame with the
/// run's time at the start of that frame; every command due by then is applied in order. A tap or a key press
/// releases in the next frame; a swipe moves the pointer in a straight line frame by frame and releases it at the
/// end point once its duration has passed. Pause and resume act like the window going to the background and back.
/// </summary>
public sealed class InputScriptPlayer
{
    private readonly InputScript _script;
    private readonly List<Key> _releaseKeys = new();
    private int _next;
    private bool _releasePointer;
    private bool _swiping;
    private ScriptCommand _swipe;

    public InputScriptPlayer(InputScript script) => _script = script;

    /// <summary>True once every command ran and nothing is left to release.</summary>
    public bool Finished => _next >= _script.Commands.Count && !_swiping && !_releasePointer && _releaseKeys.Count == 0;

    /// <summary>Attaches to a headless host: applies the script before each of its frames.</summary>
    public void Attach(IFrameHost host) => host.BeforeFrame += engine => Apply(engine, host.SimSeconds);

    public void Apply(Engine engine, double time)
    {
        var input = engine.Input;
        // Releases from the previous frame come first, so a press lasts exactly one frame.
        if (_releasePointer)
        {
            _releasePointer = false;
            input.PointerUp(input.PointerPosition);
        }
        foreach (var k in _releaseKeys) input.KeyUp(k);
        _releaseKeys.Clear();

        if (_swiping) AdvanceSwipe(input, time);

        var commands = _script.Commands;
        while (_next < commands.Count && commands[_next].Time <= time + 1e-6)
        {
            Run(engine, commands[_next], time);
            _next++;
        }
    }

    private void Run(Engine engine, ScriptCommand c, double time)
    {
        var input = engine.Input;
        switch (c.Action)
        {
            case ScriptAction.Tap:
                input.PointerDown(Screen(input, c.X, c.Y));
                _releasePointer = true;
                break;
            case ScriptAction.Down:
                input.PointerDown(Screen(input, c.X, c.Y));
                break;
            case ScriptAction.Move:
                input.PointerMove(Screen(input, c.X, c.Y));
                break;
            case ScriptAction.Up:
                input.PointerUp(Screen(input, c.X, c.Y));
                break;
            case ScriptAction.Swipe:
                _swipe = c;
                _swiping = true;
                input.PointerDown(Screen(input, c.X, c.Y));
                break;
            case ScriptAction.Key:
                input.KeyDown(c.Key);
                _releaseKeys.Add(c.Key);
                break;
            case ScriptAction.KeyDown:
                input.KeyDown(c.Key);
                break;
            case ScriptAction.KeyUp:
                input.KeyUp(c.Key);
                break;
            case ScriptAction.Pause:
                engine.GetSystem<BackgroundPause>().Set(true);
                break;
            case ScriptAction.Resume:
                engine.GetSystem<BackgroundPause>().Set(false);
                break;
        }
    }

    private void AdvanceSwipe(InputState input, double time)
    {
        var s = _swipe;
        var t = (float)Math.Clamp((time - s.Time) / s.Duration, 0, 1);
        var at = Screen(input, s.X + (s.X2 - s.X) * t, s.Y + (s.Y2 - s.Y) * t);
        if (time >= s.Time + s.Duration - 1e-6)
        {
            _swiping = false;
            input.PointerUp(at);
        }
        else
        {
            input.PointerMove(at);
        }
    }

    private static Vector2 Screen(InputState input, float x, float y) => input.ViewportToScreen(new Vector2(x, y));
}
