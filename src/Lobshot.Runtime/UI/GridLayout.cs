using System.Numerics;

namespace Lobshot.Runtime.UI;

/// <summary>Places the active children in rows of equal cells from the top, the grid centred horizontally
/// (a level selector's buttons). Each child keeps any local-position offset on top of its cell.</summary>
public sealed class GridLayout : UiLayoutGroup
{
    public Vector2 CellSize = new(200, 200);
    public Vector2 Spacing = new(24, 24);

    /// <summary>Cells per row; 0 fits as many as the width allows.</summary>
    public int Columns;

    /// <summary>Inset from every edge, in canvas units.</summary>
    public float Padding;

    protected internal override void Arrange(UiRect rect)
    {
        var columns = Columns > 0 ? Columns
            : Math.Max(1, (int)MathF.Floor((rect.Width - 2 * Padding + Spacing.X) / MathF.Max(1e-3f, CellSize.X + Spacing.X)));
        var count = 0;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].SceneObject.ActiveSelf && children[i].SceneObject.GetComponent<RectTransform>() != null) count++;
        var usedColumns = Math.Min(columns, Math.Max(1, count));
        var gridWidth = usedColumns * CellSize.X + (usedColumns - 1) * Spacing.X;
        var x0 = (rect.Width - gridWidth) * 0.5f;

        var k = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt == null) continue;
            var col = k % columns;
            var row = k / columns;
            k++;
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = CellSize;
            rt.AnchoredPosition = new Vector2(
                x0 + col * (CellSize.X + Spacing.X) + CellSize.X * 0.5f,
                rect.Height - Padding - row * (CellSize.Y + Spacing.Y) - CellSize.Y * 0.5f);
        }
    }
}
