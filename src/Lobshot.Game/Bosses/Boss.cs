using System.Collections;
using Lobshot.Game.Core;
using Lobshot.Game.Enemies;
using Lobshot.Game.Players;
using Lobshot.Runtime.Data;
using Lobshot.Runtime.Input;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Pooling;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Sequences;
using Lobshot.Runtime.UI;
using Lobshot.Game.Combat;

namespace Lobshot.Game.Bosses;

/// <summary>
/// The boss of a boss level: it stands, idles and, once the round is on, summons a wave of minions every 6 to 8.5
/// seconds. Explosions hurt it through its health, each accepted hit locking the bar for 3 seconds; when the health
/// runs out it falls as a ragdoll, takes every minion it made with it and the round is won. Hits and the bar are in
/// <c>Boss.Damage.cs</c>, the throw in <c>Boss.Throwing.cs</c>, the end in <c>Boss.Death.cs</c>.
/// </summary>
public sealed partial class Boss : Singleton<Boss>, IFrameUpdate, IExplosionTarget
{
    public const int Level4Health = 300;
    public const int Level8Health = 600;
    public const float IndicatorDelay = 12f;
    /// <summary>How far the spawn points' parent may be moved sideways from the boss's X, each way.</summary>
    public const float SpawnShiftLeft = 1f;
    public const float SpawnShiftRight = 1.1f;
    public const float MaxStartWait = 1.5f;
    /// <summary>Whole seconds between waves: drawn from this range, its maximum excluded.</summary>
    public const int WaveIntervalMin = 6;
    public const int WaveIntervalMaxExcluded = 8;

    private static readonly WaitForSeconds RoundStartPoll = new(0.1f);
    private static readonly WaitForSeconds SummonWait = new(0.5f);
    private static readonly WaitForSeconds[] WaveIntervals = { new(6f), new(7f) };

    public bool isDead;
    public BossStateEnum state = BossStateEnum.Idle;
    public SceneObject? indicator;
    public RigidBody? rb;
    [TemplateHolds(typeof(Lobshot.Runtime.Physics.RigidBody))]
    public Template? throwablePrefab;
    public SceneObject? pickupPosition;
    [TemplateHolds(typeof(Minion))]
    public Template? minionPrefab;
    public List<SceneObject> minionPositionList = new();
    public List<Minion> minionsList = new();
    public ParticleEffect? initMinionsParticle;
    public Image? healthbarLock;
    public List<RigidBody> rd_rigidbodies = new();
    public List<Collider> rd_colliders = new();
    public DamageController? damageController;
    public BossAnimator? animator;
    public float damageTime = -1f;
    /// <summary>Gold coins that burst out as the boss falls (a look only: the round's coins come from the minions).</summary>
    public ParticleEffect? deathCoinBurst;
    /// <summary>The face of the lock icon, which flashes when a hit is turned away.</summary>
    public Image? healthbarLockFace;

    private Lobshot.Runtime.Mathematics.Color _lockFaceColor = Lobshot.Runtime.Mathematics.Color.White;

    private RoundEndHandlers? _roundEnd;
    private Action? _deadHandler;
    private Collider? _ownCollider;

    protected override void OnFirstFrame()
    {
        // A lost round stops the boss and idles it; a won one means it is dead already.
        _roundEnd ??= new RoundEndHandlers(StopAndIdle, onWin: null);
        _roundEnd.Add();

        Ragdoll.Gather(SceneObject, rd_colliders, rd_rigidbodies);
        DisableRagdoll();
        _ownCollider = GetComponent<Collider>();
        if (_ownCollider != null) _ownCollider.Enabled = true;

        if (healthbarLock.Exists()) healthbarLock.Transform.LocalScale = System.Numerics.Vector3.Zero;

        damageController = GetComponent<DamageController>();
        RoundTally.Instance.BossHealth = damageController;
        if (healthbarLockFace.Exists()) _lockFaceColor = healthbarLockFace.Color;
        _deadHandler ??= Dead;
        damageController?.OnDead.Add(_deadHandler);
        if (damageController != null)
        {
            var level = GameplayManager.Instance.level;
            if (level == 4) damageController.health = damageController.maxHealth = Level4Health;
            else if (level == 8) damageController.health = damageController.maxHealth = Level8Health;
        }

        animator = GetComponent<BossAnimator>();

        if (indicator.Exists()) indicator.Transform.LocalScale = System.Numerics.Vector3.Zero;
        Invoke(nameof(ShowIndicator), IndicatorDelay);

        Idle();
        StartSequence(AI());
    }

    public void Idle()
    {
        if (isDead) return;
        animator?.SetSpeed(1f);
        animator?.Idle();
        state = BossStateEnum.Idle;
    }

    public void StartAI() => StartSequence(AI());

    public void UpdateState(BossStateEnum _state)
    {
        if (!isDead) state = _state;
    }

    /// <summary>Waits for the round, then sends a wave and comes back for the next one 6 or 7 seconds later.</summary>
    public IEnumerator AI()
    {
        var gameplay = GameplayManager.Instance;
        while (!gameplay.gameStarted) yield return RoundStartPoll;
        yield return new WaitForSeconds(Engine.Random.Range(0f, MaxStartWait));
        StartSequence(SendMinions());
        yield return WaveIntervals[Engine.Random.Range(WaveIntervalMin, WaveIntervalMaxExcluded) - WaveIntervalMin];
        StartSequence(AI());
    }

    /// <summary>One wave: the summoning pose, the burst, then a minion from the pool on every spawn point.</summary>
    public IEnumerator SendMinions()
    {
        if (isDead) yield break;
        animator?.InitMinions();
        state = BossStateEnum.SendMinions;
        yield return SummonWait;

        if (initMinionsParticle.Exists()) initMinionsParticle.Play();
        Audio.SfxManager.Current?.PlayOneShot(Audio.SfxNames.Summon);
        if (minionPositionList.Count == 0 || minionPrefab == null) yield break;
        var group = minionPositionList[0].Exists() ? minionPositionList[0].Transform.Parent : null;
        if (group.Exists())
        {
            var x = Transform.Position.X;
            var p = group.Position;
            group.Position = new System.Numerics.Vector3(Engine.Random.Range(x - SpawnShiftLeft, x + SpawnShiftRight), p.Y, p.Z);
        }
        var pool = Engine.GetSystem<ObjectPool>();
        foreach (var point in minionPositionList)
        {
            if (!point.Exists()) continue;
            var spawned = pool.Spawn(minionPrefab, point.Transform.Position, Transform.Rotation);
            var minion = spawned.GetComponent<Minion>();
            if (minion != null) minionsList.Add(minion);
        }
    }

    public void Update()
    {
        // A development aid: M kills the boss.
        if (Engine.DevelopmentKeys && Engine.Input.GetKeyDown(Key.M)) Dead();
    }

    private void StopAndIdle()
    {
        StopAllSequences();
        Idle();
    }
}
