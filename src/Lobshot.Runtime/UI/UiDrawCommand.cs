using System.Numerics;
using Lobshot.Runtime.Mathematics;

namespace Lobshot.Runtime.UI;

/// <summary>
/// One primitive of the interface, in screen pixels with the origin at the bottom-left (y up, like the pointer);
/// flip y for drawing APIs that count from the top (<see cref="UiRect.ToTopLeft"/>). Colours are final (tints and
/// group alpha applied). When <see cref="Clipped"/> is set, draw only inside <see cref="Clip"/> (a scissor).
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public UiRect Rect;
    public Color Color;
    public float Radius;
    public float InnerRadius;
    public float Thickness;
    public float StartAngle;
    public float EndAngle;
    public Vector2 P0, P1, P2;
    public string? Texture;
    public UiRect Uv;
    public bool PreserveAspect;
    public string? Text;
    public float FontSize;
    public bool Bold;
    public Color OutlineColor;
    public bool Clipped;
    public UiRect Clip;

    /// <summary>True for the primitives of world canvases (drawn right after the 3D scene, under screen canvases).</summary>
    public bool WorldSpace;
}
