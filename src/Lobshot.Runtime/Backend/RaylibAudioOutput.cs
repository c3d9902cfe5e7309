using Lobshot.Runtime.Audio;
using Lobshot.Runtime.Loop;
using Raylib_cs;

namespace Lobshot.Runtime.Backend;

/// <summary>
/// Plays the audio system's voices on the sound device through the game's own master bus (<see cref="MasterMix"/>):
/// every voice is summed and limited in C#, and the result goes to the device as one 16-bit mono stream that is
/// topped up once per frame on the main thread. So nothing clips however many sounds pile up, and a looping voice
/// wraps without a gap. A machine without a sound device never gets one of these (<see cref="TryOpen"/> returns
/// null), so the game plays silently.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public const int SampleRate = 44100;
    /// <summary>Frames per stream buffer (the device holds two): about 46 ms, enough to ride out a slow frame.</summary>
    public const int BufferFrames = 2048;

    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(2);

    private readonly MasterMix _mix = new(SampleRate);
    private readonly float[] _block = new float[BufferFrames];
    private readonly short[] _pcm = new short[BufferFrames];
    private readonly Dictionary<int, int> _clipRates = new(MasterMix.ExpectedVoices);
    private AudioStream _stream;
    private readonly Logging.Logger _log;
    private bool _paused;

    private RaylibAudioOutput(Logging.Logger log) => _log = log;

    /// <summary>Opens the device and its stream (the host then hands it to the engine's audio system), or null.</summary>
    public static RaylibAudioOutput? TryOpen(Logging.Logger log)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("No sound device could be opened; the game plays silently.");
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib.LoadAudioStream(SampleRate, 16, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            log.Warning("The sound device gave no stream; the game plays silently.");
            Raylib.CloseAudioDevice();
            return null;
        }
        var output = new RaylibAudioOutput(log) { _stream = stream };
        // Start with silence queued, so the first real block follows without a stutter.
        output.Pump();
        Raylib.PlayAudioStream(stream);
        return output;
    }

    public void Start(int voice, AudioClip clip, float gain, float pitch, bool loop)
    {
        _clipRates[voice] = clip.SampleRate;
        _mix.Start(voice, clip, gain, pitch, loop);
    }

    public void SetGain(int voice, float gain) => _mix.SetGain(voice, gain);

    public void SetPitch(int voice, float pitch)
    {
        if (_clipRates.TryGetValue(voice, out var rate)) _mix.SetPitch(voice, pitch, rate);
    }

    public void Stop(int voice)
    {
        _mix.Stop(voice);
        _clipRates.Remove(voice);
    }

    public void SetPaused(bool paused)
    {
        _paused = paused;
        if (paused) Raylib.PauseAudioStream(_stream);
        else Raylib.ResumeAudioStream(_stream);
    }

    /// <summary>Tops the device's stream up with freshly mixed blocks; called once per frame.</summary>
    public void Update()
    {
        if (_paused) return;
        Pump();
    }

    private void Pump()
    {
        // The device holds two buffers, so at most two can want filling (a device that drains at once never
        // holds the frame up).
        for (var n = 0; n < 2 && Raylib.IsAudioStreamProcessed(_stream); n++)
        {
            _mix.Render(_block);
            for (var i = 0; i < _block.Length; i++) _pcm[i] = (short)(_block[i] * short.MaxValue);
            fixed (short* p = _pcm) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        // Closing waits for the device's thread to stop, and a sound server that went away while the game ran (a
        // restarted desktop sound service) leaves that thread waiting for ever: the game would never exit. So the
        // device is closed on a thread of its own and the game waits for it a moment only; nothing plays by now.
        var closing = new Thread(Raylib.CloseAudioDevice) { IsBackground = true, Name = "sound device close" };
        closing.Start();
        if (!closing.Join(CloseWait)) _log.Warning("The sound device did not close (the sound server went away?); the game exits without it.");
    }
}
