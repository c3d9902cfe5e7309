/*
 * Runs four of the game's writers in a data folder where a symbolic link or a FIFO stands in the
 * place of their file or folder. WriteWith does a typical write for a writer's key, and Files
 * gives the path that same key should write to, so a new writer needs an entry in both. One test
 * checks that the link's target is unchanged, the other that the writer finishes. Both end at once
 * on Windows.
 */
using Lobshot.Game.Analytics.Services;
using Lobshot.Runtime.Logging;
using Lobshot.Runtime.Prefs;

namespace Lobshot.Game.Tests.Core;

/// <summary>Everything the game writes into the data folder stays there, whatever links were planted in it.</summary>
public class DataFolderWriterTests
{
    /// <summary>Writes through one of the game's writers, the way a run does.</summary>
    private static void WriteWith(string writer, string dataFolder)
    {
        switch (writer)
        {
            case "log":
                using (var sink = new FileLogSink(Path.Combine(dataFolder, "logs", "lobshot.log"), dataFolder))
                    sink.Write(new LogEntry(LogLevel.Info, "hello", DateTime.UtcNow));
                break;
            case "events":
                using (var log = new AnalyticsLog(dataFolder)) log.Write("svc", "ev");
                break;
            case "outbox":
                // The outbox holds 2 entries, so the three appends cover plain appending and the
                // rewrite that drops one; RemoveFirst then changes the file once more.
                var outbox = new AnalyticsOutbox(Path.Combine(dataFolder, "analytics", AnalyticsOutbox.FileName), 2);
                for (var i = 0; i < 3; i++) outbox.Append($"{{\"n\":{i}}}"); // the third rewrites the file
                outbox.RemoveFirst(1, outbox.DroppedCount);
                break;
            case "prefs":
                using (var prefs = new PrefStore(dataFolder)) prefs.SetInt("COIN", 3);
                break;
        }
    }

    private static readonly Dictionary<string, string> Files = new()
    {
        ["log"] = "logs/lobshot.log",
        ["events"] = "analytics/events.jsonl",
        ["outbox"] = "analytics/outbox.jsonl",
        ["prefs"] = "prefs.json",
    };

    /// <summary>
    /// There is no folder case for prefs: prefs.json lies directly in the data folder, which
    /// already exists, so no subfolder could be replaced by a link.
    /// </summary>
    [Theory]
    [InlineData("log", false)]
    [InlineData("log", true)]
    [InlineData("events", false)]
    [InlineData("events", true)]
    [InlineData("outbox", false)]
    [InlineData("outbox", true)]
    [InlineData("prefs", false)]
    public void No_writer_follows_a_link_out_of_the_data_folder(string writer, bool linkTheFolder)
    {
        if (OperatingSystem.IsWindows()) return;
        using var data = new TempFolder();
        using var outside = new TempFolder();
        var relative = Files[writer];
        // Has the same name as the writer's own file, so a write through a linked folder would
        // land on it and change its text.
        var victim = Path.Combine(outside.Path, Path.GetFileName(relative));
        File.WriteAllText(victim, "keep me\n");
        var folder = Path.GetDirectoryName(Path.Combine(data.Path, relative))!;
        if (linkTheFolder) Directory.CreateSymbolicLink(folder, outside.Path);
        else
        {
            Directory.CreateDirectory(folder);
            File.CreateSymbolicLink(Path.Combine(data.Path, relative), victim);
        }

        WriteWith(writer, data.Path);

        Assert.Equal("keep me\n", File.ReadAllText(victim));
        // Catches files created beside the victim, such as a temporary one, which the text check
        // would miss.
        Assert.Single(Directory.GetFileSystemEntries(outside.Path));
    }

    [Theory]
    [InlineData("log")]
    [InlineData("events")]
    [InlineData("outbox")]
    public void A_fifo_in_place_of_a_file_never_blocks_the_game(string writer)
    {
        if (OperatingSystem.IsWindows()) return;
        using var data = new TempFolder();
        var path = Path.Combine(data.Path, Files[writer]);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.Diagnostics.Process.Start("mkfifo", path).WaitForExit();
        // Opening a FIFO for writing can block until something reads it. The work runs on a
        // background thread so that a hang fails the Join after 10 s and does not keep the test
        // process alive.
        var thread = new Thread(() => WriteWith(writer, data.Path)) { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)), "the writer hung on the FIFO");
        // Reading to the end works because a regular file has taken the FIFO's place; on a FIFO
        // without a writer this read would itself wait.
        Assert.True(File.ReadAllText(path).Length > 0);
    }
}
