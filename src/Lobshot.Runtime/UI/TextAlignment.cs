namespace Lobshot.Runtime.UI;

/// <summary>Where a text block sits in its rectangle (and how each line is aligned horizontally).</summary>
public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
