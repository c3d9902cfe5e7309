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
