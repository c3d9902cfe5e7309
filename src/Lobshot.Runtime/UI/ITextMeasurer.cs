namespace Lobshot.Runtime.UI;

/// <summary>
/// Measures text in pixels for the font the window draws with. The window backend installs its own
/// (<see cref="UiSystem.TextMeasurer"/>); headless runs use <see cref="FixedAdvanceTextMeasurer"/>. Called only when a
/// text, its size or its rectangle changed.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of a single line of text at a font size in pixels.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Distance between the tops of two lines at a font size in pixels.</summary>
    float LineHeight(float fontSize);
}
