namespace Lobshot.Runtime.UI;

/// <summary>An estimate for runs without a font: every character advances the same fraction of the font size.</summary>
public sealed class FixedAdvanceTextMeasurer : ITextMeasurer
{
    public static readonly FixedAdvanceTextMeasurer Instance = new();

    public const float Advance = 0.55f;
    public const float BoldAdvance = 0.6f;
    public const float LineSpacing = 1.2f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize * (bold ? BoldAdvance : Advance);

    public float LineHeight(float fontSize) => fontSize * LineSpacing;
}
