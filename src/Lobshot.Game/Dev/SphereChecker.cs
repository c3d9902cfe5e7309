using Lobshot.Runtime.Data;
using Lobshot.Game.Enemies;
using Lobshot.Runtime.Debug;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Scenes;
using Color = Lobshot.Runtime.Mathematics.Color;

namespace Lobshot.Game.Dev;

/// <summary>
/// Collects the components of one kind on the colliders around this object, at most <see cref="arrayLength"/>
/// colliders per scan, and remembers the enemies among them. Shows its radius in the debug view when
/// <see cref="debug"/> is on.
/// </summary>
public sealed class SphereChecker : Component, IDebugDrawable
{
    public bool debug;
    public float radius = 20f;
    [LevelDataRange(int.MinValue, int.MaxValue)]
    public int layerMask = Physics.AllLayers;
    public Collider?[] colliders = Array.Empty<Collider?>();

    /// <summary>The enemy of each component the last scan found, null where its object carries none.</summary>
    public List<Enemy?> e = new();
    public int arrayLength = 10;

    protected override void OnFirstFrame() => colliders = new Collider?[Math.Max(0, arrayLength)];

    /// <summary>A new list of the components of kind <typeparamref name="T"/> on the colliders in reach, in query order.</summary>
    public List<T> Scan<T>() where T : class
    {
        e.Clear();
        var result = new List<T>();
        colliders = new Collider?[Math.Max(0, arrayLength)];
        Engine.GetSystem<PhysicsWorld>().OverlapSphereNonAlloc(Transform.Position, radius, colliders!, layerMask);
        foreach (var c in colliders)
        {
            if (!c.Exists()) continue;
            var found = c!.SceneObject.GetComponent<T>();
            if (found == null) continue;
            result.Add(found);
            e.Add(c.SceneObject.GetComponent<Enemy>());
        }
        return result;
    }

    public void SetLayerMask(int _layerMask) => layerMask = _layerMask;

    /// <summary>Leaves the radius as it is: the radius comes from the level data only.</summary>
    public void SetRadius(float _radius)
    {
    }

    public void OnDebugDraw()
    {
        if (!debug) return;
        Gizmoss.Color = new Color(0f, 0f, 0f, 1f);
        Gizmoss.DrawCircle(Transform.Position, radius, System.Numerics.Vector3.UnitY);
    }
}
