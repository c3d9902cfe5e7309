/*
 * Checks what a thrown item's explosion does: which targets take the blast and how often, how the
 * item and its ground marks look afterwards, and how the camera, street light, time scale and
 * boosters respond. The fixture components implement IExplosionTarget and record what reaches
 * them, so a test reads the outcome from counters and lists. Body places such a fixture in the
 * world, and ThrownItem supplies an item that has already been thrown. A test then starts the
 * blast through Explosion or OnCollisionEnter, or lets a swiped item fly until it lands, and steps
 * the world before it reads the deaths.
 */
using Lobshot.Runtime.Pooling;
using System.Numerics;
using Lobshot.Game.Pickups;
using Lobshot.Game.Players;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;
using Lobshot.Game.Combat;
using Lobshot.Game.Core;
using Lobshot.Game.Bosses;

namespace Lobshot.Game.Tests.Players;

/// <summary>Stands in for an enemy: takes the blast as an enemy does and records it.</summary>
public sealed class FixtureEnemy : Component, IExplosionTarget
{
    public bool cover;
    public readonly List<int> Hits = new();
    public int Deaths;

    /// <summary>
    /// Looked up on each read, so it is null for a fixture built without a body.
    /// </summary>
    public RigidBody? ExplosionBody => GetComponent<RigidBody>();

    public bool TakeBlast(in Blast blast)
    {
        // Cover is tested before the push, so a covered target gains no velocity and counts no
        // death; false reports that it survived.
        if (cover)
        {
            Hits.Add(Blast.CoverDamage);
            return false;
        }
        ExplosionBody?.AddExplosionForce(blast.Power, blast.Centre, blast.Radius, blast.UpwardsModifier);
        Deaths++;
        return true;
    }
}

/// <summary>A ragdoll part: a body the explosion finds and leaves alone.</summary>
public sealed class FixturePart : Component;

/// <summary>
/// Keeps the whole blast rather than a count, so a test can compare centre, power, radius and
/// upwards modifier in one go. It returns false, as a target that survives does.
/// </summary>
public sealed class FixtureBoss : Component, IExplosionTarget
{
    public readonly List<Blast> Blasts = new();

    public bool TakeBlast(in Blast blast)
    {
        Blasts.Add(blast);
        return false;
    }
}

/// <summary>
/// Dies from each blast it takes and leaves its body unpushed, so Deaths equals the number of times
/// it was handled.
/// </summary>
public sealed class FixtureMinion : Component, IExplosionTarget
{
    public int Deaths;

    public bool TakeBlast(in Blast blast)
    {
        Deaths++;
        return true;
    }
}

public class ExplosionTests
{
    /// <summary>
    /// Gravity is off so that a fixture hangs where it was put, even with no floor in the scene.
    /// Without a body it still has its collider, which lets a test tell the two apart.
    /// </summary>
    private static T Body<T>(PlayerWorld w, string name, Vector3 at, bool withBody = true) where T : Component, new()
    {
        var obj = w.Engine.CreateObject(name);
        obj.Transform.Position = at;
        obj.AddComponent<SphereCollider>().Radius = 0.4f;
        if (withBody)
        {
            var rb = obj.AddComponent<RigidBody>();
            rb.UseGravity = false;
        }
        return obj.AddComponent<T>();
    }

    /// <summary>An item that was thrown (so it explodes), sitting at the origin.</summary>
    private static Throwable ThrownItem(ThrowRig rig, Vector3 velocity)
    {
        var item = rig.W.Spawn("PlayerThrowable");
        rig.W.Step();
        var t = item.GetComponent<Throwable>()!;
        // With gravity off and zero velocity the item stays put until the test moves it or sets it
        // off.
        t.Throw(velocity, gravity: false);
        return t;
    }

