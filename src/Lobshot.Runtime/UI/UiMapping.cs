using System.Numerics;

namespace Lobshot.Runtime.UI;

/// <summary>Maps an element's layout space to screen pixels: a per-axis scale then an offset (no rotation).</summary>
internal readonly record struct UiMapping(Vector2 Scale, Vector2 Offset)
{
    public Vector2 Apply(Vector2 p) => p * Scale + Offset;

    public UiRect Apply(UiRect r)
    {
        var a = Apply(r.Min);
        var b = Apply(r.Max);
        return UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>Pixels per layout unit (the vertical scale; uniform in practice), used for font sizes and radii.</summary>
    public float PixelsPerUnit => MathF.Abs(Scale.Y);
}
