/*
 * Builds the shared stage for the navigation tests: a TestEngine, one flat NavSurface and the
 * engine's NavigationWorld. Tests add boxes and agents, then either query World directly or
 * advance time through the engine. Disposing the scene disposes that engine, so it must outlive
 * everything taken from it.
 */
using System.Numerics;
using Lobshot.Runtime.Navigation;
using Lobshot.Runtime.Tests.Support;

namespace Lobshot.Runtime.Tests.Navigation;

/// <summary>A test engine with a flat street of walkable ground and helpers to place obstacles and agents.</summary>
public sealed class NavScene : IDisposable
{
    /// <summary>
    /// The ground is centred at half its length, so the street starts at z = 0: the defaults cover
    /// x -7 to 7 and z 0 to 60 at height 0.
    /// </summary>
    public NavScene(float width = 14f, float length = 60f, int seed = 1)
    {
        T = new TestEngine(seed);
        var ground = T.Engine.CreateObject("ground");
        ground.Transform.Position = new Vector3(0f, 0f, length * 0.5f);
        Surface = ground.AddComponent<NavSurface>();
        Surface.Size = new Vector3(width, 0f, length);
        World = T.Engine.GetSystem<NavigationWorld>();
    }

    public TestEngine T { get; }
    public NavSurface Surface { get; }
    public NavigationWorld World { get; }

    /// <summary>
    /// The position is the centre, so a box 1 high needs y = 0.5 to stand on the ground.
    /// </summary>
    public NavObstacle Box(Vector3 position, Vector3 size, string name = "box")
    {
        var obj = T.Engine.CreateObject(name);
        obj.Transform.Position = position;
        var o = obj.AddComponent<NavObstacle>();
        o.Size = size;
        return o;
    }

    public NavAgent Agent(Vector3 position, string name = "agent", float speed = 3.5f)
    {
        var obj = T.Engine.CreateObject(name);
        obj.Transform.Position = position;
        var a = obj.AddComponent<NavAgent>();
        a.Speed = speed;
        return a;
    }

    public void Advance(float seconds) => T.Advance(seconds);

    /// <summary>Steps frames until the condition holds; false when it never did within the time.</summary>
    public bool AdvanceUntil(Func<bool> condition, float maxSeconds) => T.TryAdvanceUntil(condition, maxSeconds);

    /// <summary>
    /// Corners (0,0,0), (3,0,4), (3,0,10) give 5 + 6 = 11; an empty list or a single corner gives
    /// 0.
    /// </summary>
    public static float PathLength(IReadOnlyList<Vector3> corners)
    {
        var sum = 0f;
        for (var i = 1; i < corners.Count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
        return sum;
    }

    public void Dispose() => T.Dispose();
}
