/*
 * Runs the watchdog beside a stepped game and checks what it reports once a test breaks a promise
 * on purpose. The nested round boots the game, taps it, and from then on prepares a frame, steps
 * the engine and lets the watchdog look, in that order. Where the game would undo a broken
 * condition, the test forces it again through the hook that runs before each step. Reports are
 * matched by a subject made of the object's name, a hash sign and its id. The last test does
 * without the helper and demands silence over a whole idle round.
 */
using System.Numerics;
using Lobshot.Game.Dev;
using Lobshot.Game.Enemies;
using Lobshot.Game.Players;
using Lobshot.Game.Tests.Core;
using Lobshot.Runtime.Physics;
using Lobshot.Runtime.Pooling;

namespace Lobshot.Game.Tests.Dev;

/// <summary>The watchdog on a running round of level 1: a broken promise is reported once, with the object, its state
/// and the game time, and only after its allowance has run out.</summary>
public class WatchdogTests
{
    private sealed class WatchedRound : IDisposable
    {
        /// <summary>
        /// The round is already half a second old when a test body begins, which counts towards any
        /// game time a test compares.
        /// </summary>
        public WatchedRound()
        {
            Run = new GameRun().Boot().Tap();
            Dog.Listen(Run.Engine);
            // The player does not die during these tests: each one watches one promise for a while.
            Advance(0.5f);
        }

        public GameRun Run { get; }
        public Watchdog Dog { get; } = new();
        public Action? BeforeEachFrame { get; set; }

        public void Advance(float seconds)
        {
            // Rounds up to whole frames: 0.5 seconds gives 30 frames, 0.51 seconds gives 31.
            for (var i = 0; i < (int)MathF.Ceiling(seconds * 60f); i++)
            {
                // Refilled before the step, so damage from one frame never adds up with that of
                // the next.
                if (Player.Instance.damageController is { } health) health.health = 100;
                BeforeEachFrame?.Invoke();
                Run.Step();
                Dog.Check(Run.Engine);
            }
        }

        /// <summary>
        /// Copied into a list at the call, so a test sees the reports as they stand at that moment.
        /// </summary>
        public List<WatchdogReport> About(string subject) => Dog.Reports.Where(r => r.Subject == subject).ToList();

        public void Dispose() => Run.Dispose();
    }

    [Fact]
    public void A_character_held_on_the_spot_in_a_running_state_is_reported_once_after_fifteen_seconds()
    {
        using var round = new WatchedRound();
        var enemy = EnemyManager.Instance.EnemyList.First(e => e.SceneObject.ActiveInHierarchy);
        var spot = enemy.Transform.Position;
        // Sequences, component and agent are all stopped, so the hook alone decides the state and
        // the place.
        enemy.StopAllSequences();
        enemy.Enabled = false;
        if (enemy.agent != null) enemy.agent.Enabled = false;
        round.BeforeEachFrame = () =>
        {
            enemy.state = EnemyStateEnum.Run;
            enemy.Transform.Position = spot;
        };
        var subject = $"{enemy.SceneObject.Name}#{enemy.SceneObject.Id}";

        // One second short of the allowance must stay silent; the two seconds that follow end one
        // second past it.
        round.Advance(Watchdog.StandStillSeconds - 1f);
        Assert.Empty(round.About(subject));
        round.Advance(2f);
        var report = Assert.Single(round.About(subject));
        Assert.Contains("Run", report.State);
        // The helper has stepped the allowance plus 1.5 seconds by now, so a report far outside
        // this window would carry a wrong time.
        Assert.InRange(report.GameTime, Watchdog.StandStillSeconds, Watchdog.StandStillSeconds + 3f);
        // The promise stays broken for ten more seconds, which must not add a second report.
        round.Advance(10f);
        Assert.Single(round.About(subject));
    }

