/*
 * Tests the store that keeps integer settings in a JSON file: normal saving, and what it does when
 * the file or folder is damaged, blocked or tampered with. Changes go into memory at once and are
 * written in the background, so a test calls Flush or disposes the store before it looks at the
 * file. A file that cannot be used is moved aside under a ".corrupt-" name, and most tests count
 * those names, the log entries or the leftover temporary files. The last test runs a separate
 * writer process and kills it repeatedly, to show that the file is replaced whole.
 */
using System.Diagnostics;
using System.Text.Json;
using Lobshot.Runtime.Logging;
using Lobshot.Runtime.Prefs;
using Lobshot.Runtime.Tests.Support;

namespace Lobshot.Runtime.Tests.Prefs;

public class PrefStoreTests
{
    private static (Logger Logger, MemoryLogSink Sink) NewLog()
    {
        var sink = new MemoryLogSink();
        var logger = new Logger();
        logger.AddSink(sink);
        return (logger, sink);
    }

    /// <summary>
    /// Lists folders as well as files, because the thing set aside may itself be a folder.
    /// </summary>
    private static string[] Aside(TempFolder dir) => Directory.GetFileSystemEntries(dir.Path, PrefStore.FileName + ".corrupt-*");

    [Fact]
    public void Values_are_written_in_the_background_and_read_back_after_a_restart()
    {
        using var dir = new TempFolder();
        // The end of this block is the only thing that forces the save, so disposing must write
        // what is still pending.
        using (var store = new PrefStore(dir.Path))
        {
            Assert.Equal(0, store.GetInt("COIN"));
            Assert.Equal(-1, store.GetInt("LEVEL", -1));
            store.SetInt("COIN", 3);
            store.SetInt("LEVEL", 5);
        }
        using var again = new PrefStore(dir.Path);
        Assert.Equal(3, again.GetInt("COIN"));
        Assert.Equal(5, again.GetInt("LEVEL"));
        // The file is a plain object of key to integer, for tools outside the game.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.Path, PrefStore.FileName)));
        Assert.Equal(3, doc.RootElement.GetProperty("COIN").GetInt32());
    }

    [Fact]
    public void A_burst_of_changes_costs_the_caller_nothing_and_the_flush_writes_the_latest()
    {
        using var dir = new TempFolder();
        using var store = new PrefStore(dir.Path);
        // Creates the key and runs the save path once, so the loop below measures only changes to
        // a key that exists.
        store.SetInt("COIN", -1);
        store.Flush();
        // Counts this thread alone. What the background writer allocates is no cost to the caller
        // and is not included.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5000; i++) store.SetInt("COIN", i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        store.Flush();
        using var doc = JsonDocument.Parse(File.ReadAllText(store.FilePath!));
        // Saves in between may be skipped, but the last value, 4999, must be in the file.
        Assert.Equal(4999, doc.RootElement.GetProperty("COIN").GetInt32());
    }

    [Fact]
    public void Coins_saturate_instead_of_wrapping()
    {
        // No folder is needed, since only the arithmetic in memory is tested.
        using var store = new PrefStore(null);
        // Plain int addition would wrap here: MaxValue - 1 + 5 becomes MinValue + 3. The lower end
        // mirrors this, where MinValue + 1 - 5 would become MaxValue - 3.
        store.SetInt("COIN", int.MaxValue - 1);
        store.AddInt("COIN", 5);
        Assert.Equal(int.MaxValue, store.GetInt("COIN"));
        store.SetInt("COIN", int.MinValue + 1);
        store.AddInt("COIN", -5);
        Assert.Equal(int.MinValue, store.GetInt("COIN"));
    }

    /// <summary>
    /// Each name must match a case in Plant, which throws for any other.
    /// </summary>
    public static TheoryData<string> HostileFiles => new()
    {
        "torn json", "array", "binary", "empty", "too big", "fifo", "link to /dev/zero", "dangling link", "folder",
    };

