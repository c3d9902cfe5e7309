using System.Numerics;
using Lobshot.Runtime.Data;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Pooling;

/// <summary>
/// Reuses instances of templates. <see cref="Spawn"/> hands out a put-away instance of the template when one is free
/// (placed, re-parented and activated) or instantiates a new one; <see cref="Despawn"/> deactivates an instance and
/// keeps it for the next spawn. Put-away instances are inactive root objects of the scene, so a scene load destroys
/// them with everything else. Reach it as <c>engine.GetSystem&lt;ObjectPool&gt;()</c> or through <see cref="Pool"/>.
/// </summary>
public sealed class ObjectPool : EngineSystem
{
    private readonly Dictionary<Template, Stack<SceneObject>> _free = new();
    private readonly Dictionary<SceneObject, Template> _templateOf = new();
    private readonly HashSet<SceneObject> _putAway = new();
    private readonly List<IPoolable> _hooks = new();

    /// <summary>Instances made by this pool that are alive, spawned or put away.</summary>
    public int InstanceCount(Template template)
    {
        var n = 0;
        foreach (var (obj, t) in _templateOf)
            if (t == template && obj.IsAlive) n++;
        return n;
    }

    /// <summary>Put-away instances of the template waiting for a spawn.</summary>
    public int FreeCount(Template template)
    {
        if (!_free.TryGetValue(template, out var stack)) return 0;
        var n = 0;
        foreach (var o in stack) if (o.IsAlive) n++;
        return n;
    }

    /// <summary>True while the object is out of the pool (spawned and not despawned).</summary>
    public bool IsSpawned(SceneObject obj) => obj.IsAlive && _templateOf.ContainsKey(obj) && !_putAway.Contains(obj);

    /// <summary>Places an instance of <paramref name="template"/> at the world pose, under <paramref name="parent"/> if
    /// given, active, and tells its <see cref="IPoolable"/> components.</summary>
    public SceneObject Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var obj = TakeFree(template);
        if (obj == null)
        {
            obj = Engine.Instantiate(template, position, rotation, parent);
            _templateOf[obj] = template;
            obj.SetActive(true); // spawned means active, even for a template saved inactive
        }
        else
        {
            _putAway.Remove(obj);
            obj.Transform.SetParent(parent, keepWorldPose: false);
            obj.Transform.SetPositionAndRotation(position, rotation);
            obj.SetActive(true);
        }
        Notify(obj, spawned: true);
        return obj;
    }

    /// <summary>Makes <paramref name="count"/> instances ahead of need and puts them away at once (no spawn notice).</summary>
    public void Prewarm(Template template, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var obj = Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            _templateOf[obj] = template;
            PutAway(obj, template);
        }
    }

    /// <summary>Tells the object's <see cref="IPoolable"/> components, deactivates it and keeps it for the next spawn.
    /// An object this pool did not make is destroyed instead; one already put away is left alone.</summary>
    public void Despawn(SceneObject obj)
    {
        if (!obj.Exists() || _putAway.Contains(obj)) return;
        if (!_templateOf.TryGetValue(obj, out var template))
        {
            Engine.Log.Warning($"Despawn of '{obj.Name}', which no pool made: destroyed instead.");
            Engine.Destroy(obj);
            return;
        }
        Notify(obj, spawned: false);
        if (!obj.IsAlive) return;
        PutAway(obj, template);
    }

    protected internal override void SceneUnloaded() => ForgetDead();

    protected internal override void EndOfFrame()
    {
        // Instances destroyed by other means (a parent destroyed with them) are forgotten now and then.
        if (Engine.Time.FrameCount % 120 == 0) ForgetDead();
    }

    private void PutAway(SceneObject obj, Template template)
    {
        obj.SetActive(false);
        obj.Transform.SetParent(null, keepWorldPose: true);
        _putAway.Add(obj);
        if (!_free.TryGetValue(template, out var stack)) _free[template] = stack = new Stack<SceneObject>();
        stack.Push(obj);
    }

    private SceneObject? TakeFree(Template template)
    {
        if (!_free.TryGetValue(template, out var stack)) return null;
        while (stack.Count > 0)
        {
            var obj = stack.Pop();
            if (obj.IsAlive) return obj;
            _putAway.Remove(obj);
            _templateOf.Remove(obj);
        }
        return null;
    }

    private void Notify(SceneObject obj, bool spawned)
    {
        _hooks.Clear();
        obj.GetComponentsInChildren(_hooks, includeInactive: true);
        foreach (var h in _hooks)
        {
            if (h is Component { IsAlive: false }) continue;
            try
            {
                if (spawned) h.OnSpawned();
                else h.OnDespawned();
            }
            catch (Exception ex)
            {
                Engine.ReportException(ex, h as Component);
            }
        }
        _hooks.Clear();
    }

    private void ForgetDead()
    {
        List<SceneObject>? dead = null;
        foreach (var obj in _templateOf.Keys)
            if (!obj.IsAlive) (dead ??= new()).Add(obj);
        if (dead == null) return;
        foreach (var obj in dead)
        {
            _templateOf.Remove(obj);
            _putAway.Remove(obj);
        }
        foreach (var stack in _free.Values)
        {
            if (stack.Count == 0) continue;
            var keep = stack.Where(o => o.IsAlive).Reverse().ToArray();
            stack.Clear();
            foreach (var o in keep) stack.Push(o);
        }
    }

    public override void Dispose()
    {
        _free.Clear();
        _templateOf.Clear();
        _putAway.Clear();
    }
}
