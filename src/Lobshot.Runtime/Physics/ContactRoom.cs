using System.Reflection;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Lobshot.Runtime.Physics;

/// <summary>
/// Room in a library body's own set of contacts, and in its list of the bodies it is tied to, made with the body. The
/// library starts that set empty and grows it (3, 7, 17, 37... entries) the first time the body touches more shapes
/// than ever before (the list likewise: 4, 8, 16); it never shrinks them (only the world's Trim does, which is not
/// called). Bodies are kept for good (parked while off), so each set grows a few times over a fight, each time a body
/// first lies in a bigger heap: a ragdoll's part among the other parts and the ground, the ground under a pile of
/// ragdolls. Made up front with room for the heaps a fight makes, they grow only past them (not once in 120 s of traced
/// level-10 fights). Both are internal to the library; if a version has no such field, nothing is made and the library
/// grows them as before.
/// </summary>
internal static class ContactRoom
{
    /// <summary>Room for a body that moves: the parts of a ragdoll piled up, an item among them.</summary>
    public const int Moving = 16;

    /// <summary>Room for a static collider: the ground and walls, touched by every body lying on them (the ground's
    /// set passed 37 in the first seconds of a level-10 fight, as the first dead lay on it). Every static collider of
    /// a level is made at load and kept, barrows included, so this is made once per collider, a few KB each.</summary>
    public const int Fixed = 128;

    private static readonly FieldInfo? Contacts =
        typeof(JBody).GetField("InternalContacts", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);

    // The bodies a body is tied to (by contacts and joints) for its island; the library grows this list the same way,
    // and keeps none for a static body.
    private static readonly FieldInfo? Connections =
        typeof(JBody).GetField("InternalConnections", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);

    public static void Make(JBody body, int room)
    {
        if (Contacts?.GetValue(body) is HashSet<Arbiter> set) set.EnsureCapacity(room);
        if (body.MotionType != MotionType.Static && Connections?.GetValue(body) is List<JBody> tied) tied.EnsureCapacity(room);
    }
}
