/*
 * Plays sounds through a test engine whose output device is swapped for a recorder, then checks
 * both the source's own state and the text of the calls the device received. Setup wires the
 * engine, one source and the recorder together, and each test that uses it disposes the engine
 * itself. Time moves only when a test advances the engine or runs a frame, so positions and
 * endings are predictable. The later tests load sounds and mixers from level data, check the
 * messages for bad sound data, and measure the built-in clips.
 */
using Lobshot.Runtime.Audio;
using Lobshot.Runtime.Data;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Tests.Rendering;

namespace Lobshot.Runtime.Tests.Audio;

public class AudioTests
{
    /// <summary>Records what the device is told.</summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        /// <summary>
        /// One line per call, in order. Numbers are rounded to at most two decimals, so a gain of
        /// 0.8 * 0.5 reads "0.4" and can be compared as text.
        /// </summary>
        public readonly List<string> Calls = new();
        public void Start(int voice, AudioClip clip, float gain, float pitch, bool loop) => Calls.Add($"start {voice} {clip.Name} {gain:0.##} {pitch:0.##} {loop}");
        public void SetGain(int voice, float gain) => Calls.Add($"gain {voice} {gain:0.##}");
        public void SetPitch(int voice, float pitch) => Calls.Add($"pitch {voice} {pitch:0.##}");
        public void Stop(int voice) => Calls.Add($"stop {voice}");
        public void SetPaused(bool paused) => Calls.Add($"paused {paused}");
    }

    /// <summary>
    /// The timings below count on a length of about half a second: at pitch 2 it is over in 0.25 s.
    /// The tests share this one clip.
    /// </summary>
    private static readonly AudioClip Beep = new AudioSynth(0.5f).Tone(Waveform.Sine, 440, 440, 0, 0.5f).Build("beep");

    private static (Engine Engine, AudioSource Source, RecordingOutput Output) Setup()
    {
        var engine = RenderTestKit.NewEngine();
        var output = new RecordingOutput();
        // Set before the source exists, so the recorder hears the very first start.
        engine.GetSystem<AudioSystem>().Output = output;
        var source = engine.CreateObject("Sfx").AddComponent<AudioSource>();
        source.Clip = Beep;
        return (engine, source, output);
    }

    /// <summary>
    /// At pitch 2, 0.2 s of engine time moves 0.4 s through the clip; the range leaves 0.02 s
    /// either way for frame steps. Another 0.3 s after the restart is more than the 0.25 s the clip
    /// needs, so it ends by itself.
    /// </summary>
    [Fact]
    public void A_clip_plays_for_its_length_over_its_pitch_and_play_restarts_it()
    {
        var (engine, source, output) = Setup();
        using var _ = engine;
        source.Pitch = 2f;
        source.Play();
        Assert.True(source.IsPlaying);
        engine.Advance(0.2f);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.38f, 0.42f);
        source.Play();
        Assert.Equal(0f, source.Time);
        engine.Advance(0.3f);
        Assert.False(source.IsPlaying);
        // A restart stops the old voice and takes a new number, so a late call for voice 1 can't
        // touch voice 2. The last stop comes from the clip running out, not from a call to Stop.
        Assert.Equal(new[] { "start 1 beep 1 2 False", "stop 1", "start 2 beep 1 2 False", "stop 2" }, output.Calls);
    }

    [Fact]
    public void One_shots_overlap_the_main_clip_and_stop_ends_them_all()
    {
        var (engine, source, output) = Setup();
        using var _ = engine;
        source.Play();
        source.PlayOneShot(Beep);
        source.PlayOneShot(Beep, 0.5f);
        // Voice 1 is the main clip, 2 and 3 the one-shots.
        Assert.Equal(3, engine.GetSystem<AudioSystem>().VoiceCount);
        source.Play(); // restarts the main clip only
        Assert.Equal(3, engine.GetSystem<AudioSystem>().VoiceCount);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, engine.GetSystem<AudioSystem>().VoiceCount);
        // The volume passed to the second one-shot shows up as that voice's gain, while the first
        // stays at full.
        Assert.Contains("start 3 beep 0.5 1 False", output.Calls);
    }

    [Fact]
    public void Looping_sound_runs_until_stopped_and_a_paused_app_holds_it()
    {
        var (engine, source, output) = Setup();
        using var _ = engine;
        source.Loop = true;
        source.Play();
        // About four times the clip's length, so without looping it would have ended long before.
        engine.Advance(2f);
        Assert.True(source.IsPlaying);
        var audio = engine.GetSystem<AudioSystem>();
        audio.Paused = true;
        // Read after pausing and kept to the end of the test: first to show the position holds,
        // then to show it moves again.
        var at = source.Time;
        engine.Advance(1f);
        Assert.Equal(at, source.Time);
        audio.Paused = false;
        Assert.Contains("paused True", output.Calls);
        Assert.Contains("paused False", output.Calls);

        engine.Time.TimeScale = 0; // the game's own pause does not silence the sound
        engine.Advance(0.1f);
        Assert.NotEqual(at, source.Time);

        // Deactivating the object ends even a loop that nobody stopped.
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Gain is 10^(dB/20): -6.0206 / 20 is about -0.301, which gives 0.5. The -200 row shows that a
    /// value under the silent floor is raised to it, so reading it back gives SilentDb and not
    /// -200.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void The_exposed_master_volume_in_decibels_scales_every_group_below_it(float db, float gain)
    {
        var (engine, source, output) = Setup();
        using var _ = engine;
        var mixer = AudioMixer.Standard();
        var groups = mixer.FindMatchingGroups("Master");
        Assert.Equal(new[] { "Master", "Master/Effects", "Master/Ambient" }, groups.Select(g => g.Path));
        // The Effects group, a child of Master, so the change has to come down from the parent.
        source.OutputAudioMixerGroup = groups[1];
        source.Volume = 0.8f;
        source.Loop = true;
        source.Play();
        Assert.True(mixer.SetFloat(AudioMixer.VolumeParameter, db));
        Assert.True(mixer.GetFloat(AudioMixer.VolumeParameter, out var back));
        Assert.Equal(Math.Max(db, AudioMixer.SilentDb), back, 3);
        // A frame has to run for the new volume to reach the device as a gain call.
        engine.Frame(RenderTestKit.Frame);
        Assert.Equal(0.8f * gain, source.EffectiveGain, 3);
        // At 0 dB the gain stays 0.8, so there is no change for the device to be told about and
        // the row is skipped.
        if (db != 0) Assert.Equal($"gain 1 {0.8f * gain:0.##}", output.Calls[^1]);
        Assert.False(mixer.SetFloat("Nope", 0));
    }

    [Fact]
    public void Level_data_names_sounds_and_describes_mixers()
    {
        // The two mixer fields cover both spellings, an object written out in place and the name
        // "standard"; Recipe describes a clip to synthesise.
        var data = RenderTestKit.LoadScene("""
            [ { "name": "Sfx", "components": [
                { "type": "AudioSource", "Clip": "coin", "PlayOnAwake": false },
                { "type": "AudioTestHolder", "Mixer": { "groups": ["Master", "Master/Fx"], "exposed": { "Volume": "Master" } },
                  "Other": "standard", "Recipe": { "tone": 300, "to": 600, "seconds": 0.25, "wave": "Square" } } ] } ]
            """);
        using var engine = RenderTestKit.NewEngine(data);
        engine.Scenes.LoadNow(0);
        var src = engine.FindFirst<AudioSource>()!;
        Assert.True(AudioClips.TryGet(AudioClips.Coin, out var coin));
        // A name resolves to the very clip the library holds, not a copy.
        Assert.Same(coin, src.Clip);
        Assert.False(src.IsPlaying);
        var holder = engine.FindFirst<AudioTestHolder>()!;
        Assert.Equal(2, holder.Mixer!.FindMatchingGroups("Master").Length);
        Assert.Equal(3, holder.Other!.Groups.Count);
        Assert.Equal(0.25f, holder.Recipe!.Length, 2);
    }

    /// <summary>
    /// Each field is a raw JSON member pasted into the component. The load itself must throw, so no
    /// engine is needed; the tone of 5 fails because it lies under the lower bound of 20.
    /// </summary>
    [Theory]
    [InlineData("\"Clip\": \"kaboom\"", "no sound named 'kaboom'")]
    [InlineData("\"Clip\": { \"tone\": 5 }", "from 20 to 20000")]
    [InlineData("\"Clip\": { \"tone\": 300, \"wave\": \"Hum\" }", "\"wave\" is one of")]
    public void Bad_sound_data_names_the_problem(string field, string problem)
    {
        var ex = Assert.Throws<LevelDataException>(() => RenderTestKit.LoadScene(
            $$"""[ { "name": "Sfx", "components": [ { "type": "AudioSource", {{field}} } ] } ]"""));
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void Built_in_sounds_are_synthesised_within_range()
    {
        foreach (var name in AudioClips.Names)
        {
            Assert.True(AudioClips.TryGet(name, out var clip));
            Assert.InRange(clip.Length, 0.03f, 5f);
            var peak = 0f;
            foreach (var s in clip.Samples) peak = MathF.Max(peak, MathF.Abs(s));
            // The lower bound catches a clip that came out silent, the upper one a clip that goes
            // past full scale.
            Assert.InRange(peak, 0.1f, 1f);
        }
    }
}

/// <summary>
/// Gives level data a component with mixer and clip fields to fill; the data names it by its type
/// name.
/// </summary>
public sealed class AudioTestHolder : Lobshot.Runtime.Scenes.Component
{
    public AudioMixer? Mixer;
    public AudioMixer? Other;
    public AudioClip? Recipe;
}
