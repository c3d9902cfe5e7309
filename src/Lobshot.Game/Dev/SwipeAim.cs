using Lobshot.Game.Core;
using System.Numerics;
using Lobshot.Game.Players;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Rendering;

namespace Lobshot.Game.Dev;

/// <summary>What the built-in players share about aiming: where the throw-start area is on the screen, and which
/// swipe lands an item where.</summary>
public static class SwipeAim
{
    /// <summary>A landing this far (units, on the ground) from the aim point is out of the throw's reach.</summary>
    public const float ReachError = 2.5f;

    private const float Gravity = 9.81f;
    private const float HitHeight = 0.4f;

    /// <summary>The viewport point of the throw-start area's centre, checked with the same ray the detection casts.
    /// <paramref name="buffer"/> is scratch space, left empty.</summary>
    public static bool TryFindStartPoint(Engine engine, Camera camera, List<Collider> buffer, out Vector2 start)
    {
        start = default;
        var layer = engine.Layers.IndexOf(GameLayers.ThrowStart);
        if (layer < 0) return false;
        var mask = StartMask(engine, layer);
        buffer.Clear();
        engine.Objects.FindAll(buffer, includeInactive: false);
        foreach (var c in buffer)
        {
            if (c.SceneObject.Layer != layer || !c.IsActiveAndEnabled) continue;
            var screen = camera.WorldToScreenPoint(c.Bounds.Center);
            var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            if (!engine.GetSystem<PhysicsWorld>().Raycast(ray.Origin, ray.Direction, float.PositiveInfinity, mask, true, out _)) continue;
            start = engine.Input.ScreenToViewport(new Vector2(screen.X, screen.Y));
            buffer.Clear();
            return true;
        }
        buffer.Clear();
        return false;
    }

    /// <summary>True when a press at the viewport point lands on the throw-start area.</summary>
    public static bool IsOnStartArea(Engine engine, Camera camera, Vector2 viewport)
    {
        var layer = engine.Layers.IndexOf(GameLayers.ThrowStart);
        if (layer < 0) return false;
        var ray = camera.ScreenPointToRay(engine.Input.ViewportToScreen(viewport));
        return engine.GetSystem<PhysicsWorld>().Raycast(ray.Origin, ray.Direction, float.PositiveInfinity, StartMask(engine, layer), true, out _);
    }

    private static int StartMask(Engine engine, int layer)
    {
        var detection = engine.FindFirst<PlayerStartThrowDetection>();
        return detection != null && detection.detectionLayerMask != 0 ? detection.detectionLayerMask : 1 << layer;
    }

    /// <summary>
    /// Searches swipe ends (across the screen, then the swipe's length) for the one whose launch velocity, from the
    /// throw control itself, lands the item closest to where the target will be; <paramref name="error"/> is how far
    /// off that landing is (false when no swipe lands at all).
    /// </summary>
    public static bool SolveSwipe(PlayerThrow thrower, Vector2 start, Vector3 hand, Vector3 target, Vector3 targetVelocity,
        float releaseDelay, out Vector2 bestEnd, out Vector3 bestAim, out float error)
    {
        bestEnd = default;
        bestAim = target;
        var bestError = float.MaxValue;
        for (var ix = 0; ix <= 50; ix++)
        {
            var ex = 0.1f + ix * 0.016f;
            for (var iy = 0; iy <= 60; iy++)
            {
                var dy = 0.03f + iy * 0.012f;
                var end = new Vector2(ex, Math.Min(start.Y + dy, 0.99f));
                var v = thrower.GetThrowVelocity(start, end, Vector3.Zero);
                if (!TryLanding(hand, v, out var landing, out var flight)) continue;
                var aim = target + targetVelocity * (flight + releaseDelay);
                var dx = landing.X - aim.X;
                var dz = landing.Z - aim.Z;
                var e = dx * dx + dz * dz;
                if (e >= bestError) continue;
                bestError = e;
                bestEnd = end;
                bestAim = aim;
            }
        }
        error = MathF.Sqrt(bestError);
        return bestError < float.MaxValue;
    }

    private static bool TryLanding(Vector3 from, Vector3 v, out Vector3 landing, out float flight)
    {
        landing = default;
        flight = 0;
        var h = from.Y - HitHeight;
        var disc = v.Y * v.Y + 2f * Gravity * h;
        if (disc < 0) return false;
        flight = (v.Y + MathF.Sqrt(disc)) / Gravity;
        if (flight <= 0) return false;
        landing = from + v * flight;
        return true;
    }
}
