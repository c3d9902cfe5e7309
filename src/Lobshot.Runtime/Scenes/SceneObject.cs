using System.Numerics;
using Lobshot.Runtime.Loop;

namespace Lobshot.Runtime.Scenes;

/// <summary>
/// A node of the scene graph: a name, a tag, a layer, an active flag, a transform and its components.
/// Objects belong to one <see cref="Engine"/>; create them with <see cref="Engine.CreateObject"/> or
/// <c>new SceneObject(name)</c> while an engine is current.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    public SceneObject(string name = "Object") : this(Engine.Current ?? throw new InvalidOperationException("No engine is running."), name, register: true)
    {
    }

    internal SceneObject(Engine engine, string name, bool register)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        Id = engine.NextObjectId();
        engine.Objects.Joined();
        if (register) engine.Objects.AddRoot(this);
    }

    public Engine Engine { get; }
    public int Id { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }

    /// <summary>Layer index 0..31; changes are reported to systems (physics) at once.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0..31.");
            if (_layer == value) return;
            _layer = value;
            Engine.NotifyLayerChanged(this);
        }
    }

    /// <summary>False once the object was destroyed (the presence rule: a destroyed object counts as absent).</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>Marked by <see cref="Engine.KeepAcrossSceneLoads"/>: not destroyed when another scene loads.</summary>
    public bool SurvivesSceneLoads { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; private set; } = true;

    public IReadOnlyList<Component> Components => _components;

    internal int RootSiblingIndex
    {
        get => Engine.Objects.IndexOfRoot(this);
        set => Engine.Objects.MoveRoot(this, value);
    }

    /// <summary>True while the object is being built from level data; life-cycle steps wait until it is finished.</summary>
    internal bool UnderConstruction { get; set; }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Activates or deactivates the object; components below it get on-enable/on-disable in order.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || !IsAlive) return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component.");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        if (!IsAlive) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        component.Attach(this);
        _components.Add(component);
        if (!UnderConstruction) Engine.Lifecycle.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && _components[i].IsAlive) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && c.IsAlive) return c;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && _components[i].IsAlive) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>The first component of the kind on this object or below it (depth first), active objects only unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
            t.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The first component of the kind on this object or any parent.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public override string ToString() => Name;

    internal void OnParentChanged()
    {
        if (IsAlive && !UnderConstruction) Engine.Objects.ParentChanged(this);
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var now = _activeSelf && (parent == null || parent.SceneObject.ActiveInHierarchy);
        if (now == ActiveInHierarchy)
        {
            return;
        }
        ActiveInHierarchy = now;
        if (!UnderConstruction)
        {
            if (now) Engine.Lifecycle.OnObjectActivated(this);
            else Engine.Lifecycle.OnObjectDeactivated(this);
        }
        // A copy, since an activation hook may move children; kept per depth of the walk and reused, since objects
        // are switched on and off all the time (pooled items with their glow and trail, enemies let out of reserve).
        var children = Transform.Children;
        var count = children.Count;
        if (count == 0) return;
        var copies = _childCopies ??= NewChildCopies();
        var depth = _childCopyDepth;
        if (copies.Count == depth) copies.Add(new List<Transform>(ChildRoom));
        var copy = copies[depth];
        for (var i = 0; i < count; i++) copy.Add(children[i]);
        _childCopyDepth++;
        try
        {
            for (var i = 0; i < count; i++) copy[i].SceneObject.RefreshActiveInHierarchy();
        }
        finally
        {
            _childCopyDepth--;
            copy.Clear();
        }
    }

    [ThreadStatic] private static List<List<Transform>>? _childCopies;

    // Made with room for the objects a fight switches on and off (a ragdoll's limbs, ten deep from the enemy; an
    // item's glow, trail and flashes), so that the first deep or wide one switched on mid-fight grows nothing.
    private const int ChildDepthRoom = 16;
    private const int ChildRoom = 32;

    private static List<List<Transform>> NewChildCopies()
    {
        var copies = new List<List<Transform>>(ChildDepthRoom);
        for (var i = 0; i < ChildDepthRoom; i++) copies.Add(new List<Transform>(ChildRoom));
        return copies;
    }
    [ThreadStatic] private static int _childCopyDepth;

    /// <summary>Sets the active-in-hierarchy flag without life-cycle calls (level-data construction).</summary>
    internal void RecomputeActiveQuietly()
    {
        var parent = Transform.Parent;
        ActiveInHierarchy = _activeSelf && (parent == null || parent.SceneObject.ActiveInHierarchy);
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.RecomputeActiveQuietly();
    }

    internal void SetActiveQuietly(bool active) => _activeSelf = active;

    internal void MarkDead()
    {
        if (!IsAlive) return;
        IsAlive = false;
        Engine.Objects.Left();
    }

    public Vector3 Position => Transform.Position;
}
