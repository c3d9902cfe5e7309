using System.Numerics;
using Lobshot.Game.Bosses;
using Lobshot.Game.Core;
using Lobshot.Game.Enemies;
using Lobshot.Game.Pickups;
using Lobshot.Game.Players;
using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Dev;

/// <summary>
/// A built-in player that plays like a person with a mouse: it sees a target, takes a moment to react and swipes at
/// where it saw it, a few metres off (more on far targets); it throws every one to three seconds, now and then stops
/// for a few seconds, taps in quick bursts, or starts a swipe off the throw-start area; it shoots boosters it sees.
/// Only the pointer is used. Its own random source is seeded, so a seed gives the same run. Feed it before every frame.
/// </summary>
public sealed class CasualPlayer
{
    private const int Fps = 60;
    private static readonly (int Min, int Max) ReactionFrames = (18, 72);
    private static readonly (int Min, int Max) IntervalFrames = (60, 180);
    private static readonly (int Min, int Max) RestFrames = (180, 480);
    private static readonly (int Min, int Max) SwipeFrames = (8, 20);
    private static readonly (int Min, int Max) StartFrames = (60, 180);
    private const float RestChance = 0.07f;
    private const float BurstChance = 0.07f;
    private const float OffAreaChance = 0.05f;
    private const float BoosterChance = 0.75f;
    /// <summary>Aim error on the ground: this much at the player's feet, growing with the target's distance.</summary>
    private const float AimErrorNear = 0.6f;
    private const float AimErrorPerUnit = 0.09f;
    /// <summary>How much of a target's walk during the flight a person allows for.</summary>
    private const float LeadShare = 0.4f;
    private const float ReleaseDelay = 0.12f;

    private readonly Random _random;
    private readonly PointerGesture _gesture = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Enemy> _enemies = new();
    private readonly List<Minion> _minions = new();
    private readonly List<Booster> _boosters = new();
    private GameplayManager? _gameplay;
    private int _frame;
    private int _nextAction;
    private int _aimAt = -1;
    private int _reaction;
    private Vector3 _seenTarget;
    private Vector3 _seenVelocity;

    public CasualPlayer(int seed)
    {
        _random = new Random(unchecked(seed * 7919 + 101));
        _reaction = Between(ReactionFrames);
    }

    /// <summary>Throws started so far (aimed swipes, burst taps and off-area swipes alike).</summary>
    public int Swipes { get; private set; }

    public void Attach(IFrameHost host) => host.BeforeFrame += Feed;

    public void Feed(Engine engine)
    {
        Decide(engine);
        _gesture.Feed(engine.Input);
        _frame++;
    }

    private void Decide(Engine engine)
    {
        if (!GameplayManager.HasInstance || !GameFlowService.HasInstance) return;
        var gameplay = GameplayManager.Instance;
        if (!ReferenceEquals(gameplay, _gameplay))
        {
            _gameplay = gameplay;
            _gesture.Clear();
            if (engine.Input.PointerHeld) engine.Input.PointerUp(engine.Input.PointerPosition);
            _aimAt = -1;
            _nextAction = _frame + Between(StartFrames);
        }
        if (_gesture.Busy || _frame < _nextAction) return;
        if (GameFlowService.Instance.gameEvents._roundIsOver) return;
        if (!gameplay.gameStarted)
        {
            // A tap somewhere in the middle of the start screen; again a second later if it did not take.
            var at = new Vector2(Range(0.3f, 0.7f), Range(0.35f, 0.75f));
            _gesture.Down(at).Up(at, _random.Next(2, 7));
            _nextAction = _frame + Fps;
            return;
        }
        if (_aimAt >= 0) { AimedSwipe(engine); return; }

        var roll = _random.NextSingle();
        if (roll < RestChance) _nextAction = _frame + Between(RestFrames);
        else if (roll < RestChance + BurstChance) Burst(engine);
        else if (roll < RestChance + BurstChance + OffAreaChance) OffAreaSwipe();
        else if (SeeTarget(engine)) _nextAction = _aimAt = _frame + _reaction;
        else _nextAction = _frame + Fps / 2;
    }

    /// <summary>Picks what to throw at and remembers where it was seen; the swipe comes after the reaction time.</summary>
    private bool SeeTarget(Engine engine)
    {
        var camera = Camera.Main;
        if (!Player.HasInstance || !camera.Exists()) return false;
        var player = Player.Instance.Transform.Position;
        if (TryPickBooster(camera, out var booster)) { Remember(booster, Vector3.Zero, player); return true; }

        var best = float.MaxValue;
        var found = false;
        _enemies.Clear();
        if (EnemyManager.HasInstance) _enemies.AddRange(EnemyManager.Instance.EnemyList);
        foreach (var e in _enemies)
        {
            if (e.isDead || !e.SceneObject.ActiveInHierarchy) continue;
            var d = Vector3.DistanceSquared(e.Transform.Position, player) * Range(0.7f, 1.3f);
            if (d >= best || e.Transform.Position.Z < player.Z + 3f) continue;
            best = d;
            found = true;
            Remember(e.Transform.Position, e.agent.Exists() && e.agent.IsActiveAndEnabled ? e.agent.Velocity : Vector3.Zero, player);
        }
        _enemies.Clear();
        _minions.Clear();
        engine.Objects.FindAll(_minions, includeInactive: false);
        foreach (var m in _minions)
        {
            if (m.isDead) continue;
            var d = Vector3.DistanceSquared(m.Transform.Position, player);
            // A minion running at the player is the threat to stop, however close it has come.
            if (d >= best || m.Transform.Position.Z < player.Z + 1.5f) continue;
            best = d;
            found = true;
            Remember(m.Transform.Position, m.agent.Exists() && m.agent.IsActiveAndEnabled ? m.agent.Velocity : Vector3.Zero, player);
        }
        _minions.Clear();
        if (!found && Boss.HasInstance && !Boss.Instance.isDead && Boss.Instance.SceneObject.ActiveInHierarchy)
        {
            Remember(Boss.Instance.Transform.Position, Vector3.Zero, player);
            found = true;
        }
        return found;
    }

