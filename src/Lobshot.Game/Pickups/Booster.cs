using System.Numerics;
using Lobshot.Runtime.Navigation;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Tweens;
using Lobshot.Game.Core;

namespace Lobshot.Game.Pickups;

/// <summary>
/// A booster pickup, carried inactive by every enemy and switched on by its death. It pops up where the enemy fell and
/// spins; a second after it has grown it can be shot, which swallows the item and sends it to the player, and after
/// 15 seconds it flies there by itself. Touching the player hands its effect over.
/// </summary>
public sealed class Booster : Component, IFrameUpdate, ITriggerEnterHandler
{
    public const string BoosterLayer = GameLayers.Booster;
    public const float ShownScale = 1.2f;
    public const float MaxShowDelay = 0.3f;
    public const float CollisionDelay = 1f;
    public const float SelfCollectDelay = 15f;
    public const float FlightSeconds = 1.5f;
    public const float HideDelay = 2f;
    public const float RestSpin = 100f;
    public const float FlightSpin = 30f;

    public BoosterTypeEnum type;
    public SceneObject? model;
    public SceneObject? multiLogo;
    public SceneObject? heavyLogo;
    public Material? multiThrowMaterial;
    public Material? heavyThrowMaterial;
    public ParticleEffect? multiParticle;
    public ParticleEffect? heavyParticle;
    public ParticleEffect? selectedParticle;
    public bool collecting;
    public bool collected;

    private Action? _shown;

    /// <summary>Makes the booster's handler, and its physics body and shape, now: it is first shown by a death,
    /// mid-fight. Its trigger is switched on once it has grown to its shown size, out of the enemy's hierarchy.</summary>
    public void PrepareAhead()
    {
        _shown ??= Shown;
        GetComponent<RigidBody>()?.PrepareAhead(new Vector3(ShownScale));
    }

    protected override void OnFirstFrame()
    {
        // A lost registration only means the next death may drop a second booster.
        try { PlayerBooster.Instance.AddBooster(this); }
        catch (Exception) { }

        if (Engine.Random.Range(0, 2) == 0)
        {
            type = BoosterTypeEnum.MultiThrow;
            SetBodyMaterial(multiThrowMaterial);
            selectedParticle = multiParticle;
            SetShown(multiLogo, true);
            SetShown(heavyLogo, false);
        }
        else
        {
            type = BoosterTypeEnum.HeavyThrow;
            SetBodyMaterial(heavyThrowMaterial);
            selectedParticle = heavyParticle;
            SetShown(heavyLogo, true);
            SetShown(multiLogo, false);
        }

        Transform.SetParent(null, keepWorldPose: true);
        Transform.LocalScale = Vector3.Zero;
        float duration = Engine.Random.Range(1, 2);
        var delay = Engine.Random.Range(0f, MaxShowDelay);
        _shown ??= Shown;
        Transform.DoScale(ShownScale, duration).SetDelay(delay).SetEase(Ease.OutElastic).OnComplete(_shown);
    }

    private void Shown()
    {
        if (!IsAlive) return;
        Invoke(nameof(EnableCollision), CollisionDelay);
        Invoke(nameof(StartCollect), SelfCollectDelay);
    }

    public void Update()
    {
        var dt = Engine.Time.DeltaTime;
        if (collecting)
        {
            Transform.Rotate(Vector3.UnitX, FlightSpin * dt);
            Transform.Rotate(Vector3.UnitY, FlightSpin * dt);
        }
        else
        {
            Transform.Rotate(Vector3.UnitY, RestSpin * dt);
        }
    }

    public void EnableCollision()
    {
        if (collected) return;
        Transform.SetParent(null, keepWorldPose: true);
        var collider = GetComponent<Collider>();
        if (collider.Exists()) collider.Enabled = true;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (collected) return;
        // The enemy's death put the whole body, this booster too, on the dead layer; the first contact takes it back.
        var layer = Engine.Layers.IndexOf(BoosterLayer);
        if (layer >= 0) SceneObject.Layer = layer;

        var obj = other.SceneObject;
        if (obj.CompareTag(GameTags.Player)) Collect();
        if (obj.CompareTag(GameTags.Throwable) && !collected && !collecting)
        {
            // The player's item carries its tag on the object that holds it.
            obj.SetActive(false);
            PlayParticle();
            StartCollect();
        }
    }

    public void StartCollect()
    {
        if (collected) return;
        collecting = true;
        SetObstacle(false);
        Transform.DoKill();
        Transform.DoMove(RoundPlayer.Current?.Transform.Position ?? Vector3.Zero, FlightSeconds).SetEase(Ease.InBack);
    }

    public void Collect()
    {
        if (collected) return;
        collected = true;
        SetShown(multiLogo, false);
        SetShown(heavyLogo, false);
        SetObstacle(false);
        PlayerBooster.Instance.EnableBooster(type);
        PlayParticle();
        var collider = GetComponent<Collider>();
        if (collider.Exists()) collider.Enabled = false;
        var body = model.Exists() ? model.GetComponent<MeshRenderer>() : null;
        if (body.Exists()) body.Enabled = false;
        Invoke(nameof(Disable), HideDelay);
        PlayerBooster.Instance.RemoveBooster(this);
    }

    public void Disable() => SceneObject.SetActive(false);

    private void PlayParticle()
    {
        if (!selectedParticle.Exists()) return;
        selectedParticle.SceneObject.SetActive(true);
        selectedParticle.Play();
    }

    private void SetObstacle(bool on)
    {
        var obstacle = GetComponent<NavObstacle>();
        if (obstacle.Exists()) obstacle.Enabled = on;
    }

    private void SetBodyMaterial(Material? material)
    {
        if (material == null || !model.Exists()) return;
        var renderer = model.GetComponent<MeshRenderer>();
        if (renderer.Exists()) renderer.SharedMaterial = material;
    }

    private static void SetShown(SceneObject? obj, bool shown)
    {
        if (obj.Exists()) obj.SetActive(shown);
    }
}
