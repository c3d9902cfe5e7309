using System.Diagnostics;
using System.Text.Json;
using Lobshot.Runtime.Logging;
using Lobshot.Runtime.Prefs;
using Lobshot.Runtime.Tests.Support;

namespace Lobshot.Runtime.Tests.Prefs;

public class PrefStoreTests
{
    [Fact]
    public void Values_are_written_through_and_read_back_after_a_restart()
    {
        using var dir = new TempFolder();
        var store = new PrefStore(dir.Path);
        Assert.Equal(0, store.GetInt("COIN"));
        Assert.Equal(-1, store.GetInt("LEVEL", -1));
        store.SetInt("COIN", 3);
        store.SetInt("LEVEL", 5);
        var again = new PrefStore(dir.Path);
        Assert.Equal(3, again.GetInt("COIN"));
        Assert.Equal(5, again.GetInt("LEVEL"));
        // The file is a plain object of key to integer, for tools outside the game.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.Path, PrefStore.FileName)));
        Assert.Equal(3, doc.RootElement.GetProperty("COIN").GetInt32());
    }

    [Theory]
    [InlineData("{ \"COIN\": 4,")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001garbage")]
    public void A_corrupt_file_is_kept_aside_and_the_game_starts_on_defaults(string content)
    {
        using var dir = new TempFolder();
        var path = dir.Write(PrefStore.FileName, content);
        var log = new MemoryLogSink();
        var logger = new Logger();
        logger.AddSink(log);
        var store = new PrefStore(dir.Path, logger);
        Assert.Equal(0, store.GetInt("COIN"));
        var aside = Directory.GetFiles(dir.Path, PrefStore.FileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning);
        store.SetInt("COIN", 1);
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void A_non_integer_value_is_skipped_with_a_warning()
    {
        using var dir = new TempFolder();
        dir.Write(PrefStore.FileName, "{ \"COIN\": 4, \"NAME\": \"x\", \"BIG\": 1e40 }");
        var store = new PrefStore(dir.Path);
        Assert.Equal(4, store.GetInt("COIN"));
        Assert.False(store.HasKey("NAME"));
        Assert.False(store.HasKey("BIG"));
    }

    [Fact]
    public void A_writer_killed_at_any_moment_leaves_a_whole_file()
    {
        using var dir = new TempFolder();
        var tool = Path.Combine(AppContext.BaseDirectory, "Lobshot.PrefsTorture.dll");
        Assert.True(File.Exists(tool), "the torture writer is built next to the tests");
        var rng = new Random(7);
        var last = 0;
        for (var round = 0; round < 12; round++)
        {
            var psi = new ProcessStartInfo("dotnet", $"\"{tool}\" \"{dir.Path}\"") { RedirectStandardOutput = true, UseShellExecute = false };
            using var p = Process.Start(psi)!;
            Assert.Equal("ready", p.StandardOutput.ReadLine());
            Thread.Sleep(rng.Next(5, 60));
            p.Kill();
            p.WaitForExit();

            var text = File.ReadAllText(Path.Combine(dir.Path, PrefStore.FileName));
            using var doc = JsonDocument.Parse(text); // never torn
            var counter = doc.RootElement.GetProperty("COUNTER").GetInt32();
            Assert.True(counter >= last, "progress never goes back");
            last = counter;
        }
        Assert.True(last > 0);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
    }
}
