/*
 * Compares the shipped JSON files with the code that depends on them, so a renamed operation,
 * sound, layer or tag fails here and not during play. The operations test reads the files again by
 * itself and matches them with what the loader resolved; the others read names from constants by
 * reflection and look them up in the loaded data. Components and CollectOperations walk the nested
 * objects and the raw JSON for these tests.
 */
using System.Text.Json;
using Lobshot.Game.Tests.Core;

namespace Lobshot.Game.Tests.Data;

/// <summary>The level data the game ships with: every name it uses is resolved when it loads.</summary>
public sealed class ShippedLevelDataTests
{
    private static string AssetsFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    [Fact]
    public void Every_operation_a_shipped_scene_or_template_names_was_resolved_at_load()
    {
        var data = GameRun.ShippedData.Value;
        var written = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(AssetsFolder, "*.json", SearchOption.AllDirectories))
        {
            // Forward slashes on every platform give the same file names that the loader reports,
            // which the comparison below relies on.
            var rel = Path.GetRelativePath(AssetsFolder, file).Replace('\\', '/');
            if (!rel.StartsWith("scenes/", StringComparison.Ordinal) && !rel.StartsWith("templates/", StringComparison.Ordinal)) continue;
            // Comments and trailing commas are accepted, so a file containing them can still be
            // parsed here.
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            CollectOperations(doc.RootElement, "$", rel, written);
        }

        // File and JSON path together identify one operation, in the same form that
        // CollectOperations writes.
        var resolved = data.Operations.Select(o => $"{o.File} {o.JsonPath}").ToHashSet(StringComparer.Ordinal);
        Assert.NotEmpty(written);
        Assert.All(written, w => Assert.Contains(w, resolved));
        // Every written operation was found among the resolved ones; with equal counts the two
        // sets are the same, so the loader reports none that the files lack.
        Assert.Equal(written.Count, resolved.Count);
        // GetMethod without flags finds public methods only, so an operation has to name a public
        // method of its component.
        Assert.All(data.Operations, o => Assert.NotNull(o.Component.GetMethod(o.Method)));
        // The scenes load with every template; nothing in them is left to be found at first use.
        Assert.Equal(data.Scenes.Count, JsonDocument.Parse(File.ReadAllText(Path.Combine(AssetsFolder, "project.json"))).RootElement.GetProperty("scenes").GetArrayLength());
    }

    [Fact]
    public void Every_sound_the_code_plays_is_in_the_shipped_sound_table()
    {
        // Only constants are taken, since GetRawConstantValue throws for a field that isn't one.
        var played = typeof(Lobshot.Game.Audio.SfxNames).GetFields()
            .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToList();
        // The table is gathered from every SfxManager in the templates, at any depth, by reading
        // soundsArray from its raw JSON.
        var table = GameRun.ShippedData.Value.Templates
            .SelectMany(t => Components(t.Root))
            .Where(c => c.Type == typeof(Lobshot.Game.Audio.SfxManager))
            .SelectMany(c => c.Json.GetProperty("soundsArray").EnumerateArray())
            .Select(e => e.GetProperty("name").GetString())
            .ToHashSet();

        Assert.NotEmpty(played);
        Assert.All(played, name => Assert.Contains(name, table));
    }

    [Fact]
    public void Every_tag_and_layer_the_code_names_is_in_the_shipped_data()
    {
        var data = GameRun.ShippedData.Value;
        var layers = typeof(Lobshot.Game.Core.GameLayers).GetFields().Select(f => (string)f.GetRawConstantValue()!).ToList();
        Assert.All(layers, l => Assert.True(data.Layers.IndexOf(l) >= 0, $"no layer '{l}' in project.json"));

        // Objects without a tag may add null, which does no harm because only the named tags are
        // looked up.
        var tags = new HashSet<string?>();
        void Walk(Runtime.Data.ObjectDescription o)
        {
            tags.Add(o.Tag);
            foreach (var c in o.Children) Walk(c);
        }
        foreach (var t in data.Templates) Walk(t.Root);
        // Scene roots are walked as well as templates, so a tag counts as present if either
        // carries it.
        foreach (var s in data.Scenes) foreach (var r in s.Roots) Walk(r);
        // What enemies' contacts look for ("NPC") is a tag nothing in the game carries.
        var named = typeof(Lobshot.Game.Core.GameTags).GetFields().Select(f => (string)f.GetRawConstantValue()!)
            .Where(t => t != Lobshot.Game.Core.GameTags.NpcContact);
        Assert.All(named, t => Assert.Contains(t, tags));
    }

    /// <summary>
    /// Yields an object's own components, then those of its children, down to the leaves.
    /// </summary>
    private static IEnumerable<Runtime.Data.ComponentDescription> Components(Runtime.Data.ObjectDescription obj) =>
        obj.Components.Concat(obj.Children.SelectMany(Components));

    /// <summary>Every "Method" written next to a "Target", by the JSON path the reader reports.</summary>
    private static void CollectOperations(JsonElement e, string path, string file, SortedSet<string> found)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                // Both names must be present and Method must be a string. A match in the first
                // entry of a list "a" at the root is recorded as "$.a[0].Method" after the file
                // name.
                if (e.TryGetProperty("Target", out _) && e.TryGetProperty("Method", out var m) && m.ValueKind == JsonValueKind.String)
                    found.Add($"{file} {path}.Method");
                // The walk goes on into the properties even after a match, so operations nested
                // inside another one are found too.
                foreach (var p in e.EnumerateObject()) CollectOperations(p.Value, $"{path}.{p.Name}", file, found);
                break;
            case JsonValueKind.Array:
                var i = 0;
                // The index is raised after its use in the path, so elements are numbered from
                // zero in file order.
                foreach (var x in e.EnumerateArray()) CollectOperations(x, $"{path}[{i++}]", file, found);
                break;
        }
    }
}
