namespace Lobshot.Runtime.UI;

/// <summary>How a screen canvas turns its reference resolution into a scale for the window. The scale is always
/// uniform, so content keeps its aspect; only the canvas's extent in canvas units changes with the window's shape.</summary>
public enum CanvasScaleMode
{
    /// <summary>The smaller of the width and height ratios: the whole reference area always fits in the window.</summary>
    Expand,

    /// <summary>The larger of the two ratios: the reference area always covers the window.</summary>
    Shrink,

    /// <summary>A logarithmic blend of the two ratios by <see cref="Canvas.MatchWidthOrHeight"/> (0 width, 1 height).</summary>
    MatchWidthOrHeight,
}
