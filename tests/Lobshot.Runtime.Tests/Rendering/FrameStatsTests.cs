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
        Assert.Equal(new[] { "frameMsMedian", "frameMsP95", "updateMsMedian", "physicsMsMedian", "physicsMsP95", "physicsTwoStepFrames", "renderMsMedian", "renderMsP95", "allocBytesPerFrame",
            "steadyAllocBytesPerFrame", "steadyWindowAllocBytesPerFrame", "steadyFrames", "cpuPercent", "peakWorkingSetMb" }, names);
        Assert.True(doc.RootElement.GetProperty("peakWorkingSetMb").GetDouble() > 1);
    }

    [Fact]
    public void Physics_figures_count_the_frames_that_stepped_and_a_two_step_frame_once_with_both_steps()
    {
        var stats = new FrameStats(capacity: 1000, warmUpFrames: 0);
        // Five frames of six step once at 60 frames a second; a late frame is followed by one that steps twice.
        for (var i = 0; i < 60; i++) stats.Record(16, 2, i % 6 == 5 ? 0.01 : 0.2, 5, physicsSteps: i % 6 == 5 ? 0 : 1);
        stats.Record(30, 3, 0.5, 5, physicsSteps: 2);

        Assert.Equal(61, stats.Count);
        Assert.Equal(0.2, stats.PhysicsMsMedian);
        Assert.Equal(0.2, stats.PhysicsMsP95);
        Assert.Equal(1, stats.PhysicsTwoStepFrames);
        stats.Record(30, 3, 0.5, 5, physicsSteps: 2);
        stats.Record(30, 3, 0.5, 5, physicsSteps: 2);
        // 3 of 53 stepping frames are above the 95th percentile; among all 63 frames they would not be.
        Assert.Equal(0.5, stats.PhysicsMsP95);
        Assert.Equal(3, stats.PhysicsTwoStepFrames);
    }

    [Fact]
    public void The_steady_figure_leaves_out_its_warm_up_and_the_frames_of_scene_loads()
    {
        var stats = new FrameStats(capacity: 1000, warmUpFrames: 2, steadyWarmUpFrames: 4);
        var kept = new List<byte[]>();
        void Frame(int bytes, bool sceneLoad = false)
        {
            if (bytes > 0) kept.Add(new byte[bytes - 24]); // an array of n - 24 bytes takes n on the heap
            stats.Record(1, 1, 1, 1, sceneLoad, updateBytes: bytes / 4);
        }
        kept.Capacity = 64; // the list itself must not grow between two frames

        for (var i = 0; i < 4; i++) Frame(4096);
        for (var i = 0; i < 10; i++) Frame(1024, sceneLoad: i % 2 == 0);
        for (var i = 0; i < 10; i++) Frame(0);

        Assert.Equal(15, stats.SteadyFrames);
        Assert.Equal(5 * 1024 / 15.0, stats.SteadyAllocBytesPerFrame, 6);
        Assert.Equal(5 * 768 / 15.0, stats.SteadyWindowAllocBytesPerFrame, 6); // a quarter came from inside the engine's frame
        Assert.True(stats.AllocBytesPerFrame > stats.SteadyAllocBytesPerFrame); // the warm-up's last frames and the loads count there
    }
}
