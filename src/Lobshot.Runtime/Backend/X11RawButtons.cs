using System.Numerics;
using System.Runtime.InteropServices;

namespace Lobshot.Runtime.Backend;

/// <summary>
/// Listens to the mouse's left button on a connection of its own to the X server (raw device events, which every
/// client may ask for), so that a click shorter than a frame is seen even though the window only compares states
/// between frames. A thread of its own waits for the events and asks where in the window the pointer is the moment a
/// press comes in: a flick that is pressed, moved and released inside one frame leaves the window only its end point,
/// and the throw needs its start. Presses are counted only while the pointer is over the game's window. Null from
/// <see cref="TryOpen"/> where there is no X server or it cannot send raw events; the game then relies on the window.
/// </summary>
internal sealed unsafe partial class X11RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int XiAllMasterDevices = 1;
    private const int LeftButton = 1;
    private const short PollIn = 1;

    /// <summary>How long the listener waits for events before it looks whether it should stop.</summary>
    private const int WaitMilliseconds = 100;

    /// <summary>The longest the game thread waits for a press the window saw before the listener did.</summary>
    private const int AwaitPressMilliseconds = 4;

    // Used by the listener thread alone once it runs.
    private IntPtr _display;
    private readonly int _opcode;
    private readonly Thread _listener;
    private volatile bool _stop;
    private volatile bool _overWindow;

    private readonly object _gate = new();
    private int _presses;
    private bool _down;
    private bool _pressPlaceKnown;
    private Vector2 _pressAt;

    private X11RawButtons(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _listener = new Thread(Listen) { IsBackground = true, Name = "Mouse button listener" };
        _listener.Start();
    }

    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            // 2.1 or later: raw events come also while a button holds the pointer grabbed, so releases are seen too.
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0
                || XIQueryVersion(display, ref major, ref minor) != 0
                || major < 2 || (major == 2 && minor < 1))
            {
                XCloseDisplay(display);
                return null;
            }
            var bits = stackalloc byte[3];
            bits[0] = 0;
            bits[1] = 1 << (XiRawButtonPress & 7);
            bits[2] = 1 << (XiRawButtonRelease & 7);
            var mask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 3, Mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new X11RawButtons(display, opcode);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The button as the device saw it up to now; <paramref name="overWindow"/> says whether the pointer is
    /// over the game's window, where presses count. When the window has just seen press number
    /// <paramref name="awaitPress"/>, the listener may still be placing it: it gets a few milliseconds to catch up, so
    /// the press goes down where it came down. Game thread only.</summary>
    public ButtonCount Read(bool overWindow, int awaitPress = 0)
    {
        if (_display == IntPtr.Zero) return default;
        _overWindow = overWindow;
        lock (_gate)
        {
            if (_presses < awaitPress)
            {
                var until = Environment.TickCount64 + AwaitPressMilliseconds;
                for (var left = AwaitPressMilliseconds; _presses < awaitPress && left > 0; left = (int)(until - Environment.TickCount64))
                    Monitor.Wait(_gate, left);
            }
            return new ButtonCount(true, _presses, _down, _pressPlaceKnown ? _pressAt : null);
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        _stop = true;
        // The listener looks at the flag at least every WaitMilliseconds; its connection must outlive it.
        if (!_listener.Join(TimeSpan.FromSeconds(2))) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    private void Listen()
    {
        var ev = stackalloc long[24]; // an XEvent
        var poll = new PollFd { Fd = XConnectionNumber(_display), Events = PollIn };
        while (!_stop)
        {
            // Events already read into the connection's queue do not wake the poll, so they are taken first.
            while (!_stop && XPending(_display) > 0)
            {
                XNextEvent(_display, ev);
                var cookie = (XGenericEventCookie*)ev;
                if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
                if (XGetEventData(_display, cookie) == 0) continue;
                if (cookie->EvType is XiRawButtonPress or XiRawButtonRelease && ((XIRawEvent*)cookie->Data)->Detail == LeftButton)
                    OnLeftButton(cookie->EvType == XiRawButtonPress);
                XFreeEventData(_display, cookie);
            }
            poll.Revents = 0;
            PollWait(&poll, 1, WaitMilliseconds);
        }
    }

    private void OnLeftButton(bool press)
    {
        if (!press)
        {
            lock (_gate) _down = false;
            return;
        }
        // Over another client's window nothing is asked of the server: that window may be gone by the next request,
        // and an error on this connection would end the game.
        var known = false;
        var at = default(Vector2);
        if (_overWindow) known = PlaceOfPointer(out at);
        lock (_gate)
        {
            _down = true;
            if (!_overWindow) return;
            _presses++;
            _pressPlaceKnown = known;
            _pressAt = at;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Where the pointer is, in the window under it (the innermost one: the game's own, not a frame around
    /// it). Asked the moment a press comes in, when the pointer has moved on by a few pixels at most; the point read
    /// first is the one translated, so the walk down to the window costs no accuracy.</summary>
    private bool PlaceOfPointer(out Vector2 at)
    {
        at = default;
        var root = XDefaultRootWindow(_display);
        if (XQueryPointer(_display, root, out _, out var child, out var x, out var y, out _, out _, out _) == 0) return false;
        var window = root;
        for (var depth = 0; child != 0 && depth < 8; depth++)
        {
            window = child;
            if (XQueryPointer(_display, window, out _, out child, out _, out _, out _, out _, out _) == 0) return false;
        }
        if (window == root || XTranslateCoordinates(_display, root, window, x, y, out var wx, out var wy, out _) == 0) return false;
        at = new Vector2(wx, wy);
        return true;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XConnectionNumber(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, long* ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryPointer(IntPtr display, nuint window, out nuint root, out nuint child,
        out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);

    [LibraryImport("libX11.so.6")]
    private static partial int XTranslateCoordinates(IntPtr display, nuint from, nuint to, int x, int y,
        out int toX, out int toY, out nuint child);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);

    [LibraryImport("libc", EntryPoint = "poll")]
    private static partial int PollWait(PollFd* fds, nuint count, int timeoutMilliseconds);
}
