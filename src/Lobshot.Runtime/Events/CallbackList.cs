namespace Lobshot.Runtime.Events;

/// <summary>
/// An ordered list of parameterless callbacks. Raising calls them in the order they were added; raising an empty
/// list does nothing. Adding or removing during a raise does not disturb it: the raise walks the entries it started with.
/// </summary>
public sealed class CallbackList
{
    private Action[] _items = Array.Empty<Action>();
    private int _count;
    private int _raiseDepth;
    private bool _copyOnWrite;

    public int Count => _count;

    /// <summary>The entry at <paramref name="index"/> in raise order.</summary>
    public Action this[int index] => index >= 0 && index < _count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Add(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        PrepareWrite();
        if (_count == _items.Length) Array.Resize(ref _items, Math.Max(4, _count * 2));
        _items[_count++] = callback;
    }

    /// <summary>Makes room for <paramref name="count"/> entries in all, so adding up to that many allocates nothing.</summary>
    public void EnsureCapacity(int count)
    {
        if (count <= _items.Length) return;
        PrepareWrite();
        Array.Resize(ref _items, count);
    }

    /// <summary>Removes the last entry equal to the callback; does nothing when it is not in the list.</summary>
    public void Remove(Action callback)
    {
        for (var i = _count - 1; i >= 0; i--)
        {
            if (!_items[i].Equals(callback)) continue;
            PrepareWrite();
            Array.Copy(_items, i + 1, _items, i, _count - i - 1);
            _items[--_count] = null!;
            return;
        }
    }

    public void Clear()
    {
        PrepareWrite();
        Array.Clear(_items, 0, _count);
        _count = 0;
    }

    public void Raise()
    {
        if (_count == 0) return;
        var items = _items;
        var count = _count;
        _raiseDepth++;
        _copyOnWrite = true;
        try
        {
            for (var i = 0; i < count; i++) items[i]();
        }
        finally
        {
            if (--_raiseDepth == 0) _copyOnWrite = false;
        }
    }

    public static CallbackList operator +(CallbackList list, Action callback) { list.Add(callback); return list; }
    public static CallbackList operator -(CallbackList list, Action callback) { list.Remove(callback); return list; }

    private void PrepareWrite()
    {
        if (!_copyOnWrite) return;
        _items = (Action[])_items.Clone();
        _copyOnWrite = false;
    }
}
