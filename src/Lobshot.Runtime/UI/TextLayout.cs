/*
 * Turns a string into display lines with measured widths, and redoes that work only when an input
 * it depends on changes. Update compares its arguments with the stored ones, then runs Break,
 * which splits on newlines and hands each paragraph to BreakParagraph or straight to AddLine. With
 * auto-size, it repeats Break at smaller sizes until Fits accepts the result. Line, LineWidth and
 * the heights describe the last Update, so call it before reading them.
 */
namespace Lobshot.Runtime.UI;

/// <summary>The broken lines of one <see cref="Text"/> at one pixel size and width, kept until something changes.</summary>
internal sealed class TextLayout
{
    private const float Tolerance = 0.01f;

    // Room for a few lines from the start: a label first shown mid-round (a flash on the HUD) lays out then.
    private readonly List<string> _lines = new(4);
    private readonly List<float> _widths = new(4);

    private string? _text;
    private float _size, _width, _height, _minSize;
    private bool _wrap, _bold, _auto;
    private ITextMeasurer? _measurer;

    public int LineCount => _lines.Count;
    public string Line(int i) => _lines[i];
    public float LineWidth(int i) => _widths[i];

    /// <summary>The pixel size the lines were broken at (smaller than asked when auto-sized).</summary>
    public float FontSize { get; private set; }

    public float LineHeight { get; private set; }

    public float BlockHeight => _lines.Count * LineHeight;

    /// <summary>Breaks the text again if any input changed; returns whether it did.</summary>
    public bool Update(string text, float sizePx, float widthPx, float heightPx, bool wrap, bool bold, bool autoSize, float minSizePx, ITextMeasurer measurer)
    {
        // Text is compared by reference, which is cheap, but an equal string in a new instance is
        // broken again. Height and minimum size count only with auto-size, because line breaking
        // uses neither.
        if (ReferenceEquals(text, _text) && _measurer == measurer && _wrap == wrap && _bold == bold && _auto == autoSize
            && Near(_size, sizePx) && Near(_width, widthPx) && (!autoSize || (Near(_height, heightPx) && Near(_minSize, minSizePx))))
            return false;
        _text = text; _size = sizePx; _width = widthPx; _height = heightPx; _wrap = wrap; _bold = bold; _auto = autoSize;
        _minSize = minSizePx; _measurer = measurer;

        var size = sizePx;
        while (true)
        {
            Break(text, size, widthPx, wrap, bold, measurer);
            if (!autoSize || size <= minSizePx || Fits(widthPx, heightPx)) break;
            // Shrinks by 6% but at least one pixel, so small sizes still make progress: 48 goes to
            // 45.12, 10 goes to 9. The clamp lands exactly on the minimum, which ends the loop
            // even if the text still does not fit.
            size = MathF.Max(minSizePx, size - MathF.Max(1f, size * 0.06f));
        }
        return true;
    }

    private bool Fits(float width, float height)
    {
        if (BlockHeight > height + 0.5f) return false;
        for (var i = 0; i < _widths.Count; i++)
            if (_widths[i] > width + 0.5f) return false;
        return true;
    }

    private void Break(string text, float size, float width, bool wrap, bool bold, ITextMeasurer m)
    {
        _lines.Clear();
        _widths.Clear();
        FontSize = size;
        LineHeight = m.LineHeight(size);
        if (text.Length == 0) return;
        var start = 0;
        // The bound includes the text's length so that a trailing newline yields a last empty
        // line: "a\n" gives two lines.
        while (start <= text.Length)
        {
            var nl = text.IndexOf('\n', start);
            var end = nl < 0 ? text.Length : nl;
            if (wrap) BreakParagraph(text, start, end, size, width, bold, m);
            else AddLine(text, start, end, size, bold, m);
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    // Greedy: take words while the line fits; a single word wider than the line stays whole.
    private void BreakParagraph(string text, int start, int end, float size, float width, bool bold, ITextMeasurer m)
    {
        if (start == end) { AddLine(text, start, end, size, bold, m); return; }
        var lineStart = start;
        // End of the last word taken on this line, or -1 when there is none. An overlong first
        // word is recorded too, so the next word breaks after it.
        var lastFitEnd = -1;
        var i = start;
        while (i <= end)
        {
            if (i == end || text[i] == ' ')
            {
                var w = m.MeasureWidth(text.AsSpan(lineStart, i - lineStart), size, bold);
                if (w > width && lastFitEnd > lineStart)
                {
                    AddLine(text, lineStart, lastFitEnd, size, bold, m);
                    lineStart = lastFitEnd;
                    while (lineStart < end && text[lineStart] == ' ') lineStart++;
                    lastFitEnd = -1;
                    // Rescans from the new line's first word. With room for three equal-width
                    // characters, "aaa bbb" overflows at 7, emits 0 to 3 and resumes at 4.
                    i = lineStart;
                    continue;
                }
                lastFitEnd = i;
            }
            i++;
        }
        AddLine(text, lineStart, end, size, bold, m);
    }

    private void AddLine(string text, int start, int end, float size, bool bold, ITextMeasurer m)
    {
        while (end > start && text[end - 1] == ' ') end--;
        // A line covering the whole text reuses the string instead of allocating a copy.
        var line = start == 0 && end == text.Length ? text : text.Substring(start, end - start);
        _lines.Add(line);
        _widths.Add(m.MeasureWidth(line, size, bold));
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) <= Tolerance;
}
