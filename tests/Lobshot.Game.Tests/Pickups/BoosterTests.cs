/*
 * Follows a booster from the death that releases it, through growing in and resting, to the flight
 * to the player and its collection. The nested Drop sets up the scene, kills an enemy and hands
 * out the objects involved; tests then advance its run to the moment they need. Times count from
 * the end of the appear tween: the collider comes on about a second later, and an unshot booster
 * sets off after fifteen. Collection shows in the static PlayerBooster, PlayerThrow and UiManager
 * instances.
 */
using System.Numerics;
using Lobshot.Game.Enemies;
using Lobshot.Game.Pickups;
using Lobshot.Game.Players;
using Lobshot.Game.Tests.Core;
using Lobshot.Runtime.Navigation;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;
using Lobshot.Game.Core;

namespace Lobshot.Game.Tests.Pickups;

/// <summary>
/// Boosters of the real enemy template in the game scene before the tap (so nobody throws at the player): an enemy
/// dies with its booster switched on, the way a lucky death releases it.
/// </summary>
public class BoosterTests
{
    /// <summary>
    /// Owns the run, so disposing the drop ends the scene as well. The seed decides which type of
    /// booster comes up.
    /// </summary>
    private sealed class Drop : IDisposable
    {
        public Drop(int seed = 1)
        {
            Run = new GameRun(seed: seed).GameSceneOnly();
            Run.Step(2);
            Enemy = EnemyManager.Instance.EnemyList.First(e => e.SceneObject.ActiveInHierarchy);
            var boosterObj = Enemy.booster!;
            // Switched on before the death, as the death itself does, so the death moves it to the dead layer too.
            boosterObj.SetActive(true);
            Enemy.Dead();
            Booster = boosterObj.GetComponent<Booster>()!;
            Run.Step();
        }

        public GameRun Run { get; }
        public Enemy Enemy { get; }
        public Booster Booster { get; }
        /// <summary>
        /// Read from the static instance on each access, so it belongs to the scene currently
        /// running.
        /// </summary>
        public PlayerBooster Player => PlayerBooster.Instance;
        public Collider Collider => Booster.GetComponent<Collider>()!;

        /// <summary>Steps until the appear tween has ended (the two delayed calls are then pending).</summary>
        public Drop UntilShown()
        {
            // The appear tween schedules StartCollect when it ends, so a pending call marks that
            // moment without relying on the tween's length.
            Run.AdvanceUntil(() => Booster.IsInvoking(nameof(Lobshot.Game.Pickups.Booster.StartCollect)), 2f);
            return this;
        }

        /// <summary>A player's item dropped through the booster from two units above (the ragdoll lies below it).</summary>
        public SceneObject Shoot()
        {
            // At 10 units a second without gravity the item covers the two units in about 0.2
            // seconds. It is stepped once before its body is released, and the velocity is set
            // only after the body has stopped being kinematic.
            var target = Booster.Transform.Position;
            var from = target + new Vector3(0, 2f, 0);
            var item = Run.Engine.Instantiate(Run.Engine.GetTemplate("PlayerThrowable"), from, Quaternion.Identity);
            Run.Step();
            var body = item.GetComponent<RigidBody>()!;
            body.IsKinematic = false;
            body.UseGravity = false;
            body.Velocity = new Vector3(0, -10f, 0);
            return item;
        }

        public void Dispose() => Run.Dispose();
    }

