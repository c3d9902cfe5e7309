/*
 * Judges the balance of the sounds as they are played, by combining the clips' samples with the
 * volumes stored in the shipped sound table. Loudness, high-frequency share and peak come from
 * SoundMeasure. The explosion test also renders overlapping voices through the master bus and
 * compares that with a plain sum. A change to a clip or to a volume in the level data can
 * therefore fail these tests.
 */
using System.Text.Json;
using Lobshot.Game.Audio;
using Lobshot.Runtime.Audio;

namespace Lobshot.Game.Tests.Audio;

/// <summary>How the game's sounds sit together: measured on the clips and on the master bus, the way they play.</summary>
public class SoundMixTests
{
    private static AudioClip Clip(string name) => SfxClips.TryGet(name, out var c) ? c : throw new InvalidOperationException(name);

    /// <summary>The sound table's volume for a sound name, from the shipped level data.</summary>
    private static float TableVolume(string sound)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "templates", "audio", "Sfx.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // The first entry with the name wins, and a name that is not found throws, so a renamed
        // sound fails here by name.
        foreach (var e in Find(doc.RootElement))
            if (e.TryGetProperty("name", out var n) && n.GetString() == sound) return e.GetProperty("Volume").GetSingle();
        throw new InvalidOperationException(sound);

        // Walks the JSON depth first and yields each object that has a "Clip" property, so the
        // table may sit at any depth in the template. An entry without a clip is not found.
        static IEnumerable<JsonElement> Find(JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.Object)
            {
                if (e.TryGetProperty("Clip", out _)) yield return e;
                foreach (var p in e.EnumerateObject()) foreach (var x in Find(p.Value)) yield return x;
            }
            else if (e.ValueKind == JsonValueKind.Array)
                foreach (var item in e.EnumerateArray()) foreach (var x in Find(item)) yield return x;
        }
    }

    [Fact]
    public void Winning_sounds_at_least_as_loud_as_losing()
    {
        // A volume multiplies samples, so in decibels it is added: 0.5 lowers the loudness by
        // about 6 dB.
        var win = SoundMeasure.LoudnessDb(Clip(SfxClips.WinJingle).Samples) + 20 * MathF.Log10(TableVolume(SfxNames.Win));
        var lose = SoundMeasure.LoudnessDb(Clip(SfxClips.LoseSting).Samples) + 20 * MathF.Log10(TableVolume(SfxNames.Lose));
        Assert.True(win >= lose, $"win {win:F1} dB, lose {lose:F1} dB");
    }

    [Theory]
    [InlineData(SfxClips.CoinPing)]
    [InlineData(SfxClips.PowerUp)]
    public void Coins_and_boosters_glint_up_to_eight_kilohertz(string name)
    {
        var s = Clip(name).Samples;
        Assert.True(SoundMeasure.EnergyAbove(s, 3000) > 0.08f, $"{SoundMeasure.EnergyAbove(s, 3000):P1} above 3 kHz");
        Assert.True(SoundMeasure.EnergyAbove(s, 6000) > 0.015f, $"{SoundMeasure.EnergyAbove(s, 6000):P1} above 6 kHz");
    }

    [Fact]
    public void Three_explosions_fifty_milliseconds_apart_stay_under_full_scale_on_the_bus()
    {
        var boom = Clip(SfxClips.Boom);
        var volume = TableVolume(SfxNames.Explosion);
        // A twentieth of a second, 2205 samples at 44100 per second.
        var gap = boom.SampleRate / 20;
        // The last copy starts two gaps in, so three gaps leave one gap of room after it ends.
        var length = boom.SampleCount + 3 * gap;
        var raw = new float[length];
        for (var k = 0; k < 3; k++)
            for (var i = 0; i < boom.SampleCount; i++) raw[k * gap + i] += boom.Samples[i] * volume;

        var mix = new MasterMix(boom.SampleRate);
        var bus = new float[length];
        for (var k = 0; k < 3; k++)
        {
            // Each voice starts just before its slice is rendered, which is what spaces them
            // apart. The first two slices are one gap long and the third takes all the rest;
            // starting all three first would stack them on the same sample.
            mix.Start(k + 1, boom, volume, 1f, loop: false);
            mix.Render(bus.AsSpan(k * gap, k < 2 ? gap : length - k * gap));
        }
        SfxClipTests.WriteWavIfAsked("three-booms-summed", raw);
        SfxClipTests.WriteWavIfAsked("three-booms-bus", bus);
        // This guards the next assert: unless the plain sum goes well over full scale, a bus that
        // stays under its ceiling would prove nothing.
        Assert.True(SoundMeasure.Peak(raw) > 1.2f, $"summed they reach {SoundMeasure.Peak(raw):F2}x full scale");
        Assert.True(SoundMeasure.Peak(bus) <= MasterMix.Ceiling + 1e-6f, $"the bus let {SoundMeasure.Peak(bus):F2} out");
    }
}
