using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lobshot.Runtime.Logging;
using Raylib_cs;

namespace Lobshot.Runtime.Backend;

/// <summary>
/// Keeps the native libraries' own messages out of the terminal: the window library's warnings go to the game's log
/// at debug level (the log file keeps them; the terminal never shows debug lines), and the Linux sound library's
/// error printing, dozens of lines on a machine without a sound card, is switched off. Installed once, before the
/// window opens; the game says in its own words what failed.
/// </summary>
internal static unsafe partial class NativeLog
{
    private static Logger? _log;
    private static bool _installed;

    public static void Install(Logger log)
    {
        _log = log;
        if (_installed) return;
        _installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTrace);
        if (OperatingSystem.IsLinux()) QuietSoundLibrary();
    }

    /// <summary>Set by the window host while the native window call runs (see <see cref="OnTrace"/>).</summary>
    internal static bool OpeningWindow;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Raylib_cs.Logging.GetLogMessage((nint)text, (nint)args);
            _log?.Write(LogLevel.Debug, "raylib: " + message);
            // The window library goes on after failing to open its window and dies at its first GL call a moment
            // later. Nothing can unwind out of it, so the game stops here, in its own words.
            if (OpeningWindow && message.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal))
            {
                const string problem = "The window could not be opened (the display refused it); run with --headless instead.";
                if (_log != null) _log.Error(problem);
                else Console.Error.WriteLine("error: " + problem);
                Environment.Exit(WindowHost.NoWindowExitCode);
            }
        }
        catch (Exception)
        {
            // Nothing may unwind into native code.
        }
    }

    private static void QuietSoundLibrary()
    {
        try
        {
            SetSoundLibraryErrorHandler(&IgnoreSoundLibraryError);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No sound library at all: nothing will print either.
        }
    }

    // The sound library's handler is variadic; the extra arguments are never read, so a plain function does.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreSoundLibraryError(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetSoundLibraryErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
