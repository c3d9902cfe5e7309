/*
 * Throws one boosted item, explodes it, lets the pool take it back and checks that the next press
 * hands out the same object in its starting state. ThrowRig supplies the scene and the gestures,
 * while the collision is delivered by calling OnCollisionEnter directly. The reset checks mean
 * something only because the first half has changed the item, so the order of the two halves
 * matters.
 */
using System.Numerics;
using Lobshot.Game.Pickups;
using Lobshot.Game.Players;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Pooling;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;
using Lobshot.Game.Core;

namespace Lobshot.Game.Tests.Players;

/// <summary>The player's items are reused: one that flew, exploded and went back must come out again as a new one.</summary>
public class ItemReuseTests
{
    [Fact]
    public void A_reused_item_comes_back_as_the_template_made_it()
    {
        using var rig = new ThrowRig();
        var w = rig.W;
        var ground = w.Engine.CreateObject("Ground");
        // The box is 1 high and centred at y = -0.5, so its top lies at y = 0; along z it reaches
        // from -20 to 60.
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 80);
        ground.Transform.Position = new Vector3(0, -0.5f, 20);
        PlayerBooster.Instance.EnableBooster(BoosterTypeEnum.HeavyThrow);
        w.Step();

        rig.Swipe(0.5f, 0.15f, 0.5f, 0.45f);
        w.Advance(0.2f);
        var item = rig.Items().Single();
        // A plain item has radius 5, so the booster leaves a value that the reuse has to undo.
        Assert.Equal(10f, item.explosionRadius);
        item.OnCollisionEnter(default);
        w.Advance(0.5f); // the explosion and its flashes run out
        Assert.False(item.GetComponent<Collider>()!.Enabled);
        // A booster lasts for three throws. Left on, it could boost the next item too, and the
        // radius would no longer show a reset.
        PlayerBooster.Instance.DisableBooster();
        // An item goes back five seconds after its release, and this wait alone covers that.
        w.Advance(5f);
        Assert.False(w.Engine.GetSystem<ObjectPool>().IsSpawned(item.SceneObject));

        w.Press(0.5f, 0.2f);
        Assert.Same(item.SceneObject, rig.ItemInHand);
        Assert.False(item.canExplode);
        Assert.Equal((20f, 5f), (item.explosionPower, item.explosionRadius));
        Assert.True(item.GetComponent<Collider>()!.Enabled);
        var body = item.GetComponent<RigidBody>()!;
        Assert.True(body.IsKinematic);
        Assert.False(body.UseGravity);
        Assert.Equal(RigidBodyConstraints.None, body.Constraints);
        Assert.Single(item.models, m => m.ActiveSelf);
        Assert.True(item.selectedModel!.ActiveSelf);
        Assert.All(item.models, m => Assert.True(m.GetComponent<MeshRenderer>()!.Enabled));
        Assert.False(item.trail!.ActiveSelf);
        Assert.False(item.heavyBoosterParticle!.SceneObject.ActiveSelf);
        // The explosion's flashes switched themselves off after the first blast; the next blast needs them on.
        var fx = item.explosionParticle!.SceneObject;
        Assert.False(fx.ActiveSelf);
        Assert.All(fx.Transform.Children, c => Assert.True(c.SceneObject.ActiveSelf));

        // And it flies and explodes again.
        w.Release(0.5f, 0.45f);
        w.Advance(0.2f);
        Assert.True(item.canExplode);
        Assert.False(body.IsKinematic);
        item.OnCollisionEnter(default);
        Assert.True(fx.ActiveInHierarchy);
        Assert.True(item.explosionParticle.IsPlaying);
    }
}
