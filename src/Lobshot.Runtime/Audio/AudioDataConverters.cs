/*
 * Converts level data into the two audio types a level can describe, with one converter for clips
 * and one for mixers, each claiming its type through CanConvert. A clip comes from the shared
 * AudioClips table or is synthesised from a recipe. A mixer is built anew each time, groups first
 * and exposed parameters second, because Expose finds its group by path. Bad input is thrown as an
 * error, and where a single property or entry is at fault the path points to it.
 */
using System.Text.Json;
using Lobshot.Runtime.Data;

namespace Lobshot.Runtime.Audio;

/// <summary>
/// Reads clips from level data: a clip name of <see cref="AudioClips"/> (<c>"Clip": "coin"</c>), or a tone recipe
/// <c>{"tone": 440, "to": 220, "seconds": 0.3, "wave": "Square"}</c> / <c>{"noise": 800, "to": 100, "seconds": 0.5}</c>.
/// </summary>
public sealed class AudioClipDataConverter : ILevelDataConverter
{
    public bool CanConvert(Type type) => type == typeof(AudioClip);

    public object? Convert(JsonElement value, Type type, ConvertContext context)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Null:
                return null;
            case JsonValueKind.String:
            {
                var name = value.GetString()!;
                // A named clip is the shared instance, whereas the recipe branch below makes a
                // separate clip per conversion.
                if (AudioClips.TryGet(name, out var clip)) return clip;
                throw context.Fail($"no sound named '{name}' (known: {string.Join(", ", AudioClips.Names.Order())})");
            }
            case JsonValueKind.Object:
            {
                var noise = value.TryGetProperty("noise", out var n);
                if (!noise && !value.TryGetProperty("tone", out n)) throw context.Fail("a sound recipe needs \"tone\" or \"noise\" (a frequency in Hz)");
                var from = Number(n, context, noise ? "noise" : "tone", 20, 20000);
                // Without "to" the pitch stays level. With {"noise": 800, "to": 100, "seconds":
                // 0.5} it glides from 800 to 100 over 0.5 * 22050 = 11025 samples.
                var to = value.TryGetProperty("to", out var t) ? Number(t, context, "to", 20, 20000) : from;
                var seconds = value.TryGetProperty("seconds", out var s) ? Number(s, context, "seconds", 0.01f, 30) : 0.3f;
                var wave = Waveform.Sine;
                if (value.TryGetProperty("wave", out var w) && (w.ValueKind != JsonValueKind.String || !Enum.TryParse(w.GetString(), out wave)))
                    throw context.Fail($"\"wave\" is one of {string.Join(", ", Enum.GetNames<Waveform>())}");
                var synth = new AudioSynth(seconds);
                if (noise) synth.Noise(from, to, 0, seconds, 0.8f);
                else synth.Tone(wave, from, to, 0, seconds, 0.8f);
                // Build scales the peak to its default of 0.8, so the volume passed to Noise or
                // Tone does not decide how loud the clip ends up.
                return synth.Build("recipe");
            }
            default:
                throw context.Fail("expected a sound name or a recipe object");
        }
    }

    /// <summary>
    /// Returns the number if it lies within min and max inclusive; otherwise the error path is the
    /// clip's own path plus the property name, such as ".seconds".
    /// </summary>
    private static float Number(JsonElement e, ConvertContext ctx, string name, float min, float max)
    {
        if (e.ValueKind != JsonValueKind.Number || !float.IsFinite(e.GetSingle()) || e.GetSingle() < min || e.GetSingle() > max)
            throw new LevelDataException(ctx.File, $"{ctx.JsonPath}.{name}", $"expected a number from {min} to {max}");
        return e.GetSingle();
    }
}

/// <summary>
/// Reads a mixer: <c>"standard"</c> (see <see cref="AudioMixer.Standard"/>) or
/// <c>{"groups": ["Master", "Master/Effects", "Master/Ambient"], "exposed": {"Volume": "Master"}}</c>.
/// Every object built gets its own mixer.
/// </summary>
public sealed class AudioMixerDataConverter : ILevelDataConverter
{
    public bool CanConvert(Type type) => type == typeof(AudioMixer);

    public object? Convert(JsonElement value, Type type, ConvertContext context)
    {
        if (value.ValueKind == JsonValueKind.Null) return null;
        // The match is exact; any other string falls through to the error below.
        if (value.ValueKind == JsonValueKind.String && value.GetString() == "standard") return AudioMixer.Standard();
        // The kind is tested before TryGetProperty, which throws on anything but an object. An
        // empty array passes and gives a mixer without groups.
        if (value.ValueKind != JsonValueKind.Object || !value.TryGetProperty("groups", out var groups) || groups.ValueKind != JsonValueKind.Array)
            throw context.Fail("expected \"standard\" or {\"groups\": [...], \"exposed\": {...}}");
        // A "name" that is not a string is not an error; the mixer is simply called "Mixer".
        var mixer = new AudioMixer(value.TryGetProperty("name", out var nm) && nm.ValueKind == JsonValueKind.String ? nm.GetString()! : "Mixer");
        var i = 0;
        foreach (var g in groups.EnumerateArray())
        {
            if (g.ValueKind != JsonValueKind.String) throw new LevelDataException(context.File, $"{context.JsonPath}.groups[{i}]", "expected a group path");
            // AddGroup rejects malformed paths, duplicates and a child listed before its parent.
            // ["Master/Effects", "Master"] therefore fails at groups[0], and the rethrow gives the
            // level's author that position.
            try { mixer.AddGroup(g.GetString()!); }
            catch (ArgumentException ex) { throw new LevelDataException(context.File, $"{context.JsonPath}.groups[{i}]", ex.Message); }
            i++;
        }
        if (value.TryGetProperty("exposed", out var exposed))
        {
            if (exposed.ValueKind != JsonValueKind.Object) throw new LevelDataException(context.File, $"{context.JsonPath}.exposed", "expected {\"Parameter\": \"Group/Path\"}");
            foreach (var p in exposed.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) throw new LevelDataException(context.File, $"{context.JsonPath}.exposed.{p.Name}", "expected a group path");
                // Expose throws if no group has this path. A parameter given twice keeps the later
                // group, since Expose overwrites.
                try { mixer.Expose(p.Name, p.Value.GetString()!); }
                catch (ArgumentException ex) { throw new LevelDataException(context.File, $"{context.JsonPath}.exposed.{p.Name}", ex.Message); }
            }
        }
        return mixer;
    }
}
