using System.Numerics;

namespace Lobshot.Game.UI;

/// <summary>
/// The game's icon, drawn by code: a lobbed bomb with a lit fuse flying along a dotted arc over a blue tile. Any size;
/// the window sets it, and packaging writes it out as a picture file.
/// </summary>
public static class GameIcon
{
    private const int Samples = 4;

    private static readonly Vector4 SkyTop = Rgb(0x6F, 0xC3, 0xF5);
    private static readonly Vector4 SkyBottom = Rgb(0x2C, 0x63, 0xD0);
    private static readonly Vector4 Road = Rgb(0x3A, 0x40, 0x55);
    private static readonly Vector4 Bomb = Rgb(0x22, 0x29, 0x3B);
    private static readonly Vector4 Shine = Rgb(0x8E, 0x9B, 0xBF);
    private static readonly Vector4 Fuse = Rgb(0xC8, 0x9A, 0x5A);
    private static readonly Vector4 Spark = Rgb(0xFF, 0xC4, 0x2E);
    private static readonly Vector4 SparkCore = Rgb(0xFF, 0xF6, 0xC8);
    private static readonly Vector4 Trail = new(1f, 1f, 1f, 0.9f);

    /// <summary>RGBA bytes of a <paramref name="size"/> by <paramref name="size"/> icon, rows from the top.</summary>
    public static byte[] Rgba(int size)
    {
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size), "The icon needs at least one pixel.");
        var pixels = new byte[size * size * 4];
        for (var py = 0; py < size; py++)
            for (var px = 0; px < size; px++)
            {
                var sum = Vector4.Zero;
                for (var sy = 0; sy < Samples; sy++)
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var c = Shade(new Vector2((px + (sx + 0.5f) / Samples) / size, (py + (sy + 0.5f) / Samples) / size));
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W); // averaged premultiplied
                    }
                sum /= Samples * Samples;
                var i = (py * size + px) * 4;
                var a = sum.W;
                pixels[i] = ToByte(a > 0 ? sum.X / a : 0);
                pixels[i + 1] = ToByte(a > 0 ? sum.Y / a : 0);
                pixels[i + 2] = ToByte(a > 0 ? sum.Z / a : 0);
                pixels[i + 3] = ToByte(a);
            }
        return pixels;
    }

    // The colour at a point of the unit square (y down), painted back to front.
    private static Vector4 Shade(Vector2 p)
    {
        if (!InRoundedSquare(p, 0.2f)) return Vector4.Zero;
        var c = Vector4.Lerp(SkyTop, SkyBottom, p.Y);
        // The street, narrowing away from the viewer.
        var half = 0.02f + (p.Y - 0.6f) * 1.1f;
        if (p.Y > 0.6f && MathF.Abs(p.X - 0.5f) < half)
            c = MathF.Abs(p.X - 0.5f) < 0.004f + (p.Y - 0.6f) * 0.04f && (int)(p.Y * 30f) % 2 == 0 ? Trail : Road;
        // The arc from the thrower (bottom left) up to the bomb: dots along a parabola.
        for (var k = 0; k < 6; k++)
        {
            var t = k / 6f * 0.85f;
            var dot = new Vector2(0.1f + t * 0.42f, 0.86f - t * 0.9f + t * t * 0.45f);
            if (Vector2.Distance(p, dot) < 0.032f) c = Over(c, Trail);
        }
        var centre = new Vector2(0.6f, 0.46f);
        var d = Vector2.Distance(p, centre);
        if (d < 0.18f) c = Vector2.Distance(p, centre + new Vector2(-0.065f, -0.065f)) < 0.05f ? Shine : Bomb;
        // Fuse and spark at its tip.
        if (DistanceToSegment(p, new Vector2(0.71f, 0.32f), new Vector2(0.79f, 0.2f)) < 0.022f) c = Fuse;
        var tip = new Vector2(0.81f, 0.17f);
        var sd = Vector2.Distance(p, tip);
        if (sd < 0.085f && IsStarPoint(p - tip, 0.085f)) c = Spark;
        if (sd < 0.035f) c = SparkCore;
        return c;
    }

    private static bool InRoundedSquare(Vector2 p, float r)
    {
        var q = new Vector2(MathF.Max(MathF.Abs(p.X - 0.5f) - (0.5f - r), 0f), MathF.Max(MathF.Abs(p.Y - 0.5f) - (0.5f - r), 0f));
        return q.Length() <= r;
    }

    // An eight-pointed star: the allowed radius swings between the tips and the notches.
    private static bool IsStarPoint(Vector2 v, float radius)
    {
        var angle = MathF.Atan2(v.Y, v.X);
        var reach = radius * (0.55f + 0.45f * MathF.Abs(MathF.Cos(angle * 4f)));
        return v.Length() < reach;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static Vector4 Over(Vector4 under, Vector4 over) => Vector4.Lerp(under, new Vector4(over.X, over.Y, over.Z, 1f), over.W);

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
