using System.Numerics;
using Lobshot.Game.Pickups;
using Lobshot.Runtime.Debug;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Pooling;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Sequences;
using Lobshot.Runtime.Tweens;
using Lobshot.Game.Core;

namespace Lobshot.Game.Players;

/// <summary>
/// The player's thrown item: one of several looks chosen at random, a flight with the throw control's velocity, and
/// on its first contact a dead stop and an explosion (see <see cref="Explosion"/>). Boosters change a throw: a multi
/// throw launches two more items beside it, a heavy throw doubles the explosion's force and radius.
/// The player's items come from the object pool (a throw every second or so would otherwise build and drop a whole
/// item each time); a reused item is put back the way the template made it when it is spawned again.
/// </summary>
public sealed partial class Throwable : Component, ICollisionEnterHandler, ILateFrameUpdate, IPoolable
{
    public const string ThrowableTag = GameTags.Throwable;
    public const float DisableDelay = 5f;
    /// <summary>Side speed of the two extra items of a multi throw.</summary>
    public const float MultiSpread = 2f;
    private static readonly Color DebugRadiusColor = new(1f, 0f, 0f, 1f);

    public bool canExplode;
    public bool debug;
    public ParticleEffect? multiBoosterParticle;
    public ParticleEffect? heavyBoosterParticle;
    public ParticleEffect? explosionParticle;
    public float explosionPower = 20f;
    public float explosionRadius = 5f;
    public SceneObject? trail;
    public SceneObject? selectedModel;
    public List<SceneObject> models = new();
    public RigidBody? rb;

    // Contacts with two colliders can arrive in the same step; the item blows up once.
    private bool _exploded;
    /// <summary>True once this life's look is chosen: at the spawn for a pooled item, else on its first frame.</summary>
    private bool _prepared;
    private ItemSnapshot? _asMade;

    protected override void OnCreate()
    {
        _asMade = ItemSnapshot.Take(this);
        _blast ??= new StepRoutine(BlastStep);
        foreach (var flash in GetComponentsInChildren<ExplosionFlash>(includeInactive: true)) flash.PrepareAhead();
    }

    protected override void OnFirstFrame()
    {
        if (!_prepared) Prepare();
    }

    /// <summary>Times the pool handed this item out; 0 for one made ahead of the fight and not thrown yet.</summary>
    public int Spawns { get; private set; }

    void IPoolable.OnSpawned()
    {
        Spawns++;
        // A new instance is as the template made it; a reused one is put back so before its look is chosen again.
        if (_asMade != null && _asMade.Used)
        {
            _asMade.Restore(this);
            _exploded = false;
        }
        if (_asMade != null) _asMade.Used = true;
        Prepare();
    }

    void IPoolable.OnDespawned()
    {
        CancelInvoke();
        StopAllSequences();
        Transform.DoKill();
        _prepared = false;
    }

    /// <summary>Runs the delayed return to the pool (a put-away item is left alone).</summary>
    public void ReturnToPool() => Pool.Despawn(SceneObject);

    /// <summary>Puts the item back into the pool <paramref name="seconds"/> from now.</summary>
    public void ReturnToPoolAfter(float seconds) => Invoke(nameof(ReturnToPool), seconds);

    /// <summary>Chooses this life's look: the trail hidden, one model shown at random, the booster's glow.</summary>
    private void Prepare()
    {
        _prepared = true;
        SetShown(trail, false);
        rb = GetComponent<RigidBody>();

        foreach (var model in models) SetShown(model, false);
        if (models.Count > 0)
        {
            selectedModel = models[Engine.Random.Range(0, models.Count)];
            SetShown(selectedModel, true);
            var props = selectedModel.Exists() ? selectedModel.GetComponent<ThrowableProperties>() : null;
            if (explosionParticle.Exists() && props.Exists()) explosionParticle.StartColor = props.baseColor;
        }

        var booster = PlayerBooster.Instance;
        if (!booster.isEnabled) return;
        if (booster.type == BoosterTypeEnum.MultiThrow) SetShown(multiBoosterParticle, true);
        if (booster.type == BoosterTypeEnum.HeavyThrow) SetShown(heavyBoosterParticle, true);
    }

