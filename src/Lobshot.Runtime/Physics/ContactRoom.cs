using System.Reflection;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Lobshot.Runtime.Physics;

/// <summary>
/// Room in a library body's own set of contacts, made with the body. The library starts that set empty and grows it
/// (3, 7, 17, 37... entries) the first time the body touches more shapes than ever before; it never shrinks it (only
/// the world's Trim does, which is not called). Bodies are kept for good (parked while off), so each set grows a few
/// times over a fight, each time a body first lies in a bigger heap: a ragdoll's part among the other parts and the
/// ground, the ground under a pile of ragdolls. Made up front with room for the heaps a fight makes, it grows only
/// past them (not once in 120 s of traced level-10 fights). The set is internal to the library; if a version has no
/// such field, nothing is made and the library grows it as before.
/// </summary>
internal static class ContactRoom
{
    /// <summary>Room for a body that moves: the parts of a ragdoll piled up, an item among them.</summary>
    public const int Moving = 16;

    /// <summary>Room for a static collider: the ground and walls, touched by every body lying on them. Kept as small
    /// as a moving body's: some static colliders are made mid-fight (a passer-by's wheelbarrow, each time it is
    /// switched on), and at 128 those made 32 KB in 120 s of level-10 fights, more than the ground's growth did.</summary>
    public const int Fixed = 16;

    private static readonly FieldInfo? Contacts =
        typeof(JBody).GetField("InternalContacts", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);

    public static void Make(JBody body, int room)
    {
        if (Contacts?.GetValue(body) is HashSet<Arbiter> set) set.EnsureCapacity(room);
    }
}
