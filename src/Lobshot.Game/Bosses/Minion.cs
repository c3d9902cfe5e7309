using System.Numerics;
using Lobshot.Game.Core;
using Lobshot.Game.Enemies;
using Lobshot.Game.Pickups;
using Lobshot.Game.Players;
using Lobshot.Runtime.Navigation;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Pooling;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;
using Lobshot.Game.Combat;

namespace Lobshot.Game.Bosses;

/// <summary>
/// A small runner the boss summons from the object pool. It runs straight at the spot where the player stood when it
/// appeared and bursts: on the player it deals its damage; caught by an explosion, or when the boss dies, it leaves a
/// coin. A second after bursting it goes back to the pool.
/// </summary>
public sealed class Minion : Component, IPoolable, ICollisionEnterHandler, IExplosionTarget
{
    public const float MinRunSpeed = 2.9f;
    public const float MaxRunSpeed = 3.1f;
    public const float MinAnimationSpeed = 1.9f;
    public const float MaxAnimationSpeed = 2.1f;
    public const float CoinRise = 2f;
    public const float CoinSize = 0.3f;
    public const float DisableDelay = 1f;

    public bool isDead;
    public int damage = 5;
    public EnemyStateEnum state = EnemyStateEnum.Idle;
    public SceneObject? model;
    public SceneObject? explosionParticle;
    public SceneObject? collectible;
    public ParticleEffect? deadVFX;
    public RigidBody? rb;
    public NavAgent? agent;
    public List<RigidBody> rd_rigidbodies = new();
    public List<Collider> rd_colliders = new();
    public MinionAnimator? animator;
    public Collider? collider;

    private RoundEndHandlers? _roundEnd;

    void IPoolable.OnSpawned() => OnSpawn();

    void IPoolable.OnDespawned() => OnDespawn();

    public void OnSpawn()
    {
        isDead = false;
        if (model.Exists()) model.SetActive(true);
        // The burst effects are shown by a death; an instance back from the pool starts without them.
        if (explosionParticle.Exists()) explosionParticle.SetActive(false);
        if (deadVFX.Exists()) deadVFX.SceneObject.SetActive(false);

        // A lost round stops and idles the minion; a won one only idles it.
        _roundEnd ??= new RoundEndHandlers(StopAndIdle, Idle);
        _roundEnd.Add();

        Ragdoll.Gather(SceneObject, rd_colliders, rd_rigidbodies);
        DisableRagdoll();

        rb = GetComponent<RigidBody>();
        agent = GetComponent<NavAgent>();
        animator = GetComponent<MinionAnimator>();
        collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = true;

        UpdateDestination(Player.Instance.Transform.Position);
        Run();
    }

    public void OnDespawn() => _roundEnd?.Remove();

    private void StopAndIdle()
    {
        StopAllSequences();
        Idle();
    }

    public void Run()
    {
        if (isDead) return;
        if (agent.Exists()) agent.Speed = Engine.Random.Range(MinRunSpeed, MaxRunSpeed);
        animator?.SetSpeed(Engine.Random.Range(MinAnimationSpeed, MaxAnimationSpeed));
        animator?.Run();
        state = EnemyStateEnum.Run;
    }

    public void Idle()
    {
        if (isDead) return;
        UpdateDestination(Transform.Position);
        animator?.Idle(0.5f);
        state = EnemyStateEnum.Idle;
    }

    public void UpdateDestination(Vector3 pos)
    {
        CharacterAgent.SetDestination(this, ref agent, pos);
    }

    public void UpdateState(EnemyStateEnum _state)
    {
        if (!isDead) state = _state;
    }

    public void OnCollisionEnter(Collision c)
    {
        if (!Player.HasInstance || c.SceneObject != Player.Instance.SceneObject) return;
        if (deadVFX.Exists())
        {
            deadVFX.SceneObject.SetActive(true);
            deadVFX.Play();
        }
        Dead(true);
    }

    /// <summary>Bursts: on the player it deals <see cref="damage"/>, otherwise it sends its coin up. It does not ask
    /// whether it burst before; every call repeats the steps (and sends the coin again).</summary>
    /// <summary>The player's blast kills a minion at once.</summary>
    bool IExplosionTarget.TakeBlast(in Blast blast)
    {
        Dead(false);
        return true;
    }

    public void Dead(bool collideWithPlayer)
    {
        if (collideWithPlayer)
        {
            Player.Instance.Damage(damage);
        }
        else if (collectible.Exists())
        {
            collectible.SetActive(true);
            collectible.Transform.SetParent(null, keepWorldPose: true);
            collectible.GetComponent<Collectible>()?.Animate(Transform.Position + new Vector3(0, CoinRise, 0), CoinSize);
        }
        isDead = true;
        if (collider.Exists()) collider.Enabled = false;
        if (model.Exists()) model.SetActive(false);
        UpdateDestination(Transform.Position);
        if (explosionParticle.Exists()) explosionParticle.SetActive(true);
        Invoke(nameof(Disable), DisableDelay);
    }

    public void Disable() => Engine.GetSystem<ObjectPool>().Despawn(SceneObject);

    public void EnableRagdoll()
    {
        if (isDead) return;
        Ragdoll.Release(rd_colliders, rd_rigidbodies);
    }

    public void DisableRagdoll() => Ragdoll.Hold(rd_colliders, rd_rigidbodies);
}
