/*
 * Converts colours and matrices to the form raylib takes, and pairs the runtime's keys with
 * raylib's in a table built once when the class is initialised.
 */
using System.Numerics;
using Lobshot.Runtime.Input;
using RlColor = Raylib_cs.Color;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Lobshot.Runtime.Backend;

/// <summary>The one place where the runtime's values turn into raylib's.</summary>
internal static class RaylibConvert
{
    public static RlColor ToRl(Mathematics.Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Adding 0.5 before the cast rounds to the nearest step, and the clamp comes before the
    /// narrowing so out-of-range values cannot wrap: 0.5 gives 128, 1.2 gives 306 and then 255, and
    /// -0.5 gives 0.
    /// </summary>
    public static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>raylib reads matrices transposed relative to System.Numerics' row-vector layout.</summary>
    public static Matrix4x4 ToRl(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Our keys and raylib's, in one table.</summary>
    public static readonly (Key Key, KeyboardKey Rl)[] Keys = BuildKeys();

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        // The three loops map by offset from the first key, so letters, digits and function keys
        // must each be consecutive and in the same order in both enums; Alpha3, for example,
        // becomes Zero + 3. Keys outside such runs are paired by hand below.
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++) list.Add((k, KeyboardKey.Zero + (k - Key.Alpha0)));
        for (var k = Key.F1; k <= Key.F12; k++) list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        list.Add((Key.Space, KeyboardKey.Space));
        list.Add((Key.Enter, KeyboardKey.Enter));
        list.Add((Key.Escape, KeyboardKey.Escape));
        list.Add((Key.Tab, KeyboardKey.Tab));
        list.Add((Key.Backspace, KeyboardKey.Backspace));
        list.Add((Key.Left, KeyboardKey.Left));
        list.Add((Key.Right, KeyboardKey.Right));
        list.Add((Key.Up, KeyboardKey.Up));
        list.Add((Key.Down, KeyboardKey.Down));
        list.Add((Key.LeftShift, KeyboardKey.LeftShift));
        list.Add((Key.RightShift, KeyboardKey.RightShift));
        list.Add((Key.LeftControl, KeyboardKey.LeftControl));
        list.Add((Key.RightControl, KeyboardKey.RightControl));
        list.Add((Key.LeftAlt, KeyboardKey.LeftAlt));
        list.Add((Key.RightAlt, KeyboardKey.RightAlt));
        return list.ToArray();
    }
}
