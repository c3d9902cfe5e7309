using Lobshot.Runtime.UI;
using Raylib_cs;

namespace Lobshot.Runtime.Backend;

/// <summary>Text widths from the window's font, for the interface's layout.</summary>
internal sealed class RaylibTextMeasurer : ITextMeasurer
{
    private readonly FontCache _fonts;

    public RaylibTextMeasurer(FontCache fonts) => _fonts = fonts;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
        => text.IsEmpty ? 0 : Raylib.MeasureTextEx(_fonts.Font, new string(text), fontSize, 0).X;

    public float LineHeight(float fontSize) => fontSize;
}
