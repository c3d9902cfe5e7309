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
        var path = FindFontFile();
        if (path != null)
        {
            var codepoints = new List<int>();
            for (var c = 32; c < 127; c++) codepoints.Add(c);
            for (var c = 160; c < 256; c++) codepoints.Add(c);
            codepoints.AddRange(ExtraCodepoints);
            var font = LoadWidePadded(path, codepoints.ToArray());
            if (font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                Font = font;
                _owned = true;
                Path = path;
                Raylib.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
                ShareAtlasWithShapes(font);
                return;
            }
        }
        Font = Raylib.GetFontDefault();
    }

    public Font Font { get; }

    /// <summary>Empty texels around each glyph in the atlas, well beyond the <see cref="DrawPadding"/> its quads reach
    /// out, so a glyph's filtered edge never picks up a neighbour.</summary>
    public const int AtlasPadding = 16;

    /// <summary>How far beyond a glyph's rectangle its quad reaches (in atlas texels), as raylib's own fonts.</summary>
    public const int DrawPadding = 4;

    /// <summary>As raylib's font loading, with <see cref="AtlasPadding"/> in the atlas and <see cref="DrawPadding"/>
    /// for the quads.</summary>
    private static unsafe Font LoadWidePadded(string path, int[] codepoints)
    {
        var bytes = File.ReadAllBytes(path);
        var font = new Font { BaseSize = AtlasSize, GlyphCount = codepoints.Length };
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
            font.Glyphs = Raylib.LoadFontData(data, bytes.Length, AtlasSize, cps, codepoints.Length, FontType.Default);
        if (font.Glyphs == null) return default;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, AtlasSize, AtlasPadding, 0);
        font.Recs = recs;
        font.Texture = Raylib.LoadTextureFromImage(atlas);
        // The glyph images are kept as raylib keeps them: cut from the atlas, with alpha.
        for (var i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = Raylib.ImageFromImage(atlas, font.Recs[i]);
        }
        Raylib.UnloadImage(atlas);
        font.GlyphPadding = DrawPadding;
        return font;
    }

    /// <summary>True when shapes are drawn from the font atlas's white corner (see <see cref="ShareAtlasWithShapes"/>).</summary>
    public bool ShapesShareAtlas { get; private set; }

    /// <summary>
    /// raylib leaves a 3x3 white block in the bottom-right corner of the atlases it makes. Drawing rectangles, rings
    /// and lines from its middle texel instead of the default white texture means text and shapes no longer switch
    /// textures, so the whole interface goes out in a few draw calls instead of one per switch (each costs a
    /// flush under software GL). Checked on the image, not assumed.
    /// </summary>
    private unsafe void ShareAtlasWithShapes(Font font)
    {
        var image = Raylib.LoadImageFromTexture(font.Texture);
        var w = image.Width;
        var h = image.Height;
        var white = w >= 3 && h >= 3;
        for (var y = h - 3; white && y < h; y++)
            for (var x = w - 3; white && x < w; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                white = c.R == 255 && c.G == 255 && c.B == 255 && c.A == 255;
            }
        Raylib.UnloadImage(image);
        if (!white) return;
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
