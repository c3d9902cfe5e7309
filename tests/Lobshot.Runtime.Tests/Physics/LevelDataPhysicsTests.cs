/*
 * Writes a small project and one scene to a temporary folder, loads them through LevelData into a
 * headless host, and checks that the JSON has become working physics. The two constants hold the
 * files, and the single test advances the host before it looks at anything, so it judges settled
 * results as well as loaded values. Colliders, body settings, a joint between two bodies, a
 * trigger offset and a rule between layers are covered in one run.
 */
using System.Numerics;
using Lobshot.Runtime.Data;
using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Tests.Support;

namespace Lobshot.Runtime.Tests.Physics;

public class LevelDataPhysicsTests
{
    /// <summary>
    /// The ignore rule names its layers, so both names must also stand in the layer list.
    /// </summary>
    private const string Project = """
        { "scenes": ["scenes/street.json"],
          "layers": ["Default", "TransparentFX", "Ignore Raycast", "Ground", "Water", "UI", "Booster", "Dead_Enemy"],
          "physics": { "ignore": [["Dead_Enemy", "Ground"]] } }
        """;

    /// <summary>
    /// The ground slab is 1 high and centred at -0.5, so its top is at y = 0. Torso starts above it
    /// with Shin hinged on as a child, while Ghost starts beside them on the ignored layer.
    /// </summary>
    private const string Street = """
        { "objects": [
            { "name": "Ground", "layer": "Ground", "position": [0, -0.5, 0],
              "components": [ { "type": "BoxCollider", "Size": [20, 1, 20] } ] },
            { "name": "Ghost", "layer": "Dead_Enemy", "position": [3, 1, 0],
              "components": [ { "type": "SphereCollider", "Radius": 0.3 }, { "type": "RigidBody", "Mass": 2 } ] },
            { "name": "Pickup", "position": [-3, 0.5, 0],
              "components": [ { "type": "BoxCollider", "IsTrigger": true, "Center": [0, 0.5, 0] } ] },
            { "name": "Torso", "position": [0, 3, 0],
              "components": [ { "type": "CapsuleCollider", "Radius": 0.2, "Height": 1.2, "Direction": 2 },
                              { "type": "RigidBody", "Mass": 20, "Constraints": "FreezeRotation", "Drag": 0.5 } ],
              "children": [
                { "name": "Shin", "position": [0, -0.6, 0.6],
                  "components": [ { "type": "CapsuleCollider", "Radius": 0.1, "Height": 0.5 },
                                  { "type": "RigidBody", "Mass": 4, "IsKinematic": false },
                                  { "type": "HingeJoint", "ConnectedBody": "@Torso", "Anchor": [0, 0.25, 0], "Axis": [1, 0, 0],
                                    "UseLimits": true, "Limits": { "Min": -90, "Max": 0 } } ] } ] }
          ] }
        """;

    [Fact]
    public void Physics_components_and_the_layer_rules_come_from_level_data()
    {
        using var dir = new TempFolder();
        dir.Write("project.json", Project);
        dir.Write("scenes/street.json", Street);
        var data = LevelData.Load(dir.Path, typeof(PhysicsWorld).Assembly);
        using var host = HeadlessHost.Start(data);
        var engine = host.Engine;
        // Two seconds have to cover the fall and the settling, since the torso must be almost
        // still below.
        host.Advance(2f);

        var world = engine.GetSystem<PhysicsWorld>();
        Assert.Equal(1, world.BuiltJointCount);
        var torso = engine.FindAll<RigidBody>().Single(b => b.Name == "Torso");
        Assert.Equal(RigidBodyConstraints.FreezeRotation, torso.Constraints);
        Assert.Equal(20f, torso.Mass);
        var capsule = torso.GetComponent<CapsuleCollider>()!;
        // Direction 2 lays the capsule along Z, and the frozen rotation keeps it there, so the
        // full height of 1.2 shows up in the Z size.
        Assert.Equal(1.2f, capsule.Bounds.Size.Z, 3);
        // It comes to rest on the ground, propped up by its shin at most.
        Assert.InRange(torso.Transform.Position.Y, 0.15f, 0.9f);
        Assert.True(torso.Velocity.Length() < 0.1f);
        Assert.Equal(Quaternion.Identity, torso.Transform.Rotation); // it may not tip over
        var ghost = engine.FindAll<RigidBody>().Single(b => b.Name == "Ghost");
        // The slab's underside is at -1, so a height below -3 can only be reached by passing
        // through it.
        Assert.True(ghost.Transform.Position.Y < -3f, "Dead_Enemy ignores Ground: the ghost falls through");
        // The ray has to report triggers, because Pickup is one. Its top is 0.5 (position) + 0.5
        // (Center) + 0.5 (half the height) = 1.5, which lies 3.5 below the start at y = 5.
        Assert.True(world.Raycast(new Vector3(-3, 5, 0), -Vector3.UnitY, 10f, Lobshot.Runtime.Physics.Physics.AllLayers, true, out var hit));
        Assert.Equal("Pickup", hit.Collider!.Name);
        Assert.Equal(3.5f, hit.Distance, 3); // the trigger's centre is lifted by its offset: top at 1.5
    }
}
