using Lobshot.Runtime.Mathematics;

namespace Lobshot.Runtime.UI;

/// <summary>
/// A label in its element's rectangle, in the window's one font. Sizes are in canvas units, so text scales with the
/// canvas. Lines are broken at '\n' and, with <see cref="Wrap"/>, between words to fit the width; with
/// <see cref="AutoSize"/> the size shrinks (down to <see cref="MinFontSize"/>) until the block fits the rectangle.
/// Layout is measured again only when the text, a setting or the rectangle changes. Labels let presses through
/// unless <see cref="RaycastTarget"/> is set.
/// </summary>
public sealed class Text : UiGraphic
{
    private string _value = "";

    /// <summary>The string shown (a property cannot share the class's name).</summary>
    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    public float FontSize { get; set; } = 48f;
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
    public bool Wrap { get; set; } = true;
    public bool Bold { get; set; }

    /// <summary>Draws a dark rim around the glyphs so the label reads over any background.</summary>
    public bool Outline { get; set; }

    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.7f);

    /// <summary>Rim width in canvas units.</summary>
    public float OutlineWidth { get; set; } = 4f;

    public bool AutoSize { get; set; }
    public float MinFontSize { get; set; } = 20f;

    public override bool RaycastTarget { get; set; }

    internal TextLayout Layout { get; } = new();

    public override string ToString() => $"{Name} (Text \"{_value}\")";
}
