using Lobshot.Runtime.Loop;

namespace Lobshot.Runtime.Audio;

/// <summary>
/// Keeps track of every sounding voice: which source and clip, how far it has played on real time, at what gain.
/// Headless runs know exactly as much as windowed ones (a clip is playing until its length over its pitch has
/// passed); an <see cref="Output"/> set by the window mirrors the voices onto the device. Advances in the late
/// frame step on unscaled time, except while <see cref="Paused"/>.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private struct Voice
    {
        public int Id;
        public AudioSource Source;
        public AudioClip Clip;
        public bool Main;
        public bool Loop;
        public float Time;
        public float VolumeScale;
        public float Gain;
        public float Pitch;
    }

    // Room for a busy fight's sounds at once (a blast's deaths, coins, throws) from the start.
    private readonly List<Voice> _voices = new(64);
    private int _nextVoice;
    private bool _paused;

    public override int Order => 900;

    /// <summary>The device the voices play on, or null (silent).</summary>
    public IAudioOutput? Output { get; set; }

    public int VoiceCount => _voices.Count;

    /// <summary>While true no voice advances and the device is paused (the app is in the background).</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            Output?.SetPaused(value);
        }
    }

    internal void Start(AudioSource source, AudioClip clip, bool main, float volumeScale)
    {
        if (main) StopWhere(source, mainOnly: true);
        var v = new Voice
        {
            Id = ++_nextVoice,
            Source = source,
            Clip = clip,
            Main = main,
            Loop = main && source.Loop,
            VolumeScale = volumeScale,
            Pitch = ClampPitch(source.Pitch),
        };
        v.Gain = source.EffectiveGain * volumeScale;
        _voices.Add(v);
        Output?.Start(v.Id, clip, v.Gain, v.Pitch, v.Loop);
    }

    internal void StopAll(AudioSource source) => StopWhere(source, mainOnly: false);

    internal bool IsPlaying(AudioSource source)
    {
        foreach (var v in _voices)
            if (v.Source == source) return true;
        return false;
    }

    internal float TimeOf(AudioSource source)
    {
        foreach (var v in _voices)
            if (v.Source == source && v.Main) return v.Time;
        return 0;
    }

    protected internal override void LateFrameUpdate(float dt)
    {
        if (_paused) return;
        var real = Engine.Time.UnscaledDeltaTime;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!v.Source.IsAlive)
            {
                Remove(i);
                continue;
            }
            v.Time += real * v.Pitch;
            if (v.Time >= v.Clip.Length)
            {
                if (!v.Loop)
                {
                    Remove(i);
                    continue;
                }
                v.Time %= MathF.Max(1e-3f, v.Clip.Length);
            }
            var gain = v.Source.EffectiveGain * v.VolumeScale;
            if (MathF.Abs(gain - v.Gain) > 1e-4f)
            {
                v.Gain = gain;
                Output?.SetGain(v.Id, gain);
            }
            var pitch = ClampPitch(v.Source.Pitch);
            if (v.Main && pitch != v.Pitch)
            {
                v.Pitch = pitch;
                Output?.SetPitch(v.Id, pitch);
            }
            _voices[i] = v;
        }
    }

    private void StopWhere(AudioSource source, bool mainOnly)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Source == source && (!mainOnly || v.Main)) Remove(i);
        }
    }

    private void Remove(int index)
    {
        var id = _voices[index].Id;
        _voices.RemoveAt(index);
        Output?.Stop(id);
    }

    private static float ClampPitch(float p) => float.IsFinite(p) ? Math.Clamp(p, 0.1f, 4f) : 1f;

    public override void Dispose()
    {
        for (var i = _voices.Count - 1; i >= 0; i--) Remove(i);
    }
}
