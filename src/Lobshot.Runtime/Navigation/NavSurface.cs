using System.Numerics;
using Lobshot.Runtime.Debug;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Navigation;

/// <summary>
/// Marks walkable ground: a box (<see cref="Center"/>, <see cref="Size"/> in the object's local space) whose top face
/// agents walk on. Only yaw of the object's rotation is honoured. The surface is read when it is enabled; enabling or
/// disabling one (a level layout switched on or off) rebuilds the walkable grid before the next query.
/// </summary>
public sealed class NavSurface : Component, IDebugDrawable
{
    private static readonly Color OutlineColor = new(0.3f, 0.5f, 1f);

    public Vector3 Center;
    public Vector3 Size = new(10f, 0f, 10f);

    /// <summary>In the debug view: the walkable box.</summary>
    public void OnDebugDraw() =>
        DebugDraw.WireBox(Transform.TransformPoint(Center), Size * Transform.LossyScale, Transform.Rotation, OutlineColor);

    protected internal override void OnEnable() => Engine.GetSystem<NavigationWorld>().AddSurface(this);

    protected internal override void OnDisable() => Engine.GetSystem<NavigationWorld>().RemoveSurface(this);
}
