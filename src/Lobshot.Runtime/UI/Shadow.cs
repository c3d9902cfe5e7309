using System.Numerics;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.UI;

/// <summary>A drop shadow under the element's picture and label: the same shapes, offset and in one colour.</summary>
public sealed class Shadow : Component
{
    /// <summary>Offset in canvas units (y up: a negative y drops the shadow below).</summary>
    public Vector2 Offset = new(0, -8);

    public Color Color = new(0f, 0f, 0f, 0.3f);
}
