namespace Lobshot.Runtime.UI;

/// <summary>
/// A picture for an <see cref="Image"/>: a texture the backend loads by name, or a shape drawn by code. Immutable, so
/// the presets can be shared. In level data: a shape name ("Coin"), "RoundedRect:24" (corner radius in canvas units),
/// "texture:name", or an object { "Shape": ..., "CornerRadius": ..., "Texture": ... }.
/// </summary>
public sealed class Sprite
{
    public static readonly Sprite Rectangle = new();

    public UiShape Shape { get; init; } = UiShape.Rectangle;

    /// <summary>Corner radius of <see cref="UiShape.RoundedRect"/> in canvas units.</summary>
    public float CornerRadius { get; init; }

    /// <summary>Name of a texture asset; when set it is drawn instead of the shape.</summary>
    public string? Texture { get; init; }

    public static Sprite Of(UiShape shape, float cornerRadius = 0f) => new() { Shape = shape, CornerRadius = cornerRadius };

    public static Sprite Rounded(float cornerRadius) => new() { Shape = UiShape.RoundedRect, CornerRadius = cornerRadius };

    public static Sprite FromTexture(string name) => new() { Texture = name };

    public override string ToString() => Texture != null ? $"texture:{Texture}" : Shape == UiShape.RoundedRect ? $"RoundedRect:{CornerRadius}" : Shape.ToString();
}
