/*
 * Checks layer rules and world queries: which layers may touch, and what rays and sphere overlaps
 * find. The layer tests load or change the collision matrix and look for the effect in its
 * answers, in contact events or in poses. Three of the query tests share the line of objects that
 * Row sets up along +Z, so their expected names and distances depend on its positions and sizes.
 * The last two tests query colliders created or moved since the last step, and expect answers that
 * match the present transforms.
 */
using System.Numerics;
using System.Text.Json;
using Lobshot.Runtime.Data;
using Lobshot.Runtime.Logging;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Tests.Support;
using static Lobshot.Runtime.Tests.Physics.PhysicsScene;
using P = Lobshot.Runtime.Physics.Physics;

namespace Lobshot.Runtime.Tests.Physics;

public class LayerAndQueryTests
{
    private static readonly LayerTable Layers = LayerTable.Default; // Default 0, Ground 3, Dead_Enemy 7
    private const int GroundLayer = 3, DeadLayer = 7, WaterLayer = 4;

    [Fact]
    public void The_physics_section_switches_layer_pairs_off_and_bad_entries_are_skipped_with_a_warning()
    {
        var log = new Logger();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var m = new LayerMatrix();
        // Four entries: a good pair, an unknown name, a pair of numbers in place of names, and a
        // layer paired with itself. The second and third give the two warnings; the good ones
        // around them still count.
        using var doc = JsonDocument.Parse("""{"ignore": [["Dead_Enemy","Ground"], ["Nope","Ground"], [1, 2], ["Dead_Enemy","Dead_Enemy"]]}""");
        m.Load(doc.RootElement, Layers, log);

        Assert.False(m.Collide(DeadLayer, GroundLayer));
        Assert.False(m.Collide(GroundLayer, DeadLayer));
        Assert.False(m.Collide(DeadLayer, DeadLayer));
        Assert.True(m.Collide(0, GroundLayer));
        Assert.Equal(2, sink.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void Moving_a_resting_body_to_a_layer_that_ignores_the_ground_makes_it_fall_through_at_once()
    {
        using var t = new TestEngine();
        var world = t.World();
        var ground = Ground(t.Engine);
        ground.Layer = GroundLayer;
        var ball = Ball(t.Engine, "Ball", new Vector3(0, 0.5f, 0), Motion.Dynamic);
        t.Advance(3f); // it sleeps on the ground
        Assert.True(ball.GetComponent<RigidBody>()!.IsSleeping());

        world.SetLayerCollision(DeadLayer, GroundLayer, false);
        // The sleeping ball has to be woken by the change, or it would stay at 0.5 with no exit
        // event.
        ball.Layer = DeadLayer;
        t.Advance(0.5f);

        Assert.Equal("enter:Ground exit:Ground", ball.Log().Edges);
        Assert.True(ball.Transform.Position.Y < -0.3f, $"ball at {ball.Transform.Position}");
    }

    [Fact]
    public void Switching_a_layer_pair_back_on_lets_kinematic_pairs_touch_again()
    {
        using var t = new TestEngine();
        var world = t.World();
        var a = Ball(t.Engine, "A", new Vector3(0, 1, 0), Motion.Kinematic);
        // Half a unit apart with radius 0.5 each, the balls overlap from the start and neither
        // moves, so after the first enter the layer switch alone can bring events.
        var b = Ball(t.Engine, "B", new Vector3(0.5f, 1, 0), Motion.Static);
        b.Layer = WaterLayer;
        t.Frames(3);
        world.SetLayerCollision(0, WaterLayer, false);
        t.Frames(3);
        world.SetLayerCollision(0, WaterLayer, true);
        t.Frames(3);
        Assert.Equal("enter:B exit:B enter:B", a.Log().Edges);
    }

    /// <summary>
    /// Near faces lie at z = 1.5, 3.5 and 5.5, the distances the ray cases expect. The disabled
    /// ball stands in front of them all, so a query that overlooked Enabled would report it first.
    /// </summary>
    private static void Row(TestEngine t)
    {
        // Along +Z from the origin: a trigger at 2, a Water ball at 4, a Default box at 6, a disabled ball at 1.
        Box(t.Engine, "Trigger", new Vector3(0, 0, 2), new Vector3(1, 1, 1), Motion.Static, trigger: true, log: false);
        Ball(t.Engine, "Water", new Vector3(0, 0, 4), Motion.Static, log: false).Layer = WaterLayer;
        Box(t.Engine, "Box", new Vector3(0, 0, 6), new Vector3(1, 1, 1), Motion.Kinematic, log: false);
        Ball(t.Engine, "Off", new Vector3(0, 0, 1), Motion.Static, radius: 0.2f, log: false).GetComponent<Collider>()!.Enabled = false;
    }

    /// <summary>
    /// The ray of length 3 ends short of the Water ball at 3.5 and skips the trigger; the Ground
    /// mask finds nothing because Row puts nothing on that layer.
    /// </summary>
    [Theory]
    [InlineData(P.AllLayers, true, 100f, "Trigger", 1.5f)]
    [InlineData(P.AllLayers, false, 100f, "Water", 3.5f)]
    [InlineData(~(1 << WaterLayer), false, 100f, "Box", 5.5f)]
    [InlineData(P.AllLayers, false, 3f, null, 0f)]
    [InlineData(1 << GroundLayer, true, 100f, null, 0f)]
    public void A_ray_hits_the_nearest_collider_on_the_mask_within_its_length(int mask, bool triggers, float length, string? expected, float distance)
    {
        using var t = new TestEngine();
        Row(t);
        t.Frames(1);
        // The direction has length 2, yet distances must come out in world units: 3.5 for the
        // Water ball, not 1.75.
        var hit = t.World().Raycast(Vector3.Zero, new Vector3(0, 0, 2), length, mask, triggers, out var h);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.Collider!.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(0, 0, distance), h.Point);
        Assert.Equal(-1f, h.Normal.Z, 3);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_passes_out_of_it()
    {
        using var t = new TestEngine();
        Row(t);
        // The ray starts at the centre of the Water ball, which must be left out of the result, so
        // the next collider along is the hit.
        Assert.True(P.Raycast(new Vector3(0, 0, 4), Vector3.UnitZ, out var h, 100f, P.AllLayers, false));
        Assert.Equal("Box", h.Collider!.Name);
    }

    [Fact]
    public void Sphere_overlaps_honour_the_mask_triggers_active_objects_and_the_buffer_bound()
    {
        using var t = new TestEngine();
        Row(t);
        var world = t.World();
        // The sphere spans z from 1.8 to 6.2 and so reaches all three. Names are compared as a
        // sequence, so the order of results, here that of creation, is tested too.
        Assert.Equal(new[] { "Trigger", "Water", "Box" }, world.OverlapSphere(new Vector3(0, 0, 4), 2.2f).Select(c => c.Name));
        Assert.Equal(new[] { "Water", "Box" }, world.OverlapSphere(new Vector3(0, 0, 4), 2.2f, P.AllLayers, includeTriggers: false).Select(c => c.Name));
        Assert.Equal(new[] { "Trigger", "Box" }, world.OverlapSphere(new Vector3(0, 0, 4), 2.2f, ~(1 << WaterLayer)).Select(c => c.Name));
        Assert.Empty(world.OverlapSphere(new Vector3(0, 0, 1), 0.3f));

        var buffer = new Collider[2];
        // Three colliders qualify but the buffer holds two: the count stops at its length and the
        // third is dropped.
        Assert.Equal(2, world.OverlapSphereNonAlloc(new Vector3(0, 0, 4), 2.2f, buffer));
        Assert.Equal(new[] { "Trigger", "Water" }, buffer.Select(c => c.Name));

        t.Engine.FindAll<BoxCollider>().First(c => c.Name == "Box").SceneObject.SetActive(false);
        // Spanning 3.8 to 6.2, this sphere would take in the Box too if its object were active.
        Assert.Equal(1, world.OverlapSphereNonAlloc(new Vector3(0, 0, 5), 1.2f, buffer));
        Assert.Equal("Water", buffer[0].Name);
    }

    [Fact]
    public void Queries_see_a_collider_created_this_frame()
    {
        using var t = new TestEngine();
        Ball(t.Engine, "New", new Vector3(0, 0, 3), Motion.Dynamic, log: false);
        // No frame has run since the ball was made, so the query cannot rely on a step to have
        // registered it.
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Equal("New", h.Collider!.Name);
        Assert.Single(P.OverlapSphere(new Vector3(0, 0, 2.4f), 0.2f));
    }

    [Theory]
    [InlineData(Motion.Static, false)]
    [InlineData(Motion.Kinematic, false)]
    [InlineData(Motion.Dynamic, false)]
    [InlineData(Motion.Static, true)]
    [InlineData(Motion.Kinematic, true)]
    public void Queries_see_a_collider_where_its_transform_is_now_when_it_was_moved_or_placed_since_the_last_step(Motion motion, bool placedWhileInactive)
    {
        using var t = new TestEngine();
        var from = new Vector3(0, 0, 3);
        var to = new Vector3(5, 0, 3);
        var ball = Ball(t.Engine, "Ball", from, motion, log: false);
        // Without gravity the dynamic ball stays where it is put, so the same rays fit all
        // motions.
        if (motion == Motion.Dynamic) ball.GetComponent<RigidBody>()!.UseGravity = false;
        t.Frames(2);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out _));

        if (placedWhileInactive)
        {
            ball.SetActive(false);
            t.Frames(1);
            ball.Transform.Position = to;
            ball.SetActive(true);
        }
        else ball.Transform.Position = to;

        // Asked before any step: where the transform says, and no longer where the body was.
        for (var frame = 0; frame < 2; frame++)
        {
            Assert.True(P.Raycast(new Vector3(5, 0, 0), Vector3.UnitZ, out var h), $"ray missed it after {frame} frames");
            Assert.Equal("Ball", h.Collider!.Name);
            Assert.Equal(2.5f, h.Distance, 3);
            Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10f), $"the ray still found it where it was after {frame} frames");
            // The sphere reaches z = 2.6, just past the ball's near face at 2.5.
            Assert.Single(P.OverlapSphere(to + new Vector3(0, 0, -0.6f), 0.2f));
            Assert.Empty(P.OverlapSphere(from, 0.6f));
            // The second pass asks the same again after a frame, which must not put the collider
            // back at its old place.
            t.Frames(1);
        }
    }
}
