using System.Collections;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Lobshot.Runtime.Physics;

/// <summary>
/// Room in the library's own pools and lists, made when bodies have been made (a round's load) rather than mid-fight.
/// <list type="bullet">
/// <item>Islands: every body lies in an island, a set of the bodies touching or jointed to it. The library keeps the
/// islands it has made in a pool and merges and splits them as bodies meet and part, and a set grows the first time
/// more bodies than ever before meet in it (a pile of ragdoll parts). Islands are not made anew while the number of
/// bodies holds, so with room for <see cref="IslandBodies"/> in each they do not grow (17 was the largest in 300 s of
/// level-10 fights, 7 the largest island).</item>
/// <item>Continuous collision: the library keeps one query, with a list of hits, per fast shape in a step, and makes
/// them as it first needs more, and a table of the contacts they make. Made up front, one per body with continuous
/// collision and a few over.</item>
/// <item>Contacts: the library keeps its live contacts in a table and the ones that ended, for reuse, on a stack; both
/// grow the first time more contacts are live, or end at once, than ever before (a pile of ragdoll parts, put away).
/// Room for a few per body.</item>
/// <item>The step's lists of the contacts, joints and islands it solves, sorted island by island, and the collision
/// tree's list of the shapes that moved.</item>
/// <item>The island search's lists and the deep-contact solver's work space, kept per thread by the library.</item>
/// </list>
/// All of these are internal to the library and reached by their names; if a version has no such member, nothing is
/// made and the library grows them as before. Room changes no order: sets and lists enumerate as they did.
/// </summary>
internal static class LibraryRoom
{
    public const int IslandBodies = 16;
    public const int CcdHits = 16;
    public const int CcdSpare = 8;
    public const int SearchRoom = 64;
    public const int ArbitersPerBody = 4;

    private const BindingFlags Own = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
    private const BindingFlags Shared = BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public;

    private static readonly FieldInfo? IslandPool = typeof(World).GetField("islandPool", Own);
    private static readonly FieldInfo? IslandSet = typeof(World).GetField("islands", Own);
    private static readonly FieldInfo? IslandMembers = typeof(Island).GetField("InternalBodies", Own);
    private static readonly FieldInfo? ArbiterPool = typeof(World).GetField("arbiterPool", Own);
    private static readonly FieldInfo? Arbiters = typeof(World).GetField("arbiters", Own);
    private static readonly FieldInfo? ArbiterShards = Arbiters?.FieldType.GetField("dictionaries", Own);
    private static readonly FieldInfo? NewArbiters = typeof(World).GetField("deferredArbiters", Own);
    private static readonly MethodInfo? NewArbitersRoom = NewArbiters?.FieldType.GetMethod("EnsureCapacity", Own, [typeof(int)]);
    private static readonly FieldInfo? BrokenArbiters = typeof(World).GetField("brokenArbiters", Own);
    private static readonly MethodInfo? BrokenArbitersRoom = BrokenArbiters?.FieldType.GetMethod("EnsureCapacity", Own, [typeof(int)]);
    private static readonly FieldInfo?[] SolveLists =
    [
        typeof(World).GetField("sortedContacts", Own),
        typeof(World).GetField("sortedConstraints", Own),
        typeof(World).GetField("sortedSmallConstraints", Own),
        typeof(World).GetField("islandRanges", Own),
    ];
    private static readonly FieldInfo? MovedProxies = typeof(DynamicTree).GetField("movedProxies", Own);
    private static readonly MethodInfo? MovedProxiesRoom = MovedProxies?.FieldType.GetMethod("EnsureCapacity", Own, [typeof(int)]);
    private static readonly FieldInfo? Constraints = typeof(World).GetField("memConstraints", Own);
    private static readonly FieldInfo? SmallConstraints = typeof(World).GetField("memSmallConstraints", Own);
    private static readonly FieldInfo? BeganArbiters = typeof(World).GetField("dispatchArbiters", Own);
    private static readonly FieldInfo? EndedArbiters = typeof(World).GetField("retiredArbiters", Own);
    private static readonly FieldInfo? CcdBodies = typeof(World).GetField("ccdBodies", Own);
    private static readonly FieldInfo? CcdShapes = typeof(World).GetField("ccdShapes", Own);
    private static readonly FieldInfo? CcdQueries = typeof(World).GetField("ccdQueries", Own);
    private static readonly FieldInfo? CcdPairs = typeof(World).GetField("ccdPairs", Own);
    private static readonly FieldInfo? CcdContacts = typeof(World).GetField("ccdContacts", Own);
    private static readonly Type? CcdQuery = typeof(World).GetNestedType("CcdQuery", BindingFlags.NonPublic | BindingFlags.Public);
    private static readonly ConstructorInfo? NewCcdQuery = CcdQuery?.GetConstructor(Own, [typeof(World)]);
    private static readonly FieldInfo? CcdQueryHits = CcdQuery?.GetField("Hits", Own);
    private static readonly MethodInfo? CcdHitsRoom = CcdQueryHits?.FieldType.GetMethod("EnsureCapacity", [typeof(int)]);

    private static readonly Type? IslandSearch = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");

    private static readonly PropertyInfo?[] SearchLists =
    [
        IslandSearch?.GetProperty("VisitedBodiesLeft", Shared),
        IslandSearch?.GetProperty("VisitedBodiesRight", Shared),
        IslandSearch?.GetProperty("LeftSearchQueue", Shared),
        IslandSearch?.GetProperty("RightSearchQueue", Shared),
    ];

