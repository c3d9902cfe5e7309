/*
 * Tests the object pool through a template loaded from level data, in a real headless host. The
 * constructor writes a project with one scene and one template and starts the host, and each test
 * then spawns and despawns through the static Pool while reading counts from the engine's
 * ObjectPool. A probe component on the template and on its inactive child records notices and
 * life-cycle steps in order. Comparing those journals shows that an instance is placed before it
 * wakes and is told of its despawn before it sleeps.
 */
using System.Numerics;
using Lobshot.Runtime.Data;
using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Pooling;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Tests.Support;

namespace Lobshot.Runtime.Tests.Pooling;

/// <summary>Counts pool notices and notes the life-cycle steps between them.</summary>
public sealed class PoolProbe : Component, IPoolable
{
    /// <summary>
    /// Never cleared, so a test skips the entries it has already checked: 3 after the first spawn,
    /// 5 after the despawn.
    /// </summary>
    public List<string> Journal = new();
    public int Spawns;
    public int Despawns;

    protected internal override void OnCreate() => Journal.Add("create");
    /// <summary>
    /// Noting X here shows whether the instance was already in its new place when it was enabled.
    /// </summary>
    protected internal override void OnEnable() => Journal.Add($"enable@{Transform.Position.X}");
    protected internal override void OnDisable() => Journal.Add("disable");

    public void OnSpawned()
    {
        Spawns++;
        Journal.Add($"spawned@{Transform.Position.X}:{SceneObject.ActiveInHierarchy}");
    }

    public void OnDespawned()
    {
        Despawns++;
        // The active flag shows that the notice arrives before the object is switched off.
        Journal.Add($"despawned:{SceneObject.ActiveInHierarchy}");
    }
}

