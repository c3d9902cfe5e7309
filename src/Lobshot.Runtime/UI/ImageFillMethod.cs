namespace Lobshot.Runtime.UI;

/// <summary>How <see cref="Image.FillAmount"/> cuts a picture: from the left, from the bottom, or clockwise from the top.</summary>
public enum ImageFillMethod
{
    Horizontal,
    Vertical,
    Radial,
}