    private bool TryPickBooster(Camera camera, out Vector3 at)
    {
        at = default;
        if (!PlayerBooster.HasInstance || _random.NextSingle() > BoosterChance) return false;
        _boosters.Clear();
        _boosters.AddRange(PlayerBooster.Instance.boosters);
        foreach (var b in _boosters)
        {
            if (!b.Exists() || b.collected || b.collecting || !b.SceneObject.ActiveInHierarchy) continue;
            var collider = b.GetComponent<Collider>();
            if (collider == null || !collider.Enabled) continue;
            var screen = camera.WorldToScreenPoint(b.Transform.Position);
            if (screen.Z <= 0) continue;
            at = b.Transform.Position;
            _boosters.Clear();
            return true;
        }
        _boosters.Clear();
        return false;
    }

    /// <summary>Where the player believes the target is: off by a random error that grows with distance.</summary>
    private void Remember(Vector3 target, Vector3 velocity, Vector3 player)
    {
        var distance = Vector3.Distance(target, player);
        var angle = Range(0f, MathF.Tau);
        // The sum of two draws leans towards small errors with the odd big miss.
        var size = (AimErrorNear + AimErrorPerUnit * distance) * (_random.NextSingle() + _random.NextSingle());
        _seenTarget = target + new Vector3(MathF.Cos(angle) * size, 0f, MathF.Sin(angle) * size);
        _seenVelocity = velocity * LeadShare;
    }

    /// <summary>The swipe at what was seen a reaction time ago. The next one comes one to three seconds after this
    /// one, its target picked a reaction time before that.</summary>
    private void AimedSwipe(Engine engine)
    {
        _aimAt = -1;
        _reaction = Between(ReactionFrames);
        _nextAction = _frame + Math.Max(1, Between(IntervalFrames) - _reaction);
        if (!PlayerThrow.HasInstance || !Camera.Main.Exists()) return;
        var thrower = PlayerThrow.Instance;
        var start = StartPoint(engine);
        var hand = thrower.rightPickupPosition.Exists() ? thrower.rightPickupPosition.Position : thrower.Transform.Position + new Vector3(0.3f, 1.5f, 0.2f);
        // Out of reach or not, a person throws: the best swipe there is.
        if (!SwipeAim.SolveSwipe(thrower, start, hand, _seenTarget, _seenVelocity, ReleaseDelay, out var end, out _, out _)) return;
        end += new Vector2(Range(-0.01f, 0.01f), Range(-0.01f, 0.01f));
        _gesture.Swipe(start, Clamp(end), Between(SwipeFrames));
        Swipes++;
    }

    /// <summary>Three to six quick taps or flicks on the throw-start area, less than a tenth of a second apart.</summary>
    private void Burst(Engine engine)
    {
        var count = _random.Next(3, 7);
        var start = StartPoint(engine);
        for (var i = 0; i < count; i++)
        {
            var gap = i == 0 ? 0 : _random.Next(1, 6);
            var at = start + new Vector2(Range(-0.03f, 0.03f), Range(-0.02f, 0.02f));
            if (_random.Next(2) == 0) _gesture.Down(at, gap).Up(at, _random.Next(0, 3));
            else _gesture.Swipe(at, Clamp(at + new Vector2(Range(-0.1f, 0.1f), Range(0.1f, 0.4f))), _random.Next(2, 5), gap);
            Swipes++;
        }
        _nextAction = _frame + Between(IntervalFrames);
    }

    /// <summary>A swipe that starts above the throw-start area, as a person who missed it does.</summary>
    private void OffAreaSwipe()
    {
        var from = new Vector2(Range(0.2f, 0.8f), Range(0.55f, 0.8f));
        _gesture.Swipe(from, Clamp(from + new Vector2(Range(-0.1f, 0.1f), Range(0.1f, 0.3f))), Between(SwipeFrames));
        _nextAction = _frame + Between(IntervalFrames);
    }

    /// <summary>Somewhere on the throw-start area, not always its middle.</summary>
    private Vector2 StartPoint(Engine engine)
    {
        var camera = Camera.Main;
        if (!camera.Exists() || !SwipeAim.TryFindStartPoint(engine, camera, _colliders, out var centre)) return new Vector2(0.5f, 0.15f);
        var moved = centre + new Vector2(Range(-0.12f, 0.12f), Range(-0.04f, 0.04f));
        return SwipeAim.IsOnStartArea(engine, camera, moved) ? moved : centre;
    }

    private static Vector2 Clamp(Vector2 v) => Vector2.Clamp(v, new Vector2(0.01f), new Vector2(0.99f));

    private int Between((int Min, int Max) range) => _random.Next(range.Min, range.Max + 1);

    private float Range(float min, float max) => min + _random.NextSingle() * (max - min);
}