    /// <summary>
    /// The distances from the centre decide the outcome against a radius of 5: covered 2, open
    /// about 2.2, boss and minion 3, far 9. The bodiless target is nearest at about 1.4, so only
    /// its missing body can keep it out.
    /// </summary>
    [Fact]
    public void Every_target_with_a_body_in_reach_gets_the_blast_once_and_nothing_else_does()
    {
        using var rig = new ThrowRig();
        var w = rig.W;
        var centre = new Vector3(0, 1, 20);
        var covered = Body<FixtureEnemy>(w, "Covered", centre + new Vector3(2, 0, 0));
        covered.cover = true;
        var open = Body<FixtureEnemy>(w, "Open", centre + new Vector3(-2, 0, 1));
        var boss = Body<FixtureBoss>(w, "Boss", centre + new Vector3(0, 0, 3));
        var minion = Body<FixtureMinion>(w, "Minion", centre + new Vector3(0, 0, -3));
        var far = Body<FixtureEnemy>(w, "Far", centre + new Vector3(0, 0, 9));
        var bodiless = Body<FixtureEnemy>(w, "NoBody", centre + new Vector3(1, 0, 1), withBody: false);
        w.Step();

        var item = ThrownItem(rig, Vector3.Zero);
        item.Transform.Position = centre;
        item.StartSequence(item.Explosion());
        w.Advance(0.1f);

        // A list with one entry proves both the cover damage of 101 and that the target was
        // handled once.
        Assert.Equal(new[] { 101 }, covered.Hits);
        Assert.Equal(0, covered.Deaths);
        Assert.Equal(0f, covered.ExplosionBody!.Velocity.Length(), 3);
        Assert.Empty(open.Hits);
        Assert.Equal(1, open.Deaths);
        // The open target stands at x = -2 from the centre, so a push away from the blast has a
        // negative X; the upwards modifier gives the lift.
        var push = open.ExplosionBody!.Velocity;
        Assert.True(push.X < 0 && push.Y > 0, $"pushed away and up, got {push}");
        Assert.Equal(new[] { new Blast(centre, item.explosionPower, item.explosionRadius, Throwable.UpwardsModifier) }, boss.Blasts);
        Assert.Equal(1, minion.Deaths);
        Assert.Equal(0, far.Deaths);
        Assert.Equal(0, bodiless.Deaths);
    }

    [Fact]
    public void The_second_query_catches_late_arrivals_and_each_target_is_handled_once()
    {
        using var rig = new ThrowRig();
        var w = rig.W;
        var centre = new Vector3(0, 1, 20);
        var stays = Body<FixtureEnemy>(w, "Stays", centre + new Vector3(1, 0, 0));
        // At 12 m it is outside the radius for the first query and is moved to 2 m only after that
        // query has run.
        var late = Body<FixtureEnemy>(w, "Late", centre + new Vector3(0, 0, 12));
        w.Step();

        var item = ThrownItem(rig, Vector3.Zero);
        item.Transform.Position = centre;
        item.StartSequence(item.Explosion()); // first query now
        late.ExplosionBody!.Position = centre + new Vector3(0, 0, 2);
        w.Advance(0.1f);

        // This target is in reach of both queries, so a count of 1 shows that the second one skips
        // what the first already handled.
        Assert.Equal(1, stays.Deaths);
        Assert.Equal(1, late.Deaths);
    }

    [Fact]
    public void A_blast_crowded_with_ragdoll_parts_still_reaches_every_enemy()
    {
        using var rig = new ThrowRig();
        var w = rig.W;
        var centre = new Vector3(0, 1, 20);
        // Fresh ragdolls: many small bodies, registered before the enemy that stands among them.
        for (var i = 0; i < 300; i++)
        {
            // Ten columns 0.5 apart and thirty rows 0.15 apart, the row coming from integer
            // division: i = 37 gives x = 1 and z = -1.55. The farthest part is about 3.7 from the
            // centre, so all 300 lie within reach along with the enemy at 4, and a search that
            // stopped after a limited number of bodies could miss it.
            var part = Body<FixturePart>(w, "Part", centre + new Vector3(i % 10 * 0.5f - 2.5f, -1.5f, i / 10 * 0.15f - 2f));
            // The parts overlap each other, and as kinematic bodies they are not pushed apart by
            // the physics step.
            part.GetComponent<RigidBody>()!.IsKinematic = true;
        }
        var enemy = Body<FixtureEnemy>(w, "Enemy", centre + new Vector3(0, 0, 4));
        w.Step();

        var item = ThrownItem(rig, Vector3.Zero);
        item.Transform.Position = centre;
        item.StartSequence(item.Explosion());
        w.Advance(0.1f);
        Assert.Equal(1, enemy.Deaths);
    }

