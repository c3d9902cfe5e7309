/*
 * Drives the sound manager inside a small scene built from JSON, by default a table of four
 * entries in which two share the name "A" and the last is a looping hum that plays on awake. Each
 * test makes its own world, calls the manager, and reads the result from the audio sources, the
 * mixer's volume parameter, the log or a recording output that stands where the sound device
 * would. Time moves only when a test steps or advances the world, so waits and fades can be
 * checked at chosen moments. The tests of bad entries never get a world, because loading the table
 * already throws.
 */
using Lobshot.Game.Audio;
using Lobshot.Runtime.Audio;
using Lobshot.Runtime.Data;

namespace Lobshot.Game.Tests.Audio;

public class SfxManagerTests
{
    [Fact]
    public void Every_entry_gets_its_own_source_on_the_effects_group_and_only_play_on_awake_sounds_start()
    {
        using var w = new SfxWorld();
        var sfx = w.Sfx;
        Assert.Same(w.Engine.FindFirst<MixerController>(), sfx.mixerController);
        Assert.Equal(4, sfx.SceneObject.GetComponents<AudioSource>().Count);
        Assert.Equal(4, sfx.soundsArray.Select(s => s.Source).Distinct().Count());

        var first = w.SourceOf(0);
        Assert.Same(sfx.SceneObject, first.SceneObject);
        Assert.Equal((0.5f, 1.5f, false, false), (first.Volume, first.Pitch, first.Loop, first.PlayOnAwake));
        Assert.Equal(1f, w.SourceOf(1).Pitch); // the entry's own default
        Assert.All(sfx.soundsArray, s => Assert.Equal("Master/Effects", s.Source!.OutputAudioMixerGroup!.Path));

        var hum = w.SourceOf(3);
        Assert.True(hum.Loop);
        Assert.True(hum.IsPlaying);
        // The recorder is attached before the scene loads, so it sees starts made while loading;
        // the hum is the single one.
        Assert.Equal(new[] { SfxClips.StreetHum }, w.Output.Started.Select(s => s.Clip));
        w.Advance(20f); // far past the clip's length: it loops
        Assert.True(hum.IsPlaying);
        Assert.False(first.IsPlaying);
    }

    /// <summary>
    /// A null row saves nothing, which must act like a stored 1. The row with 2 shows that a stored
    /// value other than 1 mutes, not just 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0f)] // a fresh install plays sound
    [InlineData(0, -80f)]
    [InlineData(1, 0f)]
    [InlineData(2, -80f)]
    public void The_stored_sound_setting_switches_the_master_on_the_first_frame(int? setting, float db)
    {
        using var w = new SfxWorld(soundSetting: setting);
        w.Step();
        Assert.Equal(db, w.MasterDb);
        // The hum has been playing since the load, so its effective gain shows that the master
        // level really reaches a source.
        var audible = w.SourceOf(3).EffectiveGain > 0;
        Assert.Equal(db == 0f, audible);
    }

    [Fact]
    public void Restricting_sounds_holds_until_the_scene_is_loaded_again()
    {
        using var w = new SfxWorld(soundSetting: 0);
        w.Step();
        w.Sfx.RestrictSounds(true);
        Assert.Equal(0f, w.MasterDb);
        // A further second of frames shows that the stored 0 is not applied again over the manual
        // switch.
        w.Advance(1f);
        Assert.Equal(0f, w.MasterDb);
        w.Sfx.RestrictSounds(false);
        Assert.Equal(-80f, w.MasterDb);
        // The master is left at 0 dB before the reload, so the -80 dB found afterwards must come
        // from the saved setting and not from a leftover level.
        w.Sfx.RestrictSounds(true);

        w.Engine.Scenes.LoadNow(0);
        w.Step();
        Assert.Equal(-80f, w.MasterDb); // the setting is read anew: still off
    }

    [Fact]
    public void The_first_entry_of_a_name_plays_and_playing_again_restarts_while_one_shots_overlap()
    {
        using var w = new SfxWorld();
        var audio = w.Engine.GetSystem<AudioSystem>();
        // The looping hum already holds a voice, so the counts below are taken relative to this
        // one.
        var voicesBefore = audio.VoiceCount;

        w.Sfx.Play("A");
        Assert.True(w.SourceOf(0).IsPlaying);
        Assert.False(w.SourceOf(1).IsPlaying);
        w.Step(5);
        Assert.True(w.SourceOf(0).Time > 0);
        // Restarting sets the time back to 0 and reuses the place of the first voice: the count
        // stays one above the start, not two.
        w.Sfx.Play("A");
        Assert.Equal(0f, w.SourceOf(0).Time);
        Assert.Equal(voicesBefore + 1, audio.VoiceCount);

        w.Sfx.PlayOneShot("A");
        w.Sfx.PlayOneShot("A");
        Assert.Equal(voicesBefore + 3, audio.VoiceCount);
        // Two plays and two one-shots make four starts, while three voices remain because the
        // second play replaced the first. No thud started, so the second "A" was never chosen.
        Assert.Equal(4, w.Output.StartsOf(SfxClips.CoinPing));
        Assert.Equal(0, w.Output.StartsOf(SfxClips.Thud));
    }

