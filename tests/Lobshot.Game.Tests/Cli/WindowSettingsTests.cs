/*
 * Follows the window's size, position and fullscreen flag through the engine's prefs and back into
 * the options for the next window. StoreChanges has to be called before the window reports, and
 * Restore then reads what was stored. The steps share one engine and build on each other, so their
 * order matters.
 */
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
        Assert.Null(fresh.Position);
        // A square icon with four bytes for each pixel.
        Assert.Equal(WindowSettings.IconSize * WindowSettings.IconSize * 4, fresh.Icon!.Length);

        // What the window reports is what the next launch opens with.
        WindowSettings.StoreChanges(engine);
        // The numbers are width, height, then the position.
        engine.GetSystem<WindowControl>().Report(true, (1280, 720, 40, 30));
        var stored = WindowSettings.Restore(new WindowOptions(), prefs, sizeGiven: false);
        Assert.Equal((1280, 720, true, true), (stored.Width, stored.Height, stored.SizeFromSettings, stored.Fullscreen));
        Assert.Equal((40, 30), stored.Position);

        // A size from the command line overrides the stored size and also the stored fullscreen
        // flag.
        var given = WindowSettings.Restore(new WindowOptions { Width = 800, Height = 600 }, prefs, sizeGiven: true);
        Assert.Equal((800, 600, false, false), (given.Width, given.Height, given.Fullscreen, given.SizeFromSettings));

        prefs.SetInt(PrefKeys.WINDOW_WIDTH, -5); // a hand-edited size that cannot be a window
        Assert.Equal(540, WindowSettings.Restore(new WindowOptions(), prefs, sizeGiven: false).Width);
    }
}
