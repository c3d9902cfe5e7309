namespace Lobshot.Runtime.Rendering;

/// <summary>
/// An unordered list of the visible things of one kind. Adds and removes cost O(1) and never allocate once the list
/// has grown; the backend walks it by index every frame.
/// </summary>
public sealed class RenderList<T> where T : class, IRenderListItem
{
    private T[] _items = new T[16];

    public int Count { get; private set; }

    public T this[int index] => _items[index];

    private int _expected;

    /// <summary>
    /// Counts an item that exists and may be added later, off now (a pooled item's glow or trail, built switched
    /// off), and makes room for every such item at once: adding one mid-fight does not grow the list. Each call is
    /// matched by <see cref="Forget"/> when the item is destroyed.
    /// </summary>
    internal void Expect()
    {
        _expected++;
        if (_items.Length < _expected) Array.Resize(ref _items, Math.Max(_expected, 2 * _items.Length));
    }

    internal void Forget() => _expected--;

    internal void Add(T item)
    {
        if (item.RenderSlot >= 0) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        item.RenderSlot = Count;
        _items[Count++] = item;
    }

    internal void Remove(T item)
    {
        var slot = item.RenderSlot;
        if (slot < 0 || slot >= Count || _items[slot] != item) return;
        var last = _items[--Count];
        _items[slot] = last;
        last.RenderSlot = slot;
        _items[Count] = null!;
        item.RenderSlot = -1;
    }

    internal void Clear()
    {
        for (var i = 0; i < Count; i++) _items[i].RenderSlot = -1;
        Array.Clear(_items, 0, Count);
        Count = 0;
    }
}
