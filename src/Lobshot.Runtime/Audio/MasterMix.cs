namespace Lobshot.Runtime.Audio;

/// <summary>
/// The master bus: sums every playing voice into one mono stream and runs it through a limiter, so no pile-up of
/// sounds can clip. Looping voices wrap sample-exactly (no gap at the seam). Pure arithmetic on the caller's buffers:
/// the window backend pulls blocks from it for the device on the main thread; tests render it offline.
/// Allocates nothing while at most <see cref="ExpectedVoices"/> play at once.
/// </summary>
public sealed class MasterMix
{
    /// <summary>The loudest the bus lets out: 1 dB under full scale, room for the overshoot of a device that resamples.</summary>
    public const float Ceiling = 0.89f;
    /// <summary>How far ahead the limiter looks (samples), so its gain is down before a peak arrives.</summary>
    public const int LookAhead = 64;
    /// <summary>Seconds for the gain to come most of the way back up after a peak.</summary>
    public const float ReleaseSeconds = 0.12f;

    private struct Voice
    {
        public int Id;
        public float[] Samples;
        public double Position;
        public double Step;
        public float Gain;
        public bool Loop;
        public bool Done;
    }

    /// <summary>Voices the bus makes room for up front, so sounds piling up in a fight never grow its lists.</summary>
    public const int ExpectedVoices = 64;

    private readonly List<Voice> _voices = new(ExpectedVoices);
    private readonly float[] _delay = new float[LookAhead];
    private readonly float[] _ahead = new float[LookAhead];
    private int _delayAt;
    private float _gain = 1f;
    private readonly float _release;

    public MasterMix(int sampleRate = 44100)
    {
        SampleRate = sampleRate;
        _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
    }

    public int SampleRate { get; }

    public int VoiceCount => _voices.Count;

    /// <summary>The limiter's gain on the last sample (1 when nothing needed holding back).</summary>
    public float LimiterGain => _gain;

    /// <summary>Lowest limiter gain since the last read (how hard it had to work).</summary>
    public float LowestGainSinceRead { get; private set; } = 1f;

    public float ReadLowestGain()
    {
        var g = LowestGainSinceRead;
        LowestGainSinceRead = 1f;
        return g;
    }

    public void Start(int id, AudioClip clip, float gain, float pitch, bool loop)
    {
        _voices.Add(new Voice
        {
            Id = id,
            Samples = clip.SampleArray,
            Step = pitch * clip.SampleRate / (double)SampleRate,
            Gain = gain,
            Loop = loop,
        });
    }

    public void SetGain(int id, float gain)
    {
        for (var i = 0; i < _voices.Count; i++)
            if (_voices[i].Id == id) { var v = _voices[i]; v.Gain = gain; _voices[i] = v; }
    }

    public void SetPitch(int id, float pitch, int clipRate)
    {
        for (var i = 0; i < _voices.Count; i++)
            if (_voices[i].Id == id) { var v = _voices[i]; v.Step = pitch * clipRate / (double)SampleRate; _voices[i] = v; }
    }

    public void Stop(int id)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Id == id) _voices.RemoveAt(i);
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of the bus, limited.</summary>
    public void Render(Span<float> output)
    {
        for (var n = 0; n < output.Length; n++)
        {
            var sum = 0f;
            for (var i = 0; i < _voices.Count; i++)
            {
                var v = _voices[i];
                if (v.Done) continue;
                sum += Sample(ref v) * v.Gain;
                _voices[i] = v;
            }
            output[n] = Limit(sum);
        }
        for (var i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Done) _voices.RemoveAt(i);
    }

    private static float Sample(ref Voice v)
    {
        var s = v.Samples;
        var length = s.Length;
        if (length == 0) { v.Done = true; return 0f; }
        var at = (int)v.Position;
        var frac = (float)(v.Position - at);
        var a = s[at];
        var next = at + 1;
        var b = next < length ? s[next] : v.Loop ? s[0] : 0f;
        v.Position += v.Step;
        if (v.Position >= length)
        {
            if (v.Loop) v.Position %= length;
            else v.Done = true;
        }
        return a + (b - a) * frac;
    }

    /// <summary>A look-ahead peak limiter: the signal goes out <see cref="LookAhead"/> samples late, and the gain for
    /// each sample already answers the loudest sample of the window behind it, so it is down before a peak leaves.</summary>
    private float Limit(float x)
    {
        var slot = _delayAt;
        var delayed = _delay[slot];
        _delay[slot] = x;
        _ahead[slot] = MathF.Abs(x);
        _delayAt = (slot + 1) % LookAhead;

        // The window holds the sample going out now and every one behind it up to the one just come in.
        var peak = MathF.Abs(delayed);
        for (var k = 0; k < LookAhead; k++) peak = MathF.Max(peak, _ahead[k]);
        var needed = peak > Ceiling ? Ceiling / peak : 1f;
        _gain = needed < _gain ? needed : _gain + (MathF.Min(1f, needed) - _gain) * _release;
        if (_gain < LowestGainSinceRead) LowestGainSinceRead = _gain;
        var y = delayed * _gain;
        return Math.Clamp(y, -Ceiling, Ceiling);
    }
}
