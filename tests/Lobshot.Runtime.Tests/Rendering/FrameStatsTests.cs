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

        Assert.Equal(100, stats.Count);
        Assert.Equal(50, stats.FrameMsMedian);
        Assert.Equal(95, stats.FrameMsP95);
        Assert.Equal(25, stats.UpdateMsMedian);
        Assert.Equal(1, stats.PhysicsMsMedian);
        Assert.Equal(12.5, stats.RenderMsMedian);

        using var doc = JsonDocument.Parse("{" + stats.ToJsonMembers() + "}");
        var names = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(new[] { "frameMsMedian", "frameMsP95", "updateMsMedian", "physicsMsMedian", "physicsMsP95", "renderMsMedian", "renderMsP95", "allocBytesPerFrame",
            "steadyAllocBytesPerFrame", "steadyFrames", "cpuPercent", "peakWorkingSetMb" }, names);
        Assert.True(doc.RootElement.GetProperty("peakWorkingSetMb").GetDouble() > 1);
    }

    [Fact]
    public void The_steady_figure_leaves_out_its_warm_up_and_the_frames_of_scene_loads()
    {
        var stats = new FrameStats(capacity: 1000, warmUpFrames: 2, steadyWarmUpFrames: 4);
        var kept = new List<byte[]>();
        void Frame(int bytes, bool sceneLoad = false)
        {
            if (bytes > 0) kept.Add(new byte[bytes - 24]); // an array of n - 24 bytes takes n on the heap
            stats.Record(1, 1, 1, 1, sceneLoad);
        }
        kept.Capacity = 64; // the list itself must not grow between two frames

        for (var i = 0; i < 4; i++) Frame(4096);
        for (var i = 0; i < 10; i++) Frame(1024, sceneLoad: i % 2 == 0);
        for (var i = 0; i < 10; i++) Frame(0);

        Assert.Equal(15, stats.SteadyFrames);
        Assert.Equal(5 * 1024 / 15.0, stats.SteadyAllocBytesPerFrame, 6);
        Assert.True(stats.AllocBytesPerFrame > stats.SteadyAllocBytesPerFrame); // the warm-up's last frames and the loads count there
    }
}
