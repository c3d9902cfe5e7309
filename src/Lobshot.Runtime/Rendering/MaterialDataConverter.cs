/*
 * Turns one JSON value into a Material, or into null for a JSON null, choosing by the value's
 * kind. A string or array goes straight to MeshDataConverter.ParseColor, while an object has its
 * field names checked first and is then read field by field. MeshDataConverter supplies the field
 * readers and the error builder, and TextureDataConverter reads the texture.
 */
using System.Text.Json;
using Lobshot.Runtime.Data;
using Lobshot.Runtime.Mathematics;

namespace Lobshot.Runtime.Rendering;

/// <summary>
/// Reads materials from level data: a colour (<c>"#FF8800"</c> or [r, g, b(, a)]) or an object
/// <c>{"color": ..., "texture": ..., "emission": ..., "unlit": true, "name": ...}</c>. Every object built gets its
/// own material; textures are shared.
/// </summary>
public sealed class MaterialDataConverter : ILevelDataConverter
{
    public bool CanConvert(Type type) => type == typeof(Material);

    public object? Convert(JsonElement value, Type type, ConvertContext context)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Null:
                return null;
            case JsonValueKind.String or JsonValueKind.Array:
                return new Material(MeshDataConverter.ParseColor(value, context, null));
            case JsonValueKind.Object:
            {
                // Names are checked before anything is built, so a misspelt field such as "colour"
                // fails with its own path instead of silently leaving the default.
                foreach (var p in value.EnumerateObject())
                    if (p.Name is not ("color" or "texture" or "emission" or "unlit" or "name"))
                        throw MeshDataConverter.Fail(context, p.Name, "unknown material field (color, texture, emission, unlit, name)");
                // Defaults apply only to absent fields; a "color" written as null is present, so
                // it is an error.
                var m = new Material
                {
                    Color = MeshDataConverter.ReadColor(value, "color", context, null) ?? Color.White,
                    Emission = MeshDataConverter.ReadColor(value, "emission", context, null) ?? Color.Black,
                    Name = MeshDataConverter.ReadString(value, "name", context, null) ?? "Material",
                };
                if (value.TryGetProperty("unlit", out var u))
                {
                    if (u.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw MeshDataConverter.Fail(context, "unlit", "expected true or false");
                    m.Unlit = u.GetBoolean();
                }
                // The new context differs only in its longer path, which makes texture errors
                // point at this field.
                if (value.TryGetProperty("texture", out var t))
                    m.MainTexture = (Texture?)TextureDataConverter.Read(t, new ConvertContext { LevelData = context.LevelData, File = context.File, JsonPath = context.JsonPath + ".texture" });
                return m;
            }
            default:
                throw context.Fail("expected a material: a colour or an object");
        }
    }
}
