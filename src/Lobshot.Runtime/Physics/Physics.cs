/*
 * Forwards static calls to the physics world of the current engine, which is looked up again on
 * each call, so no world is held here when the current engine changes. Whatever goes through World
 * throws InvalidOperationException while no engine is running.
 */
using System.Numerics;
using Lobshot.Runtime.Loop;

namespace Lobshot.Runtime.Physics;

/// <summary>Queries on the physics world of the engine that is running (<see cref="Engine.Current"/>).</summary>
public static class Physics
{
    /// <summary>
    /// All 32 bits are set, one for each layer, so the default mask leaves no layer out.
    /// </summary>
    public const int AllLayers = ~0;

    /// <summary>The current engine's physics world.</summary>
    public static PhysicsWorld World => (Engine.Current ?? throw new InvalidOperationException("No engine is running.")).GetSystem<PhysicsWorld>();

    public static int DefaultRaycastLayers => World.DefaultRaycastLayers;

    /// <summary>
    /// The direction is handed on as given, without being normalised here.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = true)
        => World.Raycast(origin, direction, maxDistance, layerMask, includeTriggers, out hit);

    public static bool Raycast(Mathematics.Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = true)
        => World.Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, includeTriggers, out hit);

    public static List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = true)
        => World.OverlapSphere(center, radius, layerMask, includeTriggers);

    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, bool includeTriggers = true)
        => World.OverlapSphereNonAlloc(center, radius, results, layerMask, includeTriggers);

    /// <summary>
    /// The world stores whether layers collide, the opposite sense, so ignore = true is passed on
    /// as false.
    /// </summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => World.SetLayerCollision(a, b, !ignore);

    /// <summary>
    /// Negated likewise: a pair the world reports as colliding gives false.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int a, int b) => !World.GetLayerCollision(a, b);
}
