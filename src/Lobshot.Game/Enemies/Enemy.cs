using System.Numerics;
using Lobshot.Game.Core;
using Lobshot.Game.Pickups;
using Lobshot.Game.Players;
using Lobshot.Runtime.Data;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Navigation;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Sequences;
using Lobshot.Game.Combat;

namespace Lobshot.Game.Enemies;

/// <summary>
/// One enemy: a small state machine over <see cref="EnemyStateEnum"/>. It idles, strolls to pickup triggers or takes
/// a zig-zag step, crouches in cover, picks an item up and runs out of the player's circle with it, turns and throws,
/// and dies as a ragdoll. Movement is in <c>Enemy.Movement.cs</c>, throwing and the pickup in
/// <c>Enemy.Throwing.cs</c>, the end in <c>Enemy.Death.cs</c>.
/// </summary>
public sealed partial class Enemy : Component, IPhysicsStep, ICollisionEnterHandler, IExplosionTarget
{
    /// <summary>Radius in which a new enemy looks for others before nudging itself aside.</summary>
    public const float NearEnemyRadius = 1f;

    public bool debug;
    public bool isDead;
    public EnemyStateEnum state = EnemyStateEnum.Idle;
    public RigidBody? rb;
    public SceneObject? collectible;
    public SceneObject? booster;
    public SceneObject? InHandBottle;
    public MeshRenderer? glasses;
    public Material? deadMaterial;
    public List<MeshRenderer> enemyMaterials = new();
    public EnemyFace? face;
    [TemplateHolds(typeof(Lobshot.Runtime.Physics.RigidBody))]
    public Template? throwablePrefab;
    public Transform? pickupPosition;
    public NavAgent? agent;
    public List<RigidBody> rd_rigidbodies = new();
    public List<Collider> rd_colliders = new();
    public bool lastWalkWasZigZag;
    public DamageController? damageController;
    public EnemyAnimator? animator;
    public float initTime = -1f;
    public float destroyTime = -1f;
    public EnemyPickupTrigger? pickupTrigger;
    public int throwCount;

    private static readonly Collider[] NearBuffer = new Collider[32];

    private static readonly Color[] GlassesColors =
    {
        new(0, 0, 0, 1), new(1, 0, 0, 1), new(0, 1, 0, 1), new(0.5f, 0.5f, 0.5f, 1),
        new(0, 1, 1, 1), new(1, 235f / 255f, 4f / 255f, 1), new(1, 1, 1, 1), new(0, 0, 0, 0),
    };

    private RoundEndHandlers? _roundEnd;
    private Action? _deadHandler;
    private Action? _hideAfterSink;
    private RigidBody? _ownBody;
    private Collider? _ownCollider;

    /// <summary>
    /// Does at load what the enemy's first frame and death would otherwise allocate (most enemies start in reserve
    /// and first come out mid-fight): its outfit, its own materials (glasses, face), its part lists and handlers.
    /// Draws nothing from the game's random source, so the round it plays is the same.
    /// </summary>
    public void PrepareAhead()
    {
        _roundEnd ??= new RoundEndHandlers(IdleAndStop, IdleAndStop);
        _deadHandler ??= Dead;
        _hideAfterSink ??= HideAfterSink;
        _hideBody ??= new StepRoutine(HideBodyStep);
        _walk ??= new StepRoutine(WalkStep);
        _throwing ??= new StepRoutine(ThrowStep);
        _startThrowing ??= StartThrowing;
        _pickUpStep ??= PickUpStep;
        if (_pickUps.Count == 0) _pickUps.Add(new StepRoutine(_pickUpStep));
        if (LevelLook.Current is { } look) GetComponent<EnemyOutfit>()?.DressOnce(look);
        if (glasses.Exists()) _ = glasses.Material;
        face?.PrepareAhead();
        if (collectible.Exists()) collectible.GetComponent<Collectible>()?.PrepareAhead();
        if (booster.Exists()) booster.GetComponent<Booster>()?.PrepareAhead();
        // The part lists are filled at the first frame and at the death; here they get the room for every part (an
        // enemy in reserve is inactive, so its parts are counted inactive ones included).
        SizeFor(rd_colliders);
        SizeFor(rd_rigidbodies);
        SizeFor(_scratchColliders);
        SizeFor(_scratchJoints);
        SizeFor(_scratchBodies);
        GetComponent<DamageController>()?.OnDead.EnsureCapacity(1);
    }

