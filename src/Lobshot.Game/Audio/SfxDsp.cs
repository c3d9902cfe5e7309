namespace Lobshot.Game.Audio;

/// <summary>
/// The few building blocks the game's sounds are made of: seeded noise, a state-variable filter whose cut-off can
/// glide, exponential decays and a soft limiter. Everything works on plain sample buffers at <see cref="Rate"/>.
/// </summary>
internal static class SfxDsp
{
    public const int Rate = 44100;

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    /// <summary>White noise from a fixed seed, so a clip sounds the same on every run.</summary>
    public static float[] Noise(int count, int seed)
    {
        var random = new Random(seed);
        var n = new float[count];
        for (var i = 0; i < count; i++) n[i] = (float)(random.NextDouble() * 2 - 1);
        return n;
    }

    public enum Pass { Low, Band, High }

    /// <summary>Filters in place with a cut-off gliding exponentially from <paramref name="fromHz"/> to
    /// <paramref name="toHz"/> over the buffer; <paramref name="q"/> above 0.7 rings at the cut-off.</summary>
    public static void Filter(float[] x, Pass pass, float fromHz, float toHz, float q = 0.7f)
    {
        float low = 0, band = 0;
        var damp = 1f / MathF.Max(0.5f, q);
        for (var i = 0; i < x.Length; i++)
        {
            var u = x.Length > 1 ? i / (float)(x.Length - 1) : 0f;
            var hz = fromHz * MathF.Pow(toHz / fromHz, u);
            var f = 2f * MathF.Sin(MathF.PI * MathF.Min(hz, Rate * 0.2f) / Rate);
            // Two passes per sample keep the filter stable at high cut-offs.
            float high = 0;
            for (var k = 0; k < 2; k++)
            {
                low += f * 0.5f * band;
                high = x[i] - low - damp * band;
                band += f * 0.5f * high;
            }
            x[i] = pass switch { Pass.Low => low, Pass.Band => band, _ => high };
        }
    }

    /// <summary>Adds <paramref name="source"/> times <paramref name="gain"/> and an envelope into <paramref name="into"/>
    /// from sample <paramref name="at"/>.</summary>
    public static void Mix(float[] into, float[] source, float gain, int at = 0)
    {
        for (var i = 0; i < source.Length && at + i < into.Length; i++)
            if (at + i >= 0) into[at + i] += source[i] * gain;
    }

    /// <summary>A linear rise over <paramref name="attack"/> seconds, then a fall to 1/e every <paramref name="decay"/> seconds,
    /// faded to zero over the last 5 ms so no clip ends on a click.</summary>
    public static void Envelope(float[] x, float attack, float decay)
    {
        var fadeTail = (int)(0.005f * Rate);
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (float)Rate;
            var e = t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);
            var left = x.Length - 1 - i;
            if (left < fadeTail) e *= left / (float)fadeTail;
            x[i] *= e;
        }
    }

    /// <summary>A tone whose pitch glides exponentially; <paramref name="harmonics"/> adds odd overtones for a hollow,
    /// square-ish colour without the harshness of a true square.</summary>
    public static float[] Tone(float seconds, float fromHz, float toHz, int harmonics = 1, float vibratoHz = 0, float vibratoDepth = 0)
    {
        var x = Buffer(seconds);
        var phase = 0.0;
        for (var i = 0; i < x.Length; i++)
        {
            var u = x.Length > 1 ? i / (float)(x.Length - 1) : 0f;
            var hz = fromHz * MathF.Pow(toHz / fromHz, u);
            if (vibratoHz > 0) hz *= 1f + vibratoDepth * MathF.Sin(MathF.Tau * vibratoHz * i / Rate);
            phase += hz / Rate;
            var p = (float)(phase % 1.0) * MathF.Tau;
            var s = 0f;
            for (var h = 0; h < harmonics; h++)
            {
                var n = 2 * h + 1;
                s += MathF.Sin(p * n) / (n * n * 0.5f + 0.5f);
            }
            x[i] = s;
        }
        return x;
    }

    /// <summary>Soft-limits and brings the peak to <paramref name="peak"/>, so every sound leaves headroom for the others.</summary>
    public static float[] Finish(float[] x, float peak, float drive = 1f)
    {
        var max = 0f;
        for (var i = 0; i < x.Length; i++)
        {
            x[i] = MathF.Tanh(x[i] * drive);
            max = MathF.Max(max, MathF.Abs(x[i]));
        }
        if (max < 1e-6f) return x;
        var scale = peak / max;
        for (var i = 0; i < x.Length; i++) x[i] *= scale;
        return x;
    }

    /// <summary>Blends the last <paramref name="seconds"/> into the start, so a looping clip has no seam.</summary>
    public static float[] MakeLoop(float[] x, float seconds)
    {
        var n = Math.Min(x.Length / 2, (int)(seconds * Rate));
        var result = new float[x.Length - n];
        Array.Copy(x, result, result.Length);
        for (var i = 0; i < n; i++)
        {
            var w = i / (float)n;
            result[i] = x[i] * MathF.Sqrt(w) + x[result.Length + i] * MathF.Sqrt(1f - w);
        }
        return result;
    }
}
