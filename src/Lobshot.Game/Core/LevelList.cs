using System.Runtime.CompilerServices;
using System.Text.Json;
using Lobshot.Runtime.Data;

namespace Lobshot.Game.Core;

/// <summary>
/// The levels of the game are the layouts that <see cref="LevelManager"/>'s <c>levels</c> lists, in play order: the
/// number of levels is that list's length. The layouts themselves are written a second time, as the children of the
/// object the list points into; when the level data loads, the two must name the same layouts in the same order, or
/// the load stops with the file and path.
/// </summary>
public sealed class LevelList : ILevelDataCheck
{
    private static readonly ConditionalWeakTable<LevelData, StrongBox<int>> Counts = new();

    /// <summary>The number of levels the data lists; 0 when it holds no level list (data made for a test).</summary>
    public static int CountIn(LevelData? data) => data != null && Counts.TryGetValue(data, out var n) ? n.Value : 0;

    public void Check(LevelData data)
    {
        var found = new List<(ObjectDescription Owner, ComponentDescription Manager)>();
        foreach (var template in data.Templates) Collect(template.Root, found);
        foreach (var scene in data.Scenes)
            foreach (var top in scene.Roots) Collect(top, found);
        if (found.Count == 0) return;
        if (found.Count > 1)
            throw new LevelDataException(found[1].Owner.File, found[1].Manager.JsonPath, $"a second {nameof(LevelManager)}: the level list is written once");

        var (owner, manager) = found[0];
        var path = $"{manager.JsonPath}.{nameof(LevelManager.levels)}";
        if (!manager.Json.TryGetProperty(nameof(LevelManager.levels), out var levels) || levels.ValueKind != JsonValueKind.Array || levels.GetArrayLength() == 0)
            throw new LevelDataException(owner.File, path, "the level list is empty");

        var root = owner;
        while (root.Parent != null) root = root.Parent;
        ObjectDescription? holder = null;
        var i = 0;
        foreach (var entry in levels.EnumerateArray())
        {
            var entryPath = $"{path}[{i}]";
            var parts = (entry.GetString() ?? "").TrimStart('@').Split('/', StringSplitOptions.RemoveEmptyEntries);
            var parent = parts.Length >= 2 ? Find(root, parts[..^1]) : null;
            if (parent == null) throw new LevelDataException(owner.File, entryPath, "a layout is named by its path under the object that holds all layouts");
            if (holder != null && !ReferenceEquals(parent, holder))
                throw new LevelDataException(owner.File, entryPath, $"every layout sits under '{holder.Name}'");
            holder = parent;
            if (i >= holder.Children.Count || holder.Children[i].Name != parts[^1])
                throw new LevelDataException(owner.File, entryPath,
                    $"level {i + 1} is '{parts[^1]}' here but '{(i < holder.Children.Count ? holder.Children[i].Name : "nothing")}' under '{holder.Name}': both lists name the levels in the same order");
            i++;
        }
        if (holder!.Children.Count != i)
            throw new LevelDataException(owner.File, path, $"lists {i} levels, but '{holder.Name}' holds {holder.Children.Count} layouts");
        Counts.AddOrUpdate(data, new StrongBox<int>(i));
    }

    private static void Collect(ObjectDescription obj, List<(ObjectDescription, ComponentDescription)> found)
    {
        foreach (var c in obj.Components)
            if (c.Type == typeof(LevelManager)) found.Add((obj, c));
        foreach (var child in obj.Children) Collect(child, found);
    }

    private static ObjectDescription? Find(ObjectDescription root, string[] path)
    {
        if (root.Name != path[0]) return null;
        var node = root;
        foreach (var name in path[1..])
        {
            node = node.Children.FirstOrDefault(c => c.Name == name);
            if (node == null) return null;
        }
        return node;
    }
}
