namespace Lobshot.Runtime.Backend;

/// <summary>
/// Places rectangles in a fixed area row by row ("shelves"): each goes to the right of the last one on the current
/// row, or starts a new row under it. Nothing is ever freed on its own; <see cref="Reset"/> empties the whole area.
/// Good for a cache whose entries come and go a few times a second and are cheap to make again.
/// </summary>
internal sealed class ShelfPacker
{
    private int _x;
    private int _y;
    private int _rowHeight;

    public ShelfPacker(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Finds room for a <paramref name="width"/> x <paramref name="height"/> rectangle; false when the area
    /// is full (or the rectangle is larger than it).</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width <= 0 || height <= 0 || width > Width || height > Height) return false;
        if (_x + width > Width)
        {
            _y += _rowHeight;
            _x = 0;
            _rowHeight = 0;
        }
        if (_y + height > Height) return false;
        x = _x;
        y = _y;
        _x += width;
        _rowHeight = Math.Max(_rowHeight, height);
        return true;
    }

    public void Reset() => _x = _y = _rowHeight = 0;
}
