using System.Numerics;

namespace Lobshot.Runtime.UI;

/// <summary>An axis-aligned rectangle with its origin at the bottom-left (screen pixels or canvas units, y up).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public UiRect(Vector2 min, Vector2 size) : this(min.X, min.Y, size.X, size.Y) { }

    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>Inclusive of the bottom-left edges, exclusive of the top-right ones, so neighbours never both claim a point.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;

    public UiRect Intersect(UiRect other)
    {
        var x0 = MathF.Max(X, other.X);
        var y0 = MathF.Max(Y, other.Y);
        var x1 = MathF.Min(X + Width, other.X + other.Width);
        var y1 = MathF.Min(Y + Height, other.Y + other.Height);
        return new UiRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>The same rectangle measured from the top-left of a screen of the given height (for drawing APIs with y down).</summary>
    public UiRect ToTopLeft(float screenHeight) => new(X, screenHeight - (Y + Height), Width, Height);

    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}