    private void SizeFor<T>(List<T> list) where T : class
    {
        var had = list.Count;
        SceneObject.GetComponentsInChildren(list, includeInactive: true);
        list.RemoveRange(had, list.Count - had);
    }

    protected override void OnFirstFrame()
    {
        // Whichever way the round ends, the enemy idles and stops what it was doing.
        _roundEnd ??= new RoundEndHandlers(IdleAndStop, IdleAndStop);
        _roundEnd.Add();

        Ragdoll.Gather(SceneObject, rd_colliders, rd_rigidbodies);
        DisableRagdoll();

        _ownBody = GetComponent<RigidBody>();
        rb = _ownBody;
        agent = GetComponent<NavAgent>();
        animator = GetComponent<EnemyAnimator>();
        _ownCollider = GetComponent<Collider>();
        if (_ownCollider != null) _ownCollider.Enabled = true;
        damageController = GetComponent<DamageController>();
        _deadHandler ??= Dead;
        damageController?.OnDead.Add(_deadHandler);

        CheckNearEnemy();
        Walk();
        RandomizeGlassesColor();
        var withBottle = Engine.Random.Range(0, 3) == 0;
        if (InHandBottle.Exists()) InHandBottle.SetActive(withBottle);
        var withGlasses = Engine.Random.Range(0, 2) == 0;
        if (glasses.Exists()) glasses.SceneObject.SetActive(withGlasses);
        if (withGlasses && face.Exists()) face.SceneObject.SetActive(false);
    }

    private void IdleAndStop()
    {
        Idle();
        StopAllSequences();
    }

    /// <summary>Nudges the enemy once by a random offset when another enemy (or its own collider) stands within 1 unit.</summary>
    public void CheckNearEnemy()
    {
        var physics = Engine.GetSystem<PhysicsWorld>();
        var n = physics.OverlapSphereNonAlloc(Transform.Position, NearEnemyRadius, NearBuffer);
        for (var i = 0; i < n; i++)
        {
            var other = NearBuffer[i];
            NearBuffer[i] = null!;
            if (other == null || other.SceneObject.GetComponent<Enemy>() == null) continue;
            var moved = Transform.Position + Engine.Random.InsideUnitSphere();
            if (agent.Exists() && agent.Enabled) agent.Warp(moved);
            else Transform.Position = moved;
            for (var j = i + 1; j < n; j++) NearBuffer[j] = null!;
            return;
        }
    }

    public void RandomizeGlassesColor()
    {
        var color = GlassesColors[Engine.Random.Range(0, GlassesColors.Length)];
        if (glasses.Exists()) glasses.Material.Color = color;
    }

    public void PhysicsStep()
    {
        if (isDead)
        {
            ApplyDeadMaterial();
            CarryPushIntoRagdoll();
            SettleWhenDown();
            return;
        }
        if (!agent.Exists()) return;
        // Others standing on the spot keep an enemy short of it: as close as the crowd lets it is there.
        if (state == EnemyStateEnum.Run && (agent.RemainingDistance < 0.2f || agent.ReachedDestination)) ArrivedFromRun();
        else if (state == EnemyStateEnum.ZigZagWalk && (agent.RemainingDistance < 0.1f || agent.ReachedDestination)) Walk();
        else if (state == EnemyStateEnum.Walk && agent.HasPath && agent.ReachedDestination) WalkToAnotherPickup();
    }

    public void OnCollisionEnter(Collision c)
    {
        if (c.SceneObject.CompareTag(EnemyNames.NpcContactTag) && debug) Engine.Log.Info("wow " + SceneObject.Name);
    }

    /// <summary>
    /// The player's blast: in cover the enemy takes <see cref="Blast.CoverDamage"/>; in the open its body is pushed and
    /// it dies. The push goes to the enemy's own body, which the death hands to the ragdoll, so an enemy holding an item
    /// or one that has just thrown flies as well (<see cref="rb"/> points at the item then, or at nothing).
    /// </summary>
    bool IExplosionTarget.TakeBlast(in Blast blast)
    {
        if (state == EnemyStateEnum.Cover)
        {
            Damage(Blast.CoverDamage);
            return false;
        }
        var body = _ownBody.Exists() ? _ownBody : rb;
        if (body.Exists()) body.AddExplosionForce(blast.Power, blast.Centre, blast.Radius, blast.UpwardsModifier);
        Dead();
        return true;
    }

    /// <summary>The projectile's alert volume calls this; an enemy does nothing about it.</summary>
    public void Sit()
    {
    }
}
