using System.Numerics;
using Lobshot.Runtime.Debug;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Navigation;

/// <summary>
/// Walks its object over the walkable surface. Setting <see cref="Destination"/> (or calling
/// <see cref="SetDestination"/>) plans a path at once; each frame, in the navigation world's frame update (after
/// sequences and delayed calls), the agent steers along it, keeps clear of other agents, turns towards where it goes
/// and slows to a stop at the end. The transform is the agent's position: moving it from outside (a warp, a tween)
/// is picked up the next frame. A disabled agent, or one on an inactive object, moves nothing and drops orders.
/// </summary>
public sealed class NavAgent : Component, IDebugDrawable
{
    private static readonly Color PathColor = new(0.2f, 0.8f, 1f);
    private static readonly Color BodyColor = new(0.2f, 1f, 0.4f);

    /// <summary>Top speed in units per second.</summary>
    public float Speed = 3.5f;

    /// <summary>How fast the agent gains or sheds speed, in units per second squared.</summary>
    public float Acceleration = 8f;

    /// <summary>How fast the object turns to face its direction of travel, in degrees per second.</summary>
    public float AngularSpeed = 120f;

    /// <summary>The agent stops (and counts as arrived) this far from the end of its path.</summary>
    public float StoppingDistance;

    /// <summary>The agent's body radius, kept clear of other agents.</summary>
    public float Radius = 0.4f;

    /// <summary>Height of the object's origin above the surface.</summary>
    public float BaseOffset;

    /// <summary>0 is the most important, 99 the least: when two agents press on each other the less important one yields more.</summary>
    public int AvoidancePriority = 50;

    /// <summary>When set the agent turns its object to face its direction of travel.</summary>
    public bool UpdateRotation = true;

    // ---- path state, owned by the navigation world ----
    internal readonly List<Vector3> Corners = new();
    internal readonly List<float> LengthAfter = new(); // path length from corner k to the end

    // Room for a long path is made when the agent is built (an enemy let out mid-fight plans its first path then).
    private const int PathRoom = 32;

    internal override void OnBuilt()
    {
        Corners.EnsureCapacity(PathRoom);
        LengthAfter.EnsureCapacity(PathRoom);
    }
    internal int CornerIndex;
    internal bool Following;
    internal bool Partial;
    internal Vector3 Goal;          // the point the path ends at (on the surface)
    internal Vector3 Requested;     // the point that was asked for, kept to plan again after the surface changed
    internal bool HasOrder;         // an order exists that a replan could serve
    internal bool ReplanQueued;
    internal bool Arrived;          // stopped at Goal (used to pack crowds at a shared goal)
    internal Vector3 Heading = Vector3.UnitZ;
    internal float CurrentSpeed;
    internal Vector3 DesiredVelocity;
    internal System.Numerics.Vector2 AvoidForce;
    internal int WorldSlot = -1;
    internal float BestRemaining = float.PositiveInfinity; // nearest to the goal on the last leg since the last headway
    internal float CrowdTime;
    internal float Remaining;
    internal bool Waiting;          // held behind a crowd at its goal, path kept
    internal bool Shoving;          // stuck on its way for a while: standing agents in the way make room
    private NavigationWorld? _world;
    private bool _hasGoal;

    private NavigationWorld World => _world ??= Engine.GetSystem<NavigationWorld>();

    /// <summary>
    /// Where the agent is going: the end of its current path (an unreachable or off-surface point was moved to the
    /// nearest reachable one). Before any order it is the agent's own position. Setting it plans a path.
    /// </summary>
    public Vector3 Destination
    {
        get => _hasGoal ? Goal : Transform.Position;
        set => SetDestination(value);
    }

