using Lobshot.Runtime.Rendering;
using Raylib_cs;
using Texture = Lobshot.Runtime.Rendering.Texture;
using TextureFilter = Lobshot.Runtime.Rendering.TextureFilter;

namespace Lobshot.Runtime.Backend;

/// <summary>
/// GPU copies of the procedural textures: uploaded on first use and again whenever the texture's version moved on.
/// Also holds a 1x1 white texture, bound for untextured materials (a shader without a bound sampler runs much
/// slower under software GL).
/// </summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private readonly Dictionary<int, (Texture2D Gpu, int Version)> _byTexture = new();

    public GpuTextureCache()
    {
        var img = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        White = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    public Texture2D White { get; }

    /// <summary>Makes room for <paramref name="more"/> textures beyond those uploaded.</summary>
    public void MakeRoom(int more) => _byTexture.EnsureCapacity(_byTexture.Count + more);

    public Texture2D Get(Texture? texture)
    {
        if (texture == null) return White;
        if (_byTexture.TryGetValue(texture.Id, out var entry))
        {
            if (entry.Version == texture.Version) return entry.Gpu;
            fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(entry.Gpu, p);
            _byTexture[texture.Id] = (entry.Gpu, texture.Version);
            return entry.Gpu;
        }
        Texture2D gpu;
        fixed (byte* p = texture.Pixels)
        {
            var img = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(gpu, texture.Filter == TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        _byTexture[texture.Id] = (gpu, texture.Version);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _byTexture.Values) Raylib.UnloadTexture(gpu);
        _byTexture.Clear();
        Raylib.UnloadTexture(White);
    }
}
