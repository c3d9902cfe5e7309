/*
 * Checks the flight of thrown items, what a hit or a miss costs and leaves, and how enemies take
 * damage, die and drop things. Each test builds its own simulated world and disposes it at the
 * end: EnemyWorld for a throw or a death alone, the game scene through GameRun where the real
 * player and item template are needed. Time moves only through Step and Advance, so a test acts,
 * advances a known number of seconds and then reads the components' state. Many expected values
 * are therefore exact times or positions with a small tolerance.
 */
using System.Numerics;
using Lobshot.Game.Enemies;
using Lobshot.Game.Pickups;
using Lobshot.Game.Players;

namespace Lobshot.Game.Tests.Enemies;

public class ProjectileAndDeathTests
{
    /// <summary>
    /// Makes an item from the test template and steps once, so it has lived through a frame before
    /// the caller throws it. That frame already counts towards the item's age.
    /// </summary>
    private static EnemyThrowable ItemAt(EnemyWorld world, Vector3 position)
    {
        var item = world.Engine.Instantiate(world.Engine.GetTemplate("TestItem"), position, Quaternion.Identity);
        world.Step();
        return item.GetComponent<EnemyThrowable>()!;
    }

    /// <summary>
    /// Both speeds must give the same path and the same four seconds, so the speed passed to Throw
    /// may not change the flight time.
    /// </summary>
    [Theory]
    [InlineData(15f)]
    [InlineData(30f)]
    public void The_arc_passes_high_over_the_middle_and_lands_on_the_players_aim_point_after_four_seconds(float speed)
    {
        using var world = new EnemyWorld(1);
        world.Step(2);
        var item = ItemAt(world, new Vector3(0, 1, 10));
        item.Throw(speed);
        world.Player.Transform.Position = new Vector3(3, 0, 0); // moving after the throw is not followed

        world.Advance(2f);
        var mid = item.Transform.Position;
        // Halfway from (0, 1, 10) to the aim point (0, 0.7, 0) the straight line is at height 0.85
        // and Z 5. The arc adds 6 at its top, which gives 6.85.
        Assert.Equal(0f, mid.X, 2);
        Assert.Equal(6.85f, mid.Y, 1);
        Assert.Equal(5f, mid.Z, 1);

        // 2 + 1.95 s is just short of the four seconds, so the item must still be flying; the next
        // 0.1 s takes it past the end.
        world.Advance(1.95f);
        Assert.True(item.throwing);
        world.Advance(0.1f);
        // The aim point is 0.7 above where the player stood at the throw. X stays 0 although the
        // player has since moved to X 3.
        Assert.Equal(new Vector3(0, 0.7f, 0), item.playerPos);
        Assert.True(Vector3.Distance(item.Transform.Position, new Vector3(0, 0.7f, 0)) < 0.01f);
        Assert.Equal(EnemyThrowable.FlyingName, item.SceneObject.Name);
    }

    [Fact]
    public void An_item_left_in_a_hand_disappears_thirty_seconds_after_it_was_made()
    {
        using var world = new EnemyWorld(1);
        world.Step(2);
        var item = ItemAt(world, Vector3.Zero);
        // The two advances bracket the limit: about 29.9 s old is still alive, about 30.1 s is
        // gone.
        world.Advance(29.9f);
        Assert.True(item.IsAlive);
        world.Advance(0.2f);
        Assert.False(item.IsAlive);
    }

    [Fact]
    public void A_dead_body_lies_four_seconds_freezes_then_sinks_exactly_two_units_and_is_gone_after_nine()
    {
        using var world = new EnemyWorld(1);
        // The enemy is killed only after 1.5 s of play, and its height is read just before, since
        // the later checks are relative to it.
        world.Advance(1.5f);
        var enemy = world.Manager.GameStartEnemyList[0];
        var y0 = enemy.Transform.Position.Y;
        enemy.Dead();
        Assert.True(enemy.isDead);
        // destroyTime holds the moment of death itself, not the later moment at which the body
        // goes.
        Assert.Equal(world.Time, enemy.destroyTime);
        Assert.True(enemy.collectible!.ActiveSelf, "a coin drops on every death");

        // Five seconds after death the body has not sunk yet. At seven it must be strictly between
        // the start and the full two units, and at 9.05 it is hidden exactly two units down.
        world.Advance(5f);
        Assert.Equal(y0, enemy.Transform.Position.Y, 3);
        world.Advance(2f);
        Assert.InRange(enemy.Transform.Position.Y, y0 - 1.99f, y0 - 0.01f);
        world.Advance(2.05f);
        Assert.False(enemy.SceneObject.ActiveSelf);
        Assert.Equal(y0 - 2f, enemy.Transform.Position.Y, 3);
    }

    [Fact]
    public void Boosters_drop_on_about_seven_deaths_in_a_hundred_and_never_while_one_lies_in_the_level()
    {
        using var world = new EnemyWorld(1);
        world.Step(2);
        var template = world.Engine.GetTemplate("TestEnemy");
        // Spawns n enemies in a row one unit apart, then steps once so that each has run a frame
        // before it is killed.
        List<Enemy> Spawn(int n)
        {
            var list = new List<Enemy>();
            for (var i = 0; i < n; i++)
                list.Add(world.Engine.Instantiate(template, new Vector3(i, 0, 60), Quaternion.Identity).GetComponent<Enemy>()!);
            world.Step();
            return list;
        }

        // The counting predicate also does the killing: each enemy dies and its booster is read at
        // once, with no step between. Seven in a hundred of 400 is 28, and the range leaves room
        // for chance around it.
        var dropped = Spawn(400).Count(e => { e.Dead(); return e.booster!.ActiveSelf; });
        Assert.InRange(dropped, 14, 45);

        // Registers a booster by hand as lying in the level. Without it about 14 of the next 200
        // deaths would drop one, so none at all is not luck.
        PlayerBooster.Instance.boosters.Add(world.Engine.CreateObject("Lying").AddComponent<Booster>());
        Assert.DoesNotContain(Spawn(200), e => { e.Dead(); return e.booster!.ActiveSelf; });
    }

