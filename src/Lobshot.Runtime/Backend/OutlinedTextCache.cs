using System.Numerics;
using Lobshot.Runtime.UI;
using Raylib_cs;

namespace Lobshot.Runtime.Backend;

/// <summary>
/// Outlined text that stays put, drawn once into a picture and then shown as one quad a frame. Drawn as it is, an
/// outline costs four extra copies of every glyph (see <see cref="UiRenderer"/>), and under software GL blending
/// those copies' pixels is the dearest thing the interface does. A text is taken in only once it showed the same
/// (words, size, outline, colours and place on screen) two frames running, so texts that move, fade or count up every
/// frame are simply drawn as before; a few are taken in per frame at most. The picture holds the copies composed as
/// blending them over the screen would (colour weighed by coverage), and is blended back the same way, so the text
/// looks as it did to within rounding. When the picture is full it is emptied and the texts still showing come back.
/// </summary>
internal sealed unsafe class OutlinedTextCache : IDisposable
{
    private const int MaxTakenPerFrame = 4;
    private const int Capacity = 64;
    private const int AtlasHeight = 1024;

    // GL blend factors and equation (the window library takes their raw values).
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly FontCache _fonts;
    private readonly Utf8Text _utf8 = new();
    private readonly Dictionary<Key, Entry> _entries = new(Capacity);
    private HashSet<Key> _seenLast = new(Capacity);
    private HashSet<Key> _seenNow = new(Capacity);
    private RenderTexture2D _atlas;
    private ShelfPacker? _packer;

    // Colours packed into numbers: the window library's colour has no equality of its own, and comparing it through
    // the general one would allocate on every look-up.
    private readonly record struct Key(string Text, float Size, float Outline, uint Fill, uint Rim, float X, float Y);

    /// <summary>Where the text's picture lies in the atlas (top-left origin) and how far its quad reaches past the
    /// text's top-left corner.</summary>
    private readonly record struct Entry(int X, int Y, int Width, int Height, int Pad);

    public OutlinedTextCache(FontCache fonts) => _fonts = fonts;

    /// <summary>Texts this cache serves: outlined ones (see <see cref="UiRenderer"/>).</summary>
    public static bool Serves(in UiDrawCommand c) =>
        c.Kind == UiDrawKind.Text && c.Thickness > 0 && c.OutlineColor.A > 0 && c.Color.A > 0 && !string.IsNullOrEmpty(c.Text) && c.FontSize > 0;

    /// <summary>Takes in the texts that held still since the last frame. Call before the frame's drawing begins: it
    /// draws into the atlas, which must not happen in the middle of the screen's own drawing.</summary>
    public void Prepare(ReadOnlySpan<UiDrawCommand> commands, int screenWidth, float screenHeight)
    {
        (_seenLast, _seenNow) = (_seenNow, _seenLast);
        _seenNow.Clear();
        var taken = 0;
        var drawing = false;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (!Serves(c)) continue;
            var key = KeyFor(c, screenHeight);
            if (_entries.ContainsKey(key)) continue;
            if (_seenNow.Count < Capacity) _seenNow.Add(key);
            if (taken == MaxTakenPerFrame || !_seenLast.Contains(key)) continue;
            if (!drawing)
            {
                if (!EnsureAtlas(screenWidth)) return;
                Raylib.BeginTextureMode(_atlas);
                Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                Raylib.BeginBlendMode(BlendMode.CustomSeparate);
                drawing = true;
            }
            if (TakeIn(c, key)) taken++;
        }
        if (!drawing) return;
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Draws <paramref name="c"/> from the atlas when it was taken in; false to draw it as usual.</summary>
    public bool TryDraw(in UiDrawCommand c, float screenHeight)
    {
        if (_entries.Count == 0 || !_entries.TryGetValue(KeyFor(c, screenHeight), out var e)) return false;
        var topLeft = TopLeft(c, screenHeight);
        var origin = new Vector2(MathF.Floor(topLeft.X), MathF.Floor(topLeft.Y));
        // Render textures come out upside down: the picture's top is the higher row.
        var source = new Rectangle(e.X, AtlasHeight - e.Y - e.Height, e.Width, -e.Height);
        var target = new Rectangle(origin.X - e.Pad, origin.Y - e.Pad, e.Width, e.Height);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(_atlas.Texture, source, target, Vector2.Zero, 0f, Color.White);
        Raylib.EndBlendMode();
        return true;
    }

