using Lobshot.Runtime.Audio;
using static Lobshot.Game.Audio.SfxDsp;

namespace Lobshot.Game.Audio;

/// <summary>
/// The game's own sounds, made by code on first use and shared by every source that plays them. The sound table in
/// the level data names them (<c>"Clip": "boom"</c>); a name not listed here is looked up among the engine's clips.
/// Peaks are set by ear so the table's volumes can stay near 1: the boom loudest, interface sounds and the street
/// quiet.
/// </summary>
public static class SfxClips
{
    public const string Whoosh = "whoosh";
    public const string Boom = "boom";
    public const string CoinPing = "coin-ping";
    public const string Thud = "thud";
    public const string WinJingle = "win-jingle";
    public const string LoseSting = "lose-sting";
    public const string UiClick = "ui-click";
    public const string PowerUp = "power-up";
    public const string SummonSwell = "summon-swell";
    public const string StreetHum = "street-hum";

    private static readonly Dictionary<string, Lazy<AudioClip>> ByName = new(StringComparer.Ordinal)
    {
        [Whoosh] = Make(Whoosh, MakeWhoosh),
        [Boom] = Make(Boom, MakeBoom),
        [CoinPing] = Make(CoinPing, MakeCoin),
        [Thud] = Make(Thud, MakeThud),
        [WinJingle] = Make(WinJingle, MakeWin),
        [LoseSting] = Make(LoseSting, MakeLose),
        [UiClick] = Make(UiClick, MakeClick),
        [PowerUp] = Make(PowerUp, MakePowerUp),
        [SummonSwell] = Make(SummonSwell, MakeSummon),
        [StreetHum] = Make(StreetHum, MakeStreet),
    };

    public static IEnumerable<string> Names => ByName.Keys;

    /// <summary>Starts making every clip on the thread pool (start-up: they take a tenth of a second one after the
    /// other); <see cref="TryGet"/> waits for one still being made.</summary>
    public static void PrepareInBackground()
    {
        foreach (var lazy in ByName.Values)
            ThreadPool.QueueUserWorkItem(static l => _ = l.Value, lazy, preferLocal: false);
    }

    /// <summary>True when <paramref name="name"/> is one of these clips (made or not yet).</summary>
    public static bool IsOwn(string name) => ByName.ContainsKey(name);

    public static bool TryGet(string name, out AudioClip clip)
    {
        if (ByName.TryGetValue(name, out var lazy))
        {
            clip = lazy.Value;
            return true;
        }
        clip = null!;
        return false;
    }

    private static Lazy<AudioClip> Make(string name, Func<float[]> samples) =>
        new(() => new AudioClip(name, samples(), Rate), LazyThreadSafetyMode.ExecutionAndPublication);

