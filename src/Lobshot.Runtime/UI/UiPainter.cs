/*
 * Turns shape calls into draw commands appended to one list, in call order, which is also the
 * drawing order. Each shape method first drops input that would show nothing, then gets a command
 * from Start, fills in the fields its kind uses and adds it. Start copies the clip and canvas kind
 * as they stand at that moment, so the caller must set them before painting, and later changes
 * leave earlier commands alone.
 */
using System.Numerics;
using Lobshot.Runtime.Mathematics;

namespace Lobshot.Runtime.UI;

/// <summary>Adds primitives to a draw list with the current clip and canvas kind (the layout walk sets both).</summary>
public sealed class UiPainter
{
    public UiPainter(UiDrawList list) => List = list;

    public UiDrawList List { get; }

    public bool Clipped { get; set; }
    public UiRect Clip { get; set; }
    public bool WorldSpace { get; set; }

    private UiDrawCommand Start(UiDrawKind kind, Color color) => new()
    {
        Kind = kind, Color = color, Clipped = Clipped, Clip = Clip, WorldSpace = WorldSpace,
    };

    public void Rect(UiRect rect, Color color, float radius = 0f)
    {
        if (rect.IsEmpty || color.A <= 0) return;
        var c = Start(UiDrawKind.Rect, color);
        c.Rect = rect;
        // Caps the radius at half the shorter side, where the corners meet: a 40 by 20 rectangle
        // asked for 15 gets 10.
        c.Radius = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        List.Add(c);
    }

    public void RectOutline(UiRect rect, Color color, float thickness, float radius = 0f)
    {
        // Callers may pass a border of 0 without checking; it is dropped here.
        if (rect.IsEmpty || color.A <= 0 || thickness <= 0) return;
        var c = Start(UiDrawKind.RectOutline, color);
        c.Rect = rect;
        c.Thickness = thickness;
        c.Radius = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        List.Add(c);
    }

    public void Circle(Vector2 centre, float radius, Color color)
    {
        if (radius <= 0 || color.A <= 0) return;
        var c = Start(UiDrawKind.Circle, color);
        c.P0 = centre;
        c.Radius = radius;
        // For round shapes Rect holds the bounding box, while P0 and the radius describe the shape
        // itself.
        c.Rect = new UiRect(centre.X - radius, centre.Y - radius, radius * 2, radius * 2);
        List.Add(c);
    }

    /// <summary>A ring or pie slice; angles in degrees, 0 = +x, counter-clockwise.</summary>
    public void Ring(Vector2 centre, float inner, float outer, float startAngle, float endAngle, Color color)
    {
        // An empty or reversed sweep is dropped, so the end angle must be above the start angle.
        if (outer <= 0 || color.A <= 0 || endAngle <= startAngle) return;
        var c = Start(UiDrawKind.Ring, color);
        c.P0 = centre;
        // A border wider than the radius gives a negative inner radius; at 0 the ring becomes a
        // full slice.
        c.InnerRadius = MathF.Max(0, inner);
        c.Radius = outer;
        c.StartAngle = startAngle;
        c.EndAngle = endAngle;
        c.Rect = new UiRect(centre.X - outer, centre.Y - outer, outer * 2, outer * 2);
        List.Add(c);
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        if (color.A <= 0) return;
        // Twice the signed area, positive when the points run counter-clockwise with y up. Near 0
        // the points lie on one line and nothing is added; when negative, swapping two points
        // restores the order the draw kind requires, so callers may pass either order.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(cross) < 1e-6f) return;
        if (cross < 0) (b, c) = (c, b);
        var cmd = Start(UiDrawKind.Triangle, color);
        cmd.P0 = a; cmd.P1 = b; cmd.P2 = c;
        var min = Vector2.Min(a, Vector2.Min(b, c));
        cmd.Rect = UiRect.FromMinMax(min, Vector2.Max(a, Vector2.Max(b, c)));
        List.Add(cmd);
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Color color)
    {
        if (thickness <= 0 || color.A <= 0) return;
        var c = Start(UiDrawKind.Line, color);
        c.P0 = a; c.P1 = b;
        c.Thickness = thickness;
        // Spans the two end points without the thickness, so a level line has a height of 0.
        c.Rect = UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        List.Add(c);
    }

    public void Texture(UiRect rect, string texture, UiRect uv, Color color, bool preserveAspect)
    {
        if (rect.IsEmpty || color.A <= 0) return;
        var c = Start(UiDrawKind.Texture, color);
        c.Rect = rect;
        c.Texture = texture;
        c.Uv = uv;
        c.PreserveAspect = preserveAspect;
        List.Add(c);
    }

    public void Text(UiRect box, string text, float fontSize, Color color, bool bold, float outline, Color outlineColor)
    {
        // The box is not tested for emptiness, unlike the rectangle shapes; text, alpha and font
        // size decide.
        if (text.Length == 0 || color.A <= 0 || fontSize <= 0) return;
        var c = Start(UiDrawKind.Text, color);
        c.Rect = box;
        c.Text = text;
        c.FontSize = fontSize;
        c.Bold = bold;
        // A transparent outline colour switches the rim off whatever width was asked for.
        c.Thickness = outlineColor.A > 0 ? outline : 0f;
        c.OutlineColor = outlineColor;
        List.Add(c);
    }
}
