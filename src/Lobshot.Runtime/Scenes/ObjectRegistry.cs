namespace Lobshot.Runtime.Scenes;

/// <summary>The root objects of one engine in sibling order; everything else hangs below them.</summary>
public sealed class ObjectRegistry
{
    private readonly List<SceneObject> _roots = new();

    // Any live object may be moved to the top of the tree mid-fight (a coin shown out of its owner, a thrown item let
    // go), so the list of roots keeps room for all of them, made as objects are made (at a round's load): such a move
    // never grows it.
    private int _live;

    internal void Joined()
    {
        _live++;
        if (_roots.Capacity < _live) _roots.Capacity = Math.Max(_live, 2 * _roots.Capacity);
    }

    internal void Left() => _live--;

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj)) _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int IndexOfRoot(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!_roots.Remove(obj)) return;
        // The object is already out, so the clamp's upper bound means append: in A, B, C, moving A
        // to 5 clamps to 2 and gives B, C, A.
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    internal void ParentChanged(SceneObject obj)
    {
        if (obj.Transform.Parent == null) AddRoot(obj);
        else RemoveRoot(obj);
    }

    /// <summary>Every live component of the kind, depth first in sibling order.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive) where T : class
    {
        // Matches are appended; the caller clears the list if it reuses one.
        for (var i = 0; i < _roots.Count; i++)
            if (_roots[i].IsAlive) _roots[i].GetComponentsInChildren(results, includeInactive);
    }

    public T? FindFirst<T>(bool includeInactive) where T : class
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            var root = _roots[i];
            if (!root.IsAlive) continue;
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public SceneObject? FindByName(string name)
    {
        foreach (var root in _roots)
        {
            if (!root.IsAlive) continue;
            if (root.Name == name) return root;
            var t = root.Transform.FindDeep(name);
            if (t != null) return t.SceneObject;
        }
        return null;
    }

    public IEnumerable<SceneObject> FindWithTag(string tag)
    {
        var stack = new Stack<Transform>();
        // Pushed last to first, so pops come in sibling order.
        for (var i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            // Skipping here prunes the whole subtree, since children are pushed only below.
            if (!t.SceneObject.IsAlive || !t.SceneObject.ActiveInHierarchy) continue;
            if (t.SceneObject.Tag == tag) yield return t.SceneObject;
            // Runs only when the caller asks for the next match, so it sees children as they are
            // then.
            for (var i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }
}
