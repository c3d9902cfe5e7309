using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Audio;

/// <summary>
/// Plays clips at its object. <see cref="Play"/> restarts <see cref="Clip"/> from the start and leaves one-shots
/// alone; <see cref="PlayOneShot"/> adds an overlapping playback; <see cref="Stop"/> ends everything on the source.
/// Sound runs on real time (a paused game keeps its music), and the
/// <see cref="AudioSystem"/> pauses it all while the app is in the background. Volume reaching the speakers is
/// <see cref="Volume"/> times the gain of <see cref="OutputAudioMixerGroup"/> and the groups above it.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;
    public bool PlayOnAwake = true;
    public AudioMixerGroup? OutputAudioMixerGroup;

    private AudioSystem System => Engine.GetSystem<AudioSystem>();

    /// <summary>True while the main clip or any one-shot is sounding.</summary>
    public bool IsPlaying => IsAlive && System.IsPlaying(this);

    /// <summary>Seconds into the main clip's playback (0 when it is not playing).</summary>
    public float Time => System.TimeOf(this);

    /// <summary>Plays <see cref="Clip"/> from the start, replacing the main playback (one-shots go on).</summary>
    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled) return;
        System.Start(this, Clip, main: true, volumeScale: 1f);
    }

    /// <summary>Plays <paramref name="clip"/> once more, overlapping whatever plays already.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        System.Start(this, clip, main: false, volumeScale);
    }

    /// <summary>Ends every playback of this source.</summary>
    public void Stop() => System.StopAll(this);

    /// <summary>The gain this source plays at now (volume times mixer groups).</summary>
    public float EffectiveGain => Math.Clamp(Volume, 0f, 1f) * (OutputAudioMixerGroup?.Gain ?? 1f);

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => System.StopAll(this);
}