    [Fact]
    public void First_contact_stops_the_item_dead_and_explodes_in_the_looks_colour()
    {
        using var rig = new ThrowRig();
        var w = rig.W;
        var ground = w.Engine.CreateObject("Ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 80);
        // The box is 1 high and centred at -0.5, which puts its top face at y = 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 20);
        var enemy = Body<FixtureEnemy>(w, "Enemy", new Vector3(0, 0.5f, 10));
        w.Step();

        // This item goes through the real swipe and throw, so the contact comes from the physics
        // and not from a direct call.
        rig.Swipe(0.5f, 0.15f, 0.5f, 0.45f);
        w.Advance(0.2f);
        var item = rig.Items().Single();
        // Just one of the models may be active, and it has to be the one the item names as
        // selected, because the explosion colour is taken from that model.
        var shown = item.models.Where(m => m.ActiveSelf).ToList();
        Assert.Single(shown);
        Assert.Same(item.selectedModel, shown[0]);
        var colour = item.selectedModel!.GetComponent<ThrowableProperties>()!.baseColor;
        Assert.Equal(colour, item.explosionParticle!.StartColor);

        // Three seconds cover flight, landing and blast. The look is hidden while the particle
        // object stays active, so the item itself must not be switched off yet.
        w.Advance(3f);
        var body = item.GetComponent<RigidBody>()!;
        Assert.True(body.IsKinematic);
        Assert.False(item.GetComponent<Collider>()!.Enabled);
        Assert.False(item.selectedModel.ActiveSelf);
        Assert.True(item.explosionParticle.SceneObject.ActiveSelf);
        Assert.Equal(1, enemy.Deaths);
    }

    [Fact]
    public void The_glow_and_scorch_lie_flat_on_the_road_however_the_item_was_turned_when_it_hit()
    {
        using var rig = new ThrowRig();
        var item = ThrownItem(rig, Vector3.Zero);
        item.Transform.Position = new Vector3(0, 1.2f, 15);
        // Tumbled on its way: tipped forward and a little to the side, as an item lands after a spinning flight.
        item.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 1.1f, 0.5f);
        // The contact is reported by hand at a height of 1.2 with no floor in the scene, so the
        // marks have to find road level without help from the collision.
        item.OnCollisionEnter(default);
        rig.W.Step(10);

        var onGround = item.SceneObject.GetComponentsInChildren<ExplosionFlash>().Where(f => f.onGround).ToList();
        // Without this the loop below would pass on an empty list.
        Assert.NotEmpty(onGround);
        foreach (var flash in onGround)
        {
            var up = flash.Transform.Up;
            // An up vector with Y above 0.999 leans less than about 2.6 degrees.
            Assert.True(up.Y > 0.999f, $"{flash.SceneObject.Name} tilted: up {up}");
            Assert.InRange(flash.Transform.Position.Y, 0f, 0.05f);
        }
    }

    [Theory]
    [InlineData(0.5f, 0.35f)]
    [InlineData(0.5f, 0.55f)] // lands fast and bounces within one step: still a contact
    [InlineData(0.8f, 0.5f)]
    public void Thrown_items_explode_where_they_land_on_the_street(float endX, float endY)
    {
        using var rig = new ThrowRig();
        rig.W.Spawn("Street");
        rig.W.Step();
        rig.Swipe(0.5f, 0.15f, endX, endY);
        rig.W.Advance(0.2f);
        var item = rig.Items().Single();
        rig.W.Advance(3f);
        Assert.False(item.GetComponent<Collider>()!.Enabled);
        Assert.True(item.GetComponent<RigidBody>()!.IsKinematic);
        // Resting near y = 0 shows that the item stopped at the surface, neither sinking through
        // it nor exploding in the air.
        Assert.InRange(item.Transform.Position.Y, 0f, 0.5f);
        Assert.True(item.Transform.Position.Z > 3f);
    }

