/*
 * Turns a recorded run into checksummed, gzip-compressed text and back into a ReplayRecording.
 * Write gathers header, frame lines and end in one buffer, appends the hash of that buffer as the
 * last line and compresses the whole. Read goes the other way: Unpack decompresses, the hash is
 * compared, and only then does a Parser see the text above the check line. The Parser moves one
 * cursor, _index, through the lines by calling Next, so fixed fields must be read in the order
 * Write emits them. A change to the text format therefore has to be made in both Write and Parser.
 */
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Lobshot.Runtime.Input;

namespace Lobshot.Runtime.Replays;

/// <summary>
/// The replay file: gzip-compressed UTF-8 text, one item a line, so a person can read it (zcat) and an error can
/// name its line:
/// <code>
/// lobshot-replay 1
/// version 1.2.0          seed 1          dev 0          screen 540 960
/// round-start 130        data &lt;level-data digest&gt;      watchdog 600      pref COIN 33   (one line each)
/// frames
/// 0.016666668            a frame with no input
/// *120 0.016666668       120 such frames
/// 0.0167 d 270 200 m 271 210 k+ Escape p+     a frame with its input, in the order it came
/// end 4567               summary {...}        digest &lt;state digest&gt;
/// check &lt;SHA-256 of every byte above this line&gt;
/// </code>
/// Events: d/m/u pointer down, move, up (screen pixels); k+/k- key down, up; s screen size; j joystick; p+/p- the
/// app going to the background and back.
/// </summary>
public static class ReplayFile
{
    /// <summary>
    /// Parse accepts exactly this number, so raising it makes recordings of earlier formats
    /// unreadable.
    /// </summary>
    public const int FormatVersion = 1;
    private const string Magic = "lobshot-replay";
    /// <summary>A five-minute round is a few hundred KB of text; anything far beyond is not ours.</summary>
    private const long MaxTextBytes = 256L * 1024 * 1024;

    /// <summary>
    /// Shared by Write and Parse, so a name that is written can also be read. A space in a name
    /// would break the split of a pref line into three parts.
    /// </summary>
    private static readonly Regex PrefName = new("^[A-Za-z0-9_.-]{1,64}$", RegexOptions.CultureInvariant);

    /// <summary>
    /// The body goes in unchanged between "frames" and "end", so it must already be in the frame
    /// syntax and, unless empty, finish with a newline; otherwise the "end" line would be glued to
    /// the last frame.
    /// </summary>
    public static byte[] Write(ReplayHeader header, ReadOnlySpan<byte> body, ReplayEnd end)
    {
        var text = new MemoryStream();
        void Line(string s) => text.Write(Encoding.UTF8.GetBytes(s + "\n"));
        Line($"{Magic} {FormatVersion}");
        Line($"version {header.GameVersion}");
        // Numbers are formatted culture-independently, since a decimal comma from the user's
        // locale would not parse back.
        Line(Invariant($"seed {header.Seed}"));
        Line($"dev {(header.Dev ? 1 : 0)}");
        Line(Invariant($"screen {header.Screen.X} {header.Screen.Y}"));
        Line(Invariant($"round-start {header.RoundStartFrame}"));
        // An empty digest and a limit of zero are left out; Parse starts from the same two values,
        // so both come back unchanged.
        if (header.LevelDataDigest.Length > 0) Line($"data {header.LevelDataDigest}");
        if (header.WatchdogRoundLimit > 0) Line(Invariant($"watchdog {header.WatchdogRoundLimit}"));
        // Ordinal sorting makes the output independent of the order the prefs are stored in. Names
        // that fail the pattern are dropped silently.
        foreach (var (key, value) in header.Prefs.OrderBy(p => p.Key, StringComparer.Ordinal))
            if (PrefName.IsMatch(key)) Line(Invariant($"pref {key} {value}"));
        Line("frames");
        text.Write(body);
        Line(Invariant($"end {end.Frames}"));
        // A summary with line breaks would spill into lines the parser does not expect, so each
        // break becomes a space.
        Line($"summary {end.Summary.ReplaceLineEndings(" ")}");
        Line($"digest {end.Digest}");
        // The stream's buffer is usually longer than its content, so only the written part is
        // hashed. This must happen before the check line is added, because the hash covers
        // everything above it.
        var check = Convert.ToHexStringLower(SHA256.HashData(text.GetBuffer().AsSpan(0, (int)text.Length)));
        Line($"check {check}");

        using var packed = new MemoryStream();
        // The gzip stream has to be disposed before packed is read, because closing it writes the
        // final block and trailer.
        using (var gz = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            gz.Write(text.GetBuffer(), 0, (int)text.Length);
        return packed.ToArray();
    }

    public static ReplayRecording Read(string path)
    {
        byte[] packed;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayFileException($"there is no recording at {path}");
            // Checked before loading, so an oversized file is never read into memory. Unpack
            // applies the same limit again to the decompressed text.
            if (info.Length > MaxTextBytes) throw new ReplayFileException("the file is far too large to be a recording");
            packed = File.ReadAllBytes(path);
        }
        catch (IOException ex) { throw new ReplayFileException($"the recording could not be read: {ex.Message}"); }
        catch (UnauthorizedAccessException ex) { throw new ReplayFileException($"the recording could not be read: {ex.Message}"); }
        return Read(packed);
    }

