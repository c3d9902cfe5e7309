using Lobshot.Runtime.Mathematics;

namespace Lobshot.Runtime.UI;

/// <summary>
/// A picture filling its element's rectangle, tinted by <see cref="UiGraphic.Color"/>: a shape drawn by code or a
/// texture (<see cref="Sprite"/>). <see cref="FillAmount"/> below 1 shows only part of it (bars, radial timers).
/// Shown only while enabled; transparent images still take presses when <see cref="RaycastTarget"/> is set.
/// </summary>
public sealed class Image : UiGraphic
{
    private Sprite _sprite = Sprite.Rectangle;

    public Sprite Sprite
    {
        get => _sprite;
        set => _sprite = value ?? Sprite.Rectangle;
    }

    /// <summary>Shortcut for a code-drawn picture (level data: "Shape": "Coin").</summary>
    public UiShape Shape
    {
        get => _sprite.Shape;
        set => _sprite = Sprite.Of(value, _sprite.CornerRadius);
    }

    /// <summary>Shortcut for the corner radius of a rounded rectangle in canvas units (sets the shape to RoundedRect).</summary>
    public float CornerRadius
    {
        get => _sprite.CornerRadius;
        set => _sprite = Sprite.Of(value > 0 && _sprite.Shape == UiShape.Rectangle ? UiShape.RoundedRect : _sprite.Shape, value);
    }

    public override bool RaycastTarget { get; set; } = true;

    /// <summary>0..1: the part shown, cut by <see cref="FillMethod"/>.</summary>
    public float FillAmount { get; set; } = 1f;

    public ImageFillMethod FillMethod { get; set; } = ImageFillMethod.Horizontal;

    /// <summary>Textures: keep the picture's aspect inside the rectangle (the backend knows the texture size).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>An outline drawn inside the edge, in canvas units; 0 draws none.</summary>
    public float BorderWidth { get; set; }

    public Color BorderColor { get; set; } = Color.Black;
}