    /// <summary>Where raylib is asked to start the text (top-left, y down), as <see cref="UiRenderer"/> does.</summary>
    public static Vector2 TopLeft(in UiDrawCommand c, float screenHeight) => new(c.Rect.X, screenHeight - (c.Rect.Y + c.Rect.Height));

    private static Key KeyFor(in UiDrawCommand c, float screenHeight)
    {
        var p = TopLeft(c, screenHeight);
        return new Key(c.Text!, c.FontSize, c.Thickness, Packed(RaylibConvert.ToRl(c.Color)), Packed(RaylibConvert.ToRl(c.OutlineColor)), p.X, p.Y);
    }

    private static uint Packed(Color c) => (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);

    private bool TakeIn(in UiDrawCommand c, Key key)
    {
        var font = _fonts.Font;
        var topLeft = new Vector2(key.X, key.Y);
        var fraction = new Vector2(topLeft.X - MathF.Floor(topLeft.X), topLeft.Y - MathF.Floor(topLeft.Y));
        var t = c.Thickness * UiRenderer.OutlineReach;
        // Room for the outline, for glyphs that reach above or below the line (accents, descenders) and for rounding.
        var pad = (int)MathF.Ceiling(t + c.FontSize * 0.3f) + 2;
        fixed (byte* utf8 = _utf8.Encode(c.Text!))
        {
            var text = (sbyte*)utf8;
            var size = Raylib.MeasureTextEx(font, text, c.FontSize, 0);
            var w = (int)MathF.Ceiling(size.X) + 2 * pad + 1;
            var h = (int)MathF.Ceiling(MathF.Max(size.Y, c.FontSize)) + 2 * pad + 1;
            if (!Place(w, h, out var x, out var y)) return false;
            var at = new Vector2(x + pad, y + pad) + fraction;
            UiRenderer.DrawOutlinedText(font, text, at, c.FontSize, t, RaylibConvert.ToRl(c.Color), RaylibConvert.ToRl(c.OutlineColor));
            _entries[key] = new Entry(x, y, w, h, pad);
        }
        return true;
    }

    /// <summary>Room in the atlas, emptying it when it is full (the texts still showing come back next frames).</summary>
    private bool Place(int w, int h, out int x, out int y)
    {
        x = y = 0;
        // A text larger than the whole atlas (clipped text running far past the window) is drawn as usual: emptying
        // the atlas for it would throw the other texts out every frame.
        if (w > _packer!.Width || h > _packer.Height) return false;
        if (_entries.Count < Capacity && _packer.TryPlace(w, h, out x, out y)) return true;
        Empty();
        return _packer!.TryPlace(w, h, out x, out y);
    }

    private void Empty()
    {
        _entries.Clear();
        _packer!.Reset();
        // Inside the atlas's texture mode (see Prepare): only the atlas is cleared.
        Raylib.ClearBackground(Color.Blank);
    }

    /// <summary>An atlas as wide as the window (texts never are wider), made again when the window grows.</summary>
    private bool EnsureAtlas(int screenWidth)
    {
        var width = Math.Max(1024, screenWidth);
        if (_atlas.Id != 0 && _atlas.Texture.Width >= width) return true;
        if (_atlas.Id != 0) Raylib.UnloadRenderTexture(_atlas);
        _entries.Clear();
        _atlas = Raylib.LoadRenderTexture(width, AtlasHeight);
        if (_atlas.Id == 0) return false;
        Raylib.SetTextureFilter(_atlas.Texture, TextureFilter.Point);
        _packer = new ShelfPacker(width, AtlasHeight);
        Raylib.BeginTextureMode(_atlas);
        Raylib.ClearBackground(Color.Blank);
        Raylib.EndTextureMode();
        return true;
    }

    public void Dispose()
    {
        if (_atlas.Id != 0) Raylib.UnloadRenderTexture(_atlas);
        _atlas = default;
        _entries.Clear();
    }
}
