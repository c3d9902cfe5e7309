using Lobshot.Game.Core;
using Lobshot.Runtime.Backend;
using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Loop;

namespace Lobshot.Game.Tests.Cli;

public class WindowSettingsTests
{
    [Fact]
    public void Stored_window_settings_open_the_next_window_and_the_command_line_size_wins()
    {
        using var engine = new Engine();
        var prefs = engine.Prefs;
        var fresh = WindowSettings.Restore(new WindowOptions(), prefs, sizeGiven: false);
        Assert.Equal((540, 960, false, false), (fresh.Width, fresh.Height, fresh.SizeFromSettings, fresh.Fullscreen));
        Assert.True(fresh.SizeIsDefault);
        Assert.Null(fresh.Position);
        Assert.Equal(WindowSettings.IconSize * WindowSettings.IconSize * 4, fresh.Icon!.Length);

        // What the window reports is what the next launch opens with.
        WindowSettings.StoreChanges(engine);
        engine.GetSystem<WindowControl>().Report(true, (1280, 720, 40, 30));
        var stored = WindowSettings.Restore(new WindowOptions(), prefs, sizeGiven: false);
        Assert.Equal((1280, 720, true, true), (stored.Width, stored.Height, stored.SizeFromSettings, stored.Fullscreen));
        Assert.Equal((40, 30), stored.Position);
        Assert.False(stored.SizeIsDefault);

        var given = WindowSettings.Restore(new WindowOptions { Width = 800, Height = 600 }, prefs, sizeGiven: true);
        Assert.Equal((800, 600, false, false), (given.Width, given.Height, given.Fullscreen, given.SizeFromSettings));
        Assert.False(given.SizeIsDefault);

        prefs.SetInt(PrefKeys.WINDOW_WIDTH, -5); // a hand-edited size that cannot be a window
        Assert.Equal(540, WindowSettings.Restore(new WindowOptions(), prefs, sizeGiven: false).Width);
    }

    [Theory]
    [InlineData(1920, 1080, 540, 960)] // fits: the default as it is
    [InlineData(1366, 768, 388, 691)]  // a common laptop: 960 rows would run off the bottom
    [InlineData(1280, 1024, 518, 921)] // fits the screen but not beside a title bar and a task bar
    [InlineData(640, 480, 270, 480)]   // never below the smallest window
    public void The_default_window_shrinks_in_its_shape_to_fit_a_small_screen(int sw, int sh, int w, int h)
    {
        Assert.Equal((w, h), WindowOptions.DefaultSizeFor(sw, sh));
    }
}
