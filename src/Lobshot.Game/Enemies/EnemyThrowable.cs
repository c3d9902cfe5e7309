using System.Collections;
using System.Numerics;
using Lobshot.Game.Kit;
using Lobshot.Game.Pickups;
using Lobshot.Game.Players;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Enemies;

/// <summary>
/// The item enemies and the boss throw: it flies a fixed 4-second arc to where the player stood at the throw,
/// spinning and warning, and bursts on its first contact: 10 damage on the player, otherwise a coin for the player.
/// </summary>
public sealed class EnemyThrowable : Component, IFrameUpdate, ICollisionEnterHandler
{
    public const float ArcHeight = 6f;
    public const float FlightSeconds = 4f;
    public const float AimHeightAbovePlayer = 0.7f;
    public const float LifetimeSeconds = 30f;
    public const float BurstLifetimeSeconds = 5f;
    public const float SpentSeconds = 0.1f;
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

    protected override void OnFirstFrame()
    {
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
        Destroy(SceneObject, LifetimeSeconds);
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

    /// <summary>The flight: straight from <paramref name="start"/> to <paramref name="target"/> in
    /// <paramref name="duration"/> seconds, lifted by the curve times <paramref name="height"/>.</summary>
    public IEnumerator MoveCurve(Transform mover, Vector3 start, Vector3 target, float height, float duration, AnimationCurve curve)
    {
        var elapsed = 0f;
        while (elapsed < duration && throwing)
        {
            elapsed += Engine.Time.DeltaTime;
            var t = elapsed / duration;
            var h = Math.Clamp(curve.Evaluate(t), 0f, 1f);
            var along = Math.Clamp(t, 0f, 1f);
            mover.Position = start + (target - start) * along + new Vector3(0, h * height, 0);
            yield return null;
        }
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

        if (explosionParticle.Exists())
        {
            var burst = explosionParticle.SceneObject;
            burst.SetActive(true);
            explosionParticle.Play();
            Destroy(burst, BurstLifetimeSeconds);
            burst.Transform.SetParent(null, keepWorldPose: true);
        }
        if (warnParticle.Exists()) warnParticle.Stop();

        if (c.SceneObject.CompareTag(EnemyNames.PlayerTag))
        {
            Player.Instance.Damage(PlayerDamage);
        }
        else if (collectible.Exists())
        {
            collectible.SetActive(true);
            collectible.GetComponent<Collectible>()?.Animate(Transform.Position, CoinSize);
        }
        Destroy(SceneObject, SpentSeconds);
    }
}
