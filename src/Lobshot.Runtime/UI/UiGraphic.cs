using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Tweens;

namespace Lobshot.Runtime.UI;

/// <summary>Something a UI element draws (a picture or a text). Disabled graphics are neither drawn nor hit.
/// Colour tweens drive <see cref="Color"/> directly.</summary>
public abstract class UiGraphic : Component, IColorTarget
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether a press on this graphic counts as a press on the interface (and stops it reaching the world).</summary>
    public abstract bool RaycastTarget { get; set; }

    /// <summary>The button tinting this graphic, if any (set by the button).</summary>
    internal Button? TintSource { get; set; }
}
