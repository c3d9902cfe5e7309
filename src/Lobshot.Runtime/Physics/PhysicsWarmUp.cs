using System.Numerics;
using Lobshot.Runtime.Loop;

namespace Lobshot.Runtime.Physics;

/// <summary>
/// Runs the physics code once before a game starts: a few jointed bodies of every collider kind fall onto a floor,
/// bump into a trigger and into each other in a throwaway engine. The JIT first compiles code quickly and only
/// optimises what is called often; a step of unoptimised physics costs two to four times as much, so without this
/// the first seconds of a round (its first deaths above all) run slow. Here the hot code gets its calls in and is
/// optimised in the background while the game loads. The throwaway engine touches nothing of the game's.
/// </summary>
public static class PhysicsWarmUp
{
    /// <summary>Enough steps for every hot method to be called more often than the JIT's threshold (30 calls).</summary>
    public const int Steps = 40;

    public static void Run()
    {
        Logging.StartTrace.Mark("physics warm-up: starting");
        using var engine = new Engine(new EngineOptions { Seed = 1 });
        var floor = engine.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var zone = engine.CreateObject("Zone");
        zone.Transform.Position = new Vector3(0, 0.5f, 0);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(3, 1, 3);
        trigger.IsTrigger = true;
        for (var i = 0; i < 3; i++)
        {
            var torso = Part(engine, null, new Vector3(i * 0.3f, 1.2f + i * 0.4f, 0), new BoxCollider { Size = new Vector3(0.4f, 0.5f, 0.25f) });
            Part(engine, torso, new Vector3(0, 0.4f, 0), new SphereCollider { Radius = 0.15f, Center = new Vector3(0, 0.1f, 0) });
            Part(engine, torso, new Vector3(0.25f, 0.2f, 0), new CapsuleCollider { Radius = 0.07f, Height = 0.6f, Center = new Vector3(0, -0.27f, 0) });
            torso.Velocity = new Vector3(1, 0, 0.5f);
        }
        var walker = engine.CreateObject("Walker");
        walker.AddComponent<RigidBody>().IsKinematic = true;
        walker.AddComponent<CapsuleCollider>().Height = 1.8f;
        for (var f = 0; engine.Time.PhysicsStepCount < Steps; f++)
        {
            walker.Transform.Position = new Vector3(-2 + f * 0.03f, 0.9f, 0);
            engine.Frame(1f / 60f);
        }
    }

    private static RigidBody Part(Engine engine, RigidBody? parent, Vector3 local, Collider collider)
    {
        var o = engine.CreateObject("Part", parent?.Transform);
        if (parent == null) o.Transform.Position = local;
        else o.Transform.LocalPosition = local;
        o.AddComponent(collider);
        var body = o.AddComponent<RigidBody>();
        if (parent != null) o.AddComponent(new CharacterJoint { ConnectedBody = parent });
        return body;
    }
}
