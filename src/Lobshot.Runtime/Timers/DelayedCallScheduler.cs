using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Timers;

/// <summary>
/// Delayed calls of a component's own parameterless operations by name. Names resolve against the component's
/// type once per process and are cached as delegates; level data makes those of every component type it can build
/// when it loads (<see cref="PrepareAhead"/>), so a call first scheduled mid-fight makes nothing. Due calls run at the
/// loop's sequence point, after sequences, in order of due time. Stopping sequences leaves them alone; destroying the
/// owner cancels them.
/// </summary>
public sealed class DelayedCallScheduler
{
    /// <summary>
    /// Failed lookups are cached as null too, so a wrong name is searched for only once per type.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> Resolved = new();

    private readonly Engine _engine;
    // Room for a busy fight's calls from the start (every item in flight has two pending).
    private const int Room = 128;
    private readonly List<Entry> _entries = new(2 * Room);
    private long _order;

    internal DelayedCallScheduler(Engine engine)
    {
        _engine = engine;
        for (var i = 0; i < Room; i++) _spare.Push(new Entry());
    }

    // Entries are reused: items schedule their end and their return to the pool with every throw.
    private readonly Stack<Entry> _spare = new(2 * Room);

    private sealed class Entry
    {
        public Component Owner = null!;
        public string Name = "";
        public Action<Component> Call = null!;
        public float Due;
        public long Order;
        public bool Cancelled;
    }

    public int PendingCount => _entries.Count(e => !e.Cancelled);

    internal void Schedule(Component owner, string name, float delay)
    {
        var call = Resolve(owner.GetType(), name)
            ?? throw new InvalidOperationException($"{owner.GetType().Name} has no parameterless operation named '{name}' to call later.");
        var e = _spare.Count > 0 ? _spare.Pop() : new Entry();
        e.Owner = owner;
        e.Name = name;
        e.Call = call;
        e.Due = _engine.Time.Time + MathF.Max(0, delay);
        e.Order = _order++;
        e.Cancelled = false;
        _entries.Add(e);
    }

    internal void Cancel(Component owner, string name)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && e.Name == name) e.Cancelled = true;
    }

    internal void CancelAll(Component owner)
    {
        foreach (var e in _entries)
            if (e.Owner == owner) e.Cancelled = true;
    }

    internal bool IsPending(Component owner, string name)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && e.Name == name) return true;
        return false;
    }

    internal void RunDue()
    {
        if (_entries.Count == 0) return;
        var now = _engine.Time.Time;
        while (true)
        {
            Entry? next = null;
            foreach (var e in _entries)
            {
                if (e.Cancelled || e.Due > now) continue;
                if (next == null || e.Due < next.Due || (e.Due == next.Due && e.Order < next.Order)) next = e;
            }
            if (next == null) break;
            next.Cancelled = true;
            if (!next.Owner.IsAlive) continue;
            try
            {
                next.Call(next.Owner);
            }
            catch (Exception ex)
            {
                _engine.ReportException(ex, next.Owner);
            }
        }
        var write = 0;
        for (var read = 0; read < _entries.Count; read++)
        {
            var e = _entries[read];
            if (!e.Cancelled)
            {
                _entries[write++] = e;
                continue;
            }
            e.Owner = null!;
            e.Call = null!;
            _spare.Push(e);
        }
        _entries.RemoveRange(write, _entries.Count - write);
    }

    internal void Clear() => _entries.Clear();

    internal static Action<Component>? Resolve(Type type, string name) => Resolved.GetOrAdd((type, name), static key =>
    {
        var (t, n) = key;
        for (var cur = t; cur != null && cur != typeof(object); cur = cur.BaseType)
        {
            var m = cur.GetMethod(n, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return Call(cur, m);
        }
        return null;
    });

    /// <summary>
    /// Makes the calls of every parameterless operation the component types declare (their own and their bases' up
    /// to <see cref="Component"/>), as <see cref="Resolve"/> would find them: the most derived one of a name wins.
    /// Called when level data loads, for the types it can build. Names not made here (an engine base's operation, a
    /// type made in code) still resolve on first use.
    /// </summary>
    public static void PrepareAhead(IEnumerable<Type> componentTypes)
    {
        const BindingFlags own = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        (Type, string)? last = null;
        foreach (var t in componentTypes)
        {
            if (!typeof(Component).IsAssignableFrom(t) || t.IsGenericTypeDefinition) continue;
            seen.Clear();
            for (var cur = t; cur != null && cur != typeof(Component); cur = cur.BaseType)
            {
                foreach (var m in cur.GetMethods(own))
                {
                    if (m.IsGenericMethodDefinition || m.GetParameters().Length != 0) continue;
                    // The most derived declaration of a name is the one a call finds; one with a result is left to
                    // its first use.
                    if (!seen.Add(m.Name) || m.ReturnType != typeof(void)) continue;
                    Resolved.GetOrAdd((t, m.Name), static (_, found) => Call(found.Owner, found.Method), (Owner: cur, Method: m));
                    last = (t, m.Name);
                }
            }
        }
        // The table sets up its key comparer at the first look-up that finds something, once per process: here too.
        if (last is { } key) Resolved.TryGetValue(key, out _);
    }

    /// <summary>As <see cref="PrepareAhead"/>, on a worker thread. A call scheduled before it is done resolves as on
    /// first use; one that fails there is left to its first use, which reports it.</summary>
    public static void PrepareAheadInBackground(Type[] componentTypes) => Task.Run(() =>
    {
        try
        {
            PrepareAhead(componentTypes);
        }
        catch (Exception)
        {
            // Nothing is lost: every name still resolves when it is first used.
        }
    });

    private static readonly MethodInfo CallOnGeneric = typeof(DelayedCallScheduler).GetMethod(nameof(CallOn), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>The operation <paramref name="m"/>, declared on <paramref name="owner"/>, as a call on a component: a
    /// delegate bound to the method for one without a result (every delayed call in practice), which costs a fraction of
    /// compiling one; compiled for one with a result, which is dropped.</summary>
    private static Action<Component> Call(Type owner, MethodInfo m)
    {
        if (m.ReturnType == typeof(void) && !owner.IsValueType)
            return (Action<Component>)CallOnGeneric.MakeGenericMethod(owner).Invoke(null, [m])!;
        var p = Expression.Parameter(typeof(Component), "c");
        var body = Expression.Call(Expression.Convert(p, owner), m);
        return Expression.Lambda<Action<Component>>(body, p).Compile();
    }

    private static Action<Component> CallOn<T>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Action<T>>();
        return c => call((T)(object)c);
    }
}
