using System.Reflection;
using Lobshot.Runtime.Loop;

namespace Lobshot.Game.Tests.Architecture;

/// <summary>
/// Which way the code may depend. The engine never knows the game; only its backend talks to the window library and
/// only its physics to the physics library. The game's parts sit on floors and depend downwards; the few arrows the
/// game's own calls need between parts of one floor, or upwards, are listed by name with the call that makes them.
/// Arrows are read from the compiled code and from the source files' imports (see <see cref="NamespaceGraph"/>).
/// </summary>
public sealed class LayeringTests
{
    private const string Game = "Lobshot.Game";

    /// <summary>Floors of the game layer, lowest first. "" is the assembly's marker in the root namespace.</summary>
    private static readonly string[][] Floors =
    [
        ["", "Kit"],
        ["Core"],
        ["Combat"],
        ["Audio", "Analytics"],
        ["Players", "Pickups", "Enemies", "Bosses", "Passersby", "UI"],
        ["Dev"],
    ];

    /// <summary>Arrows within a floor or upwards that the game's calls make. Nothing else may point sideways or up.</summary>
    public static readonly (string From, string To, string Why)[] Exceptions =
    [
        ("Players", "Pickups", "the throw uses up the active booster and the item reads its kind (PlayerBooster)"),
        ("Enemies", "Players", "enemies aim at the player, and the wave control wins the round with Player.PlayerWin"),
        ("Enemies", "Pickups", "a dead enemy sends out its coin and may drop a booster"),
        ("Bosses", "Players", "the boss and its minions go for the player, and the boss's death wins the round"),
        ("Bosses", "Enemies", "minions run the enemies' states (EnemyStateEnum) and the boss throws the enemy projectile"),
        ("Bosses", "Pickups", "a minion caught by an explosion sends out its coin"),
        ("Passersby", "Enemies", "a passer-by's zone stops walking enemies and its wheelbarrow gives them cover"),
        ("UI", "Players", "the HUD and the end panels count the player's coins of the round"),
        ("UI", "Pickups", "the development keys Q, W and E switch boosters on and off"),
    ];

    private static readonly Lazy<NamespaceGraph> GameGraph = new(() =>
    {
        var graph = NamespaceGraph.FromAssembly(typeof(GameAssembly).Assembly, Game);
        graph.AddSourceImports(Path.Combine(RepositoryRoot(), "src", "Lobshot.Game"), Game);
        return graph;
    });

    [Fact]
    public void Every_arrow_of_the_game_layer_points_down_or_is_a_listed_exception()
    {
        Assert.True(GameGraph.Value.Parts.Count >= 12, "the game's parts were not found:\n" + GameGraph.Value.Describe());
        var faults = Check(GameGraph.Value);
        Assert.True(faults.Count == 0, string.Join('\n', faults) + "\n\nThe game layer now:\n" + GameGraph.Value.Describe());
    }

    [Fact]
    public void Every_listed_exception_is_still_made()
    {
        var stale = Exceptions.Where(e => !GameGraph.Value.Has(e.From, e.To)).Select(e => $"{e.From} -> {e.To}").ToList();
        Assert.True(stale.Count == 0, "no longer made, take off the list: " + string.Join(", ", stale));
    }

    /// <summary>The check itself: arrows broken on purpose are each caught, with the part they come from.</summary>
    [Theory]
    [InlineData("Core", "Dev", "upwards")]
    [InlineData("Kit", "Core", "upwards")]
    [InlineData("Combat", "Players", "upwards")]
    [InlineData("Pickups", "Players", "closes the cycle")]
    [InlineData("UI", "Enemies", "sideways")]
    [InlineData("Audio", "Analytics", "sideways")]
    [InlineData("Core", "Nowhere", "not on any floor")]
    public void A_broken_arrow_is_caught(string from, string to, string expected)
    {
        var graph = NamespaceGraph.FromAssembly(typeof(GameAssembly).Assembly, Game);
        graph.Add(from, to, "a test");
        var faults = Check(graph);
        Assert.Contains(faults, f => f.Contains($"{from} -> {to}") && f.Contains(expected));
    }

