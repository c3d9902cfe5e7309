using System.Numerics;
using Jitter2;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Physics;

/// <summary>
/// The rigid-body world of one engine (get it with <c>engine.GetSystem&lt;PhysicsWorld&gt;()</c>). Each fixed step,
/// after the components' per-step hooks: kinematic bodies and moved static colliders are driven towards their
/// transforms, the world steps once (single-threaded, deterministic), dynamic bodies write their pose to their
/// transforms, then contact and trigger events are delivered (see <see cref="ICollisionEnterHandler"/>). Once per
/// frame, after the per-frame hooks, the pointer is cast into the world for the pointer hooks on colliders.
/// Layers collide according to <see cref="LayerCollisions"/>, read from the level data's <c>physics</c> section.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    /// <summary>A kinematic body or moved static collider farther than this from its target in one step jumps there.</summary>
    public const float TeleportDistance = 2.5f;

    /// <summary>Kinematic and static shapes closer than this count as touching.</summary>
    public const float ContactOffset = 0.01f;

    private const float DefaultFriction = 0.6f;

    private World? _world;
    private readonly LayerMatrix _matrix = new();
    private Vector3 _gravity = new(0, -9.81f, 0);

    public override int Order => -100;

    /// <summary>The library's world, created on first use.</summary>
    internal World Native
    {
        get
        {
            EnsureWorld();
            return _world!;
        }
    }

    /// <summary>Which layers collide; change it through <see cref="SetLayerCollision"/> so contacts in progress follow.</summary>
    public LayerMatrix LayerCollisions
    {
        get
        {
            EnsureWorld();
            return _matrix;
        }
    }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world != null) _world.Gravity = value.ToJ();
        }
    }

    /// <summary>All layers but "Ignore Raycast" (when the level data has one).</summary>
    public int DefaultRaycastLayers
    {
        get
        {
            var ignore = Engine.Layers.IndexOf("Ignore Raycast");
            return ignore < 0 ? Physics.AllLayers : ~(1 << ignore);
        }
    }

    /// <summary>Lets layers <paramref name="a"/> and <paramref name="b"/> collide or not; bodies already touching part at once.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        EnsureWorld();
        if (a is < 0 or > 31 || b is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(a), "Layers are 0..31.");
        _matrix.Set(a, b, collide);
        if (!collide) DropBlockedContacts(null);
        foreach (var h in _hosts) h.Moved = true;
    }

    public bool GetLayerCollision(int a, int b) => LayerCollisions.Collide(a, b);

    private void EnsureWorld()
    {
        if (_world != null) return;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = _gravity.ToJ(),
            SolverIterations = (8, 4),
        };
        _world.BroadPhaseFilter = new ContactFilter(this);
        _matrix.Load(Engine.LevelData.Section("physics"), Engine.Layers, Engine.Log);
    }

    protected internal override void LayerChanged(SceneObject obj)
    {
        if (_world == null) return;
        // Only the object's own colliders change: a death moves a body and its parts to another layer one object at a
        // time, and looking through every collider and body of the level for each made a death cost.
        var changed = false;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider { Shape: { } shape } c || c.World != this) continue;
            shape.Layer = obj.Layer;
            shape.Host.Moved = true;
            changed = true;
        }
        if (changed) DropBlockedContacts(obj);
    }

    protected internal override void SceneUnloaded()
    {
        _contactsPrev.Clear();
        _triggersPrev.Clear();
        _contactsNow.Clear();
        _triggersNow.Clear();
        ResetPointer();
    }

    public override void Dispose()
    {
        _world?.Dispose();
        _world = null;
    }
}
