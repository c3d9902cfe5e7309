/*
 * Keeps a table from sound name to a clip that is built when TryGet first asks for it and is the
 * same instance from then on. The built-in entries are AudioSynth recipes, and Register adds
 * further factories to the same table. Gate guards the dictionary alone; each Lazy takes care of
 * building its own clip once when several threads ask together.
 */
namespace Lobshot.Runtime.Audio;

/// <summary>
/// The game's sounds, synthesised on first use and shared, found by name from level data ("Clip": "explosion").
/// Other clips can be added with <see cref="Register"/> before the level data loads.
/// </summary>
public static class AudioClips
{
    public const string Explosion = "explosion";
    public const string Throw = "throw";
    public const string Coin = "coin";
    public const string Hit = "hit";
    public const string Click = "click";
    public const string Win = "win";
    public const string Lose = "lose";
    public const string Booster = "booster";
    public const string Summon = "summon";
    public const string Pickup = "pickup";
    public const string StreetAmbience = "street";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, Lazy<AudioClip>> ByName = new(StringComparer.Ordinal)
    {
        [Explosion] = Lazy(() => new AudioSynth(0.9f).Noise(900, 60, 0, 0.9f, 1f).Tone(Waveform.Sine, 90, 35, 0, 0.6f, 0.8f).Build(Explosion)),
        [Throw] = Lazy(() => new AudioSynth(0.3f).Noise(300, 2400, 0, 0.3f, 0.7f, 0.08f).Build(Throw, 0.5f)),
        [Coin] = Lazy(() => new AudioSynth(0.35f).Tone(Waveform.Square, 988, 988, 0, 0.08f, 0.35f).Tone(Waveform.Square, 1319, 1319, 0.07f, 0.28f, 0.35f).Build(Coin, 0.45f)),
        [Hit] = Lazy(() => new AudioSynth(0.25f).Noise(1500, 200, 0, 0.2f, 0.8f).Tone(Waveform.Triangle, 220, 110, 0, 0.2f, 0.6f).Build(Hit)),
        [Click] = Lazy(() => new AudioSynth(0.06f).Tone(Waveform.Triangle, 1800, 900, 0, 0.05f, 0.6f).Build(Click, 0.4f)),
        [Win] = Lazy(() => Arpeggio(Win, new[] { 523f, 659f, 784f, 1047f }, 0.12f)),
        [Lose] = Lazy(() => Arpeggio(Lose, new[] { 392f, 330f, 262f, 196f }, 0.18f)),
        [Booster] = Lazy(() => new AudioSynth(0.5f).Tone(Waveform.Saw, 300, 1200, 0, 0.45f, 0.4f, 0.02f).Tone(Waveform.Sine, 600, 2400, 0, 0.45f, 0.3f, 0.02f).Build(Booster, 0.5f)),
        [Summon] = Lazy(() => new AudioSynth(1.2f).Tone(Waveform.Saw, 70, 140, 0, 1.2f, 0.5f, 0.2f).Noise(200, 800, 0.1f, 1.1f, 0.4f, 0.3f).Build(Summon)),
        [Pickup] = Lazy(() => new AudioSynth(0.15f).Tone(Waveform.Sine, 500, 900, 0, 0.15f, 0.6f).Build(Pickup, 0.5f)),
        [StreetAmbience] = Lazy(() => new AudioSynth(4f).Noise(180, 220, 0, 4f, 0.5f, 0.5f).Build(StreetAmbience, 0.15f)),
    };

    /// <summary>
    /// Returns a copy taken under the lock, so a caller can enumerate it while another thread
    /// registers. Listing names builds no clips.
    /// </summary>
    public static IReadOnlyCollection<string> Names { get { lock (Gate) return ByName.Keys.ToArray(); } }

    /// <summary>
    /// An existing entry of the same name is replaced, but whoever already holds the old clip keeps
    /// it. The factory does not run until the first TryGet.
    /// </summary>
    public static void Register(string name, Func<AudioClip> create)
    {
        lock (Gate) ByName[name] = Lazy(create);
    }

    public static bool TryGet(string name, out AudioClip clip)
    {
        Lazy<AudioClip>? lazy;
        // Only the lookup is locked. The clip is built after Gate is released, so a slow synthesis
        // does not hold up requests for other names.
        lock (Gate) ByName.TryGetValue(name, out lazy);
        // For an unknown name clip is null despite its non-nullable type, so check the result
        // before using it.
        clip = lazy?.Value!;
        return lazy != null;
    }

    /// <summary>
    /// In this mode an exception from the factory is cached and thrown again on each later request
    /// for that entry.
    /// </summary>
    private static Lazy<AudioClip> Lazy(Func<AudioClip> f) => new(f, LazyThreadSafetyMode.ExecutionAndPublication);

    private static AudioClip Arpeggio(string name, float[] notes, float step)
    {
        // The last note ends at step * notes.Length + 0.3, so 0.1 s of silence remains. For Win
        // that is 4 * 0.12 + 0.4 = 0.88 s, with the last note sounding from 0.36 to 0.78 s.
        var synth = new AudioSynth(step * notes.Length + 0.4f);
        for (var i = 0; i < notes.Length; i++) synth.Tone(Waveform.Square, notes[i], notes[i], i * step, step + 0.3f, 0.3f);
        return synth.Build(name, 0.5f);
    }
}
