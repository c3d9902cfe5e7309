/*
 * Runs the boss's throw as a chain: StartThrowing turns the boss to the player, the end of that
 * turn starts the Throw sequence, and Throw spawns an item in the hand, holds it and lets it go.
 * The field rb refers to the held item's body from the spawn until the release. The pauses are
 * sequence waits, so StopAllSequences can end a throw midway.
 */
using System.Collections;
using System.Numerics;
using Lobshot.Game.Enemies;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Sequences;
using Lobshot.Runtime.Tweens;
using Lobshot.Game.Players;

namespace Lobshot.Game.Bosses;

public sealed partial class Boss
{
    public const float TurnToPlayerSeconds = 0.4f;
    public const float ThrowAnimationSpeed = 0.6f;
    public const float ThrowSpeed = 30f;
    public const float MinHoldSeconds = 0.2f;
    public const float MaxHoldSeconds = 2f;

    private Action? _startThrow;

    /// <summary>Turns to the player and throws a doubled-size item at it. Nothing in the boss's own routine calls
    /// this; the level data may (an event in an animation clip, for example).</summary>
    public void StartThrowing()
    {
        if (isDead) return;
        state = BossStateEnum.Throwing;
        // Built once and reused, so later throws create no new delegate.
        _startThrow ??= StartThrowSequence;
        Transform.DoLookAt(Player.Instance.Transform.Position, TurnToPlayerSeconds).OnComplete(_startThrow);
    }

    private void StartThrowSequence() => StartSequence(Throw());

    public IEnumerator Throw()
    {
        if (throwablePrefab == null || !pickupPosition.Exists()) yield break;
        var hand = pickupPosition.Transform;
        var item = Engine.GetSystem<Lobshot.Runtime.Pooling.ObjectPool>().Spawn(throwablePrefab, hand.Position, Transform.Rotation);
        item.Transform.SetParent(hand, keepWorldPose: true);
        item.Transform.LocalScale *= 2f;
        rb = item.GetComponent<RigidBody>();
        yield return new WaitForSeconds(Engine.Random.Range(MinHoldSeconds, MaxHoldSeconds));

        // The animator starts the pose and returns the delay before release; without one the delay
        // is 0.
        var wait = animator != null ? animator.Throw(ThrowAnimationSpeed) : 0f;
        yield return new WaitForSeconds(wait);

        // The item may be gone after the two waits, so it is checked before it leaves the hand.
        if (item.Exists())
        {
            item.Transform.SetParent(null, keepWorldPose: true);
            item.GetComponent<EnemyThrowable>()?.Throw(ThrowSpeed);
        }
        rb = null;
    }
}
