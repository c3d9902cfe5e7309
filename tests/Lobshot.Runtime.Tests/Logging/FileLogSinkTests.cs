/*
 * Writes entries through a FileLogSink and reads the file back while the sink is still open,
 * checking line format, order and that steady writes allocate nothing.
 */
using Lobshot.Runtime.Logging;
using Lobshot.Testing;

namespace Lobshot.Runtime.Tests.Logging;

public class FileLogSinkTests
{
    [Fact]
    public void Lines_are_written_whole_as_they_come_and_make_nothing_once_the_file_is_open()
    {
        using var folder = new TempFolder();
        var path = System.IO.Path.Combine(folder.Path, "logs", "game.log");
        using var sink = new FileLogSink(path, folder.Path);
        // Small values test the padding: hour 7 must print as 07 and 42 ms as .042.
        var at = new DateTime(2027, 1, 4, 7, 5, 9, 42, DateTimeKind.Utc);
        sink.Write(new LogEntry(LogLevel.Info, "opened", at));
        // The second write warms up the path for an open file before allocations are counted.
        sink.Write(new LogEntry(LogLevel.Warning, "warm", at));

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) sink.Write(new LogEntry(LogLevel.Info, "Booster [HeavyThrow] enabled", at));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Each line is in the file as soon as it is written, before the sink is closed.
        var lines = File.ReadAllLines(path, System.Text.Encoding.UTF8);
        // Two lines before the measurement and 20 during it make 22.
        Assert.Equal(22, lines.Length);
        Assert.Equal($"{at:yyyy-MM-ddTHH:mm:ss.fffZ} INFO opened", lines[0]);
        Assert.Equal($"{at:yyyy-MM-ddTHH:mm:ss.fffZ} WARNING warm", lines[1]);
        Assert.Equal($"{at:yyyy-MM-ddTHH:mm:ss.fffZ} INFO Booster [HeavyThrow] enabled", lines[21]);
    }
}
