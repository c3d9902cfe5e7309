namespace Lobshot.Runtime.UI;

/// <summary>The primitives the window backend draws for the interface (see <see cref="UiDrawCommand"/> for the fields each uses).</summary>
public enum UiDrawKind : byte
{
    /// <summary>A filled rectangle <c>Rect</c>, rounded by <c>Radius</c> pixels when above 0.</summary>
    Rect,

    /// <summary>An outline inside <c>Rect</c>, <c>Thickness</c> pixels wide, rounded by <c>Radius</c>.</summary>
    RectOutline,

    /// <summary>A filled circle at <c>P0</c> of <c>Radius</c> pixels.</summary>
    Circle,

    /// <summary>A ring (or a pie slice when <c>InnerRadius</c> is 0) at <c>P0</c> from <c>InnerRadius</c> to <c>Radius</c>,
    /// from <c>StartAngle</c> to <c>EndAngle</c> degrees (0 = +x, counter-clockwise with y up; End > Start). With y
    /// flipped the angles turn the other way: raylib's DrawRing takes (-EndAngle, -StartAngle).</summary>
    Ring,

    /// <summary>A filled triangle <c>P0</c>, <c>P1</c>, <c>P2</c>, counter-clockwise with y up; after flipping y, raylib's
    /// DrawTriangle takes the three points in this order (checked on screen).</summary>
    Triangle,

    /// <summary>A line from <c>P0</c> to <c>P1</c>, <c>Thickness</c> pixels wide, with round ends.</summary>
    Line,

    /// <summary>The texture named <c>Texture</c>, its <c>Uv</c> part (0..1, y up) stretched over <c>Rect</c>
    /// (fitted with its aspect when <c>PreserveAspect</c>), tinted by <c>Color</c>.</summary>
    Texture,

    /// <summary>One line of text <c>Text</c> at <c>FontSize</c> pixels, its box <c>Rect</c> (left edge, bottom, measured width,
    /// line height; draw from the box's top-left), <c>Bold</c>, with a rim of <c>Thickness</c> pixels in <c>OutlineColor</c> when above 0.</summary>
    Text,
}
