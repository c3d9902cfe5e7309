using System.Collections;
using System.Numerics;
using Lobshot.Game.Combat;
using Lobshot.Game.Core;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Sequences;
using Lobshot.Game.Players;

namespace Lobshot.Game.Enemies;

public sealed partial class Enemy
{
    public const float SlowWalkSpeed = 1.3f;
    public const float FastWalkSpeed = 2.6f;
    public const float ZigZagSpeed = 1.1f;
    public const float RunSpeed = 7f;
    /// <summary>A pickup trigger this close stays the target of the next pickup walk.</summary>
    public const float KeepTriggerDistance = 4f;
    /// <summary>An enemy that ran with an item throws only from farther than this from the player.</summary>
    public const float PlayerCircleRadius = 10f;
    public const float CoverSeconds = 4f;
    /// <summary>Navigation importance (lower goes first) of an enemy on its way and of one standing; both below a
    /// passer-by's, which every enemy makes way for.</summary>
    public const int MovingAvoidancePriority = 45;
    public const int StandingAvoidancePriority = 50;

    private static readonly WaitForSeconds RoundStartPoll = new(0.1f);
    private static readonly WaitForSeconds[] WholeSeconds = CreateWholeSeconds(10);

    private static WaitForSeconds[] CreateWholeSeconds(int count)
    {
        var waits = new WaitForSeconds[count];
        for (var i = 0; i < count; i++) waits[i] = new WaitForSeconds(i);
        return waits;
    }

    /// <summary>A cached wait for whole seconds; other lengths get a new one.</summary>
    private static WaitForSeconds Seconds(float seconds)
    {
        var whole = (int)seconds;
        return whole == seconds && whole >= 0 && whole < WholeSeconds.Length ? WholeSeconds[whole] : new WaitForSeconds(seconds);
    }

    /// <summary>(Re)starts the walking decisions; cancels a pending stand-up from cover.</summary>
    public void Walk()
    {
        if (isDead) return;
        CancelInvoke(nameof(Walk));
        StopAllSequences();
        // The walk before was stopped with the rest, so its routine can start over.
        StartSequence((_walk ??= new StepRoutine(WalkStep)).Restart());
    }

    private StepRoutine? _walk;

    /// <summary>The walking decisions: idle, wait for the round, a short pause, a walk to a pickup (or a zig-zag
    /// step), a longer pause, then start over if it stands by its pickup trigger.</summary>
    private object? WalkStep(int step, ref int next)
    {
        switch (step)
        {
            case 0:
                if (state == EnemyStateEnum.PickUp) return null;
                goto case 1;
            case 1:
                Idle();
                goto case 2;
            case 2:
                next = 3;
                if (!GameplayManager.Instance.gameStarted)
                {
                    next = 2;
                    return RoundStartPoll;
                }
                if (initTime < 0) initTime = Engine.Time.Time;
                return WholeSeconds[Engine.Random.Range(0, 2)];
            case 3:
                if (lastWalkWasZigZag) WalkToPickUp();
                else if (Engine.Random.Range(0, 10) < 2) WalkToZigZag();
                else WalkToPickUp();
                return WholeSeconds[Engine.Random.Range(3, 10)];
            default:
                if (debug) Engine.Log.Info($"state : {state}");
                if (state is EnemyStateEnum.PickUp or EnemyStateEnum.Run) return StepRoutine.Done;
                if (pickupTrigger.Exists() && Vector3.Distance(Transform.Position, pickupTrigger.Transform.Position) < 2f) Walk();
                return StepRoutine.Done;
        }
    }

    public void Idle()
    {
        if (isDead) return;
        UpdateDestination(Transform.Position);
        animator?.Idle();
        UpdateState(EnemyStateEnum.Idle);
        if (debug) Engine.Log.Info("Idle");
    }

