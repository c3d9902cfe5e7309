using System.Collections;
using System.Numerics;
using Lobshot.Game.Kit;
using Lobshot.Game.Pickups;
using Lobshot.Game.Players;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Pooling;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Sequences;
using Lobshot.Runtime.Tweens;

namespace Lobshot.Game.Enemies;

/// <summary>
/// The item enemies and the boss throw: it flies a fixed 4-second arc to where the player stood at the throw,
/// spinning and warning, and bursts on its first contact: 10 damage on the player, otherwise a coin for the player.
/// Throwers take it from the object pool: a spent one goes back once its burst and coin are over, and a reused one
/// starts as it was made (see <see cref="Restore"/>). One made otherwise is destroyed as before.
/// </summary>
public sealed class EnemyThrowable : Component, IFrameUpdate, ICollisionEnterHandler, IPoolable
{
    public const float ArcHeight = 6f;
    public const float FlightSeconds = 4f;
    public const float AimHeightAbovePlayer = 0.7f;
    public const float LifetimeSeconds = 30f;
    public const float BurstLifetimeSeconds = 5f;
    public const float SpentSeconds = 0.1f;
    /// <summary>A pooled item goes back this long after its burst: the burst has played and the coin has arrived.</summary>
    public const float PooledSpentSeconds = BurstLifetimeSeconds;
    public const int PlayerDamage = 10;
    public const float CoinSize = 0.6f;
    public const string FlyingName = "EnemyThrowable";
    private static readonly Vector3 SpinDegreesPerSecond = new(-500f, -200f, -500f);

    public bool debug;
    public ParticleEffect? warnParticle;
    public ParticleEffect? throwParticle;
    public ParticleEffect? explosionParticle;
    public ParticleEffect? explosionParticle2;
    public SceneObject? trail;
    public SceneObject? collectible;
    public List<SceneObject> models = new();
    public AnimationCurve ac = AnimationCurve.Arc();
    public bool throwing;
    public float speed;
    public Vector3 playerPos;

    /// <summary>Set by <see cref="Throw"/>: contacts while the item still sits in a hand do not count.</summary>
    private bool _launched;
    private bool _spent;

    // How the item was made, for a reuse: what a flight and a burst change.
    private bool _prepared;
    private bool _used;
    private string _name = "";
    private Vector3 _scale = Vector3.One;
    private bool _kinematic, _gravity;
    private RigidBodyConstraints _constraints;
    private Vector3 _burstPosition, _coinPosition;
    private Quaternion _burstRotation = Quaternion.Identity, _coinRotation = Quaternion.Identity;
    private Vector3 _burstScale = Vector3.One, _coinScale = Vector3.One;

    protected override void OnCreate()
    {
        _flight ??= new StepRoutine(FlightStep);
        _name = SceneObject.Name;
        _scale = Transform.LocalScale;
        var body = GetComponent<RigidBody>();
        if (body != null)
        {
            _kinematic = body.IsKinematic;
            _gravity = body.UseGravity;
            _constraints = body.Constraints;
        }
        if (explosionParticle.Exists())
        {
            var t = explosionParticle.Transform;
            (_burstPosition, _burstRotation, _burstScale) = (t.LocalPosition, t.LocalRotation, t.LocalScale);
        }
        if (collectible.Exists())
        {
            var t = collectible.Transform;
            (_coinPosition, _coinRotation, _coinScale) = (t.LocalPosition, t.LocalRotation, t.LocalScale);
        }
    }

    protected override void OnFirstFrame()
    {
        if (!_prepared) Prepare();
    }

    void IPoolable.OnSpawned()
    {
        if (_used) Restore();
        _used = true;
        Prepare();
    }

    void IPoolable.OnDespawned()
    {
        CancelInvoke();
        StopAllSequences();
        _prepared = false;
    }

    /// <summary>Back into the pool (or destroyed, for an item no pool made).</summary>
    public void Expire()
    {
        var pool = Engine.GetSystem<ObjectPool>();
        if (pool.IsSpawned(SceneObject)) pool.Despawn(SceneObject);
        else Destroy(SceneObject);
    }

    /// <summary>Puts back what the last life changed: the item as made, its burst and coin hidden under it again.</summary>
    private void Restore()
    {
        _launched = _spent = throwing = false;
        SceneObject.Name = _name;
        Transform.LocalScale = _scale;
        var own = GetComponent<MeshRenderer>();
        if (own != null) own.Enabled = true;
        foreach (var m in models)
        {
            var r = m.Exists() ? m.GetComponent<MeshRenderer>() : null;
            if (r != null) r.Enabled = true;
        }
        var collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = true;
        var body = GetComponent<RigidBody>();
        if (body != null)
        {
            body.Constraints = _constraints;
            body.UseGravity = _gravity;
            body.IsKinematic = _kinematic;
        }
        if (explosionParticle.Exists())
        {
            explosionParticle.Stop();
            var burst = explosionParticle.SceneObject;
            burst.SetActive(false);
            burst.Transform.SetParent(Transform, keepWorldPose: false);
            burst.Transform.LocalPosition = _burstPosition;
            burst.Transform.LocalRotation = _burstRotation;
            burst.Transform.LocalScale = _burstScale;
        }
        if (collectible.Exists()) collectible.GetComponent<Collectible>()?.PutBack(Transform, _coinPosition, _coinRotation, _coinScale);
    }

