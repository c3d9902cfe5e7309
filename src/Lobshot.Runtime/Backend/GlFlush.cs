using System.Runtime.InteropServices;

namespace Lobshot.Runtime.Backend;

/// <summary>
/// Hands what was drawn so far to the GL driver without waiting for it. Software GL (no graphics card) rasterises
/// only at a flush or at the swap, on its own drawing threads, while the thread that draws sets up triangles; a frame
/// handed over in parts lets those threads paint the first part while this one submits the rest. The window library
/// does not offer the call, so it is looked up in the GL library the window already loaded; where there is none, it
/// does nothing.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = Find();

    /// <summary>Looks the call up now (it allocates a little), so the first hand-over in the middle of play does not.</summary>
    public static bool Available => Flush != null;

    public static void Now()
    {
        if (Flush != null) Flush();
    }

    private static delegate* unmanaged<void> Find()
    {
        foreach (var name in LibraryNames())
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var fn))
                return (delegate* unmanaged<void>)fn;
        return null;
    }

    private static string[] LibraryNames()
    {
        if (OperatingSystem.IsWindows()) return ["opengl32.dll"];
        if (OperatingSystem.IsMacOS()) return ["/System/Library/Frameworks/OpenGL.framework/OpenGL"];
        return ["libGL.so.1", "libGL.so"];
    }
}
