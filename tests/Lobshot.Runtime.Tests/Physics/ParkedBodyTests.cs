using System.Numerics;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Tests.Support;
using static Lobshot.Runtime.Tests.Physics.PhysicsScene;

namespace Lobshot.Runtime.Tests.Physics;

/// <summary>
/// A body switched off keeps its library body, shapes and joints, parked: switching it on again (a pooled item taken
/// out) makes nothing, nothing meets or finds it while it is off, and it comes back moving as a new body would. A
/// static collider keeps its static body the same way.
/// </summary>
public class ParkedBodyTests
{
    /// <summary>A thrown item as the game's are: a ball with a tail body jointed to it.</summary>
    private static SceneObject Item(TestEngine t, Vector3 at)
    {
        var item = Ball(t.Engine, "Item", at, Motion.Dynamic, 0.3f, log: false);
        item.GetComponent<RigidBody>()!.AngularDrag = 0.4f;
        var tail = t.Engine.CreateObject("Tail", item.Transform);
        tail.Transform.LocalPosition = new Vector3(0, 0, -0.5f);
        tail.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.4f);
        tail.AddComponent<RigidBody>().Mass = 0.3f;
        tail.AddComponent<CharacterJoint>().ConnectedBody = item.GetComponent<RigidBody>();
        return item;
    }

    private static void Throw(SceneObject item, Vector3 from)
    {
        item.Transform.Position = from;
        item.Transform.Rotation = Quaternion.Identity;
        item.Transform.GetChild(0).LocalPosition = new Vector3(0, 0, -0.5f);
        item.Transform.GetChild(0).LocalRotation = Quaternion.Identity;
        item.SetActive(true);
        item.GetComponent<RigidBody>()!.Velocity = new Vector3(3, 4, 1);
        item.GetComponent<RigidBody>()!.AngularVelocity = new Vector3(0, 0, 5);
    }

    /// <summary>The item's poses over two seconds after a throw, made <paramref name="before"/> times before (0: its
    /// bodies are new at the throw).</summary>
    private static List<Vector3> Flight(int before)
    {
        using var t = new TestEngine();
        Ground(t.Engine);
        t.Frames(2);
        // Made at the throw when it is to be new; else made now, parked, and thrown and put away before.
        var item = before == 0 ? null : Item(t, new Vector3(0, 1, 0));
        item?.SetActive(false);
        for (var i = 0; i < before; i++)
        {
            Throw(item!, new Vector3(i, 1, 2));
            t.Frames(30);
            item!.SetActive(false);
            t.Frames(1);
        }
        // Both runs reach the throw at the same time.
        t.Frames(31 * (3 - before));
        var from = new Vector3(-2, 0.5f, 0);
        item ??= Item(t, from);
        Throw(item, from);
        var poses = new List<Vector3>();
        foreach (var rb in item.GetComponentsInChildren<RigidBody>())
            poses.Add(new Vector3(rb.IsSleeping() ? 1 : 0, rb.Mass, 0));
        for (var f = 0; f < 120; f++)
        {
            t.Frames(1);
            foreach (var rb in item.GetComponentsInChildren<RigidBody>())
                poses.Add(rb.Position + Vector3.Transform(Vector3.UnitX, rb.Rotation) + rb.Velocity);
        }
        return poses;
    }

    [Fact]
    public void A_body_switched_on_again_moves_as_a_new_one_would()
    {
        var fresh = Flight(0);
        Assert.Equal(fresh, Flight(3));
        Assert.Equal(fresh, Flight(1));
    }

    [Fact]
    public void Switching_a_body_off_and_on_allocates_nothing_and_a_parked_body_is_met_by_nothing()
    {
        using var t = new TestEngine();
        Ground(t.Engine);
        var item = Item(t, new Vector3(0, 1, 0));
        var world = t.World();
        var hits = new Collider[8];
        // Warm: the first switch parks it, the second brings it back, and the lists make room.
        for (var i = 0; i < 3; i++)
        {
            item.SetActive(false);
            t.Frames(1);
            Throw(item, new Vector3(0, 1, 0));
            t.Frames(1);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        var library = world.LibraryBytes;
        for (var i = 0; i < 50; i++)
        {
            item.SetActive(false);
            t.Frames(1);
            Throw(item, new Vector3(0, 1, 0));
            t.Frames(2);
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before - (world.LibraryBytes - library);
        Assert.Equal(0, bytes);
        Assert.Equal(1, world.BuiltJointCount);

        // One switched off as soon as it is made, before any step bound its colliders or built its joint (an enemy
        // put in the reserve at load): its shapes and joint are made then, so its first throw makes nothing either.
        var spare = Item(t, new Vector3(5, 1, 0));
        spare.SetActive(false);
        // The world's lists of bodies make room for two items out at once, as a round's do at its start.
        var other = Item(t, new Vector3(-5, 1, 0));
        t.Frames(2);
        t.Engine.Destroy(other);
        t.Frames(2);
        before = GC.GetAllocatedBytesForCurrentThread();
        library = world.LibraryBytes;
        Throw(spare, new Vector3(5, 1, 0));
        t.Frames(2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before - (world.LibraryBytes - library));
        Assert.Equal(2, world.BuiltJointCount);
        spare.SetActive(false);

        // Parked where a ball falls and a ray and an overlap look: none of them meets it.
        item.SetActive(false);
        var ball = Ball(t.Engine, "Falling", new Vector3(0, 3, 0), Motion.Dynamic, 0.25f);
        item.Transform.Position = new Vector3(0, 1, 0);
        t.Frames(90);
        Assert.DoesNotContain(ball.Log().Events, e => e.Contains("Item") || e.Contains("Tail"));
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
        Assert.False(world.Raycast(new Vector3(0, 0.8f, -3), Vector3.UnitZ, out var hit, 2.6f), $"the ray met {hit.Collider?.Name}");
        Assert.Equal(0, world.OverlapSphereNonAlloc(new Vector3(0, 1, -0.5f), 0.6f, hits));
        Assert.Equal(0, world.BuiltJointCount);
    }

    [Fact]
    public void A_body_prepared_while_off_is_switched_on_at_its_shown_size_without_making_anything()
    {
        using var t = new TestEngine();
        Ground(t.Engine);
        var world = t.World();
        // A pickup carried, off, by a scaled holder; it is shown out of the holder at 1.2, then its trigger comes on.
        var holder = t.Engine.CreateObject("Holder");
        holder.Transform.LocalScale = new Vector3(0.7f);
        SceneObject Pickup()
        {
            var pickup = t.Engine.CreateObject("Pickup", holder.Transform);
            pickup.SetActive(false);
            pickup.Transform.LocalPosition = new Vector3(0, 2, 0);
            var body = pickup.AddComponent<RigidBody>();
            body.IsKinematic = true;
            var trigger = pickup.AddComponent<SphereCollider>();
            trigger.Radius = 0.45f;
            trigger.IsTrigger = true;
            trigger.Enabled = false;
            body.PrepareAhead(new Vector3(1.2f));
            return pickup;
        }
        void Show(SceneObject pickup)
        {
            pickup.SetActive(true);
            pickup.Transform.SetParent(null, keepWorldPose: true);
            pickup.Transform.LocalScale = new Vector3(1.2f);
            t.Frames(2);
            pickup.GetComponent<SphereCollider>()!.Enabled = true;
            t.Frames(2);
        }
        // The first one shown makes room in the scene's and the world's lists, as a round's first objects do.
        var first = Pickup();
        var second = Pickup();
        t.Frames(2);
        Show(first);
        t.Engine.Destroy(first);
        t.Frames(2);

        var hits = new Collider[4];
        var before = GC.GetAllocatedBytesForCurrentThread();
        var library = world.LibraryBytes;
        Show(second);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before - (world.LibraryBytes - library));
        var count = world.OverlapSphereNonAlloc(second.Transform.Position + new Vector3(0.5f, 0, 0), 0.01f, hits);
        // Its shape is the shown one: 0.54 across the middle, where at the holder's size it would be 0.32.
        Assert.Equal(1, count);
        Assert.Same(second.GetComponent<SphereCollider>(), hits[0]);
    }

    /// <summary>A barrow pushed by a kinematic cart, with a cover zone that is off until the barrow is set down.</summary>
    private static (SceneObject Barrow, SceneObject Zone) Cart(TestEngine t, bool prepared)
    {
        var cart = t.Engine.CreateObject("Cart");
        cart.Transform.Position = new Vector3(3, 0, 0);
        cart.AddComponent<RigidBody>().IsKinematic = true;
        var barrow = t.Engine.CreateObject("Barrow", cart.Transform);
        barrow.Transform.LocalPosition = new Vector3(0, 0.5f, 1);
        barrow.Transform.LocalScale = new Vector3(0.8f);
        barrow.AddComponent<BoxCollider>().Size = new Vector3(1, 1.25f, 1);
        var zone = t.Engine.CreateObject("Zone", barrow.Transform);
        zone.AddComponent<BoxCollider>().Size = new Vector3(3, 1, 3);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        zone.SetActive(false);
        if (prepared)
        {
            barrow.GetComponent<BoxCollider>()!.PrepareStatic();
            zone.GetComponent<BoxCollider>()!.PrepareStatic();
        }
        return (barrow, zone);
    }

    private static long Spent(TestEngine t, Action act)
    {
        var world = t.World();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var library = world.LibraryBytes;
        act();
        return GC.GetAllocatedBytesForCurrentThread() - before - (world.LibraryBytes - library);
    }

    [Fact]
    public void A_collider_prepared_as_static_is_set_down_out_of_its_body_without_making_anything()
    {
        using var t = new TestEngine();
        Ground(t.Engine);
        var world = t.World();
        void SetDown(SceneObject barrow, SceneObject zone)
        {
            zone.SetActive(true);
            barrow.Transform.SetParent(null, keepWorldPose: true);
            t.Frames(2);
        }
        // The first one set down makes room in the scene's and the world's lists, as a round's first barrow does.
        var (first, firstZone) = Cart(t, prepared: true);
        var (barrow, zone) = Cart(t, prepared: true);
        t.Frames(2);
        SetDown(first, firstZone);
        t.Engine.Destroy(first);
        t.Frames(2);

        Assert.Equal(0, Spent(t, () => SetDown(barrow, zone)));
        // It stands on its own at its world size (0.8 x 1 x 0.8, top at 1): a ray from above meets its top, a ball
        // dropped on it rests there, and the zone reports the ball.
        Assert.True(world.Raycast(new Vector3(3.3f, 3, 1), -Vector3.UnitY, out var hit, 5f));
        Assert.Same(barrow.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal(1f, hit.Point.Y, 3);
        zone.AddComponent<ContactLog>();
        var ball = Ball(t.Engine, "OnTop", new Vector3(3, 2, 1), Motion.Dynamic, 0.2f);
        Ball(t.Engine, "Beside", new Vector3(4, 2, 1), Motion.Dynamic, 0.2f);
        t.Frames(90);
        Assert.Equal(1.2f, ball.Transform.Position.Y, 1);
        Assert.Contains("enter:Barrow", ball.Log().Events);
        Assert.Equal("tenter:Beside", zone.Log().Edges);

        // Not prepared, it makes its static body there and then.
        var (plain, plainZone) = Cart(t, prepared: false);
        t.Frames(2);
        Assert.NotEqual(0, Spent(t, () => SetDown(plain, plainZone)));
    }

    [Fact]
    public void Switching_a_static_collider_off_and_on_allocates_nothing_and_it_is_met_by_nothing_while_off()
    {
        using var t = new TestEngine();
        Ground(t.Engine);
        var world = t.World();
        var wall = Box(t.Engine, "Wall", new Vector3(0, 1, 0), new Vector3(2, 2, 0.5f), Motion.Static, log: false);
        t.Frames(2);
        // Moved by its transform for a while (so driven), then still again.
        MoveEachFrame(t, wall, new Vector3(0.01f, 0, 0), 10);
        wall.Transform.Position = new Vector3(0, 1, 0);
        t.Frames(2);
        for (var i = 0; i < 3; i++)
        {
            wall.SetActive(false);
            t.Frames(1);
            wall.SetActive(true);
            t.Frames(1);
        }

        var bytes = Spent(t, () =>
        {
            for (var i = 0; i < 50; i++)
            {
                wall.SetActive(false);
                t.Frames(1);
                wall.SetActive(true);
                t.Frames(2);
            }
        });
        Assert.Equal(0, bytes);
        Assert.True(world.Raycast(new Vector3(0, 1, -3), Vector3.UnitZ, out var hit, 5f));
        Assert.Same(wall.GetComponent<BoxCollider>(), hit.Collider);

        // Off, where a ball falls and a ray and an overlap look: none of them meets it.
        wall.SetActive(false);
        var hits = new Collider[4];
        var ball = Ball(t.Engine, "Falling", new Vector3(0, 3, 0), Motion.Dynamic, 0.25f);
        t.Frames(90);
        Assert.DoesNotContain(ball.Log().Events, e => e.Contains("Wall"));
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
        Assert.False(world.Raycast(new Vector3(0, 1.5f, -3), Vector3.UnitZ, out hit, 5f), $"the ray met {hit.Collider?.Name}");
        Assert.Equal(0, world.OverlapSphereNonAlloc(new Vector3(0, 1.5f, 0), 0.5f, hits));

        // On again: it stands where it is, still (no longer driven), and a ball dropped on it rests on its top.
        t.Engine.Destroy(ball);
        wall.SetActive(true);
        var onTop = Ball(t.Engine, "OnTop", new Vector3(0, 3, 0), Motion.Dynamic, 0.25f);
        t.Frames(90);
        Assert.Equal(new Vector3(0, 1, 0), wall.Transform.Position);
        Assert.Equal(2.25f, onTop.Transform.Position.Y, 1);
    }
}
