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
        _turnToThrow.Kill();
        _turnToThrow = Transform.DoLookAt(Player.Instance.Transform.Position, TurnToPlayerSeconds)
            .OnComplete(() =>
            {
                if (!isDead) StartSequence(ThrowIE(oneTimeThrow, interval, waitForThrown));
            });
    }

    /// <summary>Death ends what is still to come of a throw: the turn that would start it.</summary>
    private void CancelPendingThrow() => _turnToThrow.Kill();

    private IEnumerator ThrowIE(bool oneTimeThrow, float interval, bool waitForThrowing)
    {
        while (!GameplayManager.Instance.gameStarted) yield return RoundStartPoll;
        if (waitForThrowing)
        {
            var manager = EnemyManager.Instance;
            var poll = Seconds(interval);
            while (!manager.allowThrow) yield return poll;
            manager.EnemyThrow();
        }

        if (throwCount > ThrowsPerRound - 1)
        {
            WalkToPickUp();
            throwCount = 0;
            yield return WholeSeconds[3];
            Throw(oneTimeThrow, interval, waitForThrowing);
            yield break;
        }

        throwCount++;
        CreateItemInHand();
        yield return WholeSeconds[1];
        animator?.Throw();
        yield return HalfSecond;

        if (rb.Exists())
        {
            rb.Transform.SetParent(null, keepWorldPose: true);
            rb.GetComponent<EnemyThrowable>()?.Throw(ThrowSpeed);
            Audio.SfxManager.Current?.PlayOneShot(Audio.SfxNames.EnemyThrow);
            rb = null;
        }

        if (oneTimeThrow)
        {
            Walk();
            yield break;
        }
        yield return Seconds(interval);
        StartSequence(ThrowIE(false, interval, true));
    }

    /// <summary>The pickup, run as a sequence of the trigger the enemy walked into.</summary>
    public IEnumerator PickUpIE()
    {
        if (isDead) yield break;
        StopAllSequences();
        if (agent.Exists()) agent.Speed = 0f;
        animator?.SetSpeed(5f);
        animator?.PickUp();
        yield return HalfSecond;
        // The trigger runs this, so a death meanwhile has not stopped it: a dead enemy picks nothing up.
        if (isDead) yield break;

        CreateItemInHand();
        var areas = EnemyManager.Instance.GetEnemyRunAreas();
        UpdateDestination(areas[Engine.Random.Range(0, areas.Count)].GetRandomPosition());
        UpdateState(EnemyStateEnum.PickUp);
        Run();
        if (debug) Engine.Log.Info("PickUp");
        yield return null;
    }

    private void CreateItemInHand()
    {
        var hand = pickupPosition!;
        var item = Engine.GetSystem<Lobshot.Runtime.Pooling.ObjectPool>().Spawn(throwablePrefab!, hand.Position, Transform.Rotation);
        item.Transform.SetParent(hand, keepWorldPose: true);
        rb = item.GetComponent<RigidBody>();
    }
}
