/*
 * Builds an AudioMixer from level data, either the standard one or one put together from a list of
 * group paths and an optional map of exposed parameters. Groups are added in array order and
 * before the parameters, since AddGroup needs the parent and Expose needs the target to exist
 * already. The ArgumentException either of them throws becomes a LevelDataException that carries
 * the file and the path of the entry.
 */
using System.Text.Json;
using Lobshot.Runtime.Data;

namespace Lobshot.Runtime.Audio;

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
        if (value.ValueKind == JsonValueKind.String && value.GetString() == "standard") return AudioMixer.Standard();
        if (value.ValueKind != JsonValueKind.Object || !value.TryGetProperty("groups", out var groups) || groups.ValueKind != JsonValueKind.Array)
            throw context.Fail("expected \"standard\" or {\"groups\": [...], \"exposed\": {...}}");
        var mixer = new AudioMixer(value.TryGetProperty("name", out var nm) && nm.ValueKind == JsonValueKind.String ? nm.GetString()! : "Mixer");
        // Counts entries only for the error path, so a bad second group is reported as groups[1].
        var i = 0;
        foreach (var g in groups.EnumerateArray())
        {
            if (g.ValueKind != JsonValueKind.String) throw new LevelDataException(context.File, $"{context.JsonPath}.groups[{i}]", "expected a group path");
            try { mixer.AddGroup(g.GetString()!); }
            catch (ArgumentException ex) { throw new LevelDataException(context.File, $"{context.JsonPath}.groups[{i}]", ex.Message); }
            i++;
        }
        // Leaving "exposed" out is allowed; SetFloat and GetFloat on such a mixer then return
        // false for every name.
        if (value.TryGetProperty("exposed", out var exposed))
        {
            if (exposed.ValueKind != JsonValueKind.Object) throw new LevelDataException(context.File, $"{context.JsonPath}.exposed", "expected {\"Parameter\": \"Group/Path\"}");
            foreach (var p in exposed.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) throw new LevelDataException(context.File, $"{context.JsonPath}.exposed.{p.Name}", "expected a group path");
                try { mixer.Expose(p.Name, p.Value.GetString()!); }
                catch (ArgumentException ex) { throw new LevelDataException(context.File, $"{context.JsonPath}.exposed.{p.Name}", ex.Message); }
            }
        }
        return mixer;
    }
}