    public void WalkToPickUp()
    {
        if (isDead) return;
        if (!pickupTrigger.Exists() || Vector3.Distance(Transform.Position, pickupTrigger.Transform.Position) > KeepTriggerDistance)
        {
            var triggers = EnemyManager.Instance.GetPickupTriggers();
            pickupTrigger = triggers[Engine.Random.Range(0, triggers.Count)];
        }
        UpdateDestination(pickupTrigger.Transform.Position);
        var fast = Engine.Random.Range(0, 10) == 0;
        if (agent.Exists()) agent.Speed = fast ? FastWalkSpeed : SlowWalkSpeed;
        animator?.Walk(fast ? 2f : 1f);
        UpdateState(EnemyStateEnum.Walk);
        lastWalkWasZigZag = false;
        if (debug) Engine.Log.Info("WalkToPickUp");
    }

    /// <summary>Held short of its pickup trigger by others standing round it: it walks to another one instead of
    /// standing there in <see cref="EnemyStateEnum.Walk"/> for as long as they stay.</summary>
    private void WalkToAnotherPickup()
    {
        var triggers = EnemyManager.Instance.GetPickupTriggers();
        if (triggers.Count < 2) return;
        var next = triggers[Engine.Random.Range(0, triggers.Count - 1)];
        if (next == pickupTrigger) next = triggers[^1];
        pickupTrigger = next;
        UpdateDestination(next.Transform.Position);
        if (debug) Engine.Log.Info("WalkToAnotherPickup");
    }

    public void WalkToZigZag()
    {
        if (isDead) return;
        var r = Engine.Random.Range(-1.2f, 1.2f);
        UpdateDestination(Transform.Position + Transform.Forward + Transform.Right * r);
        if (agent.Exists()) agent.Speed = ZigZagSpeed;
        animator?.Walk(1f);
        UpdateState(EnemyStateEnum.ZigZagWalk);
        lastWalkWasZigZag = true;
        if (debug) Engine.Log.Info("WalkToZigZag");
    }

    public void Run()
    {
        if (isDead) return;
        if (agent.Exists()) agent.Speed = RunSpeed;
        animator?.SetSpeed(2f);
        animator?.Run();
        UpdateState(EnemyStateEnum.Run);
    }

    public void UpdateDestination(Vector3 point)
    {
        CharacterAgent.SetDestination(this, ref agent, point);
    }

    public void UpdateState(EnemyStateEnum s)
    {
        if (isDead) return;
        state = s;
        // Right of way: an enemy on its way pushes past one that stands (a thrower planted in a gap, one in cover),
        // which would otherwise stay a fixed wall in its path and keep it walking on the spot.
        if (agent.Exists()) agent.AvoidancePriority = s is EnemyStateEnum.Walk or EnemyStateEnum.ZigZagWalk or EnemyStateEnum.Run ? MovingAvoidancePriority : StandingAvoidancePriority;
        if (!face.Exists()) return;
        if (s is EnemyStateEnum.Idle or EnemyStateEnum.Throwing or EnemyStateEnum.Dead) face.IdleFace();
        else face.DrunkFace();
    }

    /// <summary>Arrival of a run: inside the player's circle run on to a new point, outside it turn and throw.</summary>
    private void ArrivedFromRun()
    {
        StopAllSequences();
        if (Vector3.Distance(Transform.Position, Player.Instance.Transform.Position) <= PlayerCircleRadius)
        {
            var areas = EnemyManager.Instance.GetEnemyRunAreas();
            UpdateDestination(areas[Engine.Random.Range(0, areas.Count)].GetRandomPosition());
            Run();
            return;
        }
        Throw(false, 1f, false);
        damageController?.ShowHealth();
    }

    /// <summary>Called by a wheelbarrow's cover zone: a walking enemy crouches behind it 80 times in 101.</summary>
    public void TryCovering()
    {
        if (state != EnemyStateEnum.Walk) return;
        if (Engine.Random.Range(0, 101) >= 21) Covering();
    }

    public void Covering()
    {
        if (isDead) return;
        StopAllSequences();
        UpdateDestination(Transform.Position);
        animator?.Crouch(0.1f);
        UpdateState(EnemyStateEnum.Cover);
        Invoke(nameof(Walk), CoverSeconds);
    }
}