    [Fact]
    public void An_item_left_in_the_hand_and_one_hanging_in_the_air_are_reported_after_their_allowance()
    {
        using var round = new WatchedRound();
        var thrower = PlayerThrow.Instance;
        var pool = round.Run.Engine.GetSystem<ObjectPool>();
        var held = pool.Spawn(thrower.throwablePrefab!, thrower.rightPickupPosition!.Position, thrower.Transform.Rotation);
        // Being a child of the pickup position is what puts the item in the hand; the third test
        // takes it out again by clearing the parent.
        held.Transform.SetParent(thrower.rightPickupPosition, keepWorldPose: true);
        var hanging = pool.Spawn(thrower.throwablePrefab!, new Vector3(0f, 6f, 20f), Quaternion.Identity);
        var body = hanging.GetComponent<RigidBody>()!;
        // A kinematic body is not pulled down by gravity, and the hook pins the position as well.
        body.IsKinematic = true;
        round.BeforeEachFrame = () => hanging.Transform.Position = new Vector3(0f, 6f, 20f);

        round.Advance(Watchdog.HandSeconds - 0.5f);
        Assert.Empty(round.About($"{held.Name}#{held.Id}"));
        round.Advance(1f);
        Assert.Contains("in the hand", Assert.Single(round.About($"{held.Name}#{held.Id}")).State);

        // The item has hung for HandSeconds plus half a second by now, so this also needs
        // HoverSeconds to be the longer allowance.
        Assert.Empty(round.About($"{hanging.Name}#{hanging.Id}"));
        round.Advance(Watchdog.HoverSeconds);
        Assert.Contains("one spot", Assert.Single(round.About($"{hanging.Name}#{hanging.Id}")).State);
    }

    [Fact]
    public void An_item_back_in_the_hand_for_a_new_throw_starts_its_allowance_again()
    {
        // Pooled items come back with the same id: the time one spent in the hand in an earlier life does not count.
        using var round = new WatchedRound();
        var thrower = PlayerThrow.Instance;
        var hand = thrower.rightPickupPosition!;
        var item = round.Run.Engine.GetSystem<ObjectPool>().Spawn(thrower.throwablePrefab!, hand.Position, thrower.Transform.Rotation);
        item.Transform.SetParent(hand, keepWorldPose: true);
        round.Advance(Watchdog.HandSeconds - 0.5f);
        item.Transform.SetParent(null, keepWorldPose: true);
        round.Advance(1f);
        item.Transform.SetParent(hand, keepWorldPose: true);
        // The two stays each end half a second short of the allowance but together exceed it, so a
        // timer that carried on across the second outside the hand would report here.
        round.Advance(Watchdog.HandSeconds - 0.5f);
        Assert.Empty(round.About($"{item.Name}#{item.Id}"));
    }

    [Fact]
    public void Error_lines_broken_numbers_falls_and_an_endless_round_are_each_reported_once()
    {
        using var round = new WatchedRound();
        round.Dog.RoundLimitSeconds = 3f;
        var log = round.Run.Engine.Log;
        // Both errors share their first line and differ only in the stack, so they must fold into
        // one report whose state is that first line. The warning must add nothing.
        log.Error("Something broke\n   at the stack");
        log.Error("Something broke\n   at another place");
        log.Warning("Only a warning");
        var lost = round.Run.Engine.CreateObject("Lost");
        lost.Transform.Position = new Vector3(0f, -60f, 0f);
        var broken = round.Run.Engine.CreateObject("Broken");
        // Written anew before each step, so the position is still not a number when the watchdog
        // looks.
        round.BeforeEachFrame = () => broken.Transform.Position = new Vector3(float.NaN, 0f, 0f);

        round.Advance(4f);

        var reports = round.Dog.Reports;
        Assert.Equal("Something broke", Assert.Single(reports, r => r.Subject == "log").State);
        Assert.Single(reports, r => r.Subject == $"Lost#{lost.Id}" && r.Promise.Contains("below the street"));
        Assert.Single(reports, r => r.Subject == $"Broken#{broken.Id}" && r.Promise.Contains("not finite"));
        Assert.Single(reports, r => r.Promise == "round did not end");
        Assert.Equal(reports.Count, round.Dog.Count);
    }

    [Fact]
    public void A_quiet_round_that_the_idle_player_loses_breaks_no_promise()
    {
        // There is no tap here: the input comes from the idle player, fed before each step.
        using var run = new GameRun().Boot();
        var dog = new Watchdog { RoundLimitSeconds = Watchdog.IdleRoundLimitSeconds };
        dog.Listen(run.Engine);
        var idle = new IdlePlayer(seed: 1);
        // Capped at 12000 frames, or 200 seconds, so a round that never ends cannot hang the test.
        for (var frame = 0; frame < 60 * 200 && !run.Events._roundIsOver; frame++)
        {
            idle.Feed(run.Engine);
            run.Step();
            dog.Check(run.Engine);
        }
        Assert.False(run.Events.Won);
        Assert.Equal(0, PlayerThrow.Instance.ThrowCount);
        Assert.True(dog.Count == 0, string.Join("; ", dog.Reports));
    }
}
