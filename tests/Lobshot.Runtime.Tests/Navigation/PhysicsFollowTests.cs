/*
 * Checks that an agent moved by navigation still takes part in physics: its kinematic body follows
 * it into a trigger box, and the Zone there counts the entry.
 */
using System.Numerics;
using Lobshot.Runtime.Physics;

namespace Lobshot.Runtime.Tests.Navigation;

public class PhysicsFollowTests
{
    private sealed class Zone : Lobshot.Runtime.Scenes.Component, ITriggerEnterHandler
    {
        public int Entered;
        public void OnTriggerEnter(Collider other) => Entered++;
    }

    [Fact]
    public void Agent_carrying_a_kinematic_body_sets_off_a_trigger_zone_it_walks_into()
    {
        using var s = new NavScene();
        var agent = s.Agent(new Vector3(0, 0, 5));
        agent.SceneObject.AddComponent<CapsuleCollider>();
        var body = agent.SceneObject.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;

        var zoneObj = s.T.Engine.CreateObject("pickup");
        zoneObj.Transform.Position = new Vector3(0, 1, 20);
        var box = zoneObj.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        var zone = zoneObj.AddComponent<Zone>();

        // The goal lies beyond the zone, so the agent has to walk into it.
        agent.SetDestination(new Vector3(0, 0, 30));
        Assert.True(s.AdvanceUntil(() => zone.Entered > 0, 10f));
        // The zone's near face is at z = 19; the range allows for the capsule's own extent and for
        // late detection.
        Assert.InRange(agent.Transform.Position.Z, 17f, 21f);
    }
}
