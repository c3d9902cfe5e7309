using System.Numerics;
using Lobshot.Game.Core;
using Lobshot.Game.Enemies;
using Lobshot.Game.Players;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;
using Lobshot.Game.Combat;
using Lobshot.Game.UI;
using Lobshot.Runtime.Input;

namespace Lobshot.Game.Dev;

/// <summary>
/// A built-in player for demos, soak runs and benchmarks. It plays through the same pointer input a person uses:
/// a tap to start the round, then swipes that begin on the throw-start area and end where the throw control's own
/// velocity would carry the item onto a target (the nearest enemy, or a minion or the boss). Feed it before every
/// frame, after the host's own input.
/// </summary>
public sealed class AutoPlayer
{
    /// <summary>Frames a swipe takes from press to release.</summary>
    public const int SwipeFrames = 6;
    /// <summary>Frames between the end of one swipe and the next press.</summary>
    public const int CooldownFrames = 24;
    /// <summary>Frames to wait on the start panel before tapping it.</summary>
    public const int StartDelayFrames = 45;

    /// <summary>Seconds from the release of the pointer until the item leaves the hand (the aim pose).</summary>
    private const float ReleaseDelay = 0.12f;
    /// <summary>A new target is picked this far from the last aim point while that item may still be flying.</summary>
    private const float SpreadDistance = 4.5f;
    private const float SpreadSeconds = 1.8f;

    private readonly List<Enemy> _enemies = new();
    // Kept between swipes: the player stand-in runs every frame and should not add to the game's garbage.
    private readonly List<Collider> _colliders = new();
    private readonly List<IExplosionTarget> _others = new();

    private int _framesInScene;
    private int _swipeFrame = -1;
    private int _cooldown;
    private bool _tapPending;
    private bool _resumePending;
    private Vector2 _start;
    private Vector2 _end;
    private Vector3 _lastAim;
    private float _lastAimTime = -100f;
    private GameplayManager? _gameplay;

    /// <summary>Throws started so far.</summary>
    public int Swipes { get; private set; }

    public void Attach(Runtime.Hosting.IFrameHost host) => host.BeforeFrame += Feed;

    public void Feed(Engine engine)
    {
        var input = engine.Input;
        // A paused game (the window lost focus, a key opened the menu) is resumed as a person would: with Esc.
        if (_resumePending)
        {
            input.KeyUp(Key.Escape);
            _resumePending = false;
            return;
        }
        if (PauseMenu.Current is { IsOpen: true })
        {
            input.KeyDown(Key.Escape);
            _resumePending = true;
            return;
        }
        if (!GameplayManager.HasInstance || !GameFlowService.HasInstance)
        {
            _framesInScene = 0;
            return;
        }
        var gameplay = GameplayManager.Instance;
        if (!ReferenceEquals(gameplay, _gameplay))
        {
            // A new round (the scene was reloaded): start over.
            _gameplay = gameplay;
            _framesInScene = 0;
            _swipeFrame = -1;
            _tapPending = false;
        }
        _framesInScene++;

        if (_tapPending)
        {
            input.PointerUp(input.PointerPosition);
            _tapPending = false;
            return;
        }
        if (GameFlowService.Instance.gameEvents._roundIsOver)
        {
            if (_swipeFrame >= 0) { input.PointerUp(_end * input.ScreenSize); _swipeFrame = -1; }
            return;
        }
        if (!gameplay.gameStarted)
        {
            if (_framesInScene >= StartDelayFrames && _framesInScene % 30 == 15)
            {
                input.PointerDown(input.ViewportToScreen(new Vector2(0.5f, 0.5f)));
                _tapPending = true;
            }
            return;
        }

        if (_swipeFrame >= 0)
        {
            ContinueSwipe(engine);
            return;
        }
        if (_cooldown > 0) { _cooldown--; return; }
        TryStartSwipe(engine);
    }

    private void ContinueSwipe(Engine engine)
    {
        var input = engine.Input;
        _swipeFrame++;
        var t = Math.Clamp(_swipeFrame / (float)SwipeFrames, 0f, 1f);
        var p = Vector2.Lerp(_start, _end, t) * input.ScreenSize;
        if (_swipeFrame >= SwipeFrames)
        {
            input.PointerUp(p);
            _swipeFrame = -1;
            _cooldown = CooldownFrames;
            return;
        }
        input.PointerMove(p);
    }

    private void TryStartSwipe(Engine engine)
    {
        if (!PlayerThrow.HasInstance || !Player.HasInstance) return;
        var thrower = PlayerThrow.Instance;
        if (thrower.readyToThrow || !thrower.readyToPickup || !thrower.IsActiveAndEnabled) return;
        var camera = Camera.Main;
        if (!camera.Exists()) return;
        if (!TryFindStartPoint(engine, camera, out var start)) return;
        if (!TryPickTarget(engine, out var target, out var targetVelocity)) return;

        var hand = thrower.rightPickupPosition.Exists() ? thrower.rightPickupPosition.Position : thrower.Transform.Position + new Vector3(0.3f, 1.5f, 0.2f);
        if (!SwipeAim.SolveSwipe(thrower, start, hand, target, targetVelocity, ReleaseDelay, out var end, out var aim, out var error)
            || error >= SwipeAim.ReachError) return;

        _start = start;
        _end = end;
        _lastAim = aim;
        _lastAimTime = engine.Time.Time;
        _swipeFrame = 0;
        Swipes++;
        engine.Input.PointerDown(start * engine.Input.ScreenSize);
    }

    private bool TryFindStartPoint(Engine engine, Camera camera, out Vector2 start) =>
        SwipeAim.TryFindStartPoint(engine, camera, _colliders, out start);

    private bool TryPickTarget(Engine engine, out Vector3 target, out Vector3 velocity)
    {
        target = velocity = default;
        var player = Player.Instance.Transform.Position;
        var recent = engine.Time.Time - _lastAimTime < SpreadSeconds;
        var best = float.MaxValue;
        var found = false;

        void Consider(Vector3 p, Vector3 v, ref Vector3 t, ref Vector3 tv)
        {
            if (p.Z < player.Z + 4f) return; // too close to the player to hit safely
            var d = Vector3.DistanceSquared(p, player);
            if (recent && Vector3.Distance(p, _lastAim) < SpreadDistance) d += 10000f;
            if (d >= best) return;
            best = d;
            t = p;
            tv = v;
            found = true;
        }

        _enemies.Clear();
        if (EnemyManager.HasInstance) _enemies.AddRange(EnemyManager.Instance.EnemyList);
        foreach (var e in _enemies)
        {
            if (e.isDead || !e.SceneObject.ActiveInHierarchy) continue;
            var v = e.agent.Exists() && e.agent.IsActiveAndEnabled ? e.agent.Velocity : Vector3.Zero;
            Consider(e.Transform.Position, v, ref target, ref velocity);
        }
        // The boss, minions and whatever else a blast can hurt; enemies were weighed above with their speed.
        _others.Clear();
        engine.Objects.FindAll(_others, includeInactive: false);
        foreach (var o in _others)
            if (o is Component c and not Enemy) Consider(c.Transform.Position, Vector3.Zero, ref target, ref velocity);
        return found;
    }
}