/// <summary>
/// The test framework makes a new instance of this class for every test, so each one starts with
/// its own folder, host and empty pool.
/// </summary>
public class PoolTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly HeadlessHost _host;
    private readonly Template _minion;

    public PoolTests()
    {
        _folder.Write("project.json", """{ "scenes": ["scenes/level.json"] }""");
        _folder.Write("scenes/level.json", """{ "objects": [ { "name": "Spawner" } ] }""");
        // The child starts inactive and carries a probe of its own, to show that notices also
        // reach objects that are switched off.
        _folder.Write("templates/minion.json", """
            { "name": "Minion", "components": [ { "type": "PoolProbe" } ],
              "children": [ { "name": "Coin", "active": false, "components": [ { "type": "PoolProbe" } ] } ] }
            """);
        // PoolProbe is a component of this test assembly, so this is the assembly handed over for
        // resolving the type names in the JSON.
        _host = HeadlessHost.Start(LevelData.Load(_folder.Path, typeof(PoolProbe).Assembly));
        _minion = Engine.GetTemplate("Minion");
    }

    private Lobshot.Runtime.Loop.Engine Engine => _host.Engine;
    private ObjectPool PoolSystem => Engine.GetSystem<ObjectPool>();

    public void Dispose()
    {
        // The host goes first, while the folder it was loaded from still exists.
        _host.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void A_despawned_instance_is_handed_out_again_placed_and_active_with_both_notices()
    {
        var parent = Engine.CreateObject("Wave").Transform;
        var first = Pool.Spawn(_minion, new Vector3(1, 0, 0), Quaternion.Identity);
        var probe = first.GetComponent<PoolProbe>()!;
        Assert.Equal(new[] { "create", "enable@1", "spawned@1:True" }, probe.Journal);

        _host.Step();
        Pool.Despawn(first);
        Assert.False(first.ActiveSelf);
        Assert.Equal(new[] { "despawned:True", "disable" }, probe.Journal.Skip(3));
        Assert.Equal(1, PoolSystem.FreeCount(_minion));

        // The position, rotation and parent all differ from the first spawn, so anything left over
        // from the earlier use would show.
        var again = Pool.Spawn(_minion, new Vector3(7, 0, 0), Rotation(90), parent);
        Assert.Same(first, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.Same(parent, again.Transform.Parent);
        Assert.Equal(7f, again.Transform.Position.X, 4);
        // A yaw of 90 degrees turns forward onto +X, which makes the dot product 1.
        Assert.Equal(1f, Vector3.Dot(again.Transform.Forward, Vector3.UnitX), 4);
        // There is no second "create": the same object is woken again, already standing at 7.
        Assert.Equal(new[] { "enable@7", "spawned@7:True" }, probe.Journal.Skip(5));
        Assert.Equal((2, 1), (probe.Spawns, probe.Despawns));

        // The inactive child hears the notices too.
        var coin = again.Transform.Find("Coin")!.SceneObject.GetComponent<PoolProbe>()!;
        Assert.Equal((2, 1), (coin.Spawns, coin.Despawns));
        // Two spawns but one instance, since the second spawn reused the first object.
        Assert.Equal(1, PoolSystem.InstanceCount(_minion));
    }

    [Fact]
    public void Instances_out_at_the_same_time_are_distinct_and_despawning_twice_is_harmless()
    {
        var a = Pool.Spawn(_minion, Vector3.Zero, Quaternion.Identity);
        var b = Pool.Spawn(_minion, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(a, b);

        Pool.Despawn(a);
        // The second call must change nothing: no further notice, and no second place among the
        // free instances.
        Pool.Despawn(a);
        Assert.Equal(1, a.GetComponent<PoolProbe>()!.Despawns);
        Assert.True(PoolSystem.IsSpawned(b));
        Assert.False(PoolSystem.IsSpawned(a));
        // One instance is free at this point, so the pool has to return it and not build a third.
        Assert.Same(a, Pool.Spawn(_minion, Vector3.Zero, Quaternion.Identity));
        Assert.Equal(2, PoolSystem.InstanceCount(_minion));
    }

    [Fact]
    public void Instances_lost_with_their_parent_or_the_scene_are_replaced_by_new_ones()
    {
        // The two are lost in different ways: a is in use and goes with its parent, while b lies
        // free in the pool when the scene is reloaded.
        var holder = Engine.CreateObject("Holder").Transform;
        var a = Pool.Spawn(_minion, Vector3.Zero, Quaternion.Identity, holder);
        var b = Pool.Spawn(_minion, Vector3.Zero, Quaternion.Identity);
        Pool.Despawn(b);
        Engine.Destroy(holder.SceneObject);
        _host.Step();
        Assert.False(a.Exists());

        Engine.Scenes.Reload();
        _host.Step();
        Assert.False(b.Exists());

        // The pool must notice that its free instance is dead and build a new one. The count of 1
        // shows that lost instances are no longer counted.
        var c = Pool.Spawn(_minion, Vector3.Zero, Quaternion.Identity);
        Assert.True(c.Exists());
        Assert.Equal(1, PoolSystem.InstanceCount(_minion));
    }

    [Fact]
    public void Despawning_an_object_no_pool_made_destroys_it_with_a_warning()
    {
        var log = new Lobshot.Runtime.Logging.MemoryLogSink();
        // Added before the despawn, so that the warning lands in it.
        Engine.Log.AddSink(log);
        var stray = Engine.CreateObject("Stray");
        Pool.Despawn(stray);
        Assert.False(stray.Exists());
        Assert.Contains(log.Entries, e => e.Level == Lobshot.Runtime.Logging.LogLevel.Warning && e.Message.Contains("Stray"));
    }

    [Fact]
    public void Prewarmed_instances_wait_inactive_and_are_used_first()
    {
        PoolSystem.Prewarm(_minion, 2);
        Assert.Equal(2, PoolSystem.FreeCount(_minion));
        var a = Pool.Spawn(_minion, Vector3.Zero, Quaternion.Identity);
        // One notice, from this spawn. Prewarming must not have sent any.
        Assert.Equal(1, a.GetComponent<PoolProbe>()!.Spawns);
        Assert.Equal(1, PoolSystem.FreeCount(_minion));
        // Still two in all, so the spawn took a waiting instance and did not build one.
        Assert.Equal(2, PoolSystem.InstanceCount(_minion));
    }

    /// <summary>
    /// Turns about the vertical axis by degrees. The type is written out in full because this
    /// method hides the short name.
    /// </summary>
    private static Quaternion Rotation(float yaw) => Lobshot.Runtime.Mathematics.Rotation.Euler(0, yaw, 0);
}