    [Fact]
    public void A_released_booster_registers_detaches_takes_one_look_and_grows_in()
    {
        using var drop = new Drop();
        var b = drop.Booster;
        Assert.Null(b.Transform.Parent);
        Assert.Contains(b, drop.Player.GetBoosters());
        // One step after the release the booster is still small, which shows that it grows in
        // rather than appearing at full size.
        Assert.True(b.Transform.LocalScale.X < 0.5f);
        Assert.NotEqual(BoosterTypeEnum.None, b.type);

        // None has been ruled out above, so a booster that is not MultiThrow is taken as the heavy
        // one, and logo, particle and material must all agree with that.
        var multi = b.type == BoosterTypeEnum.MultiThrow;
        Assert.Equal(multi, b.multiLogo!.ActiveSelf);
        Assert.Equal(!multi, b.heavyLogo!.ActiveSelf);
        Assert.Same(multi ? b.multiParticle : b.heavyParticle, b.selectedParticle);
        Assert.Same(multi ? b.multiThrowMaterial : b.heavyThrowMaterial, b.model!.GetComponent<MeshRenderer>()!.SharedMaterial);

        drop.UntilShown();
        Assert.Equal(Lobshot.Game.Pickups.Booster.ShownScale, b.Transform.LocalScale.X, 3);
        Assert.False(drop.Collider.Enabled);
        // While one lies in the level no other death drops a booster.
        foreach (var e in EnemyManager.Instance.EnemyList.Where(e => e != drop.Enemy).Take(10).ToList()) e.Dead();
        Assert.All(EnemyManager.Instance.EnemyList.Take(10), e => Assert.False(e != drop.Enemy && e.booster!.ActiveSelf));
    }

    [Fact]
    public void A_resting_booster_spins_without_allocating()
    {
        using var drop = new Drop();
        // After the fallen enemy has sunk away, which allocates on its own.
        drop.UntilShown().Run.Advance(9f);
        // Nine seconds plus the sixty measured steps stay well below the fifteen after which the
        // booster would fly off, so it rests throughout.
        var turnedFrom = drop.Booster.Transform.Rotation;
        var before = GC.GetAllocatedBytesForCurrentThread();
        drop.Run.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotEqual(turnedFrom, drop.Booster.Transform.Rotation);
    }

    [Fact]
    public void Both_types_come_up_over_a_few_drops()
    {
        var types = new HashSet<BoosterTypeEnum>();
        // Stops as soon as both types have been seen and tries eight seeds at most.
        for (var seed = 1; seed <= 8 && types.Count < 2; seed++)
        {
            using var drop = new Drop(seed);
            types.Add(drop.Booster.type);
        }
        Assert.Equal(new[] { BoosterTypeEnum.MultiThrow, BoosterTypeEnum.HeavyThrow }.ToHashSet(), types);
    }

    [Fact]
    public void An_item_cannot_touch_the_booster_before_its_collider_is_on()
    {
        using var drop = new Drop();
        drop.UntilShown();
        // In the half second that follows, the item travels about five units, well past the
        // booster, while the collider is still off.
        var item = drop.Shoot();
        drop.Run.Advance(0.5f);
        Assert.True(item.ActiveSelf);
        Assert.False(drop.Booster.collecting);
    }

