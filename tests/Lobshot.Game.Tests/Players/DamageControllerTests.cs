/*
 * Puts a DamageController from PlayerWorld through hits, death, the end of a round and a restart,
 * then reads back its health, its bar and its callbacks. A hit that leaves health raises OnDamage,
 * while a lethal one raises OnDead, or for the player loses the round instead. Once the controller
 * is dead or the round is over, further hits change nothing.
 */
using Lobshot.Game.Enemies;
using Lobshot.Runtime.Tweens;
using Lobshot.Game.Players;
using Lobshot.Game.Combat;
using Lobshot.Game.Bosses;

namespace Lobshot.Game.Tests.Players;

public class DamageControllerTests
{
    /// <summary>
    /// Subscribes on construction, so it must be created before the first hit. Tests compare the
    /// pair as (Damage, Dead).
    /// </summary>
    private sealed class Counts
    {
        public int Damage, Dead;
        public Counts(DamageController dc)
        {
            dc.OnDamage.Add(() => Damage++);
            dc.OnDead.Add(() => Dead++);
        }
    }

    /// <summary>
    /// The bar's length is the X scale of the progress transform, equal to health divided by
    /// maxHealth: 90 of 100 gives 0.9.
    /// </summary>
    private static float FillScale(DamageController dc) => dc.uiHealthProgress!.LocalScale.X;
    private static IColorTarget Fill(DamageController dc) => dc.FillImage!;
    private static bool BarShown(DamageController dc) => dc.uiCanvas!.SceneObject.ActiveSelf;

    [Fact]
    public void A_hit_shrinks_the_bar_flashes_red_and_fades_back_to_green_after_the_delay()
    {
        using var w = new PlayerWorld();
        var dc = w.AddHealth("Enemy", isPlayer: false);
        var counts = new Counts(dc);
        w.Step();
        // Hidden by hand, so that a visible bar afterwards can only come from the hit.
        dc.uiCanvas!.SceneObject.SetActive(false);

        dc.Damage(10);
        Assert.Equal(90, dc.health);
        Assert.Equal(0.9f, FillScale(dc), 5);
        Assert.True(BarShown(dc));
        Assert.Equal((1, 0), (counts.Damage, counts.Dead));
        ColorAssert.Near(DamageController.FlashColor, Fill(dc).Color);

        // Counted from the hit, the checks fall at 0.35 s (still the full flash colour), 0.95 s (a
        // mix) and 1.55 s (green again).
        w.Advance(0.35f);
        ColorAssert.Near(DamageController.FlashColor, Fill(dc).Color);
        w.Advance(0.6f); // mid-fade: part red, part green
        Assert.InRange(Fill(dc).Color.G, 0.05f, 0.95f);
        w.Advance(0.6f);
        ColorAssert.Near(DamageController.HealthyColor, Fill(dc).Color);
    }

    [Theory]
    [InlineData(100)] // exactly 0 is lethal
    [InlineData(101)] // the hit an enemy in cover takes: stored as 0
    [InlineData(250)]
    public void A_lethal_hit_hides_the_bar_and_reports_death_once(int amount)
    {
        using var w = new PlayerWorld();
        var dc = w.AddHealth("Enemy", isPlayer: false);
        var counts = new Counts(dc);
        w.Step();

        dc.Damage(amount);
        Assert.Equal(0, dc.health);
        Assert.True(dc.isDead);
        Assert.False(BarShown(dc));
        // A lethal hit raises OnDead alone; OnDamage stays at 0.
        Assert.Equal((0, 1), (counts.Damage, counts.Dead));

        dc.Damage(10);
        Assert.Equal(0, dc.health);
        Assert.Equal((0, 1), (counts.Damage, counts.Dead));
        Assert.False(BarShown(dc));
    }

    [Fact]
    public void Hits_after_the_round_ended_change_nothing()
    {
        using var w = new PlayerWorld();
        var dc = w.AddHealth("Enemy", isPlayer: false);
        var counts = new Counts(dc);
        w.StartRound().Step();
        dc.uiCanvas!.SceneObject.SetActive(false);
        w.Events.EndRound(true);

        dc.Damage(10);
        // Would kill from 100 health if the ended round did not block it.
        dc.Damage(500);
        Assert.Equal(100, dc.health);
        Assert.False(dc.isDead);
        Assert.False(BarShown(dc));
        Assert.Equal(1f, FillScale(dc));
        ColorAssert.Near(DamageController.HealthyColor, Fill(dc).Color);
        Assert.Equal((0, 0), (counts.Damage, counts.Dead));
    }

    [Fact]
    public void The_players_lethal_hit_loses_the_round_once_and_skips_OnDead()
    {
        using var w = new PlayerWorld();
        var dc = w.AddHealth("Player", isPlayer: true, health: 20);
        var counts = new Counts(dc);
        var lost = 0;
        w.Events.OnPlayerLose.Add(() => lost++);
        w.StartRound().Step();

        // From 20 health the first hit leaves 10 and raises OnDamage; the second reaches 0 and
        // loses the round, which is why the counts end at (1, 0).
        dc.Damage(10);
        dc.Damage(10);
        Assert.True(Player.Instance.isDead);
        Assert.True(w.Events._roundIsOver);
        Assert.False(w.Events.Won);
        Assert.Equal(1, lost);
        Assert.Equal((1, 0), (counts.Damage, counts.Dead));
        Assert.Contains("Player died!", w.Log.Messages);

        w.Events.ResumeRound(); // even with the round flag cleared, a dead controller stays dead
        dc.Damage(10);
        Assert.Equal(1, lost);
        Assert.Equal(0, dc.health);
    }

    [Fact]
    public void Restart_on_a_dead_controller_shows_a_full_bar_but_keeps_it_dead()
    {
        using var w = new PlayerWorld();
        var dc = w.AddHealth("Boss", isPlayer: false, health: 150, maxHealth: 200);
        var counts = new Counts(dc);
        w.Step();
        dc.Damage(150);

        dc.Restart();
        Assert.Equal(100, dc.health);
        Assert.Equal(0.5f, FillScale(dc), 5); // 100 / maxHealth, not the maximum itself
        Assert.True(BarShown(dc));
        // isDead survives the restart, so this hit is ignored and health stays at 100.
        dc.Damage(10);
        Assert.Equal(100, dc.health);
        Assert.Equal((0, 1), (counts.Damage, counts.Dead));

        // 100 of 400 would be 0.25, but the bar still shows the old 100 of 200.
        dc.UpdateMaxHealth(400);
        Assert.Equal(0.5f, FillScale(dc), 5); // not refreshed until the next update
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_bar_shows_on_the_first_frame_only_when_asked(bool onStart, bool shown)
    {
        using var w = new PlayerWorld();
        var dc = w.AddHealth("Enemy", isPlayer: false);
        // Both settings go in before the first step, because that is when the bar's starting state
        // is decided.
        dc.healthBarOnStart = onStart;
        dc.uiCanvas!.SceneObject.SetActive(false);
        w.Step();
        Assert.Equal(shown, BarShown(dc));
    }
}
