using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Replays;

/// <summary>
/// A fingerprint of where everything in the scene is: every scene object (active or not), in hierarchy order, with
/// its name, active flag and world position and rotation bit for bit. Two runs that went the same way give the same
/// text; the smallest drift in any object gives another.
/// </summary>
public static class StateDigest
{
    private const int NameBytes = 256;

    public static string Compute(Engine engine)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var root in engine.Objects.Roots) Add(hash, root.Transform);
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    private static void Add(IncrementalHash hash, Transform t)
    {
        var o = t.SceneObject;
        // Names are hashed as UTF-8 without a new array for each of the thousands of objects a level holds.
        Span<byte> name = stackalloc byte[NameBytes];
        if (Encoding.UTF8.GetMaxByteCount(o.Name.Length) <= NameBytes) hash.AppendData(name[..Encoding.UTF8.GetBytes(o.Name, name)]);
        else hash.AppendData(Encoding.UTF8.GetBytes(o.Name));
        Span<byte> bytes = stackalloc byte[1 + 7 * 4];
        bytes[0] = o.ActiveSelf ? (byte)1 : (byte)0;
        var p = t.Position;
        var r = t.Rotation;
        Write(bytes[1..], p.X, p.Y, p.Z);
        Write(bytes[13..], r.X, r.Y, r.Z);
        BinaryPrimitives.WriteSingleLittleEndian(bytes[25..], r.W);
        hash.AppendData(bytes);
        for (var i = 0; i < t.ChildCount; i++) Add(hash, t.GetChild(i));
    }

    private static void Write(Span<byte> to, float x, float y, float z)
    {
        BinaryPrimitives.WriteSingleLittleEndian(to, x);
        BinaryPrimitives.WriteSingleLittleEndian(to[4..], y);
        BinaryPrimitives.WriteSingleLittleEndian(to[8..], z);
    }
}
