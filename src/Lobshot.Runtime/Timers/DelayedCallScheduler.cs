using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Timers;

/// <summary>
/// Delayed calls of a component's own parameterless operations by name. Names resolve against the component's
/// type once and are cached as compiled delegates. Due calls run at the loop's sequence point, after sequences,
/// in order of due time. Stopping sequences leaves them alone; destroying the owner cancels them.
/// </summary>
public sealed class DelayedCallScheduler
{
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
            if (m == null) continue;
            var p = Expression.Parameter(typeof(Component), "c");
            var body = Expression.Call(Expression.Convert(p, cur), m);
            return Expression.Lambda<Action<Component>>(body, p).Compile();
        }
        return null;
    });
}
