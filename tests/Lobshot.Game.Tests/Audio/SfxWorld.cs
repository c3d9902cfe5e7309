using Lobshot.Game.Audio;
using Lobshot.Game.Core;
using Lobshot.Runtime.Audio;
using Lobshot.Runtime.Data;
using Lobshot.Testing;

namespace Lobshot.Game.Tests.Audio;

/// <summary>Records what the sound device would be told.</summary>
internal sealed class RecordingOutput : IAudioOutput
{
    public readonly List<(int Voice, string Clip, float Pitch)> Started = new();
    public readonly List<int> Stopped = new();
    public void Start(int voice, AudioClip clip, float gain, float pitch, bool loop) => Started.Add((voice, clip.Name, pitch));
    public void SetGain(int voice, float gain) { }
    public void SetPitch(int voice, float pitch) { }
    public void Stop(int voice) => Stopped.Add(voice);
    public void SetPaused(bool paused) { }

    public int StartsOf(string clip) => Started.Count(s => s.Clip == clip);

    /// <summary>Starts of a clip at one pitch: the table plays some clips under two names at different pitches.</summary>
    public int StartsOf(string clip, float pitch) => Started.Count(s => s.Clip == clip && MathF.Abs(s.Pitch - pitch) < 1e-3f);
}

/// <summary>A scene holding one sound object (mixer, table) built from level data, stepped by hand.</summary>
internal sealed class SfxWorld : SteppedWorld<SfxWorld>
{
    public const string DefaultTable = """
        [ { "name": "A", "Clip": "coin-ping", "Volume": 0.5, "Pitch": 1.5 },
          { "name": "A", "Clip": "thud", "Volume": 1 },
          { "name": "Long", "Clip": "win-jingle", "Volume": 0.8 },
          { "name": "Hum", "Clip": "street-hum", "Volume": 0.3, "PlayOnAwake": true, "loop": true } ]
        """;

    public SfxWorld(string table = DefaultTable, int? soundSetting = null) : base(Load($$"""
            [ { "name": "Sfx", "components": [
                { "type": "SfxManager", "soundsArray": {{table}} },
                { "type": "MixerController", "masterMixer": "standard" } ] } ]
            """))
    {
        Engine.GetSystem<AudioSystem>().Output = Output;
        if (soundSetting is { } s) SaveData.Instance.SaveSettingState(PrefKeys.Setting.Sound, s);
        Engine.Scenes.LoadNow(0);
    }

    public RecordingOutput Output { get; } = new();
    public SfxManager Sfx => Engine.FindFirst<SfxManager>()!;
    public AudioMixer Mixer => Engine.FindFirst<MixerController>()!.masterMixer!;
    public AudioSource SourceOf(int entry) => Sfx.soundsArray[entry].Source!;

    public float MasterDb
    {
        get
        {
            Assert.True(Mixer.GetFloat(MixerController.VolumeParameter, out var db));
            return db;
        }
    }

    /// <summary>Loads a one-scene project holding <paramref name="objectsJson"/> with the game's types.</summary>
    public static LevelData Load(string objectsJson) => LevelFolder.LoadScene(objectsJson, [typeof(SfxManager).Assembly]);
}
