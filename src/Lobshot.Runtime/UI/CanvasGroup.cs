using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Tweens;

namespace Lobshot.Runtime.UI;

/// <summary>Fades and switches off a whole subtree: a panel fading in, or a panel shown but not yet clickable.
/// Fade tweens drive it like a colour (white with the group's alpha), so <c>group.DoFade(1, 0.3f)</c> fades a panel.</summary>
public sealed class CanvasGroup : Component, IColorTarget
{
    /// <summary>Multiplies the alpha of everything at and below this element.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>False lets presses pass through the subtree (to elements below it or the world).</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>False makes the buttons of the subtree ignore presses (they still block).</summary>
    public bool Interactable { get; set; } = true;

    Color IColorTarget.Color
    {
        get => Color.White.WithAlpha(Alpha);
        set => Alpha = value.A;
    }
}
