using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.UI;

/// <summary>Arranges the element's active children inside its rectangle just before they are laid out, every frame,
/// by writing their anchors, size and anchored position.</summary>
public abstract class UiLayoutGroup : Component
{
    /// <summary>Called by the layout walk with the element's own rectangle in its layout space.</summary>
    protected internal abstract void Arrange(UiRect rect);
}
