using Lobshot.Runtime.Mathematics;

namespace Lobshot.Runtime.Rendering;

public enum TextureFilter
{
    /// <summary>Hard pixels: icons and faces drawn at low resolution keep their crisp look.</summary>
    Point,
    Bilinear,
}

/// <summary>
/// A picture drawn by code into an RGBA pixel buffer (row 0 is the top). Every change bumps <see cref="Version"/>,
/// and the backend uploads the pixels again before the next draw that uses it, so draw once at start-up or on a
/// state change, not every frame.
/// </summary>
public sealed class Texture
{
    private static int _nextId;

    private readonly byte[] _pixels;

    public Texture(int width, int height, Color? fill = null, string name = "Texture")
    {
        if (width <= 0 || height <= 0 || width > 4096 || height > 4096)
            throw new ArgumentOutOfRangeException(nameof(width), "Texture sides are 1..4096 pixels.");
        Width = width;
        Height = height;
        Name = name;
        _pixels = new byte[width * height * 4];
        Id = Interlocked.Increment(ref _nextId);
        if (fill is { } f) Fill(f);
    }

    public string Name { get; set; }
    public int Id { get; }
    public int Width { get; }
    public int Height { get; }
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    /// <summary>Grows by one on every change of the pixels.</summary>
    public int Version { get; private set; }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.Clear;
        var i = (y * Width + x) * 4;
        return new Color(_pixels[i] / 255f, _pixels[i + 1] / 255f, _pixels[i + 2] / 255f, _pixels[i + 3] / 255f);
    }

    /// <summary>Sets one pixel; outside the picture does nothing.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if (!Put(x, y, c, blend: false)) return;
        Version++;
    }

    public void Fill(Color c)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++) Put(x, y, c, blend: false);
        Version++;
    }

    /// <summary>A filled rectangle; colours with alpha below 1 blend over what is there.</summary>
    public void FillRect(int x, int y, int width, int height, Color c)
    {
        for (var yy = Math.Max(0, y); yy < Math.Min(Height, y + height); yy++)
            for (var xx = Math.Max(0, x); xx < Math.Min(Width, x + width); xx++) Put(xx, yy, c, blend: true);
        Version++;
    }

    /// <summary>A filled ellipse inside the box centred on (cx, cy) with radii rx, ry, edges smoothed over one pixel.</summary>
    public void FillEllipse(float cx, float cy, float rx, float ry, Color c)
    {
        if (rx <= 0 || ry <= 0) return;
        var x0 = (int)MathF.Floor(cx - rx - 1);
        var x1 = (int)MathF.Ceiling(cx + rx + 1);
        var y0 = (int)MathF.Floor(cy - ry - 1);
        var y1 = (int)MathF.Ceiling(cy + ry + 1);
        var scale = MathF.Min(rx, ry);
        for (var y = Math.Max(0, y0); y <= Math.Min(Height - 1, y1); y++)
            for (var x = Math.Max(0, x0); x <= Math.Min(Width - 1, x1); x++)
            {
                var dx = (x + 0.5f - cx) / rx;
                var dy = (y + 0.5f - cy) / ry;
                var d = (MathF.Sqrt(dx * dx + dy * dy) - 1f) * scale;
                var cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover > 0) Put(x, y, c.WithAlpha(c.A * cover), blend: true);
            }
        Version++;
    }

    public void FillCircle(float cx, float cy, float radius, Color c) => FillEllipse(cx, cy, radius, radius, c);

    /// <summary>A line of the given thickness with round ends.</summary>
    public void DrawLine(float x0, float y0, float x1, float y1, float thickness, Color c)
    {
        var r = MathF.Max(0.5f, thickness * 0.5f);
        var minX = (int)MathF.Floor(MathF.Min(x0, x1) - r - 1);
        var maxX = (int)MathF.Ceiling(MathF.Max(x0, x1) + r + 1);
        var minY = (int)MathF.Floor(MathF.Min(y0, y1) - r - 1);
        var maxY = (int)MathF.Ceiling(MathF.Max(y0, y1) + r + 1);
        var dx = x1 - x0;
        var dy = y1 - y0;
        var len2 = MathF.Max(1e-6f, dx * dx + dy * dy);
        for (var y = Math.Max(0, minY); y <= Math.Min(Height - 1, maxY); y++)
            for (var x = Math.Max(0, minX); x <= Math.Min(Width - 1, maxX); x++)
            {
                var px = x + 0.5f - x0;
                var py = y + 0.5f - y0;
                var t = Math.Clamp((px * dx + py * dy) / len2, 0f, 1f);
                var ex = px - t * dx;
                var ey = py - t * dy;
                var d = MathF.Sqrt(ex * ex + ey * ey) - r;
                var cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover > 0) Put(x, y, c.WithAlpha(c.A * cover), blend: true);
            }
        Version++;
    }

    /// <summary>Copies the pixels of another texture of the same size (a face switching expression).</summary>
    public void CopyFrom(Texture other)
    {
        if (other.Width != Width || other.Height != Height) throw new ArgumentException("Textures differ in size.", nameof(other));
        other._pixels.CopyTo(_pixels, 0);
        Version++;
    }

    private bool Put(int x, int y, Color c, bool blend)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return false;
        var i = (y * Width + x) * 4;
        if (blend && c.A < 1f)
        {
            var a = Math.Clamp(c.A, 0f, 1f);
            var da = _pixels[i + 3] / 255f;
            var outA = a + da * (1 - a);
            if (outA <= 0) return true;
            for (var k = 0; k < 3; k++)
            {
                var src = k == 0 ? c.R : k == 1 ? c.G : c.B;
                var dst = _pixels[i + k] / 255f;
                _pixels[i + k] = ToByte((src * a + dst * da * (1 - a)) / outA);
            }
            _pixels[i + 3] = ToByte(outA);
            return true;
        }
        _pixels[i] = ToByte(c.R);
        _pixels[i + 1] = ToByte(c.G);
        _pixels[i + 2] = ToByte(c.B);
        _pixels[i + 3] = ToByte(c.A);
        return true;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
