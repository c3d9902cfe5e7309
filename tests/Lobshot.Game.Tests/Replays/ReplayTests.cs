/*
 * Records rounds with the built-in player, then runs the game's own entry point on the files and
 * judges it by exit code and console text. Record produces a file in a temporary data folder,
 * RunGame replays it with the console captured, and Unpack and Pack let a test alter a recording
 * in between. The rotation test works on ReplayFolder alone, with tiny made-up contents. The class
 * shares the console collection because redirecting the console affects the whole process.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Lobshot.Game.Tests.Cli;
using Lobshot.Replays;
using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Replays;
using Lobshot.Testing;

namespace Lobshot.Game.Tests.Replays;

/// <summary>Recorded rounds play back to the same end, refuse to play when their file is not what was written, and
/// never touch the player's saves.</summary>
[Collection(ConsoleCollection.Name)]
public class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test and each theory row, so no run finds another's
    /// recordings.
    /// </summary>
    private readonly TempFolder _folder = new();

    private string DataDir => Path.Combine(_folder.Path, "data");

    public void Dispose() => _folder.Dispose();

    /// <summary>Plays with the built-in player, frame times as uneven as a busy desktop's, and records it.</summary>
    private string Record(int seed, int maxFrames, bool untilRoundEnd)
    {
        using var engine = new Engine(new EngineOptions { LevelData = GameLauncher.LoadLevelData(null), Seed = seed, DataFolder = DataDir });
        var host = new HeadlessHost(engine);
        var options = new RunOptions { Seed = seed, Headless = true, Autoplay = true, Watchdog = true };
        GameHooks.Attach(host, options);
        // Seven frame times repeat in a cycle, from 1/90 s up to a hitch of 0.2 s. A replay that
        // assumed a steady rate would drift away from the recording.
        float[] uneven = [1f / 60, 1f / 45, 0.0171f, 1f / 90, 0.05f, 1f / 60, 0.2f];
        var frame = 0;
        host.BeforeFrame += _ => host.FrameTime = uneven[frame++ % uneven.Length];
        // The recorder starts before the scene is loaded, so that the load and the first frames
        // fall within the recording.
        var recorder = RoundRecorder.Start(host, options, DataDir, GameLauncher.DefaultAssetsFolder);
        engine.Scenes.LoadNow(0);
        // Without untilRoundEnd the condition stays false and the run uses up maxFrames. With it,
        // maxFrames is only the upper limit.
        host.RunUntil(() => untilRoundEnd && CoreSummaryFields.RoundIsOver(), maxFrames);
        // The save is only requested here; the extra frame gives the engine the chance to carry it
        // out before the recorder finishes.
        engine.GetSystem<ReplayRequests>().RequestSave();
        host.Step();
        recorder.Finish();
        var saved = Path.Combine(DataDir, "replays", "saved");
        // Single throws unless the folder holds exactly one file, so a missing or surplus
        // recording fails here and not later in the replay.
        return untilRoundEnd ? recorder.Folder.Rounds().Single() : Directory.GetFiles(saved).Single();
    }

    private static (int Code, string Out, string Err) RunGame(params string[] args)
    {
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (o, e) = (new StringWriter(), new StringWriter());
        Console.SetOut(o);
        Console.SetError(e);
        try
        {
            // The tuple is evaluated from left to right: Main has to run before the two writers
            // are read, or the captured text would be empty.
            return (Lobshot.Program.Main(args), o.ToString(), e.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    [Fact]
    public void A_round_with_uneven_frame_times_replays_to_the_same_summary_and_digest()
    {
        // The limit is 90 x 60 = 5400 frames; the round should end before that, and the summary
        // check below confirms it.
        var file = Record(seed: 5, maxFrames: 90 * 60, untilRoundEnd: true);

        var (code, output, _) = RunGame("--headless", "--replay", file, "--summary");

        Assert.Equal(0, code);
        Assert.Contains("\"roundOver\":true", output);
        Assert.Contains("replay: matches the recording", output);
    }

    private static byte[] Unpack(byte[] packed)
    {
        using var gz = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var text = new MemoryStream();
        gz.CopyTo(text);
        return text.ToArray();
    }

    private static byte[] Pack(string text, bool fixCheck)
    {
        // The last line holds the SHA-256 of everything before it. Recomputing it lets an altered
        // text pass that check and reach the later ones for version, numbers and keys; leaving it
        // stale tests the check itself.
        if (fixCheck)
        {
            var body = text[..(text.LastIndexOf("check ", StringComparison.Ordinal))];
            text = body + "check " + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(body))) + "\n";
        }
        using var packed = new MemoryStream();
        // The inner using closes the gzip stream first, because its final block and trailer are
        // written on closing. leaveOpen keeps the memory stream usable for ToArray.
        using (var gz = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true)) gz.Write(Encoding.UTF8.GetBytes(text));
        return packed.ToArray();
    }

    public static TheoryData<string, string> Damage => new()
    {
        { "cut short", "cut short" },
        { "one byte changed", "" },
        { "edited by hand", "changed after it was written" },
        { "another version", "recorded by Lobshot 0.9.0, and this is Lobshot " + GameVersion.Current },
        { "a bad number", "is not a number" },
        { "an unknown key", "unknown key 'Q,M'" },
        { "not a recording", "not a recording" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_edited_recording_is_refused_with_one_clear_line(string damage, string expected)
    {
        var file = Record(seed: 3, maxFrames: 240, untilRoundEnd: false);
        var packed = File.ReadAllBytes(file);
        var text = Encoding.UTF8.GetString(Unpack(packed));
        // The 7 is the length of "frames" plus its line break, so this index points at the start
        // of the first frame line.
        var firstFrame = text.IndexOf("frames\n", StringComparison.Ordinal) + 7;
        // The first two cases damage the packed bytes, the next four change the text and pack it
        // again, and the last is plain text that was never packed.
        byte[] bad = damage switch
        {
            "cut short" => packed[..(packed.Length * 2 / 3)],
            "one byte changed" => packed.Select((b, i) => i == packed.Length / 2 ? (byte)(b ^ 0x10) : b).ToArray(),
            "edited by hand" => Pack(text.Replace("seed 3\n", "seed 4\n"), fixCheck: false),
            "another version" => Pack(text.Replace($"version {GameVersion.Current}\n", "version 0.9.0\n"), fixCheck: true),
            "a bad number" => Pack(text.Insert(firstFrame, "0.0166 d abc 12\n"), fixCheck: true),
            "an unknown key" => Pack(text.Insert(firstFrame, "0.0166 k+ Q,M\n"), fixCheck: true),
            _ => Encoding.UTF8.GetBytes("at 1 tap 0.5 0.5\n"),
        };
        var path = Path.Combine(_folder.Path, "bad.replay");
        File.WriteAllBytes(path, bad);

        var (code, output, err) = RunGame("--headless", "--replay", path);

        Assert.Equal(3, code);
        Assert.Single(err.Trim().Split('\n'));
        Assert.StartsWith($"lobshot: cannot replay {path}: ", err);
        Assert.Contains(expected, err);
        Assert.DoesNotContain("replay: ", output);
        if (damage is "a bad number" or "an unknown key") Assert.Contains($"line {text[..firstFrame].Count(c => c == '\n') + 1}:", err);
    }

    [Fact]
    public void The_rotation_keeps_the_last_ten_rounds_and_never_drops_a_kept_one()
    {
        var folder = new ReplayFolder(DataDir);
        var start = new DateTime(2026, 12, 24, 12, 0, 0);
        // Rounds kept apart do not count towards the ten. Of the 13 in the loop, number 6 is kept
        // apart, leaving 12; the two oldest, 0 and 1, are dropped, so number 2 is the first left.
        // The early one and number 6 are the two files in the kept folder.
        folder.SaveRound([1], start.AddSeconds(-5), keepApart: true);
        for (var i = 0; i < 13; i++) folder.SaveRound([(byte)i], start.AddSeconds(i), keepApart: i == 6);

        var rounds = folder.Rounds();
        Assert.Equal(ReplayFolder.KeptRounds, rounds.Count);
        Assert.Equal(ReplayFolder.FileName("round", start.AddSeconds(2)), Path.GetFileName(rounds[0]));
        Assert.Equal(2, Directory.GetFiles(folder.KeptFolder).Length);
    }

    [Fact]
    public void A_replay_leaves_the_players_saves_as_they_were()
    {
        var file = Record(seed: 2, maxFrames: 600, untilRoundEnd: false);
        var prefs = Path.Combine(DataDir, "prefs.json");
        File.WriteAllText(prefs, "{\"LEVEL\":6,\"COIN\":1234}");
        // The list is taken after prefs.json is written, so it includes that file. Sorting makes
        // the two lists comparable, and a file added or removed by the replay would show up.
        var before = Directory.GetFiles(DataDir, "*", SearchOption.AllDirectories).Order().ToArray();

        var (code, _, _) = RunGame("--headless", "--replay", file, "--data-dir", DataDir);

        Assert.Equal(0, code);
        Assert.Equal("{\"LEVEL\":6,\"COIN\":1234}", File.ReadAllText(prefs));
        Assert.Equal(before, Directory.GetFiles(DataDir, "*", SearchOption.AllDirectories).Order().ToArray());
    }
}
