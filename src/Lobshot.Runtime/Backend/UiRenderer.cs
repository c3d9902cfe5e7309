using System.Numerics;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.UI;
using Raylib_cs;

namespace Lobshot.Runtime.Backend;

/// <summary>
/// Draws a list of interface primitives in order. The list counts y from the bottom (like the pointer); raylib counts
/// from the top, so every point is flipped here; ring angles change sign with it. Textures are the named
/// ones of <see cref="RenderAssets"/>. Allocates nothing.
/// </summary>
internal sealed unsafe class UiRenderer
{
    private const int CircleSegments = 36;
    private const int CornerSegments = 6;

    private readonly FontCache _fonts;
    private readonly GpuTextureCache _textures;
    private readonly Utf8Text _utf8 = new();
    private bool _scissor;
    private UiRect _scissorRect;

    public UiRenderer(FontCache fonts, GpuTextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    /// <summary>Draws the commands whose <see cref="UiDrawCommand.WorldSpace"/> equals <paramref name="worldSpace"/>.</summary>
    public void Draw(ReadOnlySpan<UiDrawCommand> commands, bool worldSpace, float screenHeight)
    {
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.WorldSpace != worldSpace) continue;
            Clip(c, screenHeight);
            DrawOne(c, screenHeight);
        }
        EndClip();
    }

    private void Clip(in UiDrawCommand c, float h)
    {
        if (!c.Clipped) { EndClip(); return; }
        if (_scissor && _scissorRect == c.Clip) return;
        EndClip();
        var r = c.Clip.ToTopLeft(h);
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        _scissor = true;
        _scissorRect = c.Clip;
    }

    private void EndClip()
    {
        if (!_scissor) return;
        Raylib.EndScissorMode();
        _scissor = false;
    }

    private void DrawOne(in UiDrawCommand c, float h)
    {
        var color = RaylibConvert.ToRl(c.Color);
        if (color.A == 0 && c.Kind != UiDrawKind.Text) return;
        switch (c.Kind)
        {
            case UiDrawKind.Rect:
            {
                var r = ToRl(c.Rect, h);
                if (c.Radius > 0) Raylib.DrawRectangleRounded(r, Roundness(c.Rect, c.Radius), CornerSegments, color);
                else Raylib.DrawRectangleRec(r, color);
                break;
            }
            case UiDrawKind.RectOutline:
            {
                var r = ToRl(c.Rect, h);
                if (c.Radius > 0)
                {
                    var half = c.Thickness * 0.5f;
                    var inner = new Rectangle(r.X + half, r.Y + half, r.Width - c.Thickness, r.Height - c.Thickness);
                    Raylib.DrawRectangleRoundedLinesEx(inner, Roundness(c.Rect, MathF.Max(0, c.Radius - half)), CornerSegments, c.Thickness, color);
                }
                else Raylib.DrawRectangleLinesEx(r, c.Thickness, color);
                break;
            }
            case UiDrawKind.Circle:
                Raylib.DrawCircleV(Flip(c.P0, h), c.Radius, color);
                break;
            case UiDrawKind.Ring:
                // Counter-clockwise with y up is clockwise with y down: the angles change sign.
                Raylib.DrawRing(Flip(c.P0, h), c.InnerRadius, c.Radius, -c.EndAngle, -c.StartAngle, CircleSegments, color);
                break;
            case UiDrawKind.Triangle:
                // Counter-clockwise with y up is the order raylib wants once y is flipped (swapped, they are culled).
                Raylib.DrawTriangle(Flip(c.P0, h), Flip(c.P1, h), Flip(c.P2, h), color);
                break;
            case UiDrawKind.Line:
            {
                var a = Flip(c.P0, h);
                var b = Flip(c.P1, h);
                Raylib.DrawLineEx(a, b, c.Thickness, color);
                Raylib.DrawCircleV(a, c.Thickness * 0.5f, color);
                Raylib.DrawCircleV(b, c.Thickness * 0.5f, color);
                break;
            }
            case UiDrawKind.Texture:
                DrawTexture(c, h, color);
                break;
            case UiDrawKind.Text:
                DrawText(c, h, color);
                break;
        }
    }

    private void DrawTexture(in UiDrawCommand c, float h, Color tint)
    {
        if (c.Texture == null || !RenderAssets.TryGetTexture(c.Texture, out var texture)) return;
        var gpu = _textures.Get(texture);
        var uv = c.Uv.IsEmpty ? new UiRect(0, 0, 1, 1) : c.Uv;
        var src = new Rectangle(uv.X * gpu.Width, (1f - (uv.Y + uv.Height)) * gpu.Height, uv.Width * gpu.Width, uv.Height * gpu.Height);
        var dst = c.Rect;
        if (c.PreserveAspect && src.Height > 0 && dst.Height > 0)
        {
            var aspect = src.Width / src.Height;
            if (dst.Width / dst.Height > aspect)
            {
                var w = dst.Height * aspect;
                dst = new UiRect(dst.X + (dst.Width - w) * 0.5f, dst.Y, w, dst.Height);
            }
            else
            {
                var hh = dst.Width / aspect;
                dst = new UiRect(dst.X, dst.Y + (dst.Height - hh) * 0.5f, dst.Width, hh);
            }
        }
        Raylib.DrawTexturePro(gpu, src, ToRl(dst, h), Vector2.Zero, 0, tint);
    }

    private void DrawText(in UiDrawCommand c, float h, Color color)
    {
        if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0) return;
        var topLeft = new Vector2(c.Rect.X, h - (c.Rect.Y + c.Rect.Height));
        var font = _fonts.Font;
        if (c.Thickness > 0 && c.OutlineColor.A > 0 && OnePassOutline && TryDrawOutlined(c.Text, topLeft, c.FontSize, c.Thickness * 0.8f, color, RaylibConvert.ToRl(c.OutlineColor)))
            return;
        fixed (byte* utf8 = _utf8.Encode(c.Text))
        {
            var text = (sbyte*)utf8;
            if (c.Thickness > 0 && c.OutlineColor.A > 0)
            {
                var rim = RaylibConvert.ToRl(c.OutlineColor);
                // Four diagonal copies read as an outline at these widths and cost half of eight: text is the dearest
                // thing the interface draws under software rendering.
                var t = c.Thickness * 0.8f;
                for (var k = 0; k < 4; k++)
                {
                    var d = new Vector2((k & 1) == 0 ? -t : t, (k & 2) == 0 ? -t : t);
                    Raylib.DrawTextEx(font, text, topLeft + d, c.FontSize, 0, rim);
                }
            }
            if (color.A > 0) Raylib.DrawTextEx(font, text, topLeft, c.FontSize, 0, color);
        }
    }

    private UiShader? _shader;

    /// <summary>Outlined text goes out one quad per glyph through <paramref name="shader"/>, which the overlay has
    /// switched on (only with a font whose atlas has room around each glyph); null for the five-copy way.</summary>
    public void UseOnePassOutline(UiShader? shader) => _shader = shader;

    private bool OnePassOutline => _shader != null;

    /// <summary>Lays the text out as raylib does and sends one quad per glyph, each reaching out far enough for the
    /// rim. False (nothing drawn) when the rim would reach past the room around the glyphs, or for several lines.</summary>
    private bool TryDrawOutlined(string text, Vector2 topLeft, float size, float rim, Color fill, Color rimColor)
    {
        var font = _fonts.Font;
        var scale = size / font.BaseSize;
        var offset = rim / scale;
        var reach = FontCache.DrawPadding + offset;
        if (reach + offset + 1 > FontCache.AtlasPadding || text.Contains('\n')) return false;
        var aw = (float)font.Texture.Width;
        var ah = (float)font.Texture.Height;
        _shader!.SetOutline(rim);
        var rg = rimColor.R * 256f + rimColor.G;
        var ba = rimColor.B * 256f + rimColor.A;
        var x = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            var index = Raylib.GetGlyphIndex(font, cp);
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            if (cp != ' ' && cp != '\t')
            {
                var x0 = topLeft.X + x + (glyph.OffsetX - reach) * scale;
                var y0 = topLeft.Y + (glyph.OffsetY - reach) * scale;
                var x1 = x0 + (rec.Width + 2 * reach) * scale;
                var y1 = y0 + (rec.Height + 2 * reach) * scale;
                var u0 = (rec.X - reach) / aw;
                var v0 = (rec.Y - reach) / ah;
                var u1 = (rec.X + rec.Width + reach) / aw;
                var v1 = (rec.Y + rec.Height + reach) / ah;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.SetTexture(font.Texture.Id);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(fill.R, fill.G, fill.B, fill.A);
                Rlgl.Normal3f(rg, ba, 1f);
                Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
                Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
                Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
                Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
            x += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * scale;
        }
        // raylib's own quads carry this normal; anything drawn next must not read as a rim.
        Rlgl.Normal3f(0, 0, 1);
        return true;
    }

    private static float Roundness(UiRect r, float radius)
    {
        var side = MathF.Min(r.Width, r.Height);
        return side <= 0 ? 0 : Math.Clamp(radius * 2f / side, 0f, 1f);
    }

    private static Rectangle ToRl(UiRect r, float h) => new(r.X, h - (r.Y + r.Height), r.Width, r.Height);

    private static Vector2 Flip(Vector2 p, float h) => new(p.X, h - p.Y);
}