    public static void Make(World world)
    {
        WarmThread();
        MakeIslands(world);
        MakeCcd(world);
        MakeSolveLists(world);
        // The collision tree's list of the shapes that moved in a step: every shape a body can have, roughly.
        if (MovedProxies?.GetValue(world.DynamicTree) is { } moved) MovedProxiesRoom?.Invoke(moved, [2 * world.RigidBodies.Count]);
        MakeArbiters(world);
        foreach (var p in SearchLists)
        {
            switch (p?.GetValue(null))
            {
                case List<JBody> list: list.EnsureCapacity(SearchRoom); break;
                case Queue<JBody> queue: queue.EnsureCapacity(SearchRoom); break;
            }
        }
    }

    /// <summary>
    /// The library's solver for shapes that overlap deeply keeps its work space (about 35 KB) per thread, made the
    /// first time that thread meets such a pair: a fight's first deep hit. Two overlapping spheres tested here make
    /// it on the thread that steps the world, at load.
    /// </summary>
    private static void WarmThread()
    {
        var a = SupportPrimitives.CreateSphere(0.5f);
        var b = SupportPrimitives.CreateSphere(0.5f);
        var turn = JQuaternion.Identity;
        var at = new JVector(0.1f, 0, 0);
        NarrowPhase.Collision(a, b, turn, at, out _, out _, out _, out _);
    }

    private static void MakeArbiters(World world)
    {
        var bodies = world.RigidBodies.Count;
        var room = ArbitersPerBody * bodies;
        if (ArbiterPool?.GetValue(world) is Stack<Arbiter> spare) spare.EnsureCapacity(room);
        // The contacts made and ended in one step, up to one a body (a blast scattering a pile).
        if (NewArbiters?.GetValue(world) is { } made) NewArbitersRoom?.Invoke(made, [bodies]);
        if (BrokenArbiters?.GetValue(world) is { } broken) BrokenArbitersRoom?.Invoke(broken, [bodies]);
        // Contacts themselves: one made for each a fight first has at once. Made here, up to one a body.
        if (ArbiterPool?.GetValue(world) is Stack<Arbiter> pool)
            while (pool.Count < bodies) pool.Push(new Arbiter());
        if (BeganArbiters?.GetValue(world) is List<Arbiter> began) began.EnsureCapacity(bodies);
        if (EndedArbiters?.GetValue(world) is List<Arbiter> ended) ended.EnsureCapacity(bodies);
        // The live contacts' table is split into shards by key; each gets twice its even share, as keys do not spread
        // quite evenly.
        if (Arbiters?.GetValue(world) is not { } table || ArbiterShards?.GetValue(table) is not Dictionary<ArbiterKey, Arbiter>[] shards) return;
        foreach (var shard in shards) shard.EnsureCapacity(2 * room / shards.Length + 1);
    }

    /// <summary>The step's lists of what it solves, island by island: every contact, joint and island there can be.</summary>
    private static void MakeSolveLists(World world)
    {
        int[] room =
        [
            ArbitersPerBody * world.RigidBodies.Count,
            CountOf(Constraints?.GetValue(world)),
            CountOf(SmallConstraints?.GetValue(world)),
            world.RigidBodies.Count,
        ];
        for (var i = 0; i < SolveLists.Length; i++)
        {
            var list = SolveLists[i]?.GetValue(world);
            list?.GetType().GetMethod("EnsureCapacity", [typeof(int)])?.Invoke(list, [room[i]]);
        }
    }

    private static int CountOf(object? buffer) => buffer?.GetType().GetProperty("Count")?.GetValue(buffer) is int n ? n : 0;

    private static void MakeIslands(World world)
    {
        if (IslandMembers == null) return;
        if (IslandPool?.GetValue(world) is Stack<Island> pool)
            foreach (var island in pool) Room(island);
        if (IslandSet?.GetValue(world) is IEnumerable islands)
            foreach (var island in islands) Room((Island)island);
    }

    private static void Room(Island island)
    {
        if (IslandMembers!.GetValue(island) is HashSet<JBody> members) members.EnsureCapacity(IslandBodies);
    }

    private static void MakeCcd(World world)
    {
        if (NewCcdQuery == null || CcdQueryHits == null || CcdHitsRoom == null) return;
        if (CcdBodies?.GetValue(world) is not IList bodies || CcdQueries?.GetValue(world) is not IList queries) return;
        var wanted = bodies.Count + CcdSpare;
        while (queries.Count < wanted) queries.Add(NewCcdQuery.Invoke([world]));
        foreach (var q in queries)
            if (CcdQueryHits.GetValue(q) is { } hits) CcdHitsRoom.Invoke(hits, [CcdHits]);
        if (CcdShapes?.GetValue(world) is List<Jitter2.Collision.Shapes.RigidBodyShape> shapes) shapes.EnsureCapacity(wanted);
        // The contacts those hits make, a few per fast shape.
        if (CcdContacts?.GetValue(world) is List<Jitter2.Dynamics.Arbiter> contacts) contacts.EnsureCapacity(CcdHits * wanted);
        CcdPairs?.FieldType.GetMethod("EnsureCapacity", [typeof(int)])?.Invoke(CcdPairs.GetValue(world), [CcdHits * wanted]);
    }
}