    [Fact]
    public void Two_contacts_in_one_step_explode_once()
    {
        using var rig = new ThrowRig();
        var covered = Body<FixtureEnemy>(rig.W, "Covered", new Vector3(1, 0, 0));
        // A covered target logs each hit, so a second explosion would show as a second 101.
        covered.cover = true;
        rig.W.Step();
        var item = ThrownItem(rig, Vector3.Zero);
        item.Transform.Position = Vector3.Zero;
        item.OnCollisionEnter(default);
        item.OnCollisionEnter(default);
        rig.W.Advance(0.1f);
        Assert.Equal(new[] { 101 }, covered.Hits);
    }

    [Fact]
    public void An_explosion_jolts_the_camera_and_it_settles_where_it_was()
    {
        using var rig = new ThrowRig();
        var cam = rig.Camera.Transform;
        var rest = cam.LocalPosition;
        var item = ThrownItem(rig, Vector3.Zero);
        item.StartSequence(item.Explosion());
        rig.W.Step(3);
        Assert.NotEqual(rest, cam.LocalPosition);
        rig.W.Advance(0.5f);
        // The comparison is exact, so the shake has to restore the stored position and not merely
        // come close to it.
        Assert.Equal(rest, cam.LocalPosition);
    }

    [Fact]
    public void The_camera_shake_switch_keeps_the_camera_still()
    {
        using var rig = new ThrowRig();
        GameSettings.Of(rig.W.Engine).Set(SettingSwitches.CameraShake, false);
        var cam = rig.Camera.Transform;
        var rest = cam.LocalPosition;
        var item = ThrownItem(rig, Vector3.Zero);
        item.StartSequence(item.Explosion());
        // The same three frames after which the test above finds the camera moved.
        rig.W.Step(3);
        Assert.Equal(rest, cam.LocalPosition);
    }

    [Fact]
    public void A_killing_blast_lights_the_street_and_stops_time_for_a_moment()
    {
        using var rig = new ThrowRig();
        var w = rig.W;
        w.Engine.CreateObject("TimeEffects").AddComponent<TimeEffects>();
        var centre = new Vector3(0, 1, 20);
        var open = Body<FixtureEnemy>(w, "Open", centre + new Vector3(1, 0, 0));
        w.Step();
        var item = ThrownItem(rig, Vector3.Zero);
        item.Transform.Position = centre;
        item.OnCollisionEnter(default);
        var settings = w.Engine.GetSystem<RenderWorld>().CurrentSettings;
        // Read before any step, so the light has to come on in the contact call itself.
        Assert.True(settings.FlashLight.R > 0.5f, "the blast lights the street");

        // Stops on the frame of the kill, because the hit stop is short and further steps could
        // run past it; ten frames is the limit if nobody dies.
        for (var i = 0; i < 10 && open.Deaths == 0; i++) w.Step();
        Assert.Equal(1, open.Deaths);
        Assert.True(w.Engine.Time.EffectScale < 0.1f, "time nearly stands still after the kill");
        w.Advance(0.2f);
        Assert.Equal(1f, w.Engine.Time.EffectScale);
        w.Advance(1f);
        Assert.Equal(0f, settings.FlashLight.R);
    }