    [Fact]
    public void The_engine_knows_nothing_of_the_game_and_only_its_backend_and_physics_touch_the_libraries()
    {
        var runtime = typeof(Engine).Assembly;
        var referenced = runtime.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.DoesNotContain(Game, referenced);
        Assert.DoesNotContain("Lobshot", referenced);

        var libraries = NamespaceGraph.FromAssembly(runtime, "Lobshot.Runtime", t => t.Assembly.GetName().Name switch
        {
            "Raylib-cs" => "Raylib-cs",
            "Jitter2" => "Jitter2",
            _ => null,
        });
        var users = libraries.Edges.SelectMany(e => e.Value.Select(t => (Part: e.Key, Library: t.Key, Where: t.Value))).ToList();
        Assert.Contains(users, u => u is { Part: "Backend", Library: "Raylib-cs" });
        Assert.Contains(users, u => u is { Part: "Physics", Library: "Jitter2" });
        var wrong = users.Where(u => (u.Part, u.Library) is not ("Backend", "Raylib-cs") and not ("Physics", "Jitter2"))
            .Select(u => $"{u.Part} uses {u.Library} ({string.Join(", ", u.Where.Take(3))})").ToList();
        Assert.True(wrong.Count == 0, string.Join('\n', wrong));

        foreach (var assembly in new[] { typeof(GameAssembly).Assembly, typeof(Lobshot.Program).Assembly })
        {
            var names = assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
            Assert.DoesNotContain("Raylib-cs", names);
            Assert.DoesNotContain("Jitter2", names);
        }
    }

    /// <summary>
    /// The engine's one knot is its object model: the engine owns the scenes, the level data and the sequence and
    /// delayed-call schedulers, components reach them through their engine, and the level data builds components.
    /// Besides it only the log and the preferences meet both ways (the log writes its file through the preferences'
    /// safe file handling, the preferences write to the log); every other facility depends one way, and nothing may
    /// join a knot.
    /// </summary>
    [Fact]
    public void The_engine_has_its_known_knots_and_nothing_else_joins_them()
    {
        var engine = NamespaceGraph.FromAssembly(typeof(Engine).Assembly, "Lobshot.Runtime");
        engine.AddSourceImports(Path.Combine(RepositoryRoot(), "src", "Lobshot.Runtime"), "Lobshot.Runtime");
        var cycles = engine.Cycles().Select(c => string.Join(" ", c)).Order(StringComparer.Ordinal).ToList();
        Assert.True(cycles.SequenceEqual(["Data Loop Scenes Sequences Timers", "Logging Prefs"]),
            "the engine's cycles: " + string.Join("; ", cycles) + "\n\n" + engine.Describe());
    }

    /// <summary>Every fault of the graph against the floors and the list, one line each.</summary>
    public static List<string> Check(NamespaceGraph graph)
    {
        var floorOf = new Dictionary<string, int>();
        for (var i = 0; i < Floors.Length; i++)
            foreach (var part in Floors[i]) floorOf[part] = i;
        var listed = Exceptions.Select(e => (e.From, e.To)).ToHashSet();
        var faults = new List<string>();

        foreach (var (from, targets) in graph.Edges.OrderBy(e => e.Key, StringComparer.Ordinal))
            foreach (var (to, places) in targets.OrderBy(t => t.Key, StringComparer.Ordinal))
            {
                var where = $"{from} -> {to} ({string.Join(", ", places.Take(3))})";
                if (!floorOf.TryGetValue(from, out var a) || !floorOf.TryGetValue(to, out var b))
                    faults.Add($"{where}: not on any floor; give the part its floor");
                else if (b < a || listed.Contains((from, to))) continue;
                else faults.Add($"{where}: points {(b > a ? "upwards" : "sideways")}; turn it round (an interface or event of a lower floor) or list it with its reason");
            }

        // The arrows that go down or sideways must not close a loop; only the upward exceptions may.
        bool Upward(string from, string to) =>
            floorOf.TryGetValue(from, out var a) && floorOf.TryGetValue(to, out var b) && b > a;
        foreach (var cycle in graph.Cycles((from, to) => !Upward(from, to)))
        {
            var arrows = cycle.SelectMany(f => cycle.Where(t => graph.Has(f, t)).Select(t => $"{f} -> {t}"));
            faults.Add($"{string.Join(", ", arrows)}: closes the cycle {string.Join(" ", cycle)}");
        }
        return faults;
    }

    private static string RepositoryRoot()
    {
        var dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Lobshot.slnx")))
            dir = Path.GetDirectoryName(dir) ?? throw new DirectoryNotFoundException("the repository root (Lobshot.slnx) is not above " + AppContext.BaseDirectory);
        return dir;
    }
}
