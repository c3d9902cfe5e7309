using System.Numerics;
using Lobshot.Runtime.Data;
using Lobshot.Runtime.Input;
using Lobshot.Runtime.Logging;
using Lobshot.Runtime.Prefs;
using Lobshot.Runtime.Randomness;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Sequences;
using Lobshot.Runtime.Time;
using Lobshot.Runtime.Timers;

namespace Lobshot.Runtime.Loop;

/// <summary>Everything an engine is built from; hosts and tests fill it in.</summary>
public sealed class EngineOptions
{
    /// <summary>The level data (project, scenes, templates); null runs with an empty project.</summary>
    public LevelData? LevelData { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>The player's data folder; null keeps preferences in memory (tests).</summary>
    public string? DataFolder { get; init; }

    public Logger? Logger { get; init; }

    /// <summary>When true an exception in a component is rethrown (tests); otherwise it is logged and the game goes on.</summary>
    public bool RethrowExceptions { get; init; }

    /// <summary>Development keys (time scale, debug readouts and views, booster and boss shortcuts) work. On by default
    /// so tests can use them; the game's launcher switches them off unless asked for with <c>--dev</c>.</summary>
    public bool DevelopmentKeys { get; init; } = true;
}

/// <summary>
/// One running game: its objects, clock, input, random source, preferences, log, systems and scenes.
/// The engine that is stepping (or was created last on this thread) is <see cref="Current"/>, which class-wide
/// accessors of the game use.
/// </summary>
public sealed partial class Engine : IDisposable
{
    [ThreadStatic] private static Engine? _current;

    private readonly Dictionary<Type, EngineSystem> _systems = new();
    private readonly List<EngineSystem> _orderedSystems = new();
    private int _nextObjectId;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Options = options;
        DevelopmentKeys = options.DevelopmentKeys;
        Log = options.Logger ?? new Logger();
        Random = new GameRandom(options.Seed);
        Prefs = new PrefStore(options.DataFolder, Log);
        LevelData = options.LevelData ?? LevelData.Empty;
        Layers = LevelData.Layers;
        Lifecycle = new Lifecycle(this);
        Sequences = new SequenceScheduler(this);
        DelayedCalls = new DelayedCallScheduler(this);
        Scenes = new SceneManager(this);
        _current = this;
    }

    /// <summary>The engine of this thread (set on creation and at the start of every frame).</summary>
    public static Engine? Current => _current;

    public EngineOptions Options { get; }

    /// <summary>Development keys work (from <see cref="EngineOptions.DevelopmentKeys"/>; tests may switch it).</summary>
    public bool DevelopmentKeys { get; set; }
    public GameClock Time { get; } = new();
    public InputState Input { get; } = new();
    public GameRandom Random { get; }
    public Logger Log { get; }
    public PrefStore Prefs { get; }
    public LevelData LevelData { get; }
    public LayerTable Layers { get; }
    public ObjectRegistry Objects { get; } = new();
    public SceneManager Scenes { get; }
    public SequenceScheduler Sequences { get; }
    public DelayedCallScheduler DelayedCalls { get; }
    internal Lifecycle Lifecycle { get; }

    /// <summary>Exceptions thrown by components so far (each was logged).</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>Set by a host to stop its loop after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised once, by the first <see cref="Quit"/>: the player closes the game (its Quit button, the
    /// window's close), so what is still running can say its last word before the loop stops.</summary>
    public event Action? Quitting;

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Quitting?.Invoke();
    }

    /// <summary>Makes this engine the thread's current one (hosts call it before stepping).</summary>
    public void MakeCurrent() => _current = this;

    internal int NextObjectId() => ++_nextObjectId;

    /// <summary>The system of the kind, created and registered on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (_systems.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T { Engine = this };
        _systems[typeof(T)] = sys;
        _orderedSystems.Add(sys);
        _orderedSystems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return sys;
    }

    /// <summary>The system of the kind if one was created.</summary>
    public T? FindSystem<T>() where T : EngineSystem => _systems.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public IReadOnlyList<EngineSystem> Systems => _orderedSystems;

    /// <summary>A new empty root object in the scene.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name, register: true);
        if (parent != null) obj.Transform.SetParent(parent, keepWorldPose: false);
        return obj;
    }

    /// <summary>Destroys the object and everything below it: absent at once, torn down at the end of the frame
    /// (or after <paramref name="delay"/> seconds of scaled time).</summary>
    public void Destroy(SceneObject obj, float delay = 0f) => Lifecycle.QueueDestroy(obj, delay);

    /// <summary>Destroys one component: absent at once, torn down at the end of the frame.</summary>
    public void Destroy(Component component) => Lifecycle.QueueDestroy(component);

    /// <summary>Destroys the object and runs its on-disable and on-destroy steps now.</summary>
    public void DestroyImmediate(SceneObject obj) => Lifecycle.DestroyImmediate(obj);

    /// <summary>Marks a root object to survive scene loads.</summary>
    public void KeepAcrossSceneLoads(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        root.SurvivesSceneLoads = true;
    }

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => SceneBuilder.Instantiate(this, template, position, rotation, parent, usePose: true);

    public SceneObject Instantiate(Template template, Transform? parent = null)
        => SceneBuilder.Instantiate(this, template, Vector3.Zero, Quaternion.Identity, parent, usePose: false);

    /// <summary>Looks a template up by its name in the level data.</summary>
    public Template GetTemplate(string name) => LevelData.GetTemplate(name);

    public T? FindFirst<T>(bool includeInactive = false) where T : class => Objects.FindFirst<T>(includeInactive);

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Objects.FindAll(list, includeInactive);
        return list;
    }

    internal void NotifyLayerChanged(SceneObject obj)
    {
        foreach (var s in _orderedSystems) s.LayerChanged(obj);
    }

    internal void ReportException(Exception ex, Component? source)
    {
        ExceptionCount++;
        Log.Error($"{(source != null ? source + ": " : "")}{ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        if (Options.RethrowExceptions) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex).Throw();
    }

    public void Dispose()
    {
        foreach (var s in _orderedSystems) s.Dispose();
        // Last, so what the systems saved on their way out is written too.
        Prefs.Dispose();
        _orderedSystems.Clear();
        _systems.Clear();
        if (_current == this) _current = null;
    }
}
