/*
 * Measures the game's clips sample by sample: duration, peak, RMS, edge samples, the loop seam of
 * the street hum, and how much energy two of them hold at low frequencies. The theory takes its
 * rows from the table of names and length ranges, and once its asserts pass it hands the clip to a
 * WAV writer. That writer does nothing unless an environment variable names a folder, so an
 * ordinary run leaves no files. Its span overload is internal because the mix tests also write
 * buffers with it.
 */
using Lobshot.Game.Audio;
using Lobshot.Runtime.Audio;

namespace Lobshot.Game.Tests.Audio;

public class SfxClipTests
{
    /// <summary>Set to a folder to get every clip as a 16-bit WAV there, for listening or measuring.</summary>
    private const string WavFolderVariable = "LOBSHOT_SFX_WAV_DIR";

    public static TheoryData<string, float, float> Clips => new()
    {
        // name, shortest and longest length in seconds
        { SfxClips.Whoosh, 0.3f, 0.6f },
        { SfxClips.Boom, 1f, 2.5f },
        { SfxClips.CoinPing, 0.3f, 0.8f },
        { SfxClips.Thud, 0.15f, 0.5f },
        { SfxClips.WinJingle, 1f, 2.5f },
        { SfxClips.LoseSting, 1f, 2.5f },
        { SfxClips.UiClick, 0.02f, 0.1f },
        { SfxClips.PowerUp, 0.3f, 0.8f },
        { SfxClips.SummonSwell, 1f, 2f },
        { SfxClips.StreetHum, 4f, 10f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_sound_has_its_length_headroom_and_clean_edges(string name, float shortest, float longest)
    {
        Assert.True(SfxClips.TryGet(name, out var clip));
        Assert.Same(clip, SfxClips.TryGet(name, out var again) ? again : null); // made once, shared
        var s = clip.Samples;
        Assert.InRange(clip.Length, shortest, longest);

        var peak = 0f;
        var sum = 0.0;
        foreach (var x in s)
        {
            Assert.True(float.IsFinite(x));
            peak = MathF.Max(peak, MathF.Abs(x));
            sum += x * x;
        }
        Assert.InRange(peak, 0.2f, 0.96f); // audible, and never at full scale so overlaps have room
        // RMS catches what the peak cannot: one loud spike in an otherwise silent clip would pass
        // the peak range above.
        Assert.True(Math.Sqrt(sum / s.Length) > 0.01, "almost silent");
        Assert.True(MathF.Abs(s[0]) < 0.05f, "starts with a click");
        // The street hum is exempt because it loops, so its end has to meet its start rather than
        // fade out; the seam test checks that.
        if (name != SfxClips.StreetHum) Assert.True(MathF.Abs(s[^1]) < 0.01f, "ends with a click");

        WriteWavIfAsked(clip);
    }

    [Fact]
    public void The_street_loops_without_a_seam()
    {
        Assert.True(SfxClips.TryGet(SfxClips.StreetHum, out var clip));
        var s = clip.Samples;
        var largestStep = 0f;
        for (var i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        // The jump from the last sample back to the first is no larger than the clip's own steps.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, $"seam {MathF.Abs(s[0] - s[^1])} > {largestStep}");
    }

    [Fact]
    public void The_boom_carries_a_low_thump_and_the_coin_is_bright()
    {
        Assert.True(SfxClips.TryGet(SfxClips.Boom, out var boom));
        Assert.True(SfxClips.TryGet(SfxClips.CoinPing, out var coin));
        // Share of energy below ~150 Hz, from a one-pole low-pass over the first half second.
        Assert.True(LowShare(boom, 150f, 0.5f) > 0.3f);
        Assert.True(LowShare(coin, 150f, 0.5f) < 0.05f);
    }

    /// <summary>
    /// Divides low-passed energy by total energy over the opening window, or over the whole clip if
    /// it is shorter. A window of pure silence would give 0/0, a NaN that fails both comparisons in
    /// the caller.
    /// </summary>
    private static float LowShare(AudioClip clip, float hz, float seconds)
    {
        // One-pole coefficient: 150 Hz at 44100 samples per second gives 1 - exp(-0.0214), about
        // 0.021. The slope is gentle, so content somewhat above the cutoff still adds to the low
        // share.
        var a = 1f - MathF.Exp(-MathF.Tau * hz / clip.SampleRate);
        var n = Math.Min(clip.SampleCount, (int)(seconds * clip.SampleRate));
        double low = 0, all = 0;
        var y = 0f;
        for (var i = 0; i < n; i++)
        {
            var x = clip.Samples[i];
            y += (x - y) * a;
            low += y * y;
            all += x * x;
        }
        return (float)(low / all);
    }

    private static void WriteWavIfAsked(AudioClip clip) => WriteWavIfAsked(clip.Name, clip.Samples, clip.SampleRate);

    internal static void WriteWavIfAsked(string name, ReadOnlySpan<float> samples, int rate = 44100)
    {
        var folder = Environment.GetEnvironmentVariable(WavFolderVariable);
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        using var w = new BinaryWriter(File.Create(Path.Combine(folder, name + ".wav")));
        var bytes = samples.Length * 2;
        // The RIFF size leaves out its own tag and size field, hence 36 header bytes plus the
        // data. Field widths matter: without the casts to short below, four bytes would be written
        // and every later field would shift.
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        // Clamping comes before the cast so that a sample beyond full scale, as in the summed
        // explosions, flattens at 32767 instead of overflowing the short.
        foreach (var x in samples) w.Write((short)(Math.Clamp(x, -1f, 1f) * short.MaxValue));
    }
}