    /// <summary>Lives so far: 1 for a new item, one more each time the pool hands it out again.</summary>
    public int Life { get; private set; }

    /// <summary>This life's look: the trail hidden, one model shown at random in the burst's colour.</summary>
    private void Prepare()
    {
        _prepared = true;
        Life++;
        if (trail.Exists()) trail.SetActive(false);
        foreach (var m in models)
            if (m.Exists()) m.SetActive(false);
        if (models.Count > 0)
        {
            var shown = models[Engine.Random.Range(0, models.Count)];
            shown.SetActive(true);
            var color = shown.GetComponent<ThrowableProperties>()?.baseColor ?? Lobshot.Runtime.Mathematics.Color.White;
            if (explosionParticle.Exists()) explosionParticle.StartColor = color;
            if (explosionParticle2.Exists()) explosionParticle2.StartColor = color;
            if (throwParticle.Exists()) throwParticle.StartColor = color;
        }
        Invoke(nameof(Expire), LifetimeSeconds);
    }

    /// <summary>Launches the item; the thrower has already taken it out of its hand.</summary>
    public void Throw(float speed)
    {
        if (warnParticle.Exists()) warnParticle.Play();
        if (trail.Exists()) trail.SetActive(true);
        this.speed = speed;
        throwing = true;
        _launched = true;
        playerPos = Player.Instance.Transform.Position + new Vector3(0, AimHeightAbovePlayer, 0);
        SceneObject.Name = FlyingName;
        StartSequence(MoveCurve(Transform, Transform.Position, playerPos, ArcHeight, FlightSeconds, ac));
    }

    // The flight is kept with the item and started again for each of its lives.
    private StepRoutine? _flight;
    private Transform? _flightMover;
    private Vector3 _flightStart, _flightTarget;
    private float _flightHeight, _flightDuration, _flightElapsed;
    private AnimationCurve? _flightCurve;

    /// <summary>The flight: straight from <paramref name="start"/> to <paramref name="target"/> in
    /// <paramref name="duration"/> seconds, lifted by the curve times <paramref name="height"/>.</summary>
    public IEnumerator MoveCurve(Transform mover, Vector3 start, Vector3 target, float height, float duration, AnimationCurve curve)
    {
        (_flightMover, _flightStart, _flightTarget, _flightHeight, _flightDuration, _flightCurve) = (mover, start, target, height, duration, curve);
        _flightElapsed = 0f;
        return (_flight ??= new StepRoutine(FlightStep)).Restart();
    }

    private object? FlightStep(int step, ref int next)
    {
        if (!(_flightElapsed < _flightDuration && throwing)) return StepRoutine.Done;
        _flightElapsed += Engine.Time.DeltaTime;
        var t = _flightElapsed / _flightDuration;
        var h = Math.Clamp(_flightCurve!.Evaluate(t), 0f, 1f);
        var along = Math.Clamp(t, 0f, 1f);
        _flightMover!.Position = _flightStart + (_flightTarget - _flightStart) * along + new Vector3(0, h * _flightHeight, 0);
        next = step;
        return null;
    }

    public void Update()
    {
        if (throwing) Transform.Rotate(SpinDegreesPerSecond * Engine.Time.DeltaTime);
    }

    public void OnCollisionEnter(Collision c)
    {
        if (!_launched || _spent) return;
        _spent = true;
        throwing = false;
        // Not in flight any more (a pooled item lingers, hidden, until its burst is over).
        SceneObject.Name = _name;
        Audio.SfxManager.Current?.PlayOneShot(Audio.SfxNames.EnemyBurst);
        if (trail.Exists()) trail.SetActive(false);

        var own = GetComponent<MeshRenderer>();
        if (own != null) own.Enabled = false;
        foreach (var m in models)
        {
            if (!m.Exists()) continue;
            var r = m.GetComponent<MeshRenderer>();
            if (r != null) r.Enabled = false;
        }
        var collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;

        var body = GetComponent<RigidBody>();
        if (body != null)
        {
            body.IsKinematic = true;
            body.Constraints = RigidBodyConstraints.FreezeAll;
        }

        var pooled = Engine.GetSystem<ObjectPool>().IsSpawned(SceneObject);
        if (explosionParticle.Exists())
        {
            var burst = explosionParticle.SceneObject;
            burst.SetActive(true);
            explosionParticle.Play();
            // A pooled item stays, hidden, until its burst is over and takes it back; another is destroyed at once.
            if (!pooled)
            {
                Destroy(burst, BurstLifetimeSeconds);
                burst.Transform.SetParent(null, keepWorldPose: true);
            }
        }
        if (warnParticle.Exists()) warnParticle.Stop();

        if (c.SceneObject.CompareTag(EnemyNames.PlayerTag))
        {
            Player.Instance.Damage(PlayerDamage);
        }
        else if (collectible.Exists())
        {
            collectible.SetActive(true);
            var coin = collectible.GetComponent<Collectible>();
            coin?.ShowAgain();
            coin?.Animate(Transform.Position, CoinSize);
        }
        CancelInvoke(nameof(Expire));
        Invoke(nameof(Expire), pooled ? PooledSpentSeconds : SpentSeconds);
    }
}