    /// <summary>Puts the hostile thing at <paramref name="path"/>; false when the platform cannot make it.</summary>
    private static bool Plant(string kind, string path)
    {
        switch (kind)
        {
            case "torn json": File.WriteAllText(path, "{ \"COIN\": 4,"); return true;
            case "array": File.WriteAllText(path, "[1, 2, 3]"); return true;
            case "binary": File.WriteAllBytes(path, [0, 1, 0xff, 0xfe, 7]); return true;
            case "empty": File.WriteAllText(path, ""); return true;
            // 100,000 entries of up to 18 characters make a file of about 1.8 MB.
            case "too big":
                // Valid, but far more than any player's file: reading it whole would slow every save down.
                File.WriteAllText(path, "{" + string.Join(",", Enumerable.Range(0, 100_000).Select(i => $"\"KEY{i}\": {i}")) + "}");
                return true;
            // Opening a pipe for reading waits until someone writes to it, so a store that simply
            // opened the path would hang at the start.
            case "fifo":
                if (OperatingSystem.IsWindows()) return false;
                Process.Start("mkfifo", path).WaitForExit();
                return true;
            // Reading this never reaches an end, so the store cannot rely on reading until the
            // file is finished.
            case "link to /dev/zero":
                if (OperatingSystem.IsWindows()) return false;
                File.CreateSymbolicLink(path, "/dev/zero");
                return true;
            // The link exists but its target does not, so a plain existence check can miss it, and
            // a write that followed it would create a file elsewhere.
            case "dangling link":
                if (OperatingSystem.IsWindows()) return false;
                File.CreateSymbolicLink(path, path + ".nowhere");
                return true;
            // The inner folder keeps it from being empty, so a simple non-recursive delete would
            // not clear it away.
            case "folder": Directory.CreateDirectory(Path.Combine(path, "inner")); return true;
        }
        throw new ArgumentException(kind);
    }

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void A_hostile_file_is_kept_aside_with_one_warning_and_the_game_starts_fresh(string kind)
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, PrefStore.FileName);
        // Where the platform cannot make this kind, the case ends here and counts as passed.
        if (!Plant(kind, path)) return;
        var (logger, log) = NewLog();
        using (var store = new PrefStore(dir.Path, logger))
        {
            Assert.Equal(0, store.GetInt("COIN"));
            Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
            Assert.Single(Aside(dir));
            // Saving must work again in the same run, so the hostile thing has to be out of the
            // way by now.
            store.SetInt("COIN", 1);
        }
        using var again = new PrefStore(dir.Path, logger);
        Assert.Equal(1, again.GetInt("COIN"));
        // Still one entry aside: the second start found a good file and had nothing more to move.
        Assert.Single(Aside(dir));
    }

    [Fact]
    public void A_file_of_the_wrong_shape_is_kept_aside_before_anything_overwrites_it()
    {
        using var dir = new TempFolder();
        // One usable value among three that are not: a string, a number far beyond int, and a
        // fraction. COIN must survive although the others are dropped.
        var content = "{ \"COIN\": 4, \"NAME\": \"x\", \"BIG\": 1e40, \"HALF\": 0.5 }";
        dir.Write(PrefStore.FileName, content);
        var (logger, log) = NewLog();
        using (var store = new PrefStore(dir.Path, logger))
        {
            Assert.Equal(4, store.GetInt("COIN"));
            Assert.False(store.HasKey("NAME"));
            Assert.False(store.HasKey("BIG"));
            // This change causes a save that replaces the file without the dropped entries, so the
            // copy must have been made before it.
            store.AddInt("COIN", 1);
        }
        var aside = Assert.Single(Aside(dir));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'NAME'"));
        Assert.Equal(5, new PrefStore(dir.Path).GetInt("COIN"));
    }

    [Fact]
    public void Files_kept_aside_in_the_same_second_get_names_of_their_own()
    {
        using var dir = new TempFolder();
        for (var i = 0; i < 3; i++)
        {
            dir.Write(PrefStore.FileName, "broken " + i);
            new PrefStore(dir.Path).Dispose();
        }
        // The files come back in no promised order, so their contents are sorted. All three must
        // be there, since a shared name would have cost one of them.
        var kept = Aside(dir).Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["broken 0", "broken 1", "broken 2"], kept);
    }

    [Fact]
    public void A_save_that_fails_is_reported_once_kept_in_memory_and_retried_on_the_next_change()
    {
        using var dir = new TempFolder();
        var (logger, log) = NewLog();
        using var store = new PrefStore(dir.Path, logger);
        var path = store.FilePath!;
        store.SetInt("COIN", 1);
        store.Flush();
        // Something takes the file's place while the game runs: every save fails.
        File.Delete(path);
        // A folder that is not empty cannot be replaced by a file, so saving fails until it is
        // removed.
        Directory.CreateDirectory(Path.Combine(path, "inner"));
        // 39 changes, each flushed and each failing, must produce a single error in the log.
        for (var i = 2; i <= 40; i++)
        {
            store.SetInt("COIN", i);
            store.Flush();
        }
        Assert.Equal(40, store.GetInt("COIN"));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        // A failed save must clear up its temporary file, or every retry would leave another one
        // behind.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));

        Directory.Delete(path, recursive: true);
        // The store waits for a change before it tries again, so removing the folder alone would
        // not bring the file back.
        store.SetInt("COIN", 41);
        store.Flush();
        using (var doc = JsonDocument.Parse(File.ReadAllText(path))) Assert.Equal(41, doc.RootElement.GetProperty("COIN").GetInt32());
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("saved again"));
    }

    [Fact]
    public void Temporary_files_of_killed_runs_are_removed_at_the_next_start_and_planted_ones_are_never_followed()
    {
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        // A run that no longer exists left its temporary file; another file is a link planted at a predictable name.
        var stale = dir.Write($".{PrefStore.FileName}.999999999.1234abcd.tmp", "{");
        var victim = outside.Write("victim.txt", "keep me");
        // The link carries the id of this running process, so it does not look like the leftover
        // of a dead one. The store has to save without ever writing through it.
        if (!OperatingSystem.IsWindows())
            File.CreateSymbolicLink(Path.Combine(dir.Path, $".{PrefStore.FileName}.{Environment.ProcessId}.tmp"), victim);
        using (var store = new PrefStore(dir.Path))
        {
            // Checked before any change is made: the clearing up belongs to opening the store, not
            // to saving.
            Assert.False(File.Exists(stale));
            store.SetInt("COIN", 2);
        }
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(2, new PrefStore(dir.Path).GetInt("COIN"));
    }

    [Fact]
    public void A_writer_killed_at_any_moment_leaves_a_whole_file()
    {
        using var dir = new TempFolder();
        // The writer has to be a process of its own, because a kill must stop it without any
        // chance to finish or clean up.
        var tool = Path.Combine(AppContext.BaseDirectory, "Lobshot.PrefsTorture.dll");
        Assert.True(File.Exists(tool), "the torture writer is built next to the tests");
        // The fixed seed repeats the same delays in each run, though the exact moment of each kill
        // still depends on the machine.
        var rng = new Random(7);
        var last = 0;
        for (var round = 0; round < 12; round++)
        {
            var psi = new ProcessStartInfo("dotnet", $"\"{tool}\" \"{dir.Path}\"") { RedirectStandardOutput = true, UseShellExecute = false };
            using var p = Process.Start(psi)!;
            // Waits until the writer is under way, so the delay that follows is spent on its work
            // and not on starting up.
            Assert.Equal("ready", p.StandardOutput.ReadLine());
            // 5 to 59 milliseconds, as the upper bound is excluded.
            Thread.Sleep(rng.Next(5, 60));
            p.Kill();
            p.WaitForExit();

            var text = File.ReadAllText(Path.Combine(dir.Path, PrefStore.FileName));
            using var doc = JsonDocument.Parse(text); // never torn
            var counter = doc.RootElement.GetProperty("COUNTER").GetInt32();
            // Each round continues in the same folder. Equal is allowed, because a writer may be
            // killed before it has saved anything new.
            Assert.True(counter >= last, "progress never goes back");
            last = counter;
        }
        // Without any progress the comparisons above would hold trivially, so at least one save
        // must have got through.
        Assert.True(last > 0);
        // No round may have found a file so damaged that it had to be set aside.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
        // What the killed writers left half-written is cleared at the next start.
        new PrefStore(dir.Path).Dispose();
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }
}
