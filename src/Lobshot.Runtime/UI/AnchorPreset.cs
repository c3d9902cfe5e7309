namespace Lobshot.Runtime.UI;

/// <summary>Common anchor settings: a corner, edge middle or centre point, or a stretch along one or both axes.</summary>
public enum AnchorPreset
{
    Custom,
    TopLeft, TopCenter, TopRight,
    MiddleLeft, Center, MiddleRight,
    BottomLeft, BottomCenter, BottomRight,
    StretchTop, StretchMiddle, StretchBottom,
    StretchLeft, StretchCenter, StretchRight,
    StretchAll,
}
