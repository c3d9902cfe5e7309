using System.Numerics;

namespace Lobshot.Runtime.UI;

/// <summary>Stacks the active children from the top (or from the left when horizontal), each keeping its own size
/// along the stack, centred across it (or stretched across it with <see cref="StretchAcross"/>).</summary>
public sealed class StackLayout : UiLayoutGroup
{
    public bool Horizontal;
    public float Spacing = 16f;
    public float Padding;
    public bool StretchAcross;

    protected internal override void Arrange(UiRect rect)
    {
        var along = Padding;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt == null) continue;
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.Pivot = new Vector2(0.5f, 0.5f);
            var size = rt.SizeDelta;
            if (Horizontal)
            {
                if (StretchAcross) size.Y = rect.Height - 2 * Padding;
                rt.SizeDelta = size;
                rt.AnchoredPosition = new Vector2(along + size.X * 0.5f, rect.Height * 0.5f);
                along += size.X + Spacing;
            }
            else
            {
                if (StretchAcross) size.X = rect.Width - 2 * Padding;
                rt.SizeDelta = size;
                rt.AnchoredPosition = new Vector2(rect.Width * 0.5f, rect.Height - along - size.Y * 0.5f);
                along += size.Y + Spacing;
            }
        }
    }
}
