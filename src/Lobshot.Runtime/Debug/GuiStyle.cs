using Lobshot.Runtime.Mathematics;

namespace Lobshot.Runtime.Debug;

/// <summary>How a debug GUI element looks. Mutable on purpose: a caller may change the colour between two lines of
/// one pass, and each element reads the style when it is laid out.</summary>
public sealed class GuiStyle
{
    public Color TextColor = Color.White;
    public GuiPadding Padding = new(4);

    /// <summary>Pixels (the debug GUI is not scaled with the window).</summary>
    public float FontSize = 18f;

    /// <summary>Take the full width of the area instead of the text's width.</summary>
    public bool StretchWidth;

    /// <summary>Box behind the element; clear draws none (text areas use a dark box when none is set).</summary>
    public Color Background = Color.Clear;

    public bool Bold;
    public bool Wrap = true;
}
