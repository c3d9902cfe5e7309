/*
 * Feeds FrameStats known samples and checks the figures it reports, first through its properties
 * and then through its JSON members. The warm-up samples are far larger than the rest, so counting
 * them would shift the results.
 */
using System.Text.Json;
using Lobshot.Runtime.Hosting;

namespace Lobshot.Runtime.Tests.Rendering;

public class FrameStatsTests
{
    [Fact]
    public void Figures_skip_the_warm_up_and_come_out_under_the_names_tools_read()
    {
        var stats = new FrameStats(capacity: 1000, warmUpFrames: 5);
        for (var i = 0; i < 5; i++) stats.Record(500, 500, 500, 500); // warm-up: never counted
        for (var i = 1; i <= 100; i++) stats.Record(i, i / 2.0, 1, i / 4.0);

        // The median of 1..100 comes out as 50, a recorded sample, not the midpoint 50.5.
        Assert.Equal(100, stats.Count);
        Assert.Equal(50, stats.FrameMsMedian);
        Assert.Equal(95, stats.FrameMsP95);
        Assert.Equal(25, stats.UpdateMsMedian);
        Assert.Equal(1, stats.PhysicsMsMedian);
        Assert.Equal(12.5, stats.RenderMsMedian);

        using var doc = JsonDocument.Parse("{" + stats.ToJsonMembers() + "}");
        var names = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(new[] { "frameMsMedian", "frameMsP95", "updateMsMedian", "physicsMsMedian", "physicsMsP95", "renderMsMedian", "renderMsP95", "allocBytesPerFrame", "cpuPercent", "peakWorkingSetMb" }, names);
        Assert.True(doc.RootElement.GetProperty("peakWorkingSetMb").GetDouble() > 1);
    }
}
