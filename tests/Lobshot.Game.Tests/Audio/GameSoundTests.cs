/*
 * Drives the game scene through rounds and checks which clips its sound object starts. A
 * RecordingOutput replaces the audio system's output, so the tests count started clips, in places
 * at one given pitch, instead of listening. Output and preferences have to be set before the scene
 * loads, because the street sound starts with it. Rounds are moved on by taps, direct calls on the
 * player, or the autoplayer.
 */
using Lobshot.Game.Audio;
using Lobshot.Game.Core;
using Lobshot.Game.Tests.Core;
using Lobshot.Runtime.Audio;
using Lobshot.Game.Players;

namespace Lobshot.Game.Tests.Audio;

/// <summary>The game scene's own sound object, driven through a round.</summary>
public class GameSoundTests
{
    /// <summary>
    /// Passing null leaves the sound preference untouched. The caller owns the returned run and
    /// disposes it.
    /// </summary>
    private static (GameRun Run, RecordingOutput Output) Start(int? soundSetting = 1)
    {
        var run = new GameRun();
        var output = new RecordingOutput();
        run.Engine.GetSystem<AudioSystem>().Output = output;
        if (soundSetting is { } s) run.Engine.Prefs.SetInt(PrefKeys.SOUND_STATE, s);
        run.GameSceneOnly();
        return (run, output);
    }

    [Fact]
    public void The_game_scene_has_a_sound_for_every_name_the_game_plays_and_the_street_runs_underneath()
    {
        var (run, output) = Start();
        using var _ = run;
        var sfx = SfxManager.Current;
        Assert.NotNull(sfx);
        var names = sfx!.soundsArray.Select(s => s.name).ToHashSet();
        // Reads the names by reflection, so a constant added to SfxNames without a matching sound
        // in the scene fails here. GetRawConstantValue works only on constants, so the public
        // fields there must stay const strings.
        foreach (var f in typeof(SfxNames).GetFields())
            Assert.Contains((string)f.GetRawConstantValue()!, names);
        Assert.All(sfx.soundsArray, s => Assert.True(s.Volume > 0 && s.Clip != null, s.name));
        // Comparing the whole list also proves that no other clip starts on load.
        Assert.Equal(new[] { SfxClips.StreetHum }, output.Started.Select(s => s.Clip));
        var street = sfx.soundsArray.First(s => s.name == SfxNames.Street).Source!;
        Assert.True(street.EffectiveGain > 0);
    }

    [Fact]
    public void Starting_the_round_clicks_getting_hit_thuds_and_winning_plays_the_jingle_with_the_panel()
    {
        var (run, output) = Start();
        using var _ = run;
        run.Tap();
        Assert.Equal(1, output.StartsOf(SfxClips.UiClick));

        Player.Instance.Damage(10);
        Assert.Equal(1, output.StartsOf(SfxClips.Thud));

        Player.Instance.PlayerWin();
        // The jingle is delayed: still silent after 0.5 seconds, it must have started by 1.1
        // seconds in total.
        run.Advance(0.5f);
        Assert.Equal(0, output.StartsOf(SfxClips.WinJingle));
        run.Advance(0.6f);
        Assert.Equal(1, output.StartsOf(SfxClips.WinJingle));
        Assert.Equal(0, output.StartsOf(SfxClips.LoseSting));
    }

    [Fact]
    public void Every_throw_whooshes_every_explosion_booms_and_arriving_coins_ping()
    {
        var (run, output) = Start();
        using var _ = run;
        var autoplay = new Lobshot.Game.Dev.AutoPlayer();
        var throws = Lobshot.Game.Players.PlayerThrow.Instance;
        // Ends at three coin pings, at the end of the round, or after 2400 steps, whichever comes
        // first.
        for (var frame = 0; frame < 60 * 40 && output.StartsOf(SfxClips.CoinPing) < 3 && !run.Events._roundIsOver; frame++)
        {
            autoplay.Feed(run.Engine);
            run.Step();
        }
        Assert.True(throws.ThrowCount > 0);
        // The pitch of 1 singles out the player's throws, since enemy throws whoosh at 0.8.
        Assert.Equal(throws.ThrowCount, output.StartsOf(SfxClips.Whoosh, 1f));
        // Allows up to three booms for each throw, so 4 throws may give 1 to 12.
        Assert.InRange(output.StartsOf(SfxClips.Boom, 1f), 1, throws.ThrowCount * 3);
        Assert.True(output.StartsOf(SfxClips.CoinPing) >= 3);
    }

    [Fact]
    public void Enemy_throws_whoosh_lower_and_their_items_burst_with_a_small_pop()
    {
        var (run, output) = Start();
        using var _ = run;
        run.Tap();
        // Waits for the burst at pitch 1.7, which follows a throw, so the lower whoosh must
        // already be recorded by then.
        run.AdvanceUntil(() => output.StartsOf(SfxClips.Boom, 1.7f) > 0, 60f);
        Assert.True(output.StartsOf(SfxClips.Whoosh, 0.8f) > 0);
        Assert.Equal(0, output.StartsOf(SfxClips.Whoosh, 1f)); // the player has not thrown
    }

    [Fact]
    public void The_boss_calls_its_minions_with_a_swell()
    {
        // Does not use Start, because the level has to be saved before the scene loads and Start
        // loads it at once.
        var run = new GameRun();
        using var _ = run;
        var output = new RecordingOutput();
        run.Engine.GetSystem<AudioSystem>().Output = output;
        run.Engine.Prefs.SetInt(PrefKeys.SOUND_STATE, 1);
        run.Engine.Prefs.SetInt(PrefKeys.LEVEL, 3); // level 4: a boss level
        run.GameSceneOnly();
        Assert.Equal(GameTypeEnum.Boss, run.Gameplay.GameType);
        run.Tap();
        run.AdvanceUntil(() => output.StartsOf(SfxClips.SummonSwell) > 0, 30f);
    }

    [Fact]
    public void Losing_plays_the_sting_and_with_sound_switched_off_everything_is_silent()
    {
        var (run, output) = Start(soundSetting: 0);
        using var _ = run;
        run.Tap();
        Player.Instance.PlayerLose();
        run.Advance(1.2f);
        // Switching sound off does not stop clips from being started: the sting is still recorded
        // once, and the silence comes from an effective gain of zero on every source.
        Assert.Equal(1, output.StartsOf(SfxClips.LoseSting));
        Assert.All(SfxManager.Current!.soundsArray, s => Assert.Equal(0f, s.Source!.EffectiveGain));
    }
}
