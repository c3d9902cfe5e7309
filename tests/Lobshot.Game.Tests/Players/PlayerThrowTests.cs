/*
 * Covers the whole throw: a press takes an item into the hand, the swipe's end fixes the velocity,
 * and a tenth of a second later the item leaves the hand. ThrowRig plays the pointer gestures one
 * frame at a time, and the tests read the state of PlayerThrow, the item and the aim rig between
 * those steps. Many checks therefore depend on exact frame counts at 60 frames a second. Boosters,
 * overlapping throws and the return to the pool are built on the same sequence.
 */
using System.Collections;
using System.Numerics;
using Lobshot.Game.Pickups;
using Lobshot.Game.Players;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Pooling;
using Lobshot.Runtime.Scenes;
using Lobshot.Game.Core;

namespace Lobshot.Game.Tests.Players;

public class PlayerThrowTests
{
    [Fact]
    public void A_press_on_the_area_puts_an_item_in_the_hand_and_raises_the_arm()
    {
        using var rig = new ThrowRig();
        rig.W.Press(0.5f, 0.2f);
        Assert.True(rig.Throw.readyToThrow);
        var item = rig.ItemInHand;
        Assert.NotNull(item);
        Assert.Equal("Throwable", item!.Tag);
        Assert.Same(item.GetComponent<RigidBody>(), rig.Throw.rb);
        // The swipe start is kept in viewport units, 0 to 1, not in screen pixels.
        Assert.Equal(0.2f, rig.Throw.startSwipe.Y, 3);

        rig.W.Advance(0.6f);
        Assert.Equal(rig.Aim.beforeThrowPosition, rig.Aim.Transform.LocalPosition);
    }

    [Fact]
    public void A_press_above_the_area_does_nothing()
    {
        using var rig = new ThrowRig();
        rig.W.Press(0.5f, 0.8f);
        Assert.False(rig.Throw.readyToThrow);
        Assert.Empty(rig.Items());
    }

    [Theory]
    [InlineData("not started")]
    [InlineData("round over")]
    [InlineData("player dead")]
    public void No_item_outside_a_running_round_or_for_a_dead_player(string situation)
    {
        // Each situation breaks a single condition. The dead player's flag is set directly, so the
        // round itself keeps running and only the flag can block the press.
        using var rig = new ThrowRig(startRound: situation != "not started");
        if (situation == "round over") rig.W.Events.EndRound(true);
        if (situation == "player dead") rig.Player.isDead = true;
        rig.W.Press(0.5f, 0.2f);
        Assert.False(rig.Throw.readyToThrow);
        Assert.Empty(rig.Items());
    }

    [Fact]
    public void The_release_comes_a_tenth_of_a_second_after_the_swipe_with_its_velocity()
    {
        using var rig = new ThrowRig();
        rig.Swipe(0.5f, 0.15f, 0.75f, 0.55f);
        var t = rig.Throw;
        Assert.False(t.readyToThrow);
        // The velocity is recomputed from the swipe points the control stored, so this checks that
        // it passes on the right inputs; the formula has its own tests.
        var expected = ThrowMath.Velocity(t.startSwipe, t.endSwipe, rig.Character.Transform.Forward, rig.Character.Transform.Up,
            t.throwPower, t.upDirectionPower, t.forwardDirectionPower);
        Assert.Equal(expected, t.lastThrowVelocity);
        Assert.True(expected.X > 0); // ended right of centre: thrown to the right

        var item = rig.ItemInHand!;
        // The two waits sit on either side of the tenth of a second: after 0.07 s the item is
        // still held, after 0.13 s it is free.
        rig.W.Advance(0.07f);
        Assert.NotNull(item.Transform.Parent); // the arm is still coming forward
        rig.W.Advance(0.06f);
        Assert.Null(item.Transform.Parent);
        var body = item.GetComponent<RigidBody>()!;
        Assert.False(body.IsKinematic);
        Assert.True(item.GetComponent<Throwable>()!.canExplode);
        Assert.Equal(1, t.ThrowCount);
        Assert.True(t.readyToPickup);
    }

