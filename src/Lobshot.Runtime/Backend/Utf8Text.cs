using System.Text;

namespace Lobshot.Runtime.Backend;

/// <summary>
/// Text handed to the window library as zero-ended UTF-8 from one buffer that is reused: the library's string
/// overloads make a native copy of the text on every call, which an outlined label pays five times a frame. The
/// buffer grows only for a longer text than any before. Lives on the window's thread.
/// </summary>
internal sealed class Utf8Text
{
    private byte[] _bytes = new byte[256];

    /// <summary>The text encoded, its zero byte included; valid until the next call. Pin it to pass it on.</summary>
    public ReadOnlySpan<byte> Encode(ReadOnlySpan<char> text)
    {
        var most = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (most > _bytes.Length) _bytes = new byte[Math.Max(most, _bytes.Length * 2)];
        var n = Encoding.UTF8.GetBytes(text, _bytes);
        _bytes[n] = 0;
        return _bytes.AsSpan(0, n + 1);
    }
}
