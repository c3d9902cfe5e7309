using Lobshot.Runtime.Audio;

namespace Lobshot.Runtime.Tests.Audio;

/// <summary>The master bus: voices summed, limited under full scale, loops wrapping without a gap.</summary>
public class MasterMixTests
{
    private const int Rate = 44100;

    /// <summary>A burst that starts at full strength and decays: the shape of an explosion's first moments.</summary>
    private static AudioClip Blast(float peak)
    {
        var s = new float[Rate / 2];
        // 245 samples a period: 50 ms is nine whole periods, so three of them 50 ms apart add up in phase.
        for (var i = 0; i < s.Length; i++) s[i] = peak * MathF.Exp(-i / (0.15f * Rate)) * MathF.Sin(MathF.Tau * i / 245f);
        return new AudioClip("blast", s, Rate);
    }

    private static float[] Render(MasterMix mix, int samples)
    {
        var outBuf = new float[samples];
        // In blocks, as the device pulls it.
        for (var at = 0; at < samples; at += 2048) mix.Render(outBuf.AsSpan(at, Math.Min(2048, samples - at)));
        return outBuf;
    }

    [Fact]
    public void Three_blasts_fifty_milliseconds_apart_never_reach_full_scale()
    {
        var clip = Blast(0.95f);
        var mix = new MasterMix(Rate);
        var gap = Rate / 20;
        var raw = new float[Rate];
        for (var k = 0; k < 3; k++)
            for (var i = 0; i < clip.SampleCount; i++) raw[k * gap + i] += clip.Samples[i];
        var output = new float[Rate];
        for (var k = 0; k < 3; k++)
        {
            mix.Start(k + 1, clip, 1f, 1f, loop: false);
            var block = k < 2 ? gap : Rate - k * gap;
            mix.Render(output.AsSpan(k * gap, block));
        }
        Assert.True(raw.Max(MathF.Abs) > 2f, "without the bus the sum goes well past full scale");
        Assert.True(output.Max(MathF.Abs) <= MasterMix.Ceiling + 1e-6f, $"peak {output.Max(MathF.Abs)}");
        Assert.True(output.Max(MathF.Abs) > 0.8f, "and it is not simply turned down");
        Assert.Equal(0, mix.VoiceCount); // all three ran out and left
    }

    [Fact]
    public void A_sound_that_fits_passes_unchanged_only_a_moment_late()
    {
        var clip = Blast(0.5f);
        var mix = new MasterMix(Rate);
        mix.Start(1, clip, 0.8f, 1f, loop: false);
        var output = Render(mix, Rate);
        for (var i = 0; i < clip.SampleCount; i++)
            Assert.Equal(clip.Samples[i] * 0.8f, output[i + MasterMix.LookAhead], 5);
        Assert.Equal(1f, mix.LimiterGain);
    }

    [Fact]
    public void A_loop_wraps_without_a_gap_or_a_jump()
    {
        // A whole number of periods, so the clip itself is seamless; the bus must keep it so.
        var s = new float[Rate / 10];
        for (var i = 0; i < s.Length; i++) s[i] = 0.5f * MathF.Sin(MathF.Tau * 50 * i / (float)Rate);
        var mix = new MasterMix(Rate);
        mix.Start(1, new AudioClip("hum", s, Rate), 1f, 1f, loop: true);
        var output = Render(mix, Rate);
        var largestStep = 0f;
        for (var i = MasterMix.LookAhead + 1; i < output.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(output[i] - output[i - 1]));
        var ownStep = MathF.Tau * 50 / Rate * 0.5f;
        Assert.True(largestStep <= ownStep * 1.05f, $"a jump of {largestStep} where the wave moves {ownStep} a sample");
        Assert.Equal(1, mix.VoiceCount);
        mix.Stop(1);
        Assert.Equal(0, mix.VoiceCount);
    }
}
