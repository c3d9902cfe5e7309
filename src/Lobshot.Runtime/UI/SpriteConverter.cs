/*
 * Turns level-data JSON into a Sprite from a string, an object or null. Convert chooses by the
 * JSON kind: strings go to Parse, which splits off a texture prefix or a corner radius, while
 * objects are read field by field. Both routes resolve shape names through ParseShape. Bad input
 * ends in an exception made by the ConvertContext, so no half-read picture is returned.
 */
using System.Globalization;
using System.Text.Json;
using Lobshot.Runtime.Data;

namespace Lobshot.Runtime.UI;

/// <summary>Reads <see cref="Sprite"/> values of the level data (forms listed on <see cref="Sprite"/>).</summary>
public sealed class SpriteConverter : ILevelDataConverter
{
    public bool CanConvert(Type type) => type == typeof(Sprite);

    public object? Convert(JsonElement value, Type type, ConvertContext context)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Null:
                // Null passes through here; the setter of Image.Sprite replaces it with the plain
                // rectangle.
                return null;
            case JsonValueKind.String:
                return Parse(value.GetString()!, context);
            case JsonValueKind.Object:
                var shape = UiShape.Rectangle;
                var radius = 0f;
                string? texture = null;
                // Fields may come in any order, and a repeated one overwrites the earlier value.
                // An unknown name fails, so a misspelt field is reported rather than ignored.
                foreach (var p in value.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case "Shape" or "shape":
                            // A value that is not a string becomes "", which ParseShape rejects
                            // with its list of valid names.
                            shape = ParseShape(p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : "", context);
                            break;
                        case "CornerRadius" or "cornerRadius":
                            if (!LevelDataNumber.TryRead(p.Value, out radius, new LevelDataRangeAttribute(0, LevelDataRangeAttribute.DefaultLimit)))
                                throw context.Fail("CornerRadius must be a number of 0 or more");
                            break;
                        case "Texture" or "texture":
                            texture = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : throw context.Fail("Texture must be a name");
                            break;
                        default:
                            throw context.Fail($"a picture has no field '{p.Name}' (Shape, CornerRadius, Texture)");
                    }
                }
                return new Sprite { Shape = shape, CornerRadius = radius, Texture = texture };
            default:
                throw context.Fail("expected a picture: a shape name, \"RoundedRect:24\", \"texture:name\" or an object");
        }
    }

    private static Sprite Parse(string text, ConvertContext context)
    {
        // Tested before the general colon split, which would otherwise take "texture" for a shape
        // name.
        if (text.StartsWith("texture:", StringComparison.OrdinalIgnoreCase))
        {
            var name = text["texture:".Length..].Trim();
            if (name.Length == 0) throw context.Fail("empty texture name");
            return Sprite.FromTexture(name);
        }
        var colon = text.IndexOf(':');
        if (colon < 0) return Sprite.Of(ParseShape(text, context));
        var shape = ParseShape(text[..colon], context);
        // "RoundedRect:24" has its colon at index 11, giving the shape RoundedRect and radius 24.
        // The invariant culture keeps '.' as the decimal point on every machine.
        if (!float.TryParse(text[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var radius) || radius < 0)
            throw context.Fail($"'{text}': the corner radius after ':' must be a number of at least 0");
        return Sprite.Of(shape, radius);
    }

    private static UiShape ParseShape(string name, ConvertContext context)
    {
        // Enum.TryParse also accepts numeric text, so IsDefined is needed to refuse numbers that
        // match no shape.
        if (Enum.TryParse<UiShape>(name.Trim(), ignoreCase: true, out var shape) && Enum.IsDefined(shape)) return shape;
        throw context.Fail($"'{name}' is not a picture shape ({string.Join(", ", Enum.GetNames<UiShape>())})");
    }
}
