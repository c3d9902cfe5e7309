using System.Text;
using Lobshot.Runtime.UI;
using Raylib_cs;

namespace Lobshot.Runtime.Backend;

/// <summary>
/// Text widths from the window's font, for the interface's layout: each glyph's advance, read once from the font, so
/// measuring makes no string. Matches the font's own measure (a glyph the font lacks counts as '?', a line break
/// starts a new line and the widest line counts).
/// </summary>
internal sealed unsafe class RaylibTextMeasurer : ITextMeasurer
{
    private readonly float[] _latin = new float[256];
    private readonly Dictionary<int, float> _others = new();
    private readonly float _fallback;
    private readonly float _baseSize;

    public RaylibTextMeasurer(FontCache fonts)
    {
        var font = fonts.Font;
        _baseSize = Math.Max(1, font.BaseSize);
        var question = 0f;
        var advances = new Dictionary<int, float>();
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            // The font's own measure: the advance, or the glyph's box and offset when it has none.
            var advance = g.AdvanceX > 0 ? g.AdvanceX : font.Recs[i].Width + g.OffsetX;
            advances.TryAdd(g.Value, advance);
            if (g.Value == '?') question = advance;
        }
        _fallback = question;
        for (var c = 0; c < _latin.Length; c++) _latin[c] = advances.TryGetValue(c, out var a) ? a : question;
        foreach (var (codepoint, advance) in advances)
            if (codepoint >= _latin.Length) _others[codepoint] = advance;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (text.IsEmpty) return 0;
        float widest = 0, line = 0;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '\n')
            {
                widest = Math.Max(widest, line);
                line = 0;
                i++;
                continue;
            }
            if (c < _latin.Length)
            {
                line += _latin[c];
                i++;
                continue;
            }
            var codepoint = Rune.DecodeFromUtf16(text[i..], out var rune, out var used) == System.Buffers.OperationStatus.Done ? rune.Value : '?';
            line += _others.TryGetValue(codepoint, out var a) ? a : _fallback;
            i += Math.Max(1, used);
        }
        return Math.Max(widest, line) * (fontSize / _baseSize);
    }

    public float LineHeight(float fontSize) => fontSize;
}
