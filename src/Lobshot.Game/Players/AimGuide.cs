using System.Numerics;
using Lobshot.Game.Core;
using Lobshot.Game.Pickups;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Players;

/// <summary>
/// While the player drags, a dotted arc shows where the throw would go if released now: the launch velocity the
/// throw control would use, flown under gravity from the item in hand, ending in a ring on the ground as wide as the
/// blast (twice as wide, and red, with a heavy booster). On release it holds still and fades away. Off when the
/// player switches the aim guide off. Builds its dots once; moving them each frame allocates nothing.
/// </summary>
public sealed class AimGuide : Component, ILateFrameUpdate
{
    public const int DotCount = 30;
    public const float DotRadius = 0.1f;
    public const float FadeOutTime = 0.3f;
    public const float FadeInTime = 0.08f;
    /// <summary>Longest flight drawn; anything longer is cut off there.</summary>
    public const float MaxFlightTime = 6f;
    /// <summary>How fast the dots march along the arc, in dot spacings per second.</summary>
    public const float MarchSpeed = 2.5f;
    private const float HeavyRadiusFactor = 2f;

    public float groundHeight;
    public Color normalColor = new(1f, 0.92f, 0.4f, 0.95f);
    public Color heavyColor = new(1f, 0.42f, 0.18f, 0.95f);

    private readonly Transform[] _dots = new Transform[DotCount];
    private readonly Material[] _dotMaterials = new Material[DotCount];
    private Transform? _ring;
    private Material? _ringMaterial;
    private float _alpha;
    private float _march;
    private Color _color;

    /// <summary>Where the arc meets the ground, and the ring's radius (the last arc drawn).</summary>
    public Vector3 LandingPoint { get; private set; }
    public float RingRadius { get; private set; }
    /// <summary>True while anything of the guide shows.</summary>
    public bool Showing => _alpha > 0f;

    private static readonly Lazy<Mesh> RingMesh = new(BuildRing);

    protected override void OnCreate()
    {
        var dotMesh = Mesh.Sphere(DotRadius, 6, 4);
        for (var i = 0; i < DotCount; i++)
        {
            var dot = new SceneObject("AimDot");
            dot.Transform.SetParent(Transform, keepWorldPose: false);
            var r = dot.AddComponent<MeshRenderer>();
            r.Mesh = dotMesh;
            r.Material = new Material(normalColor) { Unlit = true };
            _dotMaterials[i] = r.Material;
            _dots[i] = dot.Transform;
        }
        var ring = new SceneObject("AimRing");
        ring.Transform.SetParent(Transform, keepWorldPose: false);
        var rr = ring.AddComponent<MeshRenderer>();
        rr.Mesh = RingMesh.Value;
        rr.Material = new Material(normalColor) { Unlit = true };
        _ringMaterial = rr.Material;
        _ring = ring.Transform;
        SetVisible(false);
    }

    public void LateUpdate()
    {
        var dt = Engine.Time.UnscaledDeltaTime;
        var thrower = PlayerThrow.Instance;
        var aiming = thrower.Exists() && thrower.Enabled && thrower.readyToThrow && SettingSwitches.AimGuide.IsOn(Engine);
        if (aiming)
        {
            _alpha = MathF.Min(1f, _alpha + dt / FadeInTime);
            Aim(thrower);
        }
        else
        {
            if (_alpha <= 0f) return;
            _alpha = MathF.Max(0f, _alpha - dt / FadeOutTime);
            if (_alpha <= 0f)
            {
                SetVisible(false);
                return;
            }
        }
        _march = (_march + dt * MarchSpeed) % 1f;
        Paint();
    }

    private void Aim(PlayerThrow thrower)
    {
        var end = Engine.Input.PointerViewport;
        if (Vector2.Distance(thrower.startSwipe, end) < PlayerThrow.TapDistance) end = thrower.startSwipe + PlayerThrow.TapSwipe;
        var velocity = thrower.GetThrowVelocity(thrower.startSwipe, end, Vector3.Zero);
        var item = thrower.rb.Exists() ? thrower.rb : null;
        var from = item != null ? item.Transform.Position : thrower.Transform.Position + Vector3.UnitY * 1.5f;
        var radius = item?.GetComponent<Throwable>()?.explosionRadius ?? 5f;
        var booster = PlayerBooster.Instance;
        var heavy = booster.Exists() && booster.isEnabled && booster.type == BoosterTypeEnum.HeavyThrow;
        if (heavy) radius *= HeavyRadiusFactor;
        _color = heavy ? heavyColor : normalColor;
        RingRadius = radius;
        Trace(from, velocity, Engine.GetSystem<PhysicsWorld>().Gravity);
        SetVisible(true);
    }

    /// <summary>Flies the arc in even time steps until it meets the ground (or the longest flight drawn), then spreads
    /// the dots over it by time, marching slowly from the hand outwards.</summary>
    private void Trace(Vector3 from, Vector3 velocity, Vector3 gravity)
    {
        var flight = FlightTime(from, velocity, gravity);
        LandingPoint = from + velocity * flight + 0.5f * flight * flight * gravity;
        for (var i = 0; i < DotCount; i++)
        {
            var t = flight * (i + _march) / DotCount;
            _dots[i].Position = from + velocity * t + 0.5f * t * t * gravity;
        }
        if (_ring != null)
        {
            _ring.Position = new Vector3(LandingPoint.X, groundHeight + 0.03f, LandingPoint.Z);
            _ring.LocalScale = new Vector3(RingRadius, 1f, RingRadius);
        }
    }

    /// <summary>Time until the arc from <paramref name="from"/> comes down to the ground, capped.</summary>
    public float FlightTime(Vector3 from, Vector3 velocity, Vector3 gravity)
    {
        var g = -gravity.Y;
        var h = from.Y - groundHeight;
        if (g <= 1e-4f) return MaxFlightTime;
        var disc = velocity.Y * velocity.Y + 2f * g * MathF.Max(h, 0f);
        var t = (velocity.Y + MathF.Sqrt(disc)) / g;
        return Math.Clamp(t, 0f, MaxFlightTime);
    }

    private void Paint()
    {
        for (var i = 0; i < DotCount; i++)
        {
            // The dots thin out towards the far end so the ring reads as the goal.
            var along = (i + _march) / DotCount;
            _dotMaterials[i].Color = _color.WithAlpha(_color.A * _alpha * (1f - 0.45f * along));
        }
        if (_ringMaterial != null) _ringMaterial.Color = _color.WithAlpha(_color.A * _alpha);
    }

    private void SetVisible(bool on)
    {
        foreach (var d in _dots)
            if (d.SceneObject.ActiveSelf != on) d.SceneObject.SetActive(on);
        if (_ring != null && _ring.SceneObject.ActiveSelf != on) _ring.SceneObject.SetActive(on);
    }

    /// <summary>A flat ring of radius 1 lying on the ground, scaled to the blast radius.</summary>
    private static Mesh BuildRing()
    {
        const int segments = 28;
        const float width = 0.09f;
        var b = new MeshBuilder();
        var chord = 2f * MathF.PI / segments * 1.05f;
        for (var i = 0; i < segments; i++)
        {
            var a = i * 2f * MathF.PI / segments;
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a + MathF.PI / 2f);
            b.AddBox(new Vector3(chord, 0.02f, width), new Vector3(MathF.Cos(a), 0.01f, MathF.Sin(a)), rot);
        }
        return b.Build("AimRing");
    }
}