    [Fact]
    public void Names_match_exactly_and_a_missing_name_or_index_is_reported_once_and_plays_nothing()
    {
        using var w = new SfxWorld();
        var started = w.Output.Started.Count;
        w.Sfx.Play("a");
        w.Sfx.Play("a", 1f);
        w.Sfx.PlayOneShot("a ");
        // Entries run from 0 to 3, so 4 is the first index past the end and -1 lies before the
        // start.
        w.Sfx.PlayOneShot(w.SourceOf(0), 4);
        w.Sfx.PlayOneShot(w.SourceOf(0), -1);
        w.Sfx.PlayOneShot(w.SourceOf(0), 4);
        w.Step();
        Assert.Equal(started, w.Output.Started.Count);
        var warnings = w.Log.Entries.Where(e => e.Level == Runtime.Logging.LogLevel.Warning).Select(e => e.Message).ToList();
        // Six calls leave four warnings: "a" (once for both overloads), "a " with its trailing
        // space, entry 4 (once for two calls) and entry -1.
        Assert.Equal(4, warnings.Count);
        Assert.Single(warnings, m => m.Contains("'a'"));
        Assert.Single(warnings, m => m.Contains("entry 4"));
    }

    [Fact]
    public void A_one_shot_by_index_plays_that_entrys_clip_on_the_callers_source()
    {
        using var w = new SfxWorld();
        var own = w.Engine.CreateObject("Radio").AddComponent<AudioSource>();
        // The table supplies only the clip, here the thud of entry 1; the sound comes from the
        // caller's source and the entry's own source stays silent.
        w.Sfx.PlayOneShot(own, 1);
        Assert.True(own.IsPlaying);
        Assert.False(w.SourceOf(1).IsPlaying);
        Assert.Equal(SfxClips.Thud, w.Output.Started[^1].Clip);
    }

    [Fact]
    public void A_timed_stop_waits_then_fades_over_one_second_of_game_time_and_gives_the_volume_back()
    {
        using var w = new SfxWorld();
        var src = w.SourceOf(3); // the looping hum: it would never stop by itself
        w.Sfx.Play("Hum", 0.5f);
        w.Advance(0.45f);
        // At 0.45 s the wait of 0.5 s is still running, so the volume has not moved.
        Assert.Equal(0.3f, src.Volume, 4);

        w.Advance(0.5f);
        // At 0.95 s the one-second fade is 0.45 s old: 0.3 * 0.55 is about 0.165.
        Assert.InRange(src.Volume, 0.1f, 0.2f); // about half-way down
        Assert.True(src.IsPlaying);

        // A paused game holds the fade where it is.
        w.Engine.Time.TimeScale = 0f;
        w.Step(); // the level for the step already counted
        var held = src.Volume;
        w.Advance(2f);
        Assert.Equal(held, src.Volume);
        Assert.True(src.IsPlaying);
        w.Engine.Time.TimeScale = 1f;

        // With the 0.45 s faded before the pause, this passes the full second. The source must
        // stop and then regain 0.3, or the next play would be silent.
        w.Advance(0.6f);
        Assert.False(src.IsPlaying);
        Assert.Equal(0.3f, src.Volume, 4);
    }

    [Fact]
    public void A_timed_stop_of_zero_fades_at_once()
    {
        using var w = new SfxWorld();
        var src = w.SourceOf(2);
        w.Sfx.Play("Long", 0f);
        w.Step(2);
        // Two frames are enough to see a drop, so a wait of zero goes straight into the fade.
        Assert.True(src.Volume < 0.8f);
        w.Advance(1.05f);
        Assert.False(src.IsPlaying);
        Assert.Equal(0.8f, src.Volume, 4);
    }

    [Fact]
    public void Outside_sources_are_routed_to_the_effects_or_the_ambient_group()
    {
        using var w = new SfxWorld();
        var src = w.Engine.CreateObject("Engine noise").AddComponent<AudioSource>();
        w.Sfx.RegisterToMixer(src, MixerController.SoundType.ambient);
        Assert.Equal("Master/Ambient", src.OutputAudioMixerGroup!.Path);
        w.Sfx.RegisterToMixer(src, MixerController.SoundType.effect);
        Assert.Equal("Master/Effects", src.OutputAudioMixerGroup!.Path);
        // A value outside the enum must not throw, and the source ends on the effects group.
        w.Sfx.RegisterToMixer(src, (MixerController.SoundType)7);
        Assert.Equal("Master/Effects", src.OutputAudioMixerGroup!.Path);
    }

    [Theory]
    [InlineData("""{ "Clip": "boom" }""", "needs a \"name\"")]
    [InlineData("""{ "name": "X", "Clip": "kaboom" }""", "no sound named 'kaboom'")]
    [InlineData("""{ "name": "X", "Volume": 3 }""", "soundsArray[0].Volume")]
    [InlineData("""{ "name": "X", "loop": "yes" }""", "expected true or false")]
    [InlineData("""{ "name": "X", "Lop": true }""", "unknown sound setting")]
    public void Bad_sound_table_entries_name_the_problem(string entry, string problem)
    {
        // With two dollar signs the single braces are plain JSON and only the doubled ones insert
        // the entry. The error must come from loading itself, before any sound is asked for.
        var ex = Assert.Throws<LevelDataException>(() => SfxWorld.Load($$"""
            [ { "name": "Sfx", "components": [ { "type": "SfxManager", "soundsArray": [ {{entry}} ] } ] } ]
            """));
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void Engine_clips_and_recipes_are_accepted_beside_the_games_own()
    {
        using var w = new SfxWorld("""
            [ { "name": "E", "Clip": "coin", "Volume": 1 }, { "name": "R", "Clip": { "tone": 300, "seconds": 0.2 }, "Volume": 1 } ]
            """);
        Assert.True(AudioClips.TryGet(AudioClips.Coin, out var coin));
        // A name from the engine's own clips resolves to the same shared instance, not to a second
        // copy.
        Assert.Same(coin, w.Sfx.soundsArray[0].Clip);
        Assert.Equal(0.2f, w.Sfx.soundsArray[1].Clip!.Length, 2);
    }
}
