namespace Lobshot.Runtime.Replays;

/// <summary>
/// A replay body taken from a <see cref="ReplayJournal"/> that goes on recording: the lines written so far, shared
/// with the journal (it never writes over them), and the last frames' line, which only the snapshot holds.
/// </summary>
public readonly record struct ReplayBody(ReadOnlyMemory<byte> Lines, ReadOnlyMemory<byte> Tail)
{
    /// <summary>The whole body in one array; the copy the game's thread is spared, made wherever the file is written.</summary>
    public byte[] ToArray()
    {
        var all = new byte[Lines.Length + Tail.Length];
        Lines.Span.CopyTo(all);
        Tail.Span.CopyTo(all.AsSpan(Lines.Length));
        return all;
    }
}
