using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lobshot.Runtime.Backend;

/// <summary>
/// Binds every function of the window library up front, when the window opens. The runtime binds a native function
/// at its first call and allocates a little on the calling thread as it does, so otherwise the first rounded
/// rectangle, the first ring or the first of any other drawing call would allocate in the middle of play.
/// </summary>
internal static class NativeBinding
{
    private static bool _bound;

    public static void BindAll()
    {
        if (_bound) return;
        _bound = true;
        foreach (var type in new[] { typeof(Raylib), typeof(Rlgl), typeof(Raymath) })
            foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            {
                if ((method.Attributes & MethodAttributes.PinvokeImpl) == 0) continue;
                try
                {
                    Marshal.Prelink(method);
                }
                catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
                {
                    // A function this build of the library lacks: bound (and failing) at its first call, as before.
                }
            }
    }
}