    [Fact]
    public void Damage_goes_through_health_and_a_lethal_hit_dies()
    {
        using var world = new EnemyWorld(1);
        world.Advance(1.5f);
        var enemy = world.Manager.GameStartEnemyList[0];
        // Health starts at 100, so 40 leaves 60. The second hit of 101 is more than what is left
        // and must kill.
        enemy.Damage(40);
        Assert.False(enemy.isDead);
        Assert.Equal(60, enemy.damageController!.health);
        enemy.Damage(101);
        Assert.True(enemy.isDead);
        Assert.Equal(EnemyStateEnum.Dead, enemy.state);
        Assert.DoesNotContain(enemy, world.Manager.EnemyList);
    }

    [Fact]
    public void A_hit_on_the_player_costs_ten_and_drops_no_coin_while_a_miss_leaves_a_coin()
    {
        using var run = new Lobshot.Game.Tests.Core.GameRun().GameSceneOnly();
        var player = Player.Instance;
        var template = run.Engine.GetTemplate("EnemyThrowable");
        var hit = run.Engine.Instantiate(template, new Vector3(0.5f, 1.5f, 12f), Quaternion.Identity).GetComponent<EnemyThrowable>()!;
        run.Step();
        var coinsBefore = player.PlayerCollectables;
        hit.Throw(15f);
        // The flight takes four seconds; the extra 0.3 s lets the hit be handled.
        run.Advance(4.3f);
        Assert.Equal(90, player.damageController!.health);
        Assert.False(hit.IsAlive);
        Assert.Equal(coinsBefore, player.PlayerCollectables);

        // Scenery in the way: the item bursts there and leaves a coin.
        var wall = run.Engine.CreateObject("Wall");
        // The wall reaches from Y 2 to 8 and from Z 5.75 to 6.25, so it stands across the arc of
        // an item thrown from Z 12.
        wall.Transform.Position = new Vector3(-0.5f, 5f, 6f);
        wall.AddComponent<Lobshot.Runtime.Physics.BoxCollider>().Size = new Vector3(4f, 6f, 0.5f);
        var miss = run.Engine.Instantiate(template, new Vector3(-1f, 1.5f, 12f), Quaternion.Identity).GetComponent<EnemyThrowable>()!;
        run.Step();
        miss.Throw(15f);
        // Three seconds are less than a full flight, so the item can only be gone because of the
        // wall. Health stays at the 90 left by the first throw.
        run.Advance(3f);
        Assert.Equal(90, player.damageController.health);
        Assert.False(miss.IsAlive);
        Assert.True(player.PlayerCollectables > coinsBefore, "a coin was shown for the miss");
    }

    [Fact]
    public void A_pooled_item_goes_back_after_its_burst_and_comes_out_as_made_for_the_next_throw()
    {
        using var run = new Lobshot.Game.Tests.Core.GameRun().GameSceneOnly();
        var player = Player.Instance;
        var pool = run.Engine.GetSystem<Lobshot.Runtime.Pooling.ObjectPool>();
        var template = run.Engine.GetTemplate("EnemyThrowable");
        var wall = run.Engine.CreateObject("Wall");
        wall.Transform.Position = new Vector3(-0.5f, 5f, 6f);
        wall.AddComponent<Lobshot.Runtime.Physics.BoxCollider>().Size = new Vector3(4f, 6f, 0.5f);

        // Runs one whole life of a pooled item: spawn, check that it looks newly made, throw it at
        // the wall, and wait until the pool has it back. The second call repeats the same checks
        // on a used item, which is what proves the reset.
        EnemyThrowable ThrowOne()
        {
            var item = pool.Spawn(template, new Vector3(-1f, 1.5f, 12f), Quaternion.Identity).GetComponent<EnemyThrowable>()!;
            run.Step();
            // As made: shown, solid, its burst and coin hidden under it.
            Assert.Equal(EnemyThrowable.FlyingName, item.SceneObject.Name);
            Assert.True(item.GetComponent<Lobshot.Runtime.Physics.Collider>()!.Enabled);
            Assert.Single(item.models, m => m.ActiveSelf && m.GetComponent<Lobshot.Runtime.Rendering.MeshRenderer>()!.Enabled);
            // The burst and the coin must hang under the item again, because a reused item would
            // otherwise leave them where the last throw ended.
            Assert.Equal(item.Transform, item.explosionParticle!.Transform.Parent);
            Assert.False(item.explosionParticle.SceneObject.ActiveSelf);
            Assert.Equal(item.Transform, item.collectible!.Transform.Parent);
            Assert.False(item.collectible.ActiveSelf);
            var coins = player.PlayerCollectables;
            item.Throw(15f);
            run.Advance(3f);
            Assert.True(player.PlayerCollectables > coins, "the burst showed a coin");
            Assert.True(pool.IsSpawned(item.SceneObject), "kept until the burst is over");
            // The item stays spawned after bursting and goes back only once this further time has
            // passed.
            run.Advance(EnemyThrowable.PooledSpentSeconds);
            Assert.False(pool.IsSpawned(item.SceneObject));
            return item;
        }

        var first = ThrowOne();
        var second = ThrowOne();
        // The pool must hand out the very same object again, and Life has then counted two spawns.
        Assert.Same(first, second);
        Assert.Equal(2, second.Life);
        Assert.Equal(100, player.damageController!.health); // both burst on the wall
    }
}
