/*
 * Turns good JSON files into broken ones for the fuzzer, with the seed deciding everything. Mutate
 * draws a file and a kind of damage, parses the file and passes the tree to Apply, which collects
 * the nodes, picks one that suits the kind, edits it in place and serialises the result. If no
 * node suits, Mutate draws again from the same Random. Damage that a JSON tree cannot hold is
 * spliced into the finished text through a placeholder string. The order of random draws is part
 * of the behaviour: changing it gives old seeds different mutations.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lobshot.Testing;

/// <summary>
/// Makes broken level data out of good level data, one mutation at a time, the same one for the same seed: numbers
/// at the edges, NaN and Infinity, values of the wrong kind, deleted and duplicated entries, huge arrays and strings,
/// deep nesting, broken references and template cycles.
/// </summary>
public static class LevelDataMutator
{
    /// <summary>
    /// Mutate picks a kind by its position among the enum values, so adding or reordering members
    /// changes what existing seeds produce.
    /// </summary>
    public enum Kind
    {
        NumberEdge,
        NotFinite,
        TypeSwap,
        Delete,
        Duplicate,
        DeleteFirstChild,
        HugeArray,
        HugeString,
        DeepNesting,
        BrokenReference,
        TemplateCycle,
    }

    /// <summary>
    /// Source files may contain comments and trailing commas; a mutated file loses both, because it
    /// is written anew from the tree.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Every entry must be finite, because the JSON writer refuses NaN and infinities; those belong
    /// to NotFinite. Several entries sit at type limits: 2147483647 is the largest int and
    /// 2147483648 one past it, while 3.5e38 fits a double but exceeds the largest float, about
    /// 3.4e38. Negative zero needs its decimal point, since -0 would be the integer 0.
    /// </summary>
    private static readonly double[] EdgeNumbers =
    [
        0, -0.0, -1, 1e-45, -1e-45, 5e-324, 1e308, -1e308, 1e39, -1e39, 3.5e38, 2147483647, -2147483648, 2147483648,
        4294967296, 9.3e18, 1e6, -1e6, 1e9, 0.5, -0.5, 65536, 1e-7,
    ];

    /// <summary>One mutation of one file: what was done (for the failure message) and the new text.</summary>
    public readonly record struct Mutation(string File, Kind Kind, string What, string Text);

    /// <summary>Mutates one of <paramref name="files"/> (relative path to JSON text), chosen by the seed.</summary>
    public static Mutation Mutate(IReadOnlyList<(string Path, string Text)> files, int seed)
    {
        // Repeating a case takes the same seed and also the same files in the same order, as a
        // file is drawn by index. The list must not be empty.
        var rng = new Random(seed);
        var kinds = Enum.GetValues<Kind>();
        for (var attempt = 0; ; attempt++)
        {
            var (path, text) = files[rng.Next(files.Count)];
            var kind = kinds[rng.Next(kinds.Length)];
            // Parsed afresh on each attempt, since Apply edits the tree it is given.
            var root = JsonNode.Parse(text, documentOptions: ReadOptions)!;
            var result = Apply(root, kind, path, rng);
            if (result != null) return new Mutation(path, kind, result.Value.What, result.Value.Text);
            // Attempts count from 0, so the 52nd failure ends the search and returns the file's
            // text unchanged, which also ends the loop for data that offers no place to mutate.
            if (attempt > 50) return new Mutation(path, Kind.Delete, "nothing (no place for a mutation)", text);
        }
    }

    /// <summary>
    /// Returns null, with the tree untouched, when no node suits the kind. Paths are read before a
    /// node is replaced or removed, because a detached node no longer knows where it was.
    /// </summary>
    private static (string What, string Text)? Apply(JsonNode root, Kind kind, string file, Random rng)
    {
        var all = new List<JsonNode>();
        Collect(root, all);
        switch (kind)
        {
            case Kind.NumberEdge:
            {
                var n = Pick(all.Where(IsNumber), rng);
                if (n == null) return null;
                var value = EdgeNumbers[rng.Next(EdgeNumbers.Length)];
                var at = n.GetPath();
                Replace(n, JsonValue.Create(value));
                return ($"{at} = {value.ToString("R", CultureInfo.InvariantCulture)}", root.ToJsonString());
            }
            case Kind.NotFinite:
            {
                var n = Pick(all.Where(IsNumber), rng);
                if (n == null) return null;
                var token = new[] { "NaN", "Infinity", "-Infinity", "\"NaN\"", "\"Infinity\"", "1e400", "-1e400" }[rng.Next(7)];
                var at = n.GetPath();
                // A bare NaN or Infinity is not JSON, so a marker string holds the place and is
                // swapped, quotes included, in the final text. The quoted tokens thus arrive as
                // ordinary strings. The marker must not occur in the data, as all its occurrences
                // are replaced.
                Replace(n, JsonValue.Create("__MUTATION__"));
                return ($"{at} = {token}", root.ToJsonString().Replace("\"__MUTATION__\"", token));
            }
            case Kind.TypeSwap:
            {
                var n = Pick(all.Where(x => x.Parent != null), rng);
                if (n == null) return null;
                var at = n.GetPath();
                // A C# null becomes a JSON null here: the property or array slot stays and only
                // its value goes.
                JsonNode? swap = rng.Next(7) switch
                {
                    0 => JsonValue.Create("x"),
                    1 => JsonValue.Create(1),
                    2 => JsonValue.Create(true),
                    3 => null,
                    4 => new JsonObject(),
                    5 => new JsonArray(),
                    _ => JsonValue.Create(""),
                };
                Replace(n, swap);
                return ($"{at} swapped for {swap?.ToJsonString() ?? "null"}", root.ToJsonString());
            }
            case Kind.Delete:
            {
                var n = Pick(all.Where(x => x.Parent != null), rng);
                if (n == null) return null;
                var at = n.GetPath();
                Remove(n);
                return ($"{at} deleted", root.ToJsonString());
            }
            case Kind.Duplicate:
            {
                var n = Pick(all.Where(x => x.Parent is JsonArray), rng);
                if (n == null) return null;
                var arr = (JsonArray)n.Parent!;
                var at = n.GetPath();
                // The copy goes in directly before its source: [a, b, c] with b picked becomes [a,
                // b, b, c]. It has to be a clone, because a node can have only one parent.
                arr.Insert(arr.IndexOf(n), n.DeepClone());
                return ($"{at} duplicated", root.ToJsonString());
            }
            case Kind.DeleteFirstChild:
            {
                // Compares by reference, so only the array stored under "children" qualifies, not
                // one with equal contents elsewhere.
                var arr = Pick(all.Where(x => x is JsonArray a && a.Count > 0 && x.Parent is JsonObject o && o["children"] == x), rng);
                if (arr == null) return null;
                var at = arr.GetPath();
                ((JsonArray)arr).RemoveAt(0);
                return ($"{at}[0] deleted", root.ToJsonString());
            }
            case Kind.HugeArray:
            {
                var arr = (JsonArray?)Pick(all.Where(x => x is JsonArray a && a.Count > 0), rng);
                if (arr == null) return null;
                var count = new[] { 1_000, 5_000, 20_000 }[rng.Next(3)];
                var item = arr[rng.Next(arr.Count)];
                // Each added entry is a clone of the same item, and a null item adds nulls.
                for (var i = 0; i < count; i++) arr.Add(item?.DeepClone());
                return ($"{arr.GetPath()} grown by {count}", root.ToJsonString());
            }
            case Kind.HugeString:
            {
                var n = Pick(all.Where(x => x is JsonValue v && v.GetValueKind() == JsonValueKind.String), rng);
                if (n == null) return null;
                var at = n.GetPath();
                var length = new[] { 10_000, 200_000, 2_000_000 }[rng.Next(3)];
                // The old text stays in front, so a reference or shape name keeps its beginning
                // and only its tail is damaged.
                Replace(n, JsonValue.Create(n.GetValue<string>() + new string('x', length)));
                return ($"{at} made {length} characters longer", root.ToJsonString());
            }
            case Kind.DeepNesting:
            {
                var n = Pick(all.Where(x => x.Parent != null), rng);
                if (n == null) return null;
                var at = n.GetPath();
                // System.Text.Json reads 64 levels by default: 40 extra levels can stay within
                // that, while 70 and more go beyond it.
                var depth = new[] { 40, 70, 200, 5_000 }[rng.Next(4)];
                Replace(n, JsonValue.Create("__MUTATION__"));
                // Built as text, so no tree of that depth has to be made or serialised. Depth 2
                // gives [[1]] or {"a":{"a":1}}.
                var deep = rng.Next(2) == 0
                    ? new StringBuilder().Insert(0, "[", depth).Append("1").Append(']', depth).ToString()
                    : new StringBuilder().Insert(0, "{\"a\":", depth).Append("1").Append('}', depth).ToString();
                return ($"{at} nested {depth} deep", root.ToJsonString().Replace("\"__MUTATION__\"", deep));
            }
            case Kind.BrokenReference:
            {
                // Takes strings that probably name something: "@" references, "template" values,
                // and single capitalised words.
                var n = Pick(all.Where(x => x is JsonValue v && v.GetValueKind() == JsonValueKind.String
                    && (v.GetValue<string>().StartsWith('@') || x.Parent is JsonObject o && o["template"] == x || LooksLikeName(v.GetValue<string>()))), rng);
                if (n == null) return null;
                var at = n.GetPath();
                var s = n.GetValue<string>();
                var broken = rng.Next(3) switch
                {
                    0 => s + "X",
                    1 => s.Length > 1 ? s[..^1] : "@",
                    _ => s.StartsWith('@') ? "@" + s[1..].Replace('/', '\\') : s.ToLowerInvariant(),
                };
                Replace(n, JsonValue.Create(broken));
                return ($"{at} = '{broken}'", root.ToJsonString());
            }
            case Kind.TemplateCycle:
            {
                // Needs a named root object in the templates folder; other files give null and
                // Mutate draws again. Separators are normalised first, since relative paths use
                // backslashes on Windows.
                if (!file.Replace('\\', '/').StartsWith("templates/", StringComparison.Ordinal) || root is not JsonObject top || top["name"] is not JsonValue name) return null;
                // Looks for a named child object at any depth below the root. Given the root's
                // name as its template, it makes the template contain itself: expanding A reaches
                // the child, which asks for A again.
                var target = Pick(all.Where(x => x is JsonObject o && x != root && o["name"] != null && x.Parent is JsonArray a && a.Parent is JsonObject p && p["children"] == a), rng);
                if (target == null) return null;
                ((JsonObject)target)["template"] = name.GetValue<string>();
                return ($"{target.GetPath()} made an instance of its own template", root.ToJsonString());
            }
        }
        return null;
    }

    /// <summary>
    /// Accepts 2 to 39 letters or digits starting with a capital: "Coin" passes, "coin" and "Level
    /// 3" do not.
    /// </summary>
    private static bool LooksLikeName(string s) => s.Length is > 1 and < 40 && char.IsUpper(s[0]) && s.All(char.IsLetterOrDigit);

    private static bool IsNumber(JsonNode x) => x is JsonValue v && v.GetValueKind() == JsonValueKind.Number;

    /// <summary>
    /// Draws one random number, or none when the list is empty.
    /// </summary>
    private static JsonNode? Pick(IEnumerable<JsonNode> nodes, Random rng)
    {
        var list = nodes.ToList();
        return list.Count == 0 ? null : list[rng.Next(list.Count)];
    }

    /// <summary>
    /// Lists parents before their children, in document order, which keeps a seed's pick
    /// repeatable. JSON nulls are null references here and are left out, so they are not picked.
    /// </summary>
    private static void Collect(JsonNode? node, List<JsonNode> into)
    {
        if (node == null) return;
        into.Add(node);
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, v) in o) Collect(v, into);
                break;
            case JsonArray a:
                foreach (var v in a) Collect(v, into);
                break;
        }
    }

    /// <summary>
    /// Puts the new value in the node's own slot; the root has no parent and stays as it is.
    /// </summary>
    private static void Replace(JsonNode node, JsonNode? with)
    {
        switch (node.Parent)
        {
            case JsonObject o:
                o[node.GetPropertyName()] = with;
                break;
            case JsonArray a:
                // Found by reference, so in [1, 1] the second node gives index 1 and not 0.
                var i = a.IndexOf(node);
                a[i] = with;
                break;
        }
    }

    /// <summary>
    /// Takes the key away together with its value, or closes the gap in an array so that later
    /// items move down one.
    /// </summary>
    private static void Remove(JsonNode node)
    {
        switch (node.Parent)
        {
            case JsonObject o:
                o.Remove(node.GetPropertyName());
                break;
            case JsonArray a:
                a.Remove(node);
                break;
        }
    }
}
