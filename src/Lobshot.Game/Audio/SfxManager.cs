using System.Collections;
using Lobshot.Game.Core;
using Lobshot.Runtime.Audio;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Sequences;

namespace Lobshot.Game.Audio;

/// <summary>
/// The level's table of named sounds. On creation every entry gets an audio source of its own on this object, routed
/// to the effects group; on the first frame the stored sound setting switches the master volume on (1) or off
/// (anything else, also no setting at all). Sounds are played by name; the first entry of a name wins.
/// A name that matches no entry is a fault of the level data: it is logged once and otherwise ignored.
/// </summary>
public sealed class SfxManager : Component
{
    /// <summary>Seconds of scaled time that <see cref="StopAudio"/> takes to fade a sound out.</summary>
    public const float FadeSeconds = 1f;

    public Sounds[] soundsArray = Array.Empty<Sounds>();
    public MixerController? mixerController;

    private readonly HashSet<string> _reportedNames = new(StringComparer.Ordinal);

    /// <summary>The sound table of the running scene, or null when it has none (game code then plays nothing).</summary>
    public static SfxManager? Current => InstanceSlot<SfxManager>.Get();

    protected override void OnCreate()
    {
        if (!InstanceSlot<SfxManager>.IsPresent) InstanceSlot<SfxManager>.Set(this);
        mixerController = GetComponent<MixerController>();
        foreach (var s in soundsArray)
        {
            var source = SceneObject.AddComponent<AudioSource>();
            s.Source = source;
            source.Clip = s.Clip;
            source.Volume = s.Volume;
            source.Pitch = s.Pitch;
            source.PlayOnAwake = s.PlayOnAwake;
            source.Loop = s.loop;
            mixerController!.SetMixer(MixerController.SoundType.effect, source);
            // The source was enabled before it had a clip, so it could not start by itself.
            if (s.PlayOnAwake) source.Play();
        }
    }

    protected override void OnFirstFrame()
    {
        ApplySoundSetting();
        GameSettings.Of(Engine).Changed += ApplySoundSetting;
    }

    /// <summary>Sets the master level by the stored settings: silent unless the sound setting is 1, else the master
    /// volume. A fresh install has stored neither and plays at full volume (a game that is silent until a file is
    /// edited by hand is broken, not quiet).</summary>
    public void ApplySoundSetting()
    {
        if (!SoundIsOn(Engine)) mixerController!.RestrictMaster(false);
        else mixerController!.SetMasterLevel(GameSettings.Of(Engine).MasterVolume / (float)GameSettings.MaxVolume);
    }

    public static bool SoundIsOn(Runtime.Loop.Engine engine)
    {
        var key = PrefKeys.GetSettingPrefKey(PrefKeys.Setting.Sound);
        return !engine.Prefs.HasKey(key) || SaveData.Instance.GetSettingState(PrefKeys.Setting.Sound) == 1;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(InstanceSlot<SfxManager>.Get(), this)) InstanceSlot<SfxManager>.Set(null);
        Engine.FindSystem<GameSettings>()?.Changed -= ApplySoundSetting;
    }

    /// <summary>Plays the sound from its start (a sound already playing restarts).</summary>
    public void Play(string clipName) => Find(clipName)?.Source?.Play();

    /// <summary>Plays the sound, then fades it out over <see cref="FadeSeconds"/> once <paramref name="duration"/> has passed.</summary>
    public void Play(string clipName, float duration)
    {
        var s = Find(clipName);
        if (s?.Source == null) return;
        s.Source.Play();
        StartSequence(StopAudio(s.Source, duration));
    }

    /// <summary>Plays the sound once more on its own source, over whatever plays there already.</summary>
    public void PlayOneShot(string clipName)
    {
        var s = Find(clipName);
        s?.Source?.PlayOneShot(s.Clip);
    }

    /// <summary>Plays the clip of table entry <paramref name="soundIndex"/> (from 0) once on the caller's source.</summary>
    public void PlayOneShot(AudioSource source, int soundIndex)
    {
        if (soundIndex < 0 || soundIndex >= soundsArray.Length)
        {
            ReportOnce($"#{soundIndex}", $"Sound table '{Name}' has no entry {soundIndex} (it has {soundsArray.Length}); nothing is played.");
            return;
        }
        source.PlayOneShot(soundsArray[soundIndex].Clip);
    }

    /// <summary>Waits <paramref name="duration"/> seconds, fades the source out over one second and stops it, then puts
    /// back the volume it had when the wait ended. A paused game holds the fade.</summary>
    public IEnumerator StopAudio(AudioSource src, float duration)
    {
        yield return new WaitForSeconds(duration);
        var v = src.Volume;
        var t = 0f;
        while (t <= FadeSeconds)
        {
            src.Volume = v * (1f - Math.Clamp(t, 0f, 1f));
            t += Engine.Time.DeltaTime;
            yield return null;
        }
        src.Stop();
        src.Volume = v;
    }

    /// <summary>Routes a source that is not in the table to the effects or the ambient group.</summary>
    public void RegisterToMixer(AudioSource audioSource, MixerController.SoundType soundType) =>
        mixerController!.SetMixer(soundType, audioSource);

    /// <summary>True switches the sound on, false mutes it (until the next scene load reads the setting again).</summary>
    public void RestrictSounds(bool active) => mixerController!.RestrictMaster(active);

    private Sounds? Find(string clipName)
    {
        foreach (var s in soundsArray)
            if (string.Equals(s.name, clipName, StringComparison.Ordinal)) return s;
        ReportOnce(clipName, $"Sound table '{Name}' has no sound named '{clipName}'; nothing is played.");
        return null;
    }

    private void ReportOnce(string key, string line)
    {
        if (_reportedNames.Add(key)) Engine.Log.Warning(line);
    }
}
