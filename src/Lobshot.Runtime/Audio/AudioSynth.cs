namespace Lobshot.Runtime.Audio;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}

/// <summary>
/// Builds clips from simple parts: tones that glide between two pitches, noise bursts, each with an attack and an
/// exponential-ish decay, mixed into one buffer. Deterministic (noise comes from a fixed seed), so the same recipe
/// always gives the same sound.
/// </summary>
public sealed class AudioSynth
{
    public const int SampleRate = 22050;

    private float[] _buffer;
    private readonly Random _noise = new(12345);

    public AudioSynth(float seconds) => _buffer = new float[Math.Max(1, (int)(seconds * SampleRate))];

    public float Seconds => _buffer.Length / (float)SampleRate;

    /// <summary>Adds a tone from <paramref name="startHz"/> gliding to <paramref name="endHz"/>, starting at
    /// <paramref name="at"/> seconds for <paramref name="duration"/> seconds.</summary>
    public AudioSynth Tone(Waveform wave, float startHz, float endHz, float at, float duration, float volume = 0.5f, float attack = 0.005f)
    {
        var first = (int)(at * SampleRate);
        var count = (int)(duration * SampleRate);
        var phase = 0.0;
        var smoothed = 0f;
        for (var i = 0; i < count; i++)
        {
            var k = first + i;
            if (k < 0) continue;
            if (k >= _buffer.Length) break;
            var t = i / (float)SampleRate;
            var u = count > 1 ? i / (float)(count - 1) : 1f;
            var hz = startHz + (endHz - startHz) * u;
            phase += hz / SampleRate;
            var p = (float)(phase - Math.Floor(phase));
            float s = wave switch
            {
                Waveform.Sine => MathF.Sin(p * MathF.Tau),
                Waveform.Square => p < 0.5f ? 1f : -1f,
                Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                Waveform.Saw => 2f * p - 1f,
                _ => (float)(_noise.NextDouble() * 2 - 1),
            };
            if (wave == Waveform.Noise)
            {
                // Low-passed noise; the cut-off follows the "pitch" so bursts can rumble or hiss.
                var a = Math.Clamp(hz / SampleRate * 6f, 0.01f, 1f);
                smoothed += (s - smoothed) * a;
                s = smoothed * MathF.Min(3f, 1f / MathF.Sqrt(a));
            }
            _buffer[k] += s * volume * Envelope(t, duration, attack);
        }
        return this;
    }

    public AudioSynth Noise(float lowHz, float highHz, float at, float duration, float volume = 0.5f, float attack = 0.003f)
        => Tone(Waveform.Noise, lowHz, highHz, at, duration, volume, attack);

    /// <summary>The finished clip, its peak brought to <paramref name="peak"/> so every recipe plays at a like level.</summary>
    public AudioClip Build(string name, float peak = 0.8f)
    {
        var max = 0f;
        foreach (var s in _buffer) max = MathF.Max(max, MathF.Abs(s));
        var scale = max > 1e-6f ? peak / max : 1f;
        var samples = new float[_buffer.Length];
        for (var i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(_buffer[i] * scale, -1f, 1f);
        return new AudioClip(name, samples);
    }

    private static float Envelope(float t, float duration, float attack)
    {
        if (t < attack) return t / attack;
        var rest = MathF.Max(1e-4f, duration - attack);
        var x = (t - attack) / rest;
        return MathF.Pow(1f - Math.Clamp(x, 0f, 1f), 2f);
    }
}
