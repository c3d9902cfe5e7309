/*
 * Turns an icon shape, a rectangle and a tint into a short run of painter primitives. Paint finds
 * the largest centred square, maps unit coordinates into it, and the case for the shape then adds
 * its pieces from bottom to top, so a later piece covers an earlier one. Small helpers build boxes
 * and derive lighter or darker shades from the base colour. No changing state is kept here: clip
 * and canvas kind come from the painter, which must be set up before the call.
 */
using System.Numerics;
using Lobshot.Runtime.Mathematics;

namespace Lobshot.Runtime.UI;

/// <summary>
/// The code-drawn icons, designed in a unit square (y up) and fitted into the largest centred square of the
/// element. Each is a handful of primitives in shades of the tint, so a white tint gives the icon's own colours
/// and any other tint recolours it.
/// </summary>
public static class UiIcons
{
    public static readonly Color Gold = new(1f, 0.78f, 0.16f);
    public static readonly Color StarYellow = new(1f, 0.84f, 0.2f);
    public static readonly Color HeartRed = new(0.93f, 0.22f, 0.3f);

    public static void Paint(UiPainter p, UiShape shape, UiRect rect, Color tint)
    {
        // The shorter side sets the scale: a 100 by 40 rectangle gives a square of 40 that starts
        // 30 in from the left.
        var side = MathF.Min(rect.Width, rect.Height);
        if (side <= 0) return;
        var o = new Vector2(rect.X + (rect.Width - side) * 0.5f, rect.Y + (rect.Height - side) * 0.5f);
        Vector2 P(float x, float y) => o + new Vector2(x, y) * side;

        // Rectangle, RoundedRect and Circle have no case and add nothing here; the layout code
        // paints those itself.
        switch (shape)
        {
            case UiShape.Coin:
            {
                var baseColor = Mul(Gold, tint);
                var c = P(0.5f, 0.5f);
                // The dark disc stays visible as a rim 0.07 of the side wide (0.5 - 0.43) once the
                // face covers its middle.
                p.Circle(c, side * 0.5f, Shade(baseColor, 0.72f));
                p.Circle(c, side * 0.43f, baseColor);
                p.Ring(c, side * 0.27f, side * 0.32f, 0, 360, Shade(baseColor, 0.8f));
                // Angles run counter-clockwise from the right, so 100 to 170 puts the highlight at
                // the upper left, just inside the face's edge at 0.43.
                p.Ring(c, side * 0.36f, side * 0.42f, 100, 170, Light(baseColor, 0.55f));
                p.Circle(P(0.5f, 0.5f), side * 0.08f, Light(baseColor, 0.35f));
                break;
            }
            case UiShape.Star:
            {
                var color = Mul(StarYellow, tint);
                var c = P(0.5f, 0.47f);
                for (var i = 0; i < 5; i++)
                {
                    // Tips sit 72 degrees apart from the top, with inner corners 36 degrees to
                    // either side, so neighbouring points share a corner. For i = 0 the tip is at
                    // 90 and the corners at 54 and 126.
                    var a0 = (90f + i * 72f) * Rotation.Deg2Rad;
                    var aL = a0 - 36f * Rotation.Deg2Rad;
                    var aR = a0 + 36f * Rotation.Deg2Rad;
                    var tip = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * side * 0.5f;
                    var l = c + new Vector2(MathF.Cos(aL), MathF.Sin(aL)) * side * 0.2f;
                    var r = c + new Vector2(MathF.Cos(aR), MathF.Sin(aR)) * side * 0.2f;
                    p.Triangle(tip, l, r, color);
                    // Fills the wedge from the centre to the two inner corners; the five wedges
                    // together close the star's middle.
                    p.Triangle(c, l, r, color);
                }
                break;
            }
            case UiShape.Heart:
            {
                var color = Mul(HeartRed, tint);
                // The lobes reach x = 0.52 and x = 0.48, so they overlap and leave no slit between
                // them.
                p.Circle(P(0.3f, 0.64f), side * 0.22f, color);
                p.Circle(P(0.7f, 0.64f), side * 0.22f, color);
                p.Triangle(P(0.095f, 0.56f), P(0.905f, 0.56f), P(0.5f, 0.1f), color);
                p.Triangle(P(0.3f, 0.64f), P(0.7f, 0.64f), P(0.5f, 0.3f), color);
                p.Circle(P(0.26f, 0.7f), side * 0.06f, Light(color, 0.5f));
                break;
            }
            case UiShape.Play:
                p.Triangle(P(0.28f, 0.12f), P(0.86f, 0.5f), P(0.28f, 0.88f), tint);
                break;
            case UiShape.Pause:
                p.Rect(Box(o, side, 0.22f, 0.12f, 0.42f, 0.88f), tint, side * 0.04f);
                p.Rect(Box(o, side, 0.58f, 0.12f, 0.78f, 0.88f), tint, side * 0.04f);
                break;
            case UiShape.Restart:
            {
                var c = P(0.5f, 0.5f);
                p.Ring(c, side * 0.27f, side * 0.39f, 60f, 360f, tint);
                // Arrow head at the arc's open end (angle 0), pointing on counter-clockwise.
                p.Triangle(P(0.64f, 0.46f), P(0.98f, 0.46f), P(0.81f, 0.7f), tint);
                break;
            }
            case UiShape.Close:
                p.Line(P(0.2f, 0.2f), P(0.8f, 0.8f), side * 0.14f, tint);
                p.Line(P(0.2f, 0.8f), P(0.8f, 0.2f), side * 0.14f, tint);
                break;
            case UiShape.Check:
                p.Line(P(0.14f, 0.5f), P(0.4f, 0.24f), side * 0.14f, tint);
                // Starts where the first stroke ends; the round line ends join the two into one
                // corner.
                p.Line(P(0.4f, 0.24f), P(0.86f, 0.76f), side * 0.14f, tint);
                break;
            case UiShape.Bolt:
            {
                var color = Mul(StarYellow, tint);
                p.Triangle(P(0.62f, 0.98f), P(0.2f, 0.42f), P(0.6f, 0.5f), color);
                p.Triangle(P(0.4f, 0.5f), P(0.8f, 0.58f), P(0.38f, 0.02f), color);
                // These two halves share the diagonal from (0.2, 0.42) to (0.8, 0.58) and fill the
                // waist between the spikes.
                p.Triangle(P(0.2f, 0.42f), P(0.8f, 0.58f), P(0.6f, 0.5f), color);
                p.Triangle(P(0.2f, 0.42f), P(0.4f, 0.5f), P(0.8f, 0.58f), color);
                break;
            }
            case UiShape.Plus:
                p.Rect(Box(o, side, 0.4f, 0.12f, 0.6f, 0.88f), tint, side * 0.04f);
                p.Rect(Box(o, side, 0.12f, 0.4f, 0.88f, 0.6f), tint, side * 0.04f);
                break;
            case UiShape.Minus:
                p.Rect(Box(o, side, 0.12f, 0.4f, 0.88f, 0.6f), tint, side * 0.04f);
                break;
            case UiShape.Lock:
                // The half ring's ends cover x 0.23 to 0.33 and 0.67 to 0.77, matching the two
                // bars; the body rises to 0.62 to cover the joint at 0.6.
                p.Ring(P(0.5f, 0.6f), side * 0.17f, side * 0.27f, 0f, 180f, tint);
                p.Rect(Box(o, side, 0.23f, 0.6f, 0.33f, 0.68f), tint, 0f);
                p.Rect(Box(o, side, 0.67f, 0.6f, 0.77f, 0.68f), tint, 0f);
                p.Rect(Box(o, side, 0.16f, 0.1f, 0.84f, 0.62f), tint, side * 0.08f);
                p.Circle(P(0.5f, 0.4f), side * 0.07f, Shade(tint, 0.35f));
                break;
            case UiShape.ArrowUp:
                p.Triangle(P(0.5f, 0.95f), P(0.12f, 0.55f), P(0.88f, 0.55f), tint);
                // The shaft runs past the head's base (0.58 against 0.55), so no gap opens between
                // them.
                p.Rect(Box(o, side, 0.37f, 0.06f, 0.63f, 0.58f), tint, side * 0.05f);
                break;
        }
    }

    /// <summary>
    /// Corners are given lower left first; swapped ones would give a negative size, which the
    /// painter drops as empty.
    /// </summary>
    private static UiRect Box(Vector2 o, float side, float x0, float y0, float x1, float y1)
        => new(o.X + x0 * side, o.Y + y0 * side, (x1 - x0) * side, (y1 - y0) * side);

    /// <summary>
    /// Alpha is multiplied as well, so a faded tint fades the whole icon.
    /// </summary>
    private static Color Mul(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    /// <summary>
    /// Moves each channel the fraction t of its way to 1 and keeps alpha: 0.2 with t = 0.5 becomes
    /// 0.6.
    /// </summary>
    private static Color Light(Color c, float t) => new(c.R + (1 - c.R) * t, c.G + (1 - c.G) * t, c.B + (1 - c.B) * t, c.A);
}
