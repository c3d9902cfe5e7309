using System.Runtime.InteropServices;

namespace Lobshot.Runtime.Backend;

/// <summary>
/// Finds out whether a window can be opened before the native window call is made: that call crashes the process
/// (instead of failing) when there is no X server or the server has no OpenGL. Asks the X library for a display and
/// the GL library for its extension. The connection is held until <see cref="Release"/>, after the window has opened
/// its own: an X server without other clients (a virtual display started for the game) resets itself when the last
/// client leaves, and a window connecting during that reset is refused, which the native window call does not survive.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>Null when a window can be opened, otherwise one sentence that says why not. When it is null,
    /// <paramref name="held"/> is the check's connection (zero where there is none), to be given to
    /// <see cref="Release"/> once the window is open.</summary>
    public static string? Problem(out IntPtr held)
    {
        held = IntPtr.Zero;
        if (!OperatingSystem.IsLinux()) return null;
        // The window library speaks X11 only (a Wayland desktop serves it through its X11 bridge, which sets DISPLAY).
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return "There is no display to open a window on (DISPLAY is not set); run with --headless instead.";
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
                return $"The display '{Environment.GetEnvironmentVariable("DISPLAY")}' cannot be reached; run with --headless instead.";
            var gl = false;
            try
            {
                gl = GlxQueryExtension(display, out _, out _);
            }
            finally
            {
                if (!gl) XCloseDisplay(display);
            }
            if (!gl) return "The display has no OpenGL support (GLX), which the game needs to draw; run with --headless instead.";
            held = display;
        }
        catch (DllNotFoundException)
        {
            return "The X11 or OpenGL libraries are missing, so no window can be opened; run with --headless instead.";
        }
        catch (EntryPointNotFoundException)
        {
            return "The X11 or OpenGL libraries are incomplete, so no window can be opened; run with --headless instead.";
        }
        return null;
    }

    /// <summary>Closes the connection <see cref="Problem"/> held.</summary>
    public static void Release(IntPtr held)
    {
        if (held != IntPtr.Zero) XCloseDisplay(held);
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryExtension")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GlxQueryExtension(IntPtr display, out int errorBase, out int eventBase);
}
