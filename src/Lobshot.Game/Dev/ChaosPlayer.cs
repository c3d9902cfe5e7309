using System.Numerics;
using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Input;
using Lobshot.Game.UI;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.UI;

namespace Lobshot.Game.Dev;

/// <summary>
/// A built-in player that does anything a person's hands can: presses, moves and releases the pointer anywhere on
/// the screen (panels and buttons included, a press and release in one frame too), presses and holds keys (the
/// game's own and others), and sends the game to the background and back, all at random. Seeded, so a seed gives
/// the same storm. It leaves alone the buttons that would end the session or swap the round for another (quit,
/// restart, the level choice): a storm that quits the game tells a playtest nothing. Feed it before every frame.
/// </summary>
public sealed class ChaosPlayer
{
    private const float PressChance = 0.08f;
    private const float MoveChance = 0.3f;
    private const float ReleaseChance = 0.12f;
    private const float ClickInOneFrameChance = 0.01f;
    private const float KeyChance = 0.02f;
    private const float PauseChance = 0.001f;
    private const int MaxKeyHoldFrames = 90;
    private const int MaxPauseFrames = 180;

    /// <summary>Keys a player of this game might press, picked more often than the rest of the keyboard.</summary>
    private static readonly Key[] GameKeys =
    {
        Key.Q, Key.W, Key.E, Key.M, Key.LeftShift, Key.LeftControl, Key.F2, Key.F3, Key.Escape, Key.Space, Key.Enter,
    };

    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    /// <summary>Button operations that leave the round being played.</summary>
    private static readonly string[] LeavingOperations =
    {
        nameof(PauseMenu.BtnQuit), nameof(PauseMenu.BtnRestartLevel), nameof(PauseMenu.BtnLevels),
    };

    private readonly List<Button> _buttons = new();
    private readonly Random _random;
    private readonly Dictionary<Key, int> _heldUntil = new();
    private readonly List<Key> _release = new();
    private int _frame;
    private int _resumeAt = -1;

    public ChaosPlayer(int seed) => _random = new Random(unchecked(seed * 7919 + 303));

    public void Attach(IFrameHost host) => host.BeforeFrame += Feed;

    public void Feed(Engine engine)
    {
        var input = engine.Input;
        var pause = engine.GetSystem<BackgroundPause>();
        _frame++;

        if (_resumeAt >= 0)
        {
            if (_frame < _resumeAt) return;
            _resumeAt = -1;
            pause.Set(false);
        }
        else if (_random.NextSingle() < PauseChance)
        {
            // The pause lets go of every key and the pointer, as the window losing focus does.
            _heldUntil.Clear();
            _resumeAt = _frame + _random.Next(12, MaxPauseFrames + 1);
            pause.Set(true);
            return;
        }

        Pointer(engine, input);
        Keys(input);
    }

    private void Pointer(Engine engine, InputState input)
    {
        var at = input.ViewportToScreen(new Vector2(_random.NextSingle(), _random.NextSingle()));
        if (!input.PointerHeld)
        {
            if (LeavesTheRound(engine, at)) return;
            if (_random.NextSingle() < ClickInOneFrameChance) { input.PointerDown(at); input.PointerUp(at); }
            else if (_random.NextSingle() < PressChance) input.PointerDown(at);
            return;
        }
        if (_random.NextSingle() < ReleaseChance) input.PointerUp(at);
        else if (_random.NextSingle() < MoveChance) input.PointerMove(at);
    }

    private bool LeavesTheRound(Engine engine, Vector2 screen)
    {
        _buttons.Clear();
        engine.Objects.FindAll(_buttons, includeInactive: false);
        var leaves = false;
        foreach (var b in _buttons)
        {
            if (!b.IsActiveAndEnabled) continue;
            var leaving = b.GetComponent<LevelSelectorButton>() != null;
            foreach (var a in b.ClickActions)
                leaving |= Array.IndexOf(LeavingOperations, a.Method) >= 0;
            var rect = leaving ? b.GetComponent<RectTransform>() : null;
            if (rect != null && rect.GetScreenRect().Contains(screen)) { leaves = true; break; }
        }
        _buttons.Clear();
        return leaves;
    }

    private void Keys(InputState input)
    {
        _release.Clear();
        foreach (var (key, until) in _heldUntil)
            if (_frame >= until) _release.Add(key);
        foreach (var key in _release)
        {
            _heldUntil.Remove(key);
            input.KeyUp(key);
        }
        if (_random.NextSingle() >= KeyChance) return;
        var keys = _random.Next(3) == 0 ? AllKeys : GameKeys;
        var pick = keys[_random.Next(keys.Length)];
        if (_heldUntil.ContainsKey(pick)) return;
        input.KeyDown(pick);
        _heldUntil[pick] = _frame + _random.Next(1, MaxKeyHoldFrames + 1);
    }
}
