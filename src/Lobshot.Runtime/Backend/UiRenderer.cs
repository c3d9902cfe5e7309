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

    private readonly OutlinedTextCache? _textCache;

    public UiRenderer(FontCache fonts, GpuTextureCache textures, OutlinedTextCache? textCache = null)
    {
        _fonts = fonts;
        _textures = textures;
        _textCache = textCache;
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
        // Closes a scissor left by the last command, which would otherwise cut off whatever is
        // drawn next.
        EndClip();
    }

    private void Clip(in UiDrawCommand c, float h)
    {
        if (!c.Clipped) { EndClip(); return; }
        // Neighbouring commands with the same clip share one scissor, since each switch makes
        // raylib flush its batch. The screen height need not be compared: it is fixed during a
        // Draw call.
        if (_scissor && _scissorRect == c.Clip) return;
        EndClip();
        var r = c.Clip.ToTopLeft(h);
        // Scissors take whole pixels: the corner is truncated and the size rounded up, so x 10.6
        // and width 20.2 become 10 and 21.
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        _scissor = true;
        // Kept in the list's own bottom-up form, because that is what the next command's clip is
        // compared with.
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
        // Text is let through with a clear fill because its outline has a colour of its own.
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
                    // The rectangle moves in by half the thickness on each side and the radius
                    // shrinks by the same amount: thickness 4 and radius 10 give an inset of 2 and
                    // a radius of 8. The radius stops at 0 when the line is thicker than the
                    // corner allows.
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
            // Start and end also trade places so the range still ascends: 30 to 90 becomes -90 to
            // -30.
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
                // Discs at both ends give round caps, reaching half the thickness past each end
                // point. A line of zero length still shows as a dot.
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
        // A missing or unknown name draws nothing.
        if (c.Texture == null || !RenderAssets.TryGetTexture(c.Texture, out var texture)) return;
        var gpu = _textures.Get(texture);
        var uv = c.Uv.IsEmpty ? new UiRect(0, 0, 1, 1) : c.Uv;
        // Uv counts from the bottom and the source rectangle from the top: uv y 0 with height 0.25
        // starts at 0.75 of the texture height. An empty Uv selects the whole texture.
        var src = new Rectangle(uv.X * gpu.Width, (1f - (uv.Y + uv.Height)) * gpu.Height, uv.Width * gpu.Width, uv.Height * gpu.Height);
        var dst = c.Rect;
        if (c.PreserveAspect && src.Height > 0 && dst.Height > 0)
        {
            // Fits the image inside the rectangle and centres it. A 2:1 image in a 100x100
            // rectangle becomes 100x50, moved up by 25; a 1:2 image becomes 50x100, moved right by
            // 25. The zero checks above protect both divisions.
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

    /// <summary>How far the outline's copies are set off diagonally, as a share of its thickness.</summary>
    public const float OutlineReach = 0.8f;

    private void DrawText(in UiDrawCommand c, float h, Color color)
    {
        if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0) return;
        if (_textCache != null && OutlinedTextCache.Serves(c) && _textCache.TryDraw(c, h)) return;
        var topLeft = OutlinedTextCache.TopLeft(c, h);
        var font = _fonts.Font;
        fixed (byte* utf8 = _utf8.Encode(c.Text))
        {
            var text = (sbyte*)utf8;
            if (c.Thickness > 0 && c.OutlineColor.A > 0)
                DrawOutlinedText(font, text, topLeft, c.FontSize, c.Thickness * OutlineReach, color, RaylibConvert.ToRl(c.OutlineColor));
            else if (color.A > 0) Raylib.DrawTextEx(font, text, topLeft, c.FontSize, 0, color);
        }
    }

    /// <summary>Four diagonal copies in the rim colour, set off by <paramref name="reach"/>, then the fill. They read
    /// as an outline at these widths and cost half of eight. One quad per glyph through a shader that samples the rim
    /// itself costs more: software GL runs every branch of a pixel stage for every pixel, so each panel and ring drawn
    /// through that shader paid for the four rim samples too. Texts that hold still are drawn this way once, into
    /// <see cref="OutlinedTextCache"/>.</summary>
    public static void DrawOutlinedText(Font font, sbyte* text, Vector2 topLeft, float size, float reach, Color fill, Color rim)
    {
        for (var k = 0; k < 4; k++)
        {
            var d = new Vector2((k & 1) == 0 ? -reach : reach, (k & 2) == 0 ? -reach : reach);
            Raylib.DrawTextEx(font, text, topLeft + d, size, 0, rim);
        }
        if (fill.A > 0) Raylib.DrawTextEx(font, text, topLeft, size, 0, fill);
    }

    private static float Roundness(UiRect r, float radius)
    {
        // Raylib takes rounding as a share of half the shorter side: radius 8 on a side of 40
        // gives 0.4, and radius 30 is capped at 1. An empty rectangle gives 0 instead of dividing
        // by zero.
        var side = MathF.Min(r.Width, r.Height);
        return side <= 0 ? 0 : Math.Clamp(radius * 2f / side, 0f, 1f);
    }

    /// <summary>
    /// Raylib places a rectangle by its top edge, so the height is subtracted too: y 10 and height
    /// 20 on a screen of 100 give 70, where Flip would turn a point at 10 into 90.
    /// </summary>
    private static Rectangle ToRl(UiRect r, float h) => new(r.X, h - (r.Y + r.Height), r.Width, r.Height);

    private static Vector2 Flip(Vector2 p, float h) => new(p.X, h - p.Y);
}
