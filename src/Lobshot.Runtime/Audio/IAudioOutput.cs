namespace Lobshot.Runtime.Audio;

/// <summary>
/// What plays voices on a sound device; the window backend provides one. Every call comes from the main thread at
/// the end of the audio system's frame step. Voice ids are never reused.
/// </summary>
public interface IAudioOutput
{
    void Start(int voice, AudioClip clip, float gain, float pitch, bool loop);
    void SetGain(int voice, float gain);
    void SetPitch(int voice, float pitch);
    void Stop(int voice);
    void SetPaused(bool paused);
}