    // Air rushing past: band-passed noise whose centre sweeps up as the arm comes through, swelling then falling away.
    private static float[] MakeWhoosh()
    {
        var x = Noise(Buffer(0.42f).Length, 11);
        // Two passes make the band narrow enough to hear it climb.
        Filter(x, Pass.Band, 350, 2600, 1.6f);
        Filter(x, Pass.Band, 350, 2600, 1.2f);
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (float)x.Length;
            x[i] *= MathF.Pow(MathF.Sin(MathF.PI * MathF.Pow(t, 0.6f)), 2f);
        }
        return Finish(x, 0.55f);
    }

    // A sharp crack, a low body that drops in pitch (the thump you feel) and a long rumble that darkens as it dies.
    private static float[] MakeBoom()
    {
        var x = Buffer(1.7f);

        var crack = Noise((int)(0.05f * Rate), 21);
        Filter(crack, Pass.High, 1800, 900);
        Envelope(crack, 0.001f, 0.012f);
        Mix(x, crack, 0.9f);

        var thump = Tone(0.7f, 110, 38);
        Envelope(thump, 0.003f, 0.18f);
        Mix(x, thump, 1.3f);

        var rumble = Noise(x.Length, 22);
        Filter(rumble, Pass.Low, 1500, 80, 0.9f);
        Envelope(rumble, 0.006f, 0.38f);
        Mix(x, rumble, 2.4f);

        return Finish(x, 0.95f, 1.3f);
    }

    // Two bright bell notes a fourth apart (B5 then E6), the second ringing longer, with the metallic overtones of a
    // struck coin up to 8 kHz and a glint of noise on each strike: a coin landing in the purse.
    private static float[] MakeCoin()
    {
        var x = Buffer(0.5f);
        var second = (int)(0.07f * Rate);
        var first = Tone(0.09f, 988, 988, 3);
        Envelope(first, 0.002f, 0.05f);
        Mix(x, first, 0.6f);
        var ring = Tone(0.42f, 1319, 1319, 3);
        Envelope(ring, 0.002f, 0.12f);
        Mix(x, ring, 0.7f, second);
        // Inharmonic partials, as a small metal disc rings: they die faster the higher they are.
        foreach (var (hz, gain, decay) in new[] { (2638f, 0.22f, 0.07f), (3958f, 0.2f, 0.05f), (5276f, 0.18f, 0.04f), (7030f, 0.13f, 0.03f) })
        {
            var p = Tone(0.25f, hz, hz);
            Envelope(p, 0.001f, decay);
            Mix(x, p, gain * 0.6f);
            var q = Tone(0.3f, hz * 1.335f > 9000 ? hz : hz * 1.335f, hz * 1.335f > 9000 ? hz : hz * 1.335f);
            Envelope(q, 0.001f, decay * 1.3f);
            Mix(x, q, gain, second);
        }
        foreach (var at in new[] { 0, second })
        {
            var glint = Noise((int)(0.03f * Rate), 17 + at);
            Filter(glint, Pass.High, 6000, 6000);
            Envelope(glint, 0.0005f, 0.008f);
            Mix(x, glint, 0.5f, at);
        }
        return Finish(x, 0.5f);
    }

    // Being struck: a dull body blow with a short gritty edge.
    private static float[] MakeThud()
    {
        var x = Buffer(0.3f);
        var body = Tone(0.3f, 190, 55, 2);
        Envelope(body, 0.002f, 0.06f);
        Mix(x, body, 1f);
        var grit = Noise(x.Length, 31);
        Filter(grit, Pass.Band, 1400, 400, 1.2f);
        Filter(grit, Pass.Low, 2500, 900);
        Envelope(grit, 0.001f, 0.035f);
        Mix(x, grit, 1.4f);
        return Finish(x, 0.7f, 1.2f);
    }

    // C major climbing to the octave, then the full chord held with a little shimmer.
    private static float[] MakeWin()
    {
        var x = Buffer(1.6f);
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        const float step = 0.11f;
        for (var i = 0; i < notes.Length; i++)
        {
            var n = Tone(0.3f, notes[i], notes[i], 3);
            Envelope(n, 0.004f, 0.1f);
            Mix(x, n, 0.5f, (int)(i * step * Rate));
        }
        var chordAt = (int)(notes.Length * step * Rate);
        foreach (var hz in new[] { 523.25f, 659.25f, 783.99f, 1046.5f })
        {
            var n = Tone(1.1f, hz, hz, 2, 5.5f, 0.004f);
            Envelope(n, 0.01f, 0.35f);
            Mix(x, n, 0.34f, chordAt);
        }
        // A bright sparkle over the held chord.
        var sparkle = Tone(0.8f, 4186f, 4186f);
        Envelope(sparkle, 0.01f, 0.25f);
        Mix(x, sparkle, 0.05f, chordAt);
        // Louder than the lose sting: winning is the moment that should ring out.
        return Finish(x, 0.8f, 1.4f);
    }

    // Three falling notes and a long sagging low one: the "wah-wah" of a lost round, soft at the edges.
    private static float[] MakeLose()
    {
        var x = Buffer(1.8f);
        float[] notes = { 392f, 370f, 349.23f };
        const float step = 0.26f;
        for (var i = 0; i < notes.Length; i++)
        {
            var n = Tone(0.3f, notes[i], notes[i] * 0.985f, 4);
            // Filtered before the envelope, so the filter's tail cannot outlast the note and click.
            Filter(n, Pass.Low, 1800, 1200);
            Envelope(n, 0.01f, 0.16f);
            Mix(x, n, 0.55f, (int)(i * step * Rate));
        }
        var last = Tone(1.0f, 329.63f, 300f, 4, 6f, 0.012f);
        Filter(last, Pass.Low, 1600, 500);
        Envelope(last, 0.015f, 0.4f);
        Mix(x, last, 0.6f, (int)(3 * step * Rate));
        return Finish(x, 0.42f);
    }

    // A tight tick with a tiny tonal tail, so a tap feels answered without drawing attention.
    private static float[] MakeClick()
    {
        var x = Buffer(0.06f);
        var tick = Noise(x.Length, 41);
        Filter(tick, Pass.High, 3000, 3000);
        Envelope(tick, 0.0005f, 0.003f);
        Mix(x, tick, 0.8f);
        var tone = Tone(0.06f, 1500, 1100);
        Envelope(tone, 0.001f, 0.012f);
        Mix(x, tone, 0.7f);
        return Finish(x, 0.35f);
    }

    // A rising sweep with a shower of sparkles climbing to 8 kHz on top: a booster has been picked up.
    private static float[] MakePowerUp()
    {
        var x = Buffer(0.6f);
        var sweep = Tone(0.5f, 330, 1320, 3, 14f, 0.02f);
        Envelope(sweep, 0.02f, 0.25f);
        Mix(x, sweep, 0.55f);
        float[] sparkles = { 2637f, 3520f, 4699f, 5920f, 7040f, 7902f };
        for (var i = 0; i < sparkles.Length; i++)
        {
            var s = Tone(0.2f, sparkles[i], sparkles[i] * 1.02f);
            Envelope(s, 0.002f, 0.05f);
            Mix(x, s, 0.22f, (int)((0.08f + i * 0.045f) * Rate));
        }
        var fizz = Noise(x.Length, 71);
        Filter(fizz, Pass.Band, 5000, 8000, 1.2f);
        for (var i = 0; i < fizz.Length; i++)
        {
            var t = i / (float)fizz.Length;
            fizz[i] *= MathF.Sin(MathF.PI * t) * MathF.Sin(MathF.PI * t);
        }
        Mix(x, fizz, 0.25f);
        return Finish(x, 0.55f);
    }

    // The boss calls its minions: a dark swell that rises in pitch, with a rushing wind on top that opens up.
    private static float[] MakeSummon()
    {
        var x = Buffer(1.3f);
        var drone = Tone(1.3f, 55, 110, 4, 7f, 0.03f);
        Filter(drone, Pass.Low, 300, 1400);
        for (var i = 0; i < drone.Length; i++)
        {
            var t = i / (float)drone.Length;
            drone[i] *= MathF.Sin(MathF.PI * MathF.Pow(t, 0.7f));
        }
        Mix(x, drone, 1f);
        var wind = Noise(x.Length, 61);
        Filter(wind, Pass.Band, 200, 1800, 1.4f);
        for (var i = 0; i < wind.Length; i++)
        {
            var t = i / (float)wind.Length;
            wind[i] *= MathF.Pow(MathF.Sin(MathF.PI * t), 2f);
        }
        Mix(x, wind, 0.7f);
        return Finish(x, 0.65f);
    }

    // The street behind the fight: distant traffic as dark noise that swells and ebbs, and a faint mains hum.
    // Made to loop without a seam; played at a low volume.
    private static float[] MakeStreet()
    {
        const float seconds = 8f, blend = 1f;
        var x = Noise(Buffer(seconds + blend).Length, 51);
        Filter(x, Pass.Low, 320, 320, 0.6f);
        var hum1 = Tone(seconds + blend, 60, 60);
        var hum2 = Tone(seconds + blend, 120, 120);
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (float)Rate;
            var swell = 0.65f + 0.2f * MathF.Sin(MathF.Tau * t / 4.5f) + 0.15f * MathF.Sin(MathF.Tau * t / 1.7f + 1f);
            x[i] = x[i] * 2.5f * swell + hum1[i] * 0.05f + hum2[i] * 0.03f;
        }
        return MakeLoop(Finish(x, 0.3f), blend);
    }
}
