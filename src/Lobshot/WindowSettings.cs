using Lobshot.Game.Core;
using Lobshot.Game.UI;
using Lobshot.Runtime.Backend;
using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Prefs;

namespace Lobshot;

/// <summary>
/// The window's settings in the preferences: fullscreen, and the size and place of the window when windowed. They
/// are read before the window opens and written whenever the window settles in a new state. A size from
/// <c>--window</c> wins for that launch, which then also opens windowed where the system puts it.
/// </summary>
public static class WindowSettings
{
    public const int IconSize = 64;

    public static WindowOptions Restore(WindowOptions options, PrefStore prefs, bool sizeGiven)
    {
        options = options with { Icon = GameIcon.Rgba(IconSize), IconSize = IconSize };
        if (sizeGiven) return options;
        var w = prefs.GetInt(PrefKeys.WINDOW_WIDTH, 0);
        var h = prefs.GetInt(PrefKeys.WINDOW_HEIGHT, 0);
        var sized = w >= 160 && h >= 160 && w <= 16384 && h <= 16384;
        (int, int)? position = prefs.HasKey(PrefKeys.WINDOW_X) && prefs.HasKey(PrefKeys.WINDOW_Y)
            ? (prefs.GetInt(PrefKeys.WINDOW_X), prefs.GetInt(PrefKeys.WINDOW_Y))
            : null;
        return options with
        {
            Width = sized ? w : options.Width,
            Height = sized ? h : options.Height,
            SizeFromSettings = sized,
            SizeIsDefault = !sized,
            Position = position,
            Fullscreen = prefs.GetInt(PrefKeys.FULLSCREEN, 0) == 1,
        };
    }

    /// <summary>Writes the window's state to the preferences each time the window reports a change.</summary>
    public static void StoreChanges(Engine engine)
    {
        var control = engine.GetSystem<WindowControl>();
        control.Changed += () =>
        {
            var prefs = engine.Prefs;
            prefs.SetInt(PrefKeys.FULLSCREEN, control.Fullscreen ? 1 : 0);
            var (w, h, x, y) = control.Windowed;
            if (w <= 0 || h <= 0) return;
            prefs.SetInt(PrefKeys.WINDOW_WIDTH, w);
            prefs.SetInt(PrefKeys.WINDOW_HEIGHT, h);
            prefs.SetInt(PrefKeys.WINDOW_X, x);
            prefs.SetInt(PrefKeys.WINDOW_Y, y);
        };
    }
}
