/*
 * Shared helpers for the physics tests: a component that writes down the hooks it receives, and
 * builders for the objects that trigger them. A test builds its scene with the builders, lets the
 * engine run, then reads the log of an object through the Log extension. Tests compare the log as
 * text, so the event prefixes and the object names are part of what they rely on. The builders
 * attach a log unless told not to, except for the ground, which gets none.
 */
using System.Numerics;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Tests.Support;

namespace Lobshot.Runtime.Tests.Physics;

/// <summary>Records the contact and trigger hooks it receives as "enter:Other", "stay:Other", ...</summary>
public sealed class ContactLog : Component, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler,
    ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
{
    /// <summary>
    /// Kept in order of arrival, because tests check the sequence as well as the number of events.
    /// </summary>
    public readonly List<string> Events = new();
    /// <summary>
    /// Written on enter alone, so it keeps the data of the latest contact to begin, even after that
    /// contact has ended.
    /// </summary>
    public Collision LastCollision;

    public void OnCollisionEnter(Collision c) { LastCollision = c; Events.Add("enter:" + c.Collider.Name); }
    public void OnCollisionStay(Collision c) => Events.Add("stay:" + c.Collider.Name);
    public void OnCollisionExit(Collision c) => Events.Add("exit:" + c.Collider.Name);
    public void OnTriggerEnter(Collider other) => Events.Add("tenter:" + other.Name);
    public void OnTriggerStay(Collider other) => Events.Add("tstay:" + other.Name);
    public void OnTriggerExit(Collider other) => Events.Add("texit:" + other.Name);

    /// <summary>
    /// The prefix is matched from the first character, so "stay:" does not count "tstay:" entries.
    /// Pass the colon too, to match the whole event word.
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>The events without the stays, in order.</summary>
    public string Edges => string.Join(" ", Events.Where(e => !e.StartsWith("stay", StringComparison.Ordinal) && !e.StartsWith("tstay", StringComparison.Ordinal)));
}

/// <summary>Small scene builders for physics tests.</summary>
public static class PhysicsScene
{
    public static PhysicsWorld World(this TestEngine t) => t.Engine.GetSystem<PhysicsWorld>();

    /// <summary>A 40 x 1 x 40 static box whose top is at y = 0.</summary>
    public static SceneObject Ground(Engine e, string name = "Ground")
    {
        var g = e.CreateObject(name);
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        return g;
    }

    /// <summary>
    /// Static adds no RigidBody at all, whereas the other two add one and differ in IsKinematic.
    /// </summary>
    public enum Motion { Static, Kinematic, Dynamic }

    /// <summary>A sphere of the given motion; static means a collider without a body.</summary>
    public static SceneObject Ball(Engine e, string name, Vector3 position, Motion motion, float radius = 0.5f, bool log = true)
    {
        var o = e.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        if (motion != Motion.Static)
        {
            var rb = o.AddComponent<RigidBody>();
            // Set explicitly for both kinds, so Dynamic becomes false whatever the default is.
            rb.IsKinematic = motion == Motion.Kinematic;
        }
        if (log) o.AddComponent<ContactLog>();
        return o;
    }

    /// <summary>
    /// Builds a box with its full size given, not half of it, so a size of 2 reaches 1 to each side
    /// of the position. As with Ball, static means no body.
    /// </summary>
    public static SceneObject Box(Engine e, string name, Vector3 position, Vector3 size, Motion motion, bool trigger = false, bool log = true)
    {
        var o = e.CreateObject(name);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        if (motion != Motion.Static) o.AddComponent<RigidBody>().IsKinematic = motion == Motion.Kinematic;
        if (log) o.AddComponent<ContactLog>();
        return o;
    }

    /// <summary>
    /// Only for objects built with a log: without one this returns null despite the non-null type,
    /// and the caller fails on first use.
    /// </summary>
    public static ContactLog Log(this SceneObject o) => o.GetComponent<ContactLog>()!;

    /// <summary>Moves an object's transform a bit each frame, as navigation or a tween would.</summary>
    public static void MoveEachFrame(TestEngine t, SceneObject o, Vector3 step, int frames)
    {
        // The move comes before the frame, so each frame already sees the new position. The object
        // ends up at its start plus step times frames.
        for (var i = 0; i < frames; i++)
        {
            o.Transform.Position += step;
            t.Frames(1);
        }
    }
}