    public static ReplayRecording Read(byte[] packed)
    {
        var text = Unpack(packed);
        // The search leaves out the final newline and so finds the one before it; adding one gives
        // the start of the last line, or 0 when there is just one line.
        var lastLineStart = text.AsSpan(0, text.Length - 1).LastIndexOf((byte)'\n') + 1;
        if (text.Length == 0 || text[^1] != (byte)'\n' || !text.AsSpan(lastLineStart).StartsWith("check "u8))
            throw new ReplayFileException("the recording is cut short (its closing check line is missing)");
        // Skips the 6 bytes of "check " and drops the closing newline, hence 7 in total: a 71-byte
        // line leaves the 64 hex digits.
        var stated = Encoding.ASCII.GetString(text, lastLineStart + 6, text.Length - lastLineStart - 7);
        var actual = Convert.ToHexStringLower(SHA256.HashData(text.AsSpan(0, lastLineStart)));
        if (stated != actual) throw new ReplayFileException("the recording was changed after it was written (its check line does not match)");
        return new Parser(Encoding.UTF8.GetString(text, 0, lastLineStart)).Parse();
    }

    private static byte[] Unpack(byte[] packed)
    {
        // Gzip data starts with the bytes 1F 8B, which tells a foreign file apart from a damaged
        // recording.
        if (packed.Length < 2 || packed[0] != 0x1F || packed[1] != 0x8B)
            throw new ReplayFileException("this is not a recording of the game (not a gzip file)");
        try
        {
            using var gz = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
            using var text = new MemoryStream();
            var buffer = new byte[81920];
            int n;
            while ((n = gz.Read(buffer, 0, buffer.Length)) > 0)
            {
                text.Write(buffer, 0, n);
                // Tested after each chunk, so a small file that expands enormously is stopped at
                // most one buffer past the limit.
                if (text.Length > MaxTextBytes) throw new ReplayFileException("the recording unpacks to far more than any round could hold");
            }
            return text.ToArray();
        }
        catch (InvalidDataException ex) { throw new ReplayFileException($"the recording is damaged: {ex.Message}"); }
        catch (EndOfStreamException) { throw new ReplayFileException("the recording is cut short"); }
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private sealed class Parser(string text)
    {
        /// <summary>
        /// The text ends in a newline, so the last element is an empty string, which Next treats as
        /// the end.
        /// </summary>
        private readonly string[] _lines = text.Split('\n');
        private int _index;

        private int LineNumber => _index + 1;

        public ReplayRecording Parse()
        {
            var first = Next();
            // An unknown format and a foreign text get different messages, told apart by the
            // leading word.
            if (first != $"{Magic} {FormatVersion}")
            {
                if (first.StartsWith(Magic + " ", StringComparison.Ordinal))
                    throw Fail($"the recording's format {first[(Magic.Length + 1)..]} is not one this game reads (format {FormatVersion})");
                throw Fail("this is not a recording of the game");
            }
            var version = Value("version");
            var seed = Int(Value("seed"), "seed");
            var dev = Value("dev") switch { "0" => false, "1" => true, _ => throw Fail("'dev' must be 0 or 1") };
            var screen = Pair(Value("screen"), "screen");
            if (screen.X < 1 || screen.Y < 1 || screen.X > 16384 || screen.Y > 16384) throw Fail("the screen size is out of range");
            var roundStart = Int(Value("round-start"), "round-start");
            var data = "";
            var watchdog = 0f;
            var prefs = new Dictionary<string, int>();
            string line;
            // These optional lines may come in any order until "frames". A repeated pref, or a
            // second data line after a non-empty one, is an error.
            while ((line = Next()) != "frames")
            {
                var parts = line.Split(' ');
                if (parts[0] == "data" && parts.Length == 2 && data.Length == 0) data = parts[1];
                else if (parts[0] == "watchdog" && parts.Length == 2 && watchdog == 0) watchdog = Float(parts[1]);
                else if (parts[0] == "pref" && parts.Length == 3 && PrefName.IsMatch(parts[1]) && !prefs.ContainsKey(parts[1])) prefs[parts[1]] = Int(parts[2], "pref");
                else throw Fail($"expected 'frames', 'data', 'watchdog' or 'pref', not '{Cut(line)}'");
            }

            var frames = new List<ReplayFrame>();
            var events = new List<ReplayInputEvent>();
            while (!(line = Next()).StartsWith("end ", StringComparison.Ordinal))
                ParseFrame(line, frames, events);
            var endFrames = Int(line[4..], "end");
            // Runs count at their expanded length: "*120 0.016" adds 120 to the total.
            if (endFrames != frames.Count) throw Fail($"the recording says {endFrames} frames but holds {frames.Count}");
            var summary = Value("summary");
            var digest = Value("digest");
            if (_index < _lines.Length - 1 || (_index < _lines.Length && _lines[_index].Length > 0)) throw Fail("unexpected text after the digest");
            // Can only be tested now that the frame count is known. A value equal to the count is
            // accepted.
            if (roundStart < 0 || roundStart > frames.Count) throw Fail("'round-start' is outside the recording");

            return new ReplayRecording
            {
                Header = new ReplayHeader
                {
                    GameVersion = version, Seed = seed, Dev = dev, Screen = screen, RoundStartFrame = roundStart,
                    LevelDataDigest = data, Prefs = prefs, WatchdogRoundLimit = watchdog,
                },
                Frames = frames.ToArray(),
                Events = events.ToArray(),
                End = new ReplayEnd(endFrames, summary, digest),
            };
        }

        /// <summary>
        /// Adds the frames of one line. Events of all frames share one list, and each frame stores
        /// its first index and its number of events, so frames must be parsed in order.
        /// </summary>
        private void ParseFrame(string line, List<ReplayFrame> frames, List<ReplayInputEvent> events)
        {
            var t = line.Split(' ');
            if (t[0].StartsWith('*'))
            {
                var count = Int(t[0][1..], "frame count");
                if (t.Length != 2 || count < 1) throw Fail($"a run of frames is '*COUNT DELTA', not '{Cut(line)}'");
                var delta = Delta(t[1]);
                // Frames of a run have no input, so each gets the current end of the event list
                // and a count of 0.
                for (var i = 0; i < count; i++) frames.Add(new ReplayFrame(delta, events.Count, 0));
                return;
            }
            var dt = Delta(t[0]);
            var first = events.Count;
            var k = 1;
            // Each kind takes its own number of words: two for a position, one for a key, none for
            // pause and resume. The helpers advance k past what they use, so the loop resumes at
            // the next kind.
            while (k < t.Length)
            {
                var kind = t[k++];
                switch (kind)
                {
                    case "d": events.Add(new(ReplayInputKind.PointerDown, Vec(t, ref k), Key.None)); break;
                    case "m": events.Add(new(ReplayInputKind.PointerMove, Vec(t, ref k), Key.None)); break;
                    case "u": events.Add(new(ReplayInputKind.PointerUp, Vec(t, ref k), Key.None)); break;
                    case "s": events.Add(new(ReplayInputKind.ScreenSize, Vec(t, ref k), Key.None)); break;
                    case "j": events.Add(new(ReplayInputKind.Joystick, Vec(t, ref k), Key.None)); break;
                    case "k+": events.Add(new(ReplayInputKind.KeyDown, default, KeyName(t, ref k))); break;
                    case "k-": events.Add(new(ReplayInputKind.KeyUp, default, KeyName(t, ref k))); break;
                    case "p+": events.Add(new(ReplayInputKind.Pause, default, Key.None)); break;
                    case "p-": events.Add(new(ReplayInputKind.Resume, default, Key.None)); break;
                    default: throw Fail($"unknown input '{Cut(kind)}'");
                }
            }
            // With 3 events already held and 2 on this line, the frame stores first 3 and count 2.
            frames.Add(new ReplayFrame(dt, first, events.Count - first));
        }

        private Vector2 Vec(string[] t, ref int k)
        {
            if (k + 2 > t.Length) throw Fail("a position needs two numbers");
            var v = new Vector2(Float(t[k]), Float(t[k + 1]));
            k += 2;
            return v;
        }

        /// <summary>
        /// Reads one key name and moves k past it. Case must match, and None is refused because it
        /// marks events that carry no key.
        /// </summary>
        private Key KeyName(string[] t, ref int k)
        {
            // Names only: the enum parser would also take numbers and comma lists of names.
            if (k >= t.Length || t[k].Length == 0 || !char.IsLetter(t[k][0]) || !t[k].All(char.IsAsciiLetterOrDigit)
                || !Enum.TryParse<Key>(t[k], ignoreCase: false, out var key) || key == Key.None)
                throw Fail($"unknown key '{(k < t.Length ? Cut(t[k]) : "")}'");
            k++;
            return key;
        }

        private float Delta(string s)
        {
            var d = Float(s);
            // A step of 0 is allowed; negative steps and those above 10 seconds are not.
            if (d < 0 || d > 10) throw Fail($"a frame's time step of {Cut(s)} s is out of range");
            return d;
        }

        private float Float(string s)
        {
            // NaN and infinity can parse as floats, so they are refused separately; the range
            // checks of the callers would let NaN through.
            if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
                throw Fail($"'{Cut(s)}' is not a number");
            return f;
        }

        /// <summary>
        /// Accepts a leading sign but no spaces or separators. Negative values pass, so callers
        /// that need a lower bound test it themselves.
        /// </summary>
        private int Int(string s, string what)
        {
            if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i))
                throw Fail($"'{what}' must be a whole number, not '{Cut(s)}'");
            return i;
        }

        private Vector2 Pair(string s, string what)
        {
            var p = s.Split(' ');
            if (p.Length != 2) throw Fail($"'{what}' needs two numbers");
            return new Vector2(Float(p[0]), Float(p[1]));
        }

        /// <summary>
        /// Consumes the next line, which must start with the name and a space, and returns all the
        /// rest. Spaces in the rest survive, as the summary needs.
        /// </summary>
        private string Value(string name)
        {
            var line = Next();
            if (!line.StartsWith(name + " ", StringComparison.Ordinal)) throw Fail($"expected '{name}', not '{Cut(line)}'");
            return line[(name.Length + 1)..];
        }

        private string Next()
        {
            if (_index >= _lines.Length || (_index == _lines.Length - 1 && _lines[_index].Length == 0))
                throw new ReplayFileException("the recording is cut short");
            return _lines[_index++];
        }

        /// <summary>
        /// Next has already moved _index past the line it returned, so _index is the one-based
        /// number of the line last read.
        /// </summary>
        private ReplayFileException Fail(string message) => new($"line {_index}: {message}");

        private static string Cut(string s) => s.Length <= 40 ? s : s[..40] + "...";
    }
}
