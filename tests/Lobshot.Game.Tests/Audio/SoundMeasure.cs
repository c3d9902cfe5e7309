namespace Lobshot.Game.Tests.Audio;

/// <summary>Plain measurements of a mono clip: peak, loudness as the loudest 400 ms of RMS, and the share of its energy
/// above a frequency (through a second-order high-pass).</summary>
internal static class SoundMeasure
{
    public static float Peak(ReadOnlySpan<float> x)
    {
        var p = 0f;
        foreach (var v in x) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    /// <summary>The loudest 400 ms window's RMS in dB of full scale (a short-term loudness, unweighted).</summary>
    public static float LoudnessDb(ReadOnlySpan<float> x, int rate = 44100)
    {
        var window = Math.Min(x.Length, (int)(0.4f * rate));
        var hop = Math.Max(1, window / 4);
        var best = 0.0;
        for (var start = 0; start + window <= x.Length; start += hop)
        {
            var sum = 0.0;
            for (var i = start; i < start + window; i++) sum += x[i] * x[i];
            best = Math.Max(best, sum / window);
        }
        return (float)(10 * Math.Log10(Math.Max(best, 1e-12)));
    }

    /// <summary>Share (0..1) of the clip's energy above <paramref name="hz"/>.</summary>
    public static float EnergyAbove(ReadOnlySpan<float> x, float hz, int rate = 44100)
    {
        // RBJ high-pass, Q = 0.707, run twice for a steeper edge.
        var w = 2 * MathF.PI * hz / rate;
        var alpha = MathF.Sin(w) / (2 * 0.7071f);
        var cos = MathF.Cos(w);
        var a0 = 1 + alpha;
        var b0 = (1 + cos) / 2 / a0; var b1 = -(1 + cos) / a0; var b2 = (1 + cos) / 2 / a0;
        var a1 = -2 * cos / a0; var a2 = (1 - alpha) / a0;
        var y = x.ToArray();
        for (var pass = 0; pass < 2; pass++)
        {
            float x1 = 0, x2 = 0, y1 = 0, y2 = 0;
            for (var i = 0; i < y.Length; i++)
            {
                var xi = y[i];
                var yi = b0 * xi + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
                x2 = x1; x1 = xi; y2 = y1; y1 = yi;
                y[i] = yi;
            }
        }
        double all = 0, high = 0;
        for (var i = 0; i < x.Length; i++) { all += x[i] * x[i]; high += y[i] * y[i]; }
        return all > 0 ? (float)(high / all) : 0f;
    }
}