    [Fact]
    public void A_shot_booster_swallows_the_item_bursts_flies_to_the_player_and_is_collected()
    {
        using var drop = new Drop();
        var b = drop.Booster;
        // The collider is switched on by a second delayed call, about one second after the tween.
        // The extra 0.05 seconds puts the shot just after it.
        drop.UntilShown().Run.Advance(1.05f);
        Assert.True(drop.Collider.Enabled);

        var item = drop.Shoot();
        drop.Run.AdvanceUntil(() => b.collecting, 1f);
        Assert.False(item.ActiveSelf);
        Assert.True(b.selectedParticle!.SceneObject.ActiveSelf);
        Assert.False(b.GetComponent<NavObstacle>()!.Enabled);
        // The death had moved the booster to the dead layer, so the hit has to put it on its own
        // layer.
        Assert.Equal(LayerOf(drop, Lobshot.Game.Pickups.Booster.BoosterLayer), b.SceneObject.Layer);

        drop.Run.AdvanceUntil(() => b.collected, 2f);
        Assert.True(drop.Player.isEnabled);
        Assert.Equal(b.type, drop.Player.type);
        Assert.Equal(drop.Player.throwCount, PlayerThrow.Instance.remainBoosterThrow);
        Assert.DoesNotContain(b, drop.Player.GetBoosters());
        Assert.False(drop.Collider.Enabled);
        Assert.False(b.model!.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(b.multiLogo!.ActiveSelf || b.heavyLogo!.ActiveSelf);
        Assert.True(drop.Run.Log.Contains($"Booster [{b.type}] enabled"));

        // Collected, the booster is hidden at once but its object stays active: 1.9 and then 2.1
        // seconds bracket the two-second delay before it is switched off.
        drop.Run.Advance(1.9f);
        Assert.True(b.SceneObject.ActiveSelf);
        drop.Run.Advance(0.2f);
        Assert.False(b.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_unshot_booster_flies_to_the_player_fifteen_seconds_after_it_has_grown()
    {
        using var drop = new Drop();
        var b = drop.Booster;
        // 14.9 and then 15.05 seconds bracket the moment the booster sets off by itself.
        drop.UntilShown().Run.Advance(14.9f);
        Assert.False(b.collecting);
        drop.Run.Advance(0.15f);
        Assert.True(b.collecting);
        // The flight ends on the player, which collects it, although the death left it on the dead layer.
        drop.Run.AdvanceUntil(() => b.collected, 2f);
        Assert.True(drop.Player.isEnabled);
    }

    [Fact]
    public void A_heavy_booster_over_an_active_multi_effect_replaces_it_and_restarts_the_count()
    {
        using var drop = FirstDropOf(BoosterTypeEnum.HeavyThrow);
        var hud = Lobshot.Game.UI.UiManager.Instance;
        drop.Player.EnableBooster(BoosterTypeEnum.MultiThrow);
        Assert.Same(hud.multiBoosterSprite, hud.boosterIcon.Sprite);
        // Lowered to 1 so the outcome is clear: a restarted count gives 3, while adding to the old
        // one would give 4.
        PlayerThrow.Instance.remainBoosterThrow = 1;
        drop.Booster.Collect();
        Assert.Same(hud.heavyBoosterSprite, hud.boosterIcon.Sprite);
        Assert.True(hud.boosterIcon.SceneObject.ActiveSelf);
        Assert.Equal(BoosterTypeEnum.HeavyThrow, drop.Player.type);
        Assert.Equal(3, PlayerThrow.Instance.remainBoosterThrow);
        Assert.True(drop.Run.Log.Contains("Booster [HeavyThrow] enabled"));
    }

    [Fact]
    public void With_the_player_dead_collection_hides_the_booster_but_gives_nothing()
    {
        using var drop = new Drop();
        // Set before collecting, because collection itself decides whether the player gets the
        // effect. The booster must still leave the list and be hidden.
        Player.Instance.isDead = true;
        drop.Booster.Collect();
        Assert.False(Lobshot.Game.UI.UiManager.Instance.boosterIcon.SceneObject.ActiveSelf);
        Assert.False(drop.Player.isEnabled);
        Assert.Equal(BoosterTypeEnum.None, drop.Player.type);
        Assert.DoesNotContain(drop.Booster, drop.Player.GetBoosters());
        Assert.False(drop.Booster.model!.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void A_second_contact_or_a_shot_at_a_flying_booster_changes_nothing()
    {
        using var drop = new Drop();
        var b = drop.Booster;
        drop.UntilShown().Run.Advance(1.05f);
        // Puts the booster in flight without a hit. The item shot at it must stay active, since
        // only a booster not yet collecting swallows one.
        b.StartCollect();
        var item = drop.Shoot();
        drop.Run.Advance(0.4f);
        Assert.True(item.ActiveSelf);

        drop.Run.AdvanceUntil(() => b.collected, 2f);
        // A second collection that took effect would put the count back to 3, so a count still at
        // 1 shows that it was ignored.
        PlayerThrow.Instance.remainBoosterThrow = 1;
        b.Collect();
        Assert.Equal(1, PlayerThrow.Instance.remainBoosterThrow);
    }

    private static Drop FirstDropOf(BoosterTypeEnum type)
    {
        // Drops of the wrong type are disposed before the next seed is tried, so only one scene is
        // open at a time. The match is returned open for the caller to dispose; if sixteen seeds
        // give none, the method throws.
        for (var seed = 1; seed <= 16; seed++)
        {
            var drop = new Drop(seed);
            if (drop.Booster.type == type) return drop;
            drop.Dispose();
        }
        throw new InvalidOperationException($"no seed gave a {type} booster");
    }

    private static int LayerOf(Drop drop, string name) => drop.Run.Engine.Layers.IndexOf(name);
}
