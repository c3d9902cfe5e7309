using System.Collections;
using System.Numerics;
using Lobshot.Game.Core;
using Lobshot.Game.Pickups;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Sequences;
using Lobshot.Runtime.Tweens;
using Lobshot.Game.Combat;

namespace Lobshot.Game.Enemies;

public sealed partial class Enemy
{
    /// <summary>Seconds the ragdoll lies before it freezes.</summary>
    public const float LieSeconds = 4f;
    /// <summary>How far the frozen body sinks, and in how many seconds.</summary>
    public const float SinkDepth = 2f;
    public const float SinkSeconds = 4f;
    /// <summary>Of 100 deaths, how many release a booster while none lies in the level.</summary>
    public const int BoosterChanceInHundred = 7;
    public const float CoinSize = 0.6f;

    /// <summary>Physics steps after the death within which a push on the enemy's own body is handed to the ragdoll.</summary>
    private const int PushCarrySteps = 3;

    /// <summary>Seconds after the death before a ragdoll that is down is let come to rest: the fall and the first
    /// tumble keep the drag they were made with.</summary>
    public const float SettleAfterSeconds = 1f;

    private int _pushStepsLeft;
    private bool _settled;
    private readonly List<Collider> _scratchColliders = new();
    private readonly List<CharacterJoint> _scratchJoints = new();
    private readonly List<RigidBody> _scratchBodies = new();

    /// <summary>A hit of <paramref name="value"/> points; a lethal one comes back as <see cref="Dead"/>.</summary>
    public void Damage(int value)
    {
        if (isDead) return;
        damageController?.Damage(value);
    }

    public void Dead()
    {
        // A second death (the explosion and the health bar can both report one) changes nothing.
        if (isDead) return;
        _roundEnd?.Remove();
        damageController?.HideHealth();

        if (PlayerBooster.Instance.boosters.Count == 0 && Engine.Random.Range(0, 100) <= BoosterChanceInHundred - 1)
            if (booster.Exists()) booster.SetActive(true);

        if (collectible.Exists())
        {
            collectible.SetActive(true);
            collectible.GetComponent<Collectible>()?.Animate(Transform.Position + new Vector3(0, 2, 0), CoinSize);
        }

        var deadLayer = Engine.Layers.IndexOf(EnemyNames.DeadEnemyLayer);
        if (deadLayer >= 0)
        {
            SceneObject.Layer = deadLayer;
            _scratchColliders.Clear();
            SceneObject.GetComponentsInChildren(_scratchColliders);
            foreach (var c in _scratchColliders) c.SceneObject.Layer = deadLayer;
        }

        StopAllSequences();
        CancelPendingThrow();
        if (agent.Exists()) agent.Enabled = false;
        if (animator.Exists() && animator.animator.Exists()) animator.animator.Enabled = false;
        EnableRagdoll();
        if (_ownCollider.Exists()) _ownCollider.Enabled = false;
        UpdateState(EnemyStateEnum.Dead);
        EnemyManager.Instance.EnemyDied(Transform);
        isDead = true;
        destroyTime = Engine.Time.Time;
        EnemyManager.Instance.addReservedEnemyDelay = EnemyManager.ReleaseDelayAfterDeath;
        _pushStepsLeft = PushCarrySteps;
        StartSequence(HideBody());
    }

    /// <summary>While alive the ragdoll is held: part colliders off, bodies kinematic, frozen and asleep.</summary>
    public void DisableRagdoll() => Ragdoll.Hold(rd_colliders, rd_rigidbodies);

    public void EnableRagdoll()
    {
        if (isDead) return;
        Ragdoll.Release(rd_colliders, rd_rigidbodies);
    }

    // Made with the enemy (see PrepareAhead); an enemy dies once, its body hidden by these steps.
    private StepRoutine? _hideBody;

    private StepRoutine HideBody() => (_hideBody ??= new StepRoutine(HideBodyStep)).Restart();

    private object? HideBodyStep(int step, ref int next)
    {
        switch (step)
        {
            case 0:
                return Seconds(LieSeconds);
            case 1:
                FreezeBody();
                return WholeSeconds[1];
            default:
                Transform.DoMoveY(Transform.Position.Y - SinkDepth, SinkSeconds).OnComplete(_hideAfterSink ??= HideAfterSink);
                return StepRoutine.Done;
        }
    }

    private void FreezeBody()
    {
        _scratchColliders.Clear();
        SceneObject.GetComponentsInChildren(_scratchColliders, includeInactive: true);
        foreach (var c in _scratchColliders) c.Enabled = false;
        _scratchJoints.Clear();
        SceneObject.GetComponentsInChildren(_scratchJoints, includeInactive: true);
        foreach (var j in _scratchJoints) Engine.Destroy(j);
        _scratchBodies.Clear();
        SceneObject.GetComponentsInChildren(_scratchBodies, includeInactive: true);
        foreach (var b in _scratchBodies) Engine.Destroy(b);
    }

    private void HideAfterSink() => SceneObject.SetActive(false);

    /// <summary>Each physics step while the ragdoll lies: once it is down, it is let come to rest and sleep.</summary>
    private void SettleWhenDown()
    {
        if (_settled || Engine.Time.Time - destroyTime < SettleAfterSeconds || !Ragdoll.IsLying(rd_rigidbodies, _ownBody)) return;
        _settled = true;
        Ragdoll.Settle(rd_rigidbodies, _ownBody);
    }

    private void ApplyDeadMaterial()
    {
        if (deadMaterial == null) return;
        foreach (var r in enemyMaterials)
            if (r.Exists() && r.SharedMaterial != deadMaterial) r.SharedMaterial = deadMaterial;
    }

    /// <summary>
    /// An explosion pushes the enemy's own body, which is kinematic until the death makes it dynamic; the physics
    /// layer applies that push at the next step. The visible body is the ragdoll below it, so once the push shows up
    /// on the own body it is handed to every part and the own body (which has no collider any more) is held still.
    /// </summary>
    private void CarryPushIntoRagdoll()
    {
        if (_pushStepsLeft <= 0 || !_ownBody.Exists()) return;
        _pushStepsLeft--;
        var v = _ownBody.Velocity;
        var pushed = v.LengthSquared() > 1f;
        if (!pushed && _pushStepsLeft > 0) return;
        _pushStepsLeft = 0;
        _ownBody.Velocity = Vector3.Zero;
        _ownBody.AngularVelocity = Vector3.Zero;
        _ownBody.IsKinematic = true;
        if (!pushed) return;
        var spin = v.Length() * 0.6f;
        foreach (var body in rd_rigidbodies)
        {
            if (body == _ownBody || !body.Exists()) continue;
            body.Velocity += v;
            body.AngularVelocity += new Vector3(Engine.Random.Range(-spin, spin), Engine.Random.Range(-spin, spin), Engine.Random.Range(-spin, spin));
        }
    }
}
