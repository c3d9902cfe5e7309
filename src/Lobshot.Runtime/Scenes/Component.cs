using System.Collections;
using System.Numerics;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Sequences;

namespace Lobshot.Runtime.Scenes;

/// <summary>
/// Base of every behaviour attached to a <see cref="SceneObject"/>.
/// <para>Life cycle, in order:</para>
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, inside the attach when the object is active in the hierarchy, otherwise when
/// it first becomes active. For a loaded scene or template every placed component runs it before any first frame.</item>
/// <item><see cref="OnEnable"/>: after on-create, and whenever the component is enabled while its object is active
/// (or its object becomes active while it is enabled).</item>
/// <item><see cref="OnFirstFrame"/>: once, at the next first-frame point of the loop, before the component's first
/// per-frame or per-step hook, when it is enabled and its object active.</item>
/// <item>Hooks, only for components that implement them: <see cref="IFrameUpdate"/>, <see cref="ILateFrameUpdate"/>,
/// <see cref="IPhysicsStep"/>; called only while enabled and active.</item>
/// <item><see cref="OnDisable"/>: when disabled, deactivated or destroyed while enabled and active.</item>
/// <item><see cref="OnDestroyed"/>: once, when the component or its object is destroyed (at the end of the frame for
/// <see cref="Engine.Destroy(SceneObject, float)"/>), after on-disable. Only for components whose on-create ran.</item>
/// </list>
/// Sequences and delayed calls belong to the component: destroying it ends both; deactivating its object or
/// <see cref="StopAllSequences"/> ends its sequences only.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => SceneObject.Transform;
    public Engine Engine => SceneObject.Engine;

    /// <summary>False once destroyed (or its object destroyed): the presence rule.</summary>
    public bool IsAlive { get; private set; } = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_sceneObject != null && IsAlive && !SceneObject.UnderConstruction) Engine.Lifecycle.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => IsAlive && _enabled && _sceneObject != null && _sceneObject.ActiveInHierarchy && CreateRan;

    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;
    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    internal bool CreateRan { get; set; }
    internal bool FirstFrameRan { get; set; }
    internal bool FirstFramePending { get; set; }
    internal bool EnabledCalled { get; set; }
    internal bool DestroyQueued { get; set; }
    internal int HookSlot { get; set; } = -1;

    internal void Attach(SceneObject owner)
    {
        if (_sceneObject != null) throw new InvalidOperationException("Component is already attached.");
        _sceneObject = owner;
    }

    internal void MarkDead() => IsAlive = false;

    /// <summary>Runs once when level data built the component, whether its object starts active or not: engine
    /// components make room here for what they will need, so a part first switched on in the middle of a round (a
    /// pooled item's glow, an enemy let out of the reserve) allocates nothing then. No game logic runs here.</summary>
    internal virtual void OnBuilt() { }

    /// <summary>Runs once when the component is created (see the life cycle above).</summary>
    protected internal virtual void OnCreate() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void OnDisable() { }

    /// <summary>Runs once before the first per-frame step.</summary>
    protected internal virtual void OnFirstFrame() { }

    protected internal virtual void OnDestroyed() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Destroys a scene object at the end of this frame, or after a delay of scaled time.</summary>
    protected void Destroy(SceneObject obj, float delay = 0f) => Engine.Destroy(obj, delay);

    /// <summary>Destroys a component at the end of this frame.</summary>
    protected void Destroy(Component component) => Engine.Destroy(component);

    protected SceneObject Instantiate(Data.Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Engine.Instantiate(template, position, rotation, parent);

    protected SceneObject Instantiate(Data.Template template, Transform? parent = null)
        => Engine.Instantiate(template, parent);

    public override string ToString() => $"{(_sceneObject?.Name ?? "?")} ({GetType().Name})";

    /// <summary>Ends this component's sequences, and its delayed calls too when asked (on destruction).</summary>
    internal void StopOwnedWork(bool includeDelayedCalls)
    {
        Engine.Sequences.StopAll(this);
        if (includeDelayedCalls) Engine.DelayedCalls.CancelAll(this);
    }

    /// <summary>Starts a timed sequence owned by this component; it runs at once up to its first wait.</summary>
    public Sequence StartSequence(IEnumerator routine) => Engine.Sequences.Start(this, routine);

    /// <summary>Stops one sequence of this component.</summary>
    public void StopSequence(Sequence? sequence)
    {
        if (sequence is { } s) Engine.Sequences.Stop(s);
    }

    /// <summary>Stops every sequence this component owns; its delayed calls and tweens go on.</summary>
    public void StopAllSequences() => Engine.Sequences.StopAll(this);

    /// <summary>Calls this component's own parameterless operation <paramref name="methodName"/> after
    /// <paramref name="delay"/> seconds of scaled time (use <c>nameof</c>).</summary>
    public void Invoke(string methodName, float delay) => Engine.DelayedCalls.Schedule(this, methodName, delay);

    /// <summary>Cancels every pending delayed call of <paramref name="methodName"/> on this component.</summary>
    public void CancelInvoke(string methodName) => Engine.DelayedCalls.Cancel(this, methodName);

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelInvoke() => Engine.DelayedCalls.CancelAll(this);

    public bool IsInvoking(string methodName) => Engine.DelayedCalls.IsPending(this, methodName);
}
