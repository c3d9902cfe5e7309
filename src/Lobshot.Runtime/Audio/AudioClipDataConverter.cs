/*
 * Turns a JSON value into an AudioClip according to its kind: null gives no clip, a string fetches
 * the shared clip of that name from AudioClips, and an object is synthesised into a new clip on
 * each call. Input that fits none of these ends in an exception from context.Fail, while Number
 * reports a bad figure with a path that names the property.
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
                if (AudioClips.TryGet(name, out var clip)) return clip;
                throw context.Fail($"no sound named '{name}' (known: {string.Join(", ", AudioClips.Names.Order())})");
            }
            case JsonValueKind.Object:
            {
                // Noise wins when both keys are present, and n then holds whichever value was
                // found, so one line below can read either frequency.
                var noise = value.TryGetProperty("noise", out var n);
                if (!noise && !value.TryGetProperty("tone", out n)) throw context.Fail("a sound recipe needs \"tone\" or \"noise\" (a frequency in Hz)");
                var from = Number(n, context, noise ? "noise" : "tone", 20, 20000);
                var to = value.TryGetProperty("to", out var t) ? Number(t, context, "to", 20, 20000) : from;
                var seconds = value.TryGetProperty("seconds", out var s) ? Number(s, context, "seconds", 0.01f, 30) : 0.3f;
                var wave = Waveform.Sine;
                // Enum.TryParse is case-sensitive here, so "Square" is accepted and "square"
                // fails. A noise recipe has its "wave" checked too, though the value is then
                // unused.
                if (value.TryGetProperty("wave", out var w) && (w.ValueKind != JsonValueKind.String || !Enum.TryParse(w.GetString(), out wave)))
                    throw context.Fail($"\"wave\" is one of {string.Join(", ", Enum.GetNames<Waveform>())}");
                var synth = new AudioSynth(seconds);
                if (noise) synth.Noise(from, to, 0, seconds, 0.8f);
                else synth.Tone(wave, from, to, 0, seconds, 0.8f);
                return synth.Build("recipe");
            }
            default:
                throw context.Fail("expected a sound name or a recipe object");
        }
    }

    private static float Number(JsonElement e, ConvertContext ctx, string name, float min, float max)
    {
        // The kind test must come first, because GetSingle throws on a value that is not a number.
        // Both bounds are themselves allowed.
        if (e.ValueKind != JsonValueKind.Number || !float.IsFinite(e.GetSingle()) || e.GetSingle() < min || e.GetSingle() > max)
            throw new LevelDataException(ctx.File, $"{ctx.JsonPath}.{name}", $"expected a number from {min} to {max}");
        return e.GetSingle();
    }
}
