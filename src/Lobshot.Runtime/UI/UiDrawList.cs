namespace Lobshot.Runtime.UI;

/// <summary>
/// Primitives in drawing order (first is bottom-most). Rebuilt in place every frame: the storage is kept, so a steady
/// interface allocates nothing. The backend walks <see cref="AsSpan"/> after the frame.
/// </summary>
public sealed class UiDrawList
{
    // Room for a crowded street's health bars from the start (it still doubles past that, once per new high).
    private UiDrawCommand[] _items = new UiDrawCommand[512];

    public int Count { get; private set; }

    public ref readonly UiDrawCommand this[int index] => ref _items[index];

    public ReadOnlySpan<UiDrawCommand> AsSpan() => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in UiDrawCommand command)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = command;
    }
}
