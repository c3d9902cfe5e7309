using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lobshot.Runtime.Backend;

/// <summary>
/// Binds every function of the window library ahead of play, on a thread of its own once the window is open. The
/// runtime binds a native function at its first call and allocates a little on the calling thread as it does, so
/// otherwise the first rounded rectangle, the first ring or the first of any other drawing call would allocate on
/// the game's thread in the middle of play. Binding all of them takes some 60 ms, which the first frame does not wait
/// for; a function the game calls before then binds itself as before (binding twice is harmless).
/// </summary>
internal static class NativeBinding
{
    private static bool _started;

    public static void BindAllSoon()
    {
        if (_started) return;
        _started = true;
        new Thread(BindAll) { IsBackground = true, Name = "Native function binding", Priority = ThreadPriority.BelowNormal }.Start();
    }

    private static void BindAll()
    {
        foreach (var type in new[] { typeof(Raylib), typeof(Rlgl), typeof(Raymath) })
            foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            {
                if ((method.Attributes & MethodAttributes.PinvokeImpl) == 0) continue;
                try
                {
                    Marshal.Prelink(method);
                }
                catch (Exception)
                {
                    // A function this build of the library lacks, or one the runtime cannot bind ahead: it binds (or
                    // fails) at its first call, as it always did. Nothing here may take the game down.
                }
            }
    }
}
