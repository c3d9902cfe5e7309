using System.Collections;
using Lobshot.Game.Core;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Sequences;
using Lobshot.Runtime.Tweens;
using Lobshot.Game.Players;

namespace Lobshot.Game.Enemies;

public sealed partial class Enemy
{
    /// <summary>Speed handed to the item; its flight time does not depend on it.</summary>
    public const float ThrowSpeed = 15f;
    public const float TurnToPlayerSeconds = 0.4f;
    /// <summary>Items thrown before the enemy goes for a walk and starts over.</summary>
    public const int ThrowsPerRound = 4;

    private static readonly WaitForSeconds HalfSecond = new(0.5f);

    private Tween _turnToThrow;

    /// <summary>Turns to the player and starts throwing: once (<paramref name="oneTimeThrow"/>) or repeatedly every
    /// <paramref name="interval"/> seconds; with <paramref name="waitForThrown"/> each throw waits for the global permission.</summary>
    public void Throw(bool oneTimeThrow, float interval, bool waitForThrown)
    {
        if (GameFlowService.Instance.gameEvents._roundIsOver || isDead) return;
        UpdateDestination(Transform.Position);
        StopAllSequences();
        Idle();
        UpdateState(EnemyStateEnum.Throwing);
        // Stopping sequences leaves this tween alone: the throw still starts when the turn completes. A new order
        // during the turn replaces it, so an enemy told twice still runs one throw sequence.
        // The order is kept for the throws the turn starts (a later order stops these and replaces it).
        _throwOnce = oneTimeThrow;
        _throwInterval = interval;
        _throwWaits = waitForThrown;
        _turnToThrow.Kill();
        _turnToThrow = Transform.DoLookAt(Player.Instance.Transform.Position, TurnToPlayerSeconds)
            .OnComplete(_startThrowing ??= StartThrowing);
    }

    private bool _throwOnce;
    private float _throwInterval;
    private bool _throwWaits;
    private Action? _startThrowing;
    private StepRoutine? _throwing;
    private WaitForSeconds? _intervalWait;

    private void StartThrowing()
    {
        if (!isDead) StartSequence((_throwing ??= new StepRoutine(ThrowStep)).Restart());
    }

    /// <summary>Death ends what is still to come of a throw: the turn that would start it.</summary>
    private void CancelPendingThrow() => _turnToThrow.Kill();

    private WaitForSeconds IntervalWait()
    {
        var whole = (int)_throwInterval;
        if (whole == _throwInterval && whole >= 0 && whole < WholeSeconds.Length) return WholeSeconds[whole];
        if (_intervalWait == null || _intervalWait.Seconds != _throwInterval) _intervalWait = new WaitForSeconds(_throwInterval);
        return _intervalWait;
    }

    /// <summary>One throw of the order: wait for the round (and for the permission when the order says so), walk
    /// off after <see cref="ThrowsPerRound"/> throws, else take an item, throw it, and go on with the next throw
    /// after the interval (or walk, for a one-time throw).</summary>
    private object? ThrowStep(int step, ref int next)
    {
        switch (step)
        {
            case 0:
                if (!GameplayManager.Instance.gameStarted)
                {
                    next = 0;
                    return RoundStartPoll;
                }
                if (!_throwWaits) goto case 2;
                goto case 1;
            case 1:
                if (!EnemyManager.Instance.allowThrow)
                {
                    next = 1;
                    return IntervalWait();
                }
                EnemyManager.Instance.EnemyThrow();
                goto case 2;
            case 2:
                if (throwCount > ThrowsPerRound - 1)
                {
                    WalkToPickUp();
                    throwCount = 0;
                    next = 5;
                    return WholeSeconds[3];
                }
                throwCount++;
                CreateItemInHand();
                next = 3;
                return WholeSeconds[1];
            case 3:
                animator?.Throw();
                return HalfSecond;
            case 4:
                if (rb.Exists())
                {
                    rb.Transform.SetParent(null, keepWorldPose: true);
                    rb.GetComponent<EnemyThrowable>()?.Throw(ThrowSpeed);
                    Audio.SfxManager.Current?.PlayOneShot(Audio.SfxNames.EnemyThrow);
                    rb = null;
                }
                if (_throwOnce)
                {
                    Walk();
                    return StepRoutine.Done;
                }
                next = 6;
                return IntervalWait();
            case 5:
                Throw(_throwOnce, _throwInterval, _throwWaits);
                return StepRoutine.Done;
            default:
                // The next throw runs as a sequence of its own, as a new order would.
                _throwOnce = false;
                _throwWaits = true;
                StartSequence(_throwing!.Restart());
                return StepRoutine.Done;
        }
    }

    /// <summary>The pickup, run as a sequence of the trigger the enemy walked into.</summary>
    public IEnumerator PickUpIE() => StepRoutine.Free(_pickUps, _pickUpStep ??= PickUpStep, keep: 2).Restart();

    // Two triggers can each run a pickup of the same enemy at once, so the routines are taken from a pair.
    private readonly List<StepRoutine> _pickUps = new(2);
    private StepFunction? _pickUpStep;

    private object? PickUpStep(int step, ref int next)
    {
        switch (step)
        {
            case 0:
                if (isDead) return StepRoutine.Done;
                StopAllSequences();
                if (agent.Exists()) agent.Speed = 0f;
                animator?.SetSpeed(5f);
                animator?.PickUp();
                return HalfSecond;
            case 1:
                // The trigger runs this, so a death meanwhile has not stopped it: a dead enemy picks nothing up.
                if (isDead) return StepRoutine.Done;
                CreateItemInHand();
                var areas = EnemyManager.Instance.GetEnemyRunAreas();
                UpdateDestination(areas[Engine.Random.Range(0, areas.Count)].GetRandomPosition());
                UpdateState(EnemyStateEnum.PickUp);
                Run();
                if (debug) Engine.Log.Info("PickUp");
                return null;
            default:
                return StepRoutine.Done;
        }
    }

    private void CreateItemInHand()
    {
        var hand = pickupPosition!;
        var item = Engine.GetSystem<Lobshot.Runtime.Pooling.ObjectPool>().Spawn(throwablePrefab!, hand.Position, Transform.Rotation);
        item.Transform.SetParent(hand, keepWorldPose: true);
        rb = item.GetComponent<RigidBody>();
    }
}
