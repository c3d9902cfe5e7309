using System.Diagnostics;
using Lobshot.Runtime.Hosting;
using Raylib_cs;

namespace Lobshot.Runtime.Backend;

// The window's own state: the size, place and fullscreen it opens with, the icon, and the fullscreen switch and
// resizing while it runs, reported to WindowControl once the window has settled.
public sealed partial class WindowHost
{
    /// <summary>Seconds a new size or place must hold before it is reported (a drag reports once, at its end).</summary>
    private const double SettleSeconds = 0.5;

    private bool _fullscreen;
    private (int Width, int Height, int X, int Y) _windowed;
    private (int Width, int Height, int X, int Y) _seen;
    private long _seenSince;
    private bool _reportPending;

    private void RestoreWindow()
    {
        if (_options.Icon is { } icon && _options.IconSize > 0 && icon.Length >= _options.IconSize * _options.IconSize * 4)
            SetIcon(icon, _options.IconSize);
        var monitor = Raylib.GetCurrentMonitor();
        var (mw, mh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (mw > 0 && mh > 0)
        {
            var fitted = WindowOptions.DefaultSizeFor(mw, mh);
            if (_options.SizeFromSettings && (_options.Width > mw || _options.Height > mh))
            {
                _engine.Log.Warning($"The stored window size {_options.Width}x{_options.Height} does not fit the screen ({mw}x{mh}); using the default.");
                FitWindow(monitor, fitted);
            }
            else if (_options.SizeIsDefault && fitted != (_options.Width, _options.Height))
            {
                FitWindow(monitor, fitted);
            }
        }
        if (_options.Position is { } p)
        {
            if (OnSomeMonitor(p.X, p.Y)) Raylib.SetWindowPosition(p.X, p.Y);
            else _engine.Log.Warning($"The stored window position {p.X},{p.Y} is off every screen; the system places the window.");
        }
        _windowed = _seen = Current();
        var control = _engine.GetSystem<WindowControl>();
        control.HasWindow = true;
        control.Fullscreen = _options.Fullscreen;
        SyncWindow(control);
        control.Report(_fullscreen, _windowed, raise: false);
    }

    /// <summary>Gives the window a size that fits the monitor and, unless a place was stored, centres it there (it
    /// was placed for its first, larger size).</summary>
    private void FitWindow(int monitor, (int Width, int Height) size)
    {
        Raylib.SetWindowSize(size.Width, size.Height);
        if (_options.Position != null) return;
        var at = Raylib.GetMonitorPosition(monitor);
        var (mw, mh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.SetWindowPosition((int)at.X + (mw - size.Width) / 2, (int)at.Y + (mh - size.Height) / 2);
    }

    /// <summary>The size as it is now and the place as last read: reading the place asks the display server and waits
    /// for its answer (a tenth of a frame's drawing at the default size), so it is read a few times a second, well
    /// inside the time a move must hold before it is reported.</summary>
    private (int Width, int Height, int X, int Y) Polled()
    {
        if (Stopwatch.GetElapsedTime(_placeReadAt).TotalSeconds >= PlaceReadSeconds) return Current();
        return (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _place.X, _place.Y);
    }

    private const double PlaceReadSeconds = 0.1;
    private long _placeReadAt;
    private (int X, int Y) _place;

    private (int Width, int Height, int X, int Y) Current()
    {
        var pos = Raylib.GetWindowPosition();
        _placeReadAt = Stopwatch.GetTimestamp();
        _place = ((int)pos.X, (int)pos.Y);
        return (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _place.X, _place.Y);
    }

    // The title bar's left end must lie on a monitor, so the player can always grab the window.
    private static bool OnSomeMonitor(int x, int y)
    {
        var count = Raylib.GetMonitorCount();
        for (var i = 0; i < count; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            var (w, h) = (Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            if (x + 40 >= at.X && x + 40 < at.X + w && y + 10 >= at.Y && y + 10 < at.Y + h) return true;
        }
        return false;
    }

    /// <summary>Applies an asked-for fullscreen change, and reports size and place changes once they held a moment.</summary>
    private void SyncWindow(WindowControl control)
    {
        if (control.Fullscreen != _fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
            _fullscreen = control.Fullscreen;
            control.Report(_fullscreen, _windowed);
            _seen = Current();
            return;
        }
        if (_fullscreen) return;
        var now = Polled();
        if (now != _seen)
        {
            _seen = now;
            _seenSince = Stopwatch.GetTimestamp();
            _reportPending = true;
            return;
        }
        if (!_reportPending || Stopwatch.GetElapsedTime(_seenSince).TotalSeconds < SettleSeconds) return;
        _reportPending = false;
        _windowed = now;
        control.Report(_fullscreen, _windowed);
    }

    /// <summary>A resize or move that had not settled yet when the window closes is reported now, so it is kept.</summary>
    private void ReportUnsettled()
    {
        if (_fullscreen) return;
        // The place is read afresh: a move in the last tenth of a second has not been seen yet.
        var now = Current();
        if (now != _seen) (_seen, _reportPending) = (now, true);
        if (!_reportPending) return;
        _reportPending = false;
        _windowed = _seen;
        _engine.GetSystem<WindowControl>().Report(_fullscreen, _windowed);
    }

    private static void SetIcon(byte[] rgba, int size)
    {
        var image = Raylib.GenImageColor(size, size, Color.Blank);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var i = (y * size + x) * 4;
                Raylib.ImageDrawPixel(ref image, x, y, new Color(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]));
            }
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
