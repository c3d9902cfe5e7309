using System.Buffers;
using System.Globalization;
using System.Numerics;
using Lobshot.Runtime.Input;
using Lobshot.Runtime.Loop;

namespace Lobshot.Runtime.Replays;

/// <summary>
/// Records, frame by frame, the input that hosts feed an engine and each frame's time step, as the text lines of a
/// replay's body (see <see cref="ReplayFile"/>). Attach it with <see cref="Attach"/> before the first frame; it
/// ignores changes made during a frame (those are the game's own, and a replay makes them again). Frames with no input
/// and the same time step share one line, so a quiet minute takes a few bytes. Allocates nothing per frame once its
/// buffers have grown.
/// </summary>
public sealed class ReplayJournal : IInputRecorder
{
    private static readonly byte[][] KeyNames = Enum.GetValues<Key>().Select(k => System.Text.Encoding.ASCII.GetBytes(k.ToString())).ToArray();

    private readonly Engine _engine;
    private readonly ArrayBufferWriter<byte> _body = new(64 * 1024);
    private readonly ArrayBufferWriter<byte> _pending = new(256);
    private float _runDelta;
    private int _runLength;

    public ReplayJournal(Engine engine) => _engine = engine;

    /// <summary>Frames recorded so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Starts hearing the engine's input.</summary>
    public void Attach() => _engine.Input.Recorder = this;

    /// <summary>Stops hearing it.</summary>
    public void Detach()
    {
        if (_engine.Input.Recorder == this) _engine.Input.Recorder = null;
    }

    /// <summary>The body so far, with the frame run still being counted written out (the journal goes on). The lines
    /// are shared, not copied: a whole session's input would otherwise be copied on the game's thread at each save.
    /// Safe because the journal only appends, and a buffer that grows moves to a new array and leaves the old one
    /// as it was.</summary>
    public ReplayBody Snapshot()
    {
        var tail = new ArrayBufferWriter<byte>(64);
        if (_runLength > 0) WriteRun(tail, _runLength, _runDelta);
        return new ReplayBody(_body.WrittenMemory, tail.WrittenMemory);
    }

    public void PointerDown(Vector2 screen) => Event("d"u8, screen);
    public void PointerMove(Vector2 screen) => Event("m"u8, screen);
    public void PointerUp(Vector2 screen) => Event("u"u8, screen);
    public void KeyDown(Key key) => Event("k+"u8, key);
    public void KeyUp(Key key) => Event("k-"u8, key);
    public void ScreenSize(Vector2 size) => Event("s"u8, size);
    public void Joystick(Vector2 axes) => Event("j"u8, axes);

    public void BackgroundPause(bool paused)
    {
        if (_engine.InFrame) return;
        Space(_pending);
        _pending.Write(paused ? "p+"u8 : "p-"u8);
    }

    public void FrameStarting(float unscaledDelta)
    {
        Frames++;
        if (_pending.WrittenCount == 0)
        {
            if (_runLength > 0 && BitConverter.SingleToInt32Bits(unscaledDelta) == BitConverter.SingleToInt32Bits(_runDelta))
            {
                _runLength++;
                return;
            }
            FlushRun();
            _runDelta = unscaledDelta;
            _runLength = 1;
            return;
        }
        FlushRun();
        Number(_body, unscaledDelta);
        _body.Write(_pending.WrittenSpan);
        _body.Write("\n"u8);
        _pending.ResetWrittenCount();
    }

    private void FlushRun()
    {
        if (_runLength == 0) return;
        WriteRun(_body, _runLength, _runDelta);
        _runLength = 0;
    }

    private static void WriteRun(ArrayBufferWriter<byte> to, int count, float delta)
    {
        if (count == 1)
        {
            Number(to, delta);
        }
        else
        {
            to.Write("*"u8);
            Integer(to, count);
            to.Write(" "u8);
            Number(to, delta);
        }
        to.Write("\n"u8);
    }

    private void Event(ReadOnlySpan<byte> kind, Vector2 v)
    {
        if (_engine.InFrame) return;
        Space(_pending);
        _pending.Write(kind);
        Space(_pending);
        Number(_pending, v.X);
        Space(_pending);
        Number(_pending, v.Y);
    }

    private void Event(ReadOnlySpan<byte> kind, Key key)
    {
        if (_engine.InFrame) return;
        Space(_pending);
        _pending.Write(kind);
        Space(_pending);
        _pending.Write(KeyNames[(int)key]);
    }

    private static void Space(ArrayBufferWriter<byte> to) => to.Write(" "u8);

    private static void Number(ArrayBufferWriter<byte> to, float value)
    {
        // The shortest text that reads back to the same float: replays must see the very same bits.
        var span = to.GetSpan(32);
        value.TryFormat(span, out var written, default, CultureInfo.InvariantCulture);
        to.Advance(written);
    }

    private static void Integer(ArrayBufferWriter<byte> to, int value)
    {
        var span = to.GetSpan(16);
        value.TryFormat(span, out var written, default, CultureInfo.InvariantCulture);
        to.Advance(written);
    }
}
