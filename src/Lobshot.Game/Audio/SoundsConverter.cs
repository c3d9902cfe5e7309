using System.Text.Json;
using Lobshot.Runtime.Audio;
using Lobshot.Runtime.Data;

namespace Lobshot.Game.Audio;

/// <summary>
/// Reads a sound table entry: <c>{"name": "Coin", "Clip": "coin-ping", "Volume": 0.8, "Pitch": 1, "PlayOnAwake": false,
/// "loop": false}</c>. The clip is one of the game's own (<see cref="SfxClips"/>), else anything the engine reads as a
/// clip (its named clips or a tone recipe). Unknown keys are refused, so a misspelt setting does not pass unnoticed.
/// </summary>
public sealed class SoundsConverter : ILevelDataConverter
{
    private static readonly AudioClipDataConverter EngineClips = new();

    public bool CanConvert(Type type) => type == typeof(Sounds);

    public object? Convert(JsonElement value, Type type, ConvertContext context)
    {
        if (value.ValueKind != JsonValueKind.Object) throw context.Fail("a sound is an object such as {\"name\": \"Coin\", \"Clip\": \"coin-ping\", \"Volume\": 1}");
        var sound = new Sounds();
        foreach (var p in value.EnumerateObject())
        {
            var at = Inner(context, p.Name);
            switch (p.Name)
            {
                case nameof(Sounds.name):
                    if (p.Value.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(p.Value.GetString())) throw at.Fail("expected a non-empty name");
                    sound.name = p.Value.GetString()!;
                    break;
                case nameof(Sounds.Clip):
                    // At the load's check the game's own clips may still be being made: their name is enough then.
                    if (context.CheckOnly && p.Value.ValueKind == JsonValueKind.String && SfxClips.IsOwn(p.Value.GetString()!)) break;
                    sound.Clip = p.Value.ValueKind == JsonValueKind.String && SfxClips.TryGet(p.Value.GetString()!, out var own)
                        ? own
                        : (AudioClip?)EngineClips.Convert(p.Value, typeof(AudioClip), at);
                    break;
                case nameof(Sounds.Volume):
                    sound.Volume = Number(p.Value, at, 0f, 1f);
                    break;
                case nameof(Sounds.Pitch):
                    sound.Pitch = Number(p.Value, at, 0.1f, 4f);
                    break;
                case nameof(Sounds.PlayOnAwake):
                    sound.PlayOnAwake = Flag(p.Value, at);
                    break;
                case nameof(Sounds.loop):
                    sound.loop = Flag(p.Value, at);
                    break;
                default:
                    throw at.Fail("unknown sound setting (known: name, Clip, Volume, Pitch, PlayOnAwake, loop)");
            }
        }
        if (sound.name.Length == 0) throw context.Fail("a sound needs a \"name\"");
        return sound;
    }

    private static ConvertContext Inner(ConvertContext c, string key) =>
        new() { LevelData = c.LevelData, File = c.File, JsonPath = $"{c.JsonPath}.{key}", CheckOnly = c.CheckOnly };

    private static float Number(JsonElement e, ConvertContext at, float min, float max)
    {
        // The kind is tested first because GetSingle throws on a non-number. Both bounds are
        // allowed: a Pitch of 4 passes, 4.5 fails.
        if (e.ValueKind != JsonValueKind.Number || !float.IsFinite(e.GetSingle()) || e.GetSingle() < min || e.GetSingle() > max)
            throw at.Fail($"expected a number from {min} to {max}");
        return e.GetSingle();
    }

    private static bool Flag(JsonElement e, ConvertContext at) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw at.Fail("expected true or false"),
    };
}
