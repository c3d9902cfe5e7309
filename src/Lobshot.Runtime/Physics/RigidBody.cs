using Lobshot.Runtime.Data;
using System.Numerics;
using Jitter2.Dynamics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Physics;

/// <summary>
/// A simulated body. Dynamic bodies are moved by the physics world and write their pose to the transform after each
/// step (setting the transform, <see cref="Position"/> or <see cref="Rotation"/> teleports them). Kinematic bodies
/// follow their transform (or <see cref="MovePosition"/>) by velocity, so they push dynamic bodies and report
/// contacts. Colliders on this object and on children without a body of their own make up its shape.
/// Values set before the body is enabled are kept and applied when it joins the world.
/// </summary>
public sealed partial class RigidBody : Component
{
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private RigidBodyConstraints _constraints;
    private CollisionDetectionMode _detection;
    private bool _detectCollisions = true;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal PhysicsWorld? World;
    internal BodyHost? Host;

    /// <summary>The library body kept, shapeless and static, while this component is off (see PhysicsWorld.RemoveBody).</summary>
    internal BodyHost? Parked;

    /// <summary>Bodies joined to this one by a joint that does not let them collide.</summary>
    internal readonly List<RigidBody> NoCollide = new(0);

    internal bool HasMoveTarget;
    internal Vector3 MoveTargetPosition;
    internal bool HasRotationTarget;
    internal Quaternion MoveTargetRotation = Quaternion.Identity;
    internal bool SleepRequested;
    internal readonly List<PendingImpulse> Pending = new(0);

