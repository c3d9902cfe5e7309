using System.Numerics;
using Lobshot.Runtime.Debug;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Navigation;

/// <summary>
/// Something agents must walk around. While enabled and active, a carving obstacle cuts its footprint (grown by the
/// agent radius) out of the walkable grid; disabling it opens the area again, and agents whose path crosses a fresh
/// cut plan again. A carving obstacle that moves is uncut while it moves and cut again once it has rested for
/// <see cref="StationaryTime"/> (or at once when <see cref="CarveOnlyStationary"/> is off). The navigation world
/// polls obstacle poses once per frame, before it moves agents. Non-carving obstacles are ignored.
/// </summary>
public sealed class NavObstacle : Component, IDebugDrawable
{
    private static readonly Color CutColor = new(1f, 0.35f, 0.1f);
    private static readonly Color OpenColor = new(0.6f, 0.6f, 0.6f);

    public NavObstacleShape Shape = NavObstacleShape.Box;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center;

    /// <summary>Box size in local space (scaled by the object's scale).</summary>
    public Vector3 Size = Vector3.One;

    /// <summary>Cylinder radius and height in local space (scaled by the object's scale).</summary>
    public float Radius = 0.5f;
    public float Height = 2f;

    public bool Carve = true;
    public bool CarveOnlyStationary = true;

    /// <summary>How far the obstacle may drift before it counts as moved.</summary>
    public float MoveThreshold = 0.1f;

    /// <summary>How long a moved obstacle must rest before it is cut again.</summary>
    public float StationaryTime = 0.5f;

    // Book-keeping of the navigation world: the cells this obstacle stamped and the pose they were stamped at.
    internal readonly List<int> StampedCells = new();

    // Room for the cells of a body-sized obstacle (quarter-unit cells) is made when it is built, not at its first
    // stamp mid-fight.
    internal override void OnBuilt() => StampedCells.EnsureCapacity(256);
    internal bool Stamped;
    internal Vector3 StampPosition;
    internal Quaternion StampRotation = Quaternion.Identity;
    internal Vector3 StampScale = Vector3.One;
    internal float RestingSince;
    internal int WorldSlot = -1;
    internal bool Pending;
    private NavObstacleShape _stampShape;
    private Vector3 _stampCenter, _stampSize;
    private float _stampRadius, _stampHeight;

    internal void RememberShape()
    {
        _stampShape = Shape;
        _stampCenter = Center;
        _stampSize = Size;
        _stampRadius = Radius;
        _stampHeight = Height;
    }

    internal bool ShapeChanged() => _stampShape != Shape || _stampCenter != Center || _stampSize != Size
        || _stampRadius != Radius || _stampHeight != Height;

    /// <summary>True while the obstacle's cut is in the grid.</summary>
    public bool IsCarving => Stamped;

    /// <summary>In the debug view: the shape, orange while it cuts the surface, grey while it does not.</summary>
    public void OnDebugDraw()
    {
        var color = Stamped ? CutColor : OpenColor;
        var c = Transform.TransformPoint(Center);
        var s = Transform.LossyScale;
        if (Shape == NavObstacleShape.Box) DebugDraw.WireBox(c, Size * s, Transform.Rotation, color);
        else
        {
            var r = Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
            var h = Height * MathF.Abs(s.Y) * 0.5f;
            DebugDraw.Circle(c - new Vector3(0, h, 0), r, Vector3.UnitY, color);
            DebugDraw.Circle(c + new Vector3(0, h, 0), r, Vector3.UnitY, color);
        }
    }

    protected internal override void OnEnable() => Engine.GetSystem<NavigationWorld>().AddObstacle(this);

    protected internal override void OnDisable() => Engine.GetSystem<NavigationWorld>().RemoveObstacle(this);
}