    [Fact]
    public void Holding_still_ends_the_swipe_by_itself_with_the_weakest_straight_throw()
    {
        using var rig = new ThrowRig();
        var t = rig.Throw;
        rig.W.Press(0.5f, 0.2f);
        // The press has already used one frame, about 0.017 s, so this stops roughly 0.03 s short
        // of the limit. The next 0.1 s crosses it without any pointer release.
        rig.W.Advance(t.maxSwipeTime - 0.05f);
        Assert.True(t.readyToThrow);
        rig.W.Advance(0.1f);
        Assert.False(t.readyToThrow);
        Assert.Equal(0f, t.lastThrowVelocity.X, 4);
        Assert.Equal(2f, t.lastThrowVelocity.Length(), 3); // 0.04 x power is far below the 2 x k floor
    }

    [Fact]
    public void After_the_round_ends_no_swipe_ends()
    {
        using var rig = new ThrowRig();
        rig.W.Press(0.5f, 0.2f);
        rig.W.Events.EndRound(false);
        // The pointer is still down when the round ends. This frame lets the end take effect
        // before the release arrives, which must then leave the item in the hand.
        rig.W.Step();
        rig.W.Release(0.5f, 0.6f);
        rig.W.Advance(0.3f);
        Assert.False(rig.Throw.Enabled);
        Assert.Equal(0, rig.Throw.ThrowCount);
        Assert.NotNull(rig.ItemInHand!.Transform.Parent);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)] // inside the release's tenth of a second
    [InlineData(8)]
    public void Quick_taps_each_throw_their_own_item_and_leave_the_hand_empty(int framesApart)
    {
        // A press and a release take one frame each, so framesApart - 2 idle frames complete the
        // interval; with 2 there are none. At that pace several items await their release
        // together, since a tenth of a second is six frames.
        using var rig = new ThrowRig();
        var items = new List<SceneObject>();
        for (var i = 0; i < 6; i++)
        {
            rig.W.Press(0.5f, 0.2f);
            // The item is noted while it is held. ItemInHand returns the hand's last child, so it
            // finds the newest item even if an earlier one is still attached.
            items.Add(rig.ItemInHand!);
            rig.W.Release(0.5f, 0.2f);
            rig.W.Step(framesApart - 2);
        }
        // Lets the last tap's delayed release happen before anything is counted.
        rig.W.Advance(0.2f);

        Assert.Equal(6, rig.Throw.ThrowCount);
        Assert.Equal(6, items.Distinct().Count());
        Assert.Null(rig.ItemInHand);
        Assert.All(items, item =>
        {
            Assert.Null(item.Transform.Parent);
            Assert.True(item.GetComponent<Throwable>()!.canExplode);
            Assert.False(item.GetComponent<RigidBody>()!.IsKinematic);
        });
    }

    [Fact]
    public void A_press_before_the_release_neither_takes_its_item_nor_its_velocity()
    {
        using var rig = new ThrowRig();
        // Press, two drags and release make four frames, about 0.07 s, so the next press comes
        // while this item is still waiting to leave the hand. Opposite directions then show up any
        // velocity that was overwritten.
        rig.Swipe(0.5f, 0.15f, 0.9f, 0.5f, dragFrames: 2); // to the right
        var first = rig.ItemInHand!;
        rig.Swipe(0.5f, 0.15f, 0.1f, 0.5f, dragFrames: 2); // to the left, before the first release
        var second = rig.ItemInHand!;
        rig.W.Advance(0.2f);

        Assert.NotSame(first, second);
        Assert.True(first.GetComponent<RigidBody>()!.Velocity.X > 1f);
        Assert.True(second.GetComponent<RigidBody>()!.Velocity.X < -1f);
    }

    /// <summary>
    /// The rows fit tx = (vx + 10) / 20 and tz = (vz - 3) / 47, both held within 0 to 1. In the
    /// last row 15 / 20 = 0.75 and 23.5 / 47 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 3f, 0.5f, 0f)]    // straight, slow: midway between the near poses
    [InlineData(10f, 5f, 50f, 1f, 1f)]    // fast and far right: the far right pose
    [InlineData(-20f, 5f, 100f, 0f, 1f)]  // beyond the limits: clamped
    [InlineData(5f, 5f, 26.5f, 0.75f, 0.5f)]
    public void The_throw_pose_follows_side_and_forward_speed(float vx, float vy, float vz, float tx, float tz)
    {
        using var rig = new ThrowRig();
        var a = rig.Aim;
        // The expected pose blends left to right at both distances first, then from near to far
        // between those two results.
        var near = Vector3.Lerp(a.minForwardLeft, a.minForwardRight, tx);
        var far = Vector3.Lerp(a.maxForwardLeft, a.maxForwardRight, tx);
        var pose = a.ThrowPose(new Vector3(vx, vy, vz));
        Assert.True(Vector3.Distance(Vector3.Lerp(near, far, tz), pose) < 1e-4f);
    }

    [Theory]
    [InlineData(BoosterTypeEnum.HeavyThrow)]
    [InlineData(BoosterTypeEnum.MultiThrow)]
    public void A_booster_boosts_three_throws_looks_included_then_the_fourth_is_plain(BoosterTypeEnum type)
    {
        using var rig = new ThrowRig();
        PlayerBooster.Instance.EnableBooster(type);
        Assert.Contains($"Booster [{type}] enabled", rig.W.Log.Messages);
        for (var i = 0; i < 4; i++)
        {
            // Items from earlier rounds of the loop are still in play, so the throw is measured by
            // the increase. Counting starts before the press because the item in the hand belongs
            // to this throw.
            var before = rig.Items().Count(t => t.SceneObject.ActiveInHierarchy);
            rig.W.Press(0.5f, 0.15f);
            var item = rig.ItemInHand!.GetComponent<Throwable>()!;
            rig.W.Release(0.5f, 0.5f);
            rig.W.Advance(0.2f);
            var boosted = i < 3;
            var thrownNow = rig.Items().Count(t => t.SceneObject.ActiveInHierarchy) - before;
            var glow = type == BoosterTypeEnum.HeavyThrow ? item.heavyBoosterParticle! : item.multiBoosterParticle!;
            Assert.Equal(boosted, glow.SceneObject.ActiveSelf);
            // The heavy booster changes the item's radius from 5 to 10, while the multi booster
            // changes how many items fly: three instead of one.
            if (type == BoosterTypeEnum.HeavyThrow) Assert.Equal(boosted ? 10f : 5f, item.explosionRadius);
            else Assert.Equal(boosted ? 3 : 1, thrownNow);
        }
        Assert.False(PlayerBooster.Instance.isEnabled);
        Assert.Equal(BoosterTypeEnum.None, PlayerBooster.Instance.type);
        Assert.Equal(4, rig.Throw.ThrowCount);
    }

    [Fact]
    public void A_thrown_item_is_gone_five_seconds_after_its_release()
    {
        using var rig = new ThrowRig();
        var pool = rig.W.Engine.GetSystem<ObjectPool>();
        rig.Swipe(0.5f, 0.15f, 0.5f, 0.3f);
        rig.W.Advance(0.2f);
        var item = rig.Items().Single();
        // Release comes about 0.1 s after the swipe, so the item is now some 4.6 s old; the
        // further 0.6 s below takes it past five.
        rig.W.Advance(4.5f);
        Assert.True(item.SceneObject.ActiveInHierarchy);
        Assert.True(pool.IsSpawned(item.SceneObject));
        rig.W.Advance(0.6f);
        // Gone from play, back in the pool for the next press.
        Assert.False(item.SceneObject.ActiveInHierarchy);
        Assert.False(pool.IsSpawned(item.SceneObject));
        rig.W.Press(0.5f, 0.2f);
        Assert.Same(item.SceneObject, rig.ItemInHand);
    }
}