    // Room for a few pushes is made when the body is built: a blast pushes the parts of ragdolls that never moved.
    internal override void OnBuilt() => Pending.EnsureCapacity(4);

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Host != null) Host.Native.AllowedMotion = EffectiveAxes;
            World?.MotionChanged(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Host != null) Host.Native.AffectedByGravity = value; }
    }

    /// <summary>Mass in kilograms (the inertia follows the shape).</summary>
    [LevelDataRange(1e-3, 1e5)]
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(1e-4f, value);
            if (Host != null) World!.ApplyMass(Host);
        }
    }

    /// <summary>Linear damping per second (0 = none).</summary>
    [LevelDataRange(0, 1e4)]
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0, value); ApplyDamping(); }
    }

    /// <summary>Angular damping per second.</summary>
    [LevelDataRange(0, 1e4)]
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0, value); ApplyDamping(); }
    }

    /// <summary>Seconds the body (with everything it touches or is joined to) must stay nearly still before it falls
    /// asleep; asleep it costs a step nothing until something wakes it.</summary>
    [LevelDataRange(0, 60)]
    public float SleepDelay
    {
        get => _sleepDelay;
        set
        {
            _sleepDelay = float.IsFinite(value) ? Math.Clamp(value, 0f, 60f) : DefaultSleepDelay;
            if (Host != null) Host.Native.DeactivationTime = TimeSpan.FromSeconds(_sleepDelay);
        }
    }

    /// <summary>The physics library's own wait before sleep.</summary>
    public const float DefaultSleepDelay = 1f;

    private float _sleepDelay = DefaultSleepDelay;

    /// <summary>World axes this body may not move along or turn about.</summary>
    public RigidBodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; if (Host != null) Host.Native.AllowedMotion = EffectiveAxes; }
    }

    /// <summary>Continuous modes sweep the body between steps so a fast throw cannot pass through thin things.</summary>
    public CollisionDetectionMode CollisionDetectionMode
    {
        get => _detection;
        set { _detection = value; if (Host != null) Host.Native.EnableCcd = value != CollisionDetectionMode.Discrete; }
    }

    /// <summary>Smooths a dynamic body's drawn motion between steps (on by default).</summary>
    public RigidbodyInterpolation Interpolation { get; set; } = RigidbodyInterpolation.Interpolate;

    /// <summary>When false the body passes through everything (queries still see it).</summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set { if (_detectCollisions != value) { _detectCollisions = value; World?.BodyFilterChanged(this); } }
    }

    /// <summary>World velocity in m/s.</summary>
    public Vector3 Velocity
    {
        get => Host != null ? Host.Native.Velocity.ToNumerics() : _velocity;
        set
        {
            if (!float.IsFinite(value.X + value.Y + value.Z)) return;
            _velocity = value;
            if (Host != null && Host.IsDynamic) Host.Native.Velocity = value.ToJ();
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Host != null ? Host.Native.AngularVelocity.ToNumerics() : _angularVelocity;
        set
        {
            if (!float.IsFinite(value.X + value.Y + value.Z)) return;
            _angularVelocity = value;
            if (Host != null && Host.IsDynamic) Host.Native.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>The body's world position; setting it teleports the body and its transform.</summary>
    public Vector3 Position
    {
        get => Host != null && Host.IsDynamic ? Host.Native.Position.ToNumerics() : Transform.Position;
        set
        {
            Transform.Position = value;
            World?.Teleport(this);
        }
    }

    /// <summary>The body's world rotation; setting it teleports the body and its transform.</summary>
    public Quaternion Rotation
    {
        get => Host != null && Host.IsDynamic ? Host.Native.Orientation.ToNumerics() : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            World?.Teleport(this);
        }
    }

    /// <summary>The centre of mass in world space (the body's origin).</summary>
    public Vector3 WorldCenterOfMass => Position;

    /// <summary>Kinematic: moves there by velocity during the next step (pushing what is in the way); dynamic: a teleport.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!_isKinematic) { Position = position; return; }
        HasMoveTarget = true;
        MoveTargetPosition = position;
        World?.AddMover(this);
    }

    /// <summary>Kinematic: turns there during the next step; dynamic: a teleport.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!_isKinematic) { Rotation = rotation; return; }
        HasRotationTarget = true;
        MoveTargetRotation = Quaternion.Normalize(rotation);
        World?.AddMover(this);
    }

    /// <summary>Stops the body and lets it sleep until something wakes it.</summary>
    public void Sleep()
    {
        SleepRequested = true;
        if (Host == null) return;
        if (Host.IsDynamic)
        {
            Host.Native.Velocity = default;
            Host.Native.AngularVelocity = default;
        }
        Host.Native.SetActivationState(false);
    }

    public void WakeUp()
    {
        SleepRequested = false;
        Host?.Native.SetActivationState(true);
    }

    public bool IsSleeping() => Host == null || SleepRequested || (!Host.Native.IsActive && Host.WokenAtStep != World!.StepCount);

    /// <summary>
    /// For a body that is off (an object carried inactive and shown mid-fight): makes its library body and its
    /// colliders' shapes now and keeps them parked, so that switching it on makes nothing. The shapes of the colliders
    /// on its own object are made for <paramref name="shownScale"/> when given (the world scale it will have when they
    /// are on), else for the scale it has now. Does nothing to a body that is on or already has them.
    /// </summary>
    public void PrepareAhead(Vector3? shownScale = null) => Engine.GetSystem<PhysicsWorld>().ParkAhead(this, shownScale);

    protected internal override void OnEnable() => Engine.GetSystem<PhysicsWorld>().AddBody(this);

    protected internal override void OnDisable()
    {
        World?.RemoveBody(this);
        // A body that comes back (a pooled object) starts at rest.
        _velocity = default;
        _angularVelocity = default;
        Pending.Clear();
        HasMoveTarget = HasRotationTarget = false;
    }

    protected internal override void OnDestroyed() => World?.DropParked(this);

    internal void ApplyDamping()
    {
        if (Host == null) return;
        var dt = Engine.Time.FixedDeltaTime;
        Host.Native.Damping = (PerStep(_drag, dt), PerStep(_angularDrag, dt));
    }

    private static float PerStep(float perSecond, float dt) => Math.Clamp(perSecond * dt / (1f + perSecond * dt), 0f, 1f);

    /// <summary>Copies the settings kept on the component onto a freshly created library body.</summary>
    internal void ApplySettings()
    {
        var n = Host!.Native;
        n.AffectedByGravity = _useGravity;
        n.AllowedMotion = EffectiveAxes;
        n.EnableCcd = _detection != CollisionDetectionMode.Discrete;
        ApplyDamping();
        n.DeactivationTime = TimeSpan.FromSeconds(_sleepDelay);
        if (!_isKinematic)
        {
            n.Velocity = _velocity.ToJ();
            n.AngularVelocity = _angularVelocity.ToJ();
        }
    }

    // Constraints hold a simulated body in place; a kinematic body follows its transform whatever they say (it is
    // moved through its velocity, which frozen axes would cancel).
    private MotionAxes EffectiveAxes => _isKinematic ? MotionAxes.All : ToMotionAxes(_constraints);

    internal static MotionAxes ToMotionAxes(RigidBodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidBodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidBodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidBodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidBodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidBodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidBodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}

/// <summary>An impulse kept for a body that was kinematic when it was given.</summary>
internal readonly record struct PendingImpulse(Vector3 Impulse, Vector3 Point, bool AtPoint);
