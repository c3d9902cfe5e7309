using System.Numerics;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Kit;

/// <summary>Shared helpers of the enemy side and the passers-by.</summary>
public sealed class Utils : Component
{
    /// <summary>A uniform point inside the box: x, then y, then z drawn from the engine's random source, both ends included.</summary>
    public static Vector3 RandomPointInBounds(Bounds bounds)
    {
        var random = (Engine.Current ?? throw new InvalidOperationException("No engine is running.")).Random;
        var min = bounds.Min;
        var max = bounds.Max;
        var x = random.Range(min.X, max.X);
        var y = random.Range(min.Y, max.Y);
        var z = random.Range(min.Z, max.Z);
        return new Vector3(x, y, z);
    }
}