    /// <summary>Launches the item with velocity <paramref name="dir"/>; from now on it explodes on contact.</summary>
    public void Throw(Vector3 dir, bool gravity)
    {
        SetShown(trail, true);
        var booster = PlayerBooster.Instance;
        if (!booster.isEnabled)
        {
            SetShown(multiBoosterParticle, false);
            SetShown(heavyBoosterParticle, false);
        }

        rb ??= GetComponent<RigidBody>();
        if (rb.Exists()) Launch(rb, dir, gravity);

        if (booster.isEnabled)
        {
            if (booster.type == BoosterTypeEnum.MultiThrow)
            {
                SetShown(multiBoosterParticle, true);
                SpawnExtra(dir, gravity, +1f);
                SpawnExtra(dir, gravity, -1f);
            }
            else if (booster.type == BoosterTypeEnum.HeavyThrow)
            {
                explosionPower *= 2f;
                explosionRadius *= 2f;
                SetShown(heavyBoosterParticle, true);
            }
        }

        canExplode = true;
        Invoke(nameof(Disable), DisableDelay);
    }

    /// <summary>
    /// An extra item of a multi throw: a full item of its own from the pool (its own look and glow), launched beside
    /// this one. It explodes on contact and goes back to the pool after its time, as the main item does.
    /// </summary>
    private void SpawnExtra(Vector3 dir, bool gravity, float side)
    {
        var template = PlayerThrow.Instance.throwablePrefab;
        if (template == null) return;
        var pool = Engine.GetSystem<ObjectPool>();
        var extra = pool.Spawn(template, Transform.Position, Transform.Rotation);
        extra.Transform.SetParent(null, keepWorldPose: true);
        var body = extra.GetComponent<RigidBody>();
        if (!body.Exists()) return;
        var velocity = dir + side * MultiSpread * Transform.Right;
        var thrown = extra.GetComponent<Throwable>();
        if (thrown != null) thrown.FlyAsExtra(body, velocity, gravity);
        else Launch(body, velocity, gravity);
        rb = body;
    }

    private void FlyAsExtra(RigidBody body, Vector3 velocity, bool gravity)
    {
        SetShown(trail, true);
        Launch(body, velocity, gravity);
        canExplode = true;
        Invoke(nameof(Disable), DisableDelay);
        ReturnToPoolAfter(DisableDelay);
    }

    private static void Launch(RigidBody body, Vector3 velocity, bool gravity)
    {
        body.IsKinematic = false;
        body.UseGravity = gravity;
        body.Velocity = velocity;
    }

    public void OnCollisionEnter(Collision collision)
    {
        Transform.DoKill();
        if (canExplode && !_exploded)
        {
            _exploded = true;
            var body = GetComponent<RigidBody>();
            if (body.Exists())
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                body.IsKinematic = true;
                body.Constraints = RigidBodyConstraints.FreezeAll;
            }
            SetShown(trail, false);
            SwitchOffRenderers();
            var collider = GetComponent<Collider>();
            if (collider.Exists()) collider.Enabled = false;
            if (explosionParticle.Exists())
            {
                explosionParticle.SceneObject.SetActive(true);
                explosionParticle.Play();
            }
            if (SceneObject.ActiveInHierarchy) StartSequence(Explosion());
        }
        SetShown(selectedModel, false);
        SetShown(multiBoosterParticle, false);
        SetShown(heavyBoosterParticle, false);
    }

    /// <summary>With <see cref="debug"/> on, the debug view shows the explosion's reach around the item.</summary>
    public void LateUpdate()
    {
        if (debug && DebugDraw.ViewEnabled) DebugDraw.Sphere(Transform.Position, explosionRadius, DebugRadiusColor);
    }

    /// <summary>Run as a delayed call 5 seconds after the throw.</summary>
    public void Disable()
    {
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }

    private void SwitchOffRenderers()
    {
        var own = GetComponent<MeshRenderer>();
        if (own.Exists()) own.Enabled = false;
        foreach (var model in models)
        {
            if (!model.Exists()) continue;
            var r = model.GetComponent<MeshRenderer>();
            if (r.Exists()) r.Enabled = false;
        }
    }

    private static void SetShown(SceneObject? obj, bool shown)
    {
        if (obj.Exists()) obj.SetActive(shown);
    }

    private static void SetShown(Component? c, bool shown)
    {
        if (c.Exists()) c.SceneObject.SetActive(shown);
    }
}
