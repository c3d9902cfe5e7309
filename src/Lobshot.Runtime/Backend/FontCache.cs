using System.Diagnostics;
using Raylib_cs;

namespace Lobshot.Runtime.Backend;

/// <summary>
/// The one UI font: a bold sans-serif TTF found on the system (well-known paths, then fontconfig), rendered into an
/// atlas at a large size with Latin-1 and the few symbols the game prints; raylib's built-in font when none is found.
/// No font file ships with the game.
/// </summary>
internal sealed class FontCache : IDisposable
{
    public const int AtlasSize = 64;

    private static readonly string[] KnownPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    };

    private static readonly int[] ExtraCodepoints = { 0x20AC, 0x2665, 0x2605, 0x2713, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x00D7 };

    private readonly bool _owned;

    public FontCache()
    {
        var made = _making?.Result ?? MakeAtlas();
        _making = null;
        if (made is { } atlas)
        {
            var font = Upload(atlas, out var shapesCorner);
            if (font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                Font = font;
                _owned = true;
                Path = atlas.Path;
                Raylib.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
                if (shapesCorner) ShareAtlasWithShapes(font);
                return;
            }
        }
        Font = Raylib.GetFontDefault();
    }

    /// <summary>The glyphs and their atlas, made on the CPU: only the texture needs the window's thread.</summary>
    private readonly unsafe struct Atlas(string path, GlyphInfo* glyphs, Rectangle* recs, Image image, int count)
    {
        public string Path { get; } = path;
        public GlyphInfo* Glyphs { get; } = glyphs;
        public Rectangle* Recs { get; } = recs;
        public Image Image { get; } = image;
        public int Count { get; } = count;
    }

    private static Task<Atlas?>? _making;

    /// <summary>Starts rendering the font's glyphs into their atlas on a worker thread (about 10 ms), while the window
    /// opens; the next <see cref="FontCache"/> takes the result.</summary>
    public static void PrepareInBackground() => _making ??= Task.Run(MakeAtlas);

    private static unsafe Atlas? MakeAtlas()
    {
        var path = FindFontFile();
        if (path == null) return null;
        var codepoints = new List<int>();
        for (var c = 32; c < 127; c++) codepoints.Add(c);
        for (var c = 160; c < 256; c++) codepoints.Add(c);
        codepoints.AddRange(ExtraCodepoints);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var cps = codepoints.ToArray();
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cp = cps)
            glyphs = Raylib.LoadFontData(data, bytes.Length, AtlasSize, cp, cps.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, AtlasSize, AtlasPadding, 0);
        return new Atlas(path, glyphs, recs, image, cps.Length);
    }

    public Font Font { get; }

    /// <summary>Empty texels around each glyph in the atlas, well beyond the <see cref="DrawPadding"/> its quads reach
    /// out, so a glyph's filtered edge never picks up a neighbour.</summary>
    public const int AtlasPadding = 16;

    /// <summary>How far beyond a glyph's rectangle its quad reaches (in atlas texels), as raylib's own fonts.</summary>
    public const int DrawPadding = 4;

    /// <summary>As raylib's font loading, with <see cref="AtlasPadding"/> in the atlas and <see cref="DrawPadding"/>
    /// for the quads; also says whether the atlas has raylib's white corner (see <see cref="ShareAtlasWithShapes"/>),
    /// read from the image before it goes.</summary>
    private static unsafe Font Upload(Atlas atlas, out bool shapesCorner)
    {
        var font = new Font { BaseSize = AtlasSize, GlyphCount = atlas.Count, Glyphs = atlas.Glyphs, Recs = atlas.Recs };
        var image = atlas.Image;
        font.Texture = Raylib.LoadTextureFromImage(image);
        shapesCorner = HasWhiteCorner(image);
        // The glyph images are kept as raylib keeps them: cut from the atlas, with alpha.
        for (var i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = Raylib.ImageFromImage(image, font.Recs[i]);
        }
        Raylib.UnloadImage(image);
        font.GlyphPadding = DrawPadding;
        return font;
    }

    private static bool HasWhiteCorner(Image image)
    {
        var (w, h) = (image.Width, image.Height);
        if (w < 3 || h < 3) return false;
        for (var y = h - 3; y < h; y++)
            for (var x = w - 3; x < w; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c.R != 255 || c.G != 255 || c.B != 255 || c.A != 255) return false;
            }
        return true;
    }

    /// <summary>True when shapes are drawn from the font atlas's white corner (see <see cref="ShareAtlasWithShapes"/>).</summary>
    public bool ShapesShareAtlas { get; private set; }

    /// <summary>
    /// raylib leaves a 3x3 white block in the bottom-right corner of the atlases it makes. Drawing rectangles, rings
    /// and lines from its middle texel instead of the default white texture means text and shapes no longer switch
    /// textures, so the whole interface goes out in a few draw calls instead of one per switch (each costs a
    /// flush under software GL). Checked on the atlas image, not assumed (<see cref="HasWhiteCorner"/>).
    /// </summary>
    private void ShareAtlasWithShapes(Font font)
    {
        var (w, h) = (font.Texture.Width, font.Texture.Height);
        Raylib.SetShapesTexture(font.Texture, new Rectangle(w - 2, h - 2, 1, 1));
        ShapesShareAtlas = true;
    }

    /// <summary>The TTF in use, or null for the built-in font.</summary>
    public string? Path { get; }

    public static string? FindFontFile()
    {
        foreach (var p in KnownPaths)
            if (File.Exists(p)) return p;
        try
        {
            using var fc = Process.Start(new ProcessStartInfo("fc-match", "-f %{file} \"sans:bold\"")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (fc == null) return null;
            var file = fc.StandardOutput.ReadToEnd().Trim();
            fc.WaitForExit(2000);
            return file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(file) ? file : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // no fontconfig on this machine
        }
    }

    public void Dispose()
    {
        if (ShapesShareAtlas) Raylib.SetShapesTexture(default, default); // back to raylib's own white texel
        if (_owned) Raylib.UnloadFont(Font);
    }
}