    /// <summary>
    /// Plans a path to <paramref name="target"/> and follows it. A target off the surface or out of reach is replaced
    /// by the nearest reachable point. False, with nothing changed, when the agent is not active and enabled or no
    /// surface exists under or near it.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled || WorldSlot < 0) return false;
        Requested = target;
        HasOrder = true;
        ReplanQueued = false;
        var ok = World.PlanFor(this, target);
        if (ok) _hasGoal = true;
        return ok;
    }

    /// <summary>Length of the path still to walk while one is followed (also while waiting behind a crowd standing at
    /// the same goal); 0 on arrival, after <see cref="ResetPath"/> and before the first order.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!Following) return 0f;
            var p = Transform.Position;
            var c = Corners[CornerIndex];
            var dx = c.X - p.X;
            var dz = c.Z - p.Z;
            return MathF.Sqrt(dx * dx + dz * dz) + LengthAfter[CornerIndex];
        }
    }

    /// <summary>
    /// True once the agent has come as close to its destination as it will get: it arrived, or it stands held
    /// behind a crowd gathered at the same goal, whose front it would otherwise push against for ever (its
    /// <see cref="RemainingDistance"/> then stays above 0). False while it still makes its way, and before any order.
    /// A held agent walks on by itself when the crowd in front leaves, which clears this again.
    /// </summary>
    public bool ReachedDestination => _hasGoal && (Following ? Waiting : Arrived);

    /// <summary>True while a path is being followed.</summary>
    public bool HasPath => Following;

    /// <summary>Paths are planned when asked for, so none is ever pending.</summary>
    public bool PathPending => false;

    /// <summary>True when the current path ends short of the asked-for point, which could not be reached.</summary>
    public bool IsPathPartial => Following && Partial;

    /// <summary>While set the agent brakes and holds still but keeps its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Current velocity in units per second (horizontal).</summary>
    public Vector3 Velocity
    {
        get => Heading * CurrentSpeed;
        set
        {
            var h = new Vector3(value.X, 0f, value.Z);
            var len = h.Length();
            CurrentSpeed = len;
            if (len > 1e-5f) Heading = h / len;
        }
    }

    /// <summary>The corner the agent is steering to (its own position when it has no path).</summary>
    public Vector3 SteeringTarget => Following ? Corners[CornerIndex] : Transform.Position;

    /// <summary>Copies the rest of the path (the agent's position, then every corner still ahead) into the list.</summary>
    public void GetPathCorners(List<Vector3> into)
    {
        into.Clear();
        if (!Following) return;
        into.Add(Transform.Position);
        for (var i = CornerIndex; i < Corners.Count; i++) into.Add(Corners[i]);
    }

    /// <summary>Drops the path; the agent brakes to a stop where it is.</summary>
    public void ResetPath()
    {
        Following = false;
        Waiting = false;
        HasOrder = false;
        ReplanQueued = false;
        Corners.Clear();
        LengthAfter.Clear();
    }

    /// <summary>Moves the agent to the surface point nearest <paramref name="position"/> at once, dropping its path
    /// and speed. False when no surface is near.</summary>
    public bool Warp(Vector3 position)
    {
        if (!World.SamplePosition(position, NavigationWorld.WarpSearchDistance, out var hit)) return false;
        ResetPath();
        CurrentSpeed = 0f;
        Arrived = false;
        _hasGoal = false;
        Transform.Position = hit + new Vector3(0f, BaseOffset, 0f);
        return true;
    }

    internal void ClearOrders()
    {
        ResetPath();
        CurrentSpeed = 0f;
        Arrived = false;
        IsStopped = false;
    }

    /// <summary>In the debug view: the body's footprint and the rest of the path.</summary>
    public void OnDebugDraw()
    {
        var p = Transform.Position;
        DebugDraw.Circle(p + new Vector3(0, 0.05f, 0), Radius, Vector3.UnitY, Arrived || !Following ? BodyColor : PathColor);
        if (!Following) return;
        var from = p + new Vector3(0, 0.1f, 0);
        for (var i = CornerIndex; i < Corners.Count; i++)
        {
            var to = Corners[i] + new Vector3(0, 0.1f, 0);
            DebugDraw.Line(from, to, PathColor);
            from = to;
        }
    }

    protected internal override void OnEnable()
    {
        _world = Engine.GetSystem<NavigationWorld>();
        _world.AddAgent(this);
    }

    protected internal override void OnDisable()
    {
        ClearOrders();
        _hasGoal = false;
        _world?.RemoveAgent(this);
    }
}