    /// <summary>
    /// A pause lives in TimeScale and the effects in EffectScale, so an effect that ends can reset
    /// its own scale to 1 without restarting a paused game.
    /// </summary>
    [Fact]
    public void Time_effects_never_undo_a_pause_and_a_hit_stop_is_dropped_while_paused()
    {
        using var w = new PlayerWorld();
        var effects = w.Engine.CreateObject("TimeEffects").AddComponent<TimeEffects>();
        var time = w.Engine.Time;
        time.TimeScale = 0f;
        effects.HitStop(0.05f);
        Assert.Equal(1f, time.EffectScale);

        time.TimeScale = 1f;
        effects.SlowMotion(1f, 0.3f);
        time.TimeScale = 0f; // paused during the slow motion
        // The slow motion has to run out even though game time stands still.
        w.Advance(1.2f);
        Assert.Equal(0f, time.TimeScale);
        Assert.Equal(1f, time.EffectScale);
    }

    [Fact]
    public void A_contact_before_the_throw_only_hides_the_look()
    {
        using var rig = new ThrowRig();
        // Spawned directly and not through ThrownItem, since that helper would throw it.
        var item = rig.W.Spawn("PlayerThrowable").GetComponent<Throwable>()!;
        rig.W.Step();
        item.OnCollisionEnter(default);
        Assert.False(item.selectedModel!.ActiveSelf);
        Assert.True(item.GetComponent<Collider>()!.Enabled);
        Assert.False(item.explosionParticle!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_heavy_throw_doubles_power_and_radius()
    {
        using var rig = new ThrowRig();
        PlayerBooster.Instance.EnableBooster(BoosterTypeEnum.HeavyThrow);
        var item = ThrownItem(rig, new Vector3(0, 0, 5));
        // Twice the plain power of 20 and radius of 5.
        Assert.Equal((40f, 10f), (item.explosionPower, item.explosionRadius));
        Assert.True(item.heavyBoosterParticle!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_multi_throw_launches_two_more_items_that_explode_and_go_back_like_the_main_one()
    {
        using var rig = new ThrowRig();
        var w = rig.W;
        var pool = w.Engine.GetSystem<ObjectPool>();
        PlayerBooster.Instance.EnableBooster(BoosterTypeEnum.MultiThrow);
        var dir = new Vector3(0, 3, 10);
        var main = ThrownItem(rig, dir);
        var extras = rig.Items().Where(i => i != main).ToList();
        Assert.Equal(2, extras.Count);
        var right = main.Transform.Right;
        var velocities = extras.Select(e => e.GetComponent<RigidBody>()!.Velocity).ToList();
        // The extras differ from the main throw by 2 units of sideways speed: with right along +X,
        // (0, 3, 10) becomes (2, 3, 10) and (-2, 3, 10).
        Assert.Contains(velocities, v => Vector3.Distance(v, dir + 2 * right) < 1e-3f);
        Assert.Contains(velocities, v => Vector3.Distance(v, dir - 2 * right) < 1e-3f);
        // The main item's body reference ends on the extra launched last (to the left).
        Assert.Contains(extras, e => ReferenceEquals(e.GetComponent<RigidBody>(), main.rb));
        Assert.True(Vector3.Distance(main.rb!.Velocity, dir - 2 * right) < 1e-3f);
        Assert.All(extras, e => Assert.True(e.multiBoosterParticle!.SceneObject.ActiveSelf));

        // An extra blows up where it lands, as the main item does.
        var extra = extras[0];
        // Far from the thrower, so that the extra placed 1 m away is what kills it.
        var enemy = Body<FixtureEnemy>(w, "Enemy", new Vector3(40, 1, 40));
        w.Step();
        extra.GetComponent<RigidBody>()!.Position = new Vector3(41, 1, 40);
        extra.OnCollisionEnter(default);
        w.Advance(0.1f);
        Assert.Equal(1, enemy.Deaths);
        Assert.False(extra.GetComponent<Collider>()!.Enabled);

        w.Advance(5f);
        // Items also lists inactive items that have been spawned before, so those returned to the
        // pool are still checked here.
        Assert.All(rig.Items(), i => Assert.False(pool.IsSpawned(i.SceneObject)));
        Assert.All(rig.Items(), i => Assert.False(i.SceneObject.ActiveInHierarchy));
    }
}
