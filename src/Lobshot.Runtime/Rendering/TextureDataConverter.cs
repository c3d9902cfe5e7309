/*
 * Turns a JSON value from level data into a Texture. Convert hands every call to the static Read,
 * which picks its path by the kind of value: null gives null, a string is looked up among the
 * registered textures, and an object builds a new one-colour picture. Other kinds fail through the
 * context.
 */
using System.Text.Json;
using Lobshot.Runtime.Data;
using Lobshot.Runtime.Mathematics;

namespace Lobshot.Runtime.Rendering;

/// <summary>
/// Reads textures from level data: the name of a texture registered in <see cref="RenderAssets"/>, or a plain
/// one-colour picture <c>{"size": [w, h], "color": "#RRGGBB"}</c>.
/// </summary>
public sealed class TextureDataConverter : ILevelDataConverter
{
    public bool CanConvert(Type type) => type == typeof(Texture);

    public object? Convert(JsonElement value, Type type, ConvertContext context) => Read(value, context);

    internal static Texture? Read(JsonElement value, ConvertContext context)
    {
        if (value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind == JsonValueKind.String)
        {
            var name = value.GetString()!;
            if (RenderAssets.TryGetTexture(name, out var t)) return t;
            throw context.Fail($"no texture named '{name}'");
        }
        if (value.ValueKind == JsonValueKind.Object)
        {
            // Without "size" the picture is 4 by 4 pixels.
            var w = 4;
            var h = 4;
            if (value.TryGetProperty("size", out var s))
            {
                // The array and length tests come first because s[0] and s[1] need both. The range
                // equals the one the Texture constructor enforces, so a side of 4097 is reported
                // as a data error here.
                if (s.ValueKind != JsonValueKind.Array || s.GetArrayLength() != 2 || !s[0].TryGetInt32(out w) || !s[1].TryGetInt32(out h) || w is < 1 or > 4096 || h is < 1 or > 4096)
                    throw MeshDataConverter.Fail(context, "size", "expected [width, height] in pixels, 1..4096");
            }
            var c = MeshDataConverter.ReadColor(value, "color", context, null) ?? Color.White;
            return new Texture(w, h, c);
        }
        throw context.Fail("expected a texture name or {\"size\": [w, h], \"color\": ...}");
    }
}
