using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Debug;

/// <summary>Gathers the active, enabled components of a kind from the whole scene without allocating
/// (index loops only), for the debug passes that run every frame.</summary>
internal static class HookCollector
{
    public static void Collect<T>(Engine engine, List<T> results) where T : class
    {
        results.Clear();
        var roots = engine.Objects.Roots;
        for (var i = 0; i < roots.Count; i++) Walk(roots[i], results);
    }

    private static void Walk<T>(SceneObject obj, List<T> results) where T : class
    {
        if (!obj.IsAlive || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is T hook && comps[i].IsActiveAndEnabled) results.Add(hook);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i].SceneObject, results);
    }
}
