using System.Collections;
using System.Numerics;
using Lobshot.Game.Core;
using Lobshot.Game.Enemies;
using Lobshot.Runtime.Navigation;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Sequences;
using Lobshot.Game.Kit;

namespace Lobshot.Game.Passersby;

/// <summary>
/// A passer-by pushing a wheelbarrow across the level. Once sent off (and the round has started) it walks to a random
/// point of its drop-off area, leaves the barrow standing there as cover, sets the next passer-by going and walks to
/// its target point; the exit trigger on the way ends its crossing.
/// </summary>
public sealed class Npc : Component, IPhysicsStep
{
    /// <summary>How close to the drop-off point the passer-by lets go of the barrow.</summary>
    public const float DropOffDistance = 1.1f;
    public const float SideStep = 2.5f;
    public const float SideStepSeconds = 1.5f;
    public const float LeaveSeconds = 5f;

    private static readonly WaitForSeconds RoundStartPoll = new(0.1f);

    public NpcStateEnum state;
    public NpcAnimator? animator;
    public SceneObject? BasketPoint;
    public SceneObject? TargetPoint;
    public SceneObject? basket;
    public SceneObject? basketCoverTrigger;
    public NavAgent? agent;

    private readonly List<EnemyStopTrigger> _stopTriggers = new(4);
    // Two passers-by leaving in one frame can both send this one off, so its start routines come from a pair.
    private readonly List<StepRoutine> _starts = new(2);
    private StepFunction? _startStep;
    private float _startDelay;
    private WaitForSeconds? _startWait;
    private bool _leftBasket;

    protected override void OnFirstFrame()
    {
        _startStep ??= StartStep;
        if (_starts.Count == 0) _starts.Add(new StepRoutine(_startStep));
        agent = GetComponent<NavAgent>();
        SetBasketObstacle(false);
        if (basketCoverTrigger.Exists()) basketCoverTrigger.SetActive(false);
        // Set down, the barrow and its cover zone stand on their own: their static bodies are made now, not mid-fight.
        if (basket.Exists()) basket.GetComponent<Collider>()?.PrepareStatic();
        if (basketCoverTrigger.Exists()) basketCoverTrigger.GetComponent<Collider>()?.PrepareStatic();
        state = NpcStateEnum.Idle;
        animator?.Idle();
    }

    /// <summary>Waits <paramref name="delay"/> seconds (a frame for none), then for the round to start, and sets off
    /// with the barrow. It runs as a sequence of the manager, not of the passer-by.</summary>
    public IEnumerator StartAI(float delay)
    {
        _startDelay = delay;
        return StepRoutine.Free(_starts, _startStep ??= StartStep, keep: 2).Restart();
    }

    private object? StartStep(int step, ref int next)
    {
        switch (step)
        {
            case 0:
                if (!(_startDelay > 0f)) return null;
                if (_startWait == null || _startWait.Seconds != _startDelay) _startWait = new WaitForSeconds(_startDelay);
                return _startWait;
            case 1:
                if (!GameplayManager.Instance.gameStarted)
                {
                    next = 1;
                    return RoundStartPoll;
                }
                WalkToLeftBasket();
                return StepRoutine.Done;
            default:
                return StepRoutine.Done;
        }
    }

    public void WalkToLeftBasket()
    {
        state = NpcStateEnum.Walk_With_Basket;
        animator?.WheelbarrowWalk();
        var area = BasketPoint.Exists() ? BasketPoint.GetComponent<MeshRenderer>() : null;
        if (area.Exists()) UpdateAgentDestination(Utils.RandomPointInBounds(area.Bounds));
    }

    public void PhysicsStep()
    {
        // The drop-off leaves the state as it is, so this keeps watching the way to the target point too. The exit
        // trigger normally lies across that way; a passer-by whose way round others or obstacles missed it ends its
        // crossing at the target point instead of dropping the barrow it no longer has again and again.
        if (state != NpcStateEnum.Walk_With_Basket || !agent.Exists()) return;
        if (Vector3.Distance(Transform.Position, agent.Destination) > DropOffDistance) return;
        if (_leftBasket) LeaveGame();
        else LeftBasket();
    }

    /// <summary>The drop-off: the barrow stays where it is as cover and an obstacle, the stop zone goes, and the
    /// passer-by walks off.</summary>
    public void LeftBasket()
    {
        _leftBasket = true;
        animator?.Idle();
        SetBasketObstacle(true);
        if (basketCoverTrigger.Exists()) basketCoverTrigger.SetActive(true);
        if (basket.Exists()) basket.Transform.SetParent(null, keepWorldPose: true);

        _stopTriggers.Clear();
        SceneObject.GetComponentsInChildren(_stopTriggers);
        if (_stopTriggers.Count > 0) _stopTriggers[0].SceneObject.SetActive(false);
        _stopTriggers.Clear();

        WalkToLeave();
    }

    public void WalkToLeave()
    {
        animator?.Walk();
        if (TargetPoint.Exists()) UpdateAgentDestination(TargetPoint.Transform.Position);
        NpcManager.Instance.StartNextNpc();
    }

    /// <summary>A step aside to the left or right, then on to the target.</summary>
    public void WalkSide()
    {
        state = NpcStateEnum.Walk_To_Leave;
        animator?.Walk();
        var side = Engine.Random.Range(0, 2);
        if (side == 0) UpdateAgentDestination(Transform.Position + Transform.Right * SideStep);
        else if (side == 1) UpdateAgentDestination(Transform.Position - Transform.Right * SideStep);
        Invoke(nameof(WalkToLeave), SideStepSeconds);
    }

    /// <summary>Reached the exit: stands still and is removed a few seconds later.</summary>
    public void LeaveGame()
    {
        state = NpcStateEnum.Leave;
        animator?.Idle();
        Engine.Destroy(SceneObject, LeaveSeconds);
    }

    public void UpdateAgentDestination(Vector3 pos)
    {
        if (agent.Exists()) agent.SetDestination(pos);
    }

    public void SetBasketPosition(Vector3 pos)
    {
        if (BasketPoint.Exists()) BasketPoint.Transform.Position = pos;
    }

    public void SetTargetPosition(Vector3 pos)
    {
        if (TargetPoint.Exists()) TargetPoint.Transform.Position = pos;
    }

    private void SetBasketObstacle(bool on)
    {
        var obstacle = basket.Exists() ? basket.GetComponent<NavObstacle>() : null;
        if (obstacle.Exists()) obstacle.Enabled = on;
    }
}
