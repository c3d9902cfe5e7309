/*
 * Rebuilds the interface's draw list and hit list from the canvases on each pass. Layout clears
 * both lists, updates the depth of world canvases, sorts the canvases back to front and starts one
 * recursive walk per root canvas. Emit handles one element: it applies group settings, paints
 * shadow, picture and text, records a hit entry, then places and visits the children. Alpha and
 * the press flags travel down as arguments, while the clip travels through the shared Painter and
 * must be put back after each element. The paint methods turn components into painter calls in
 * screen pixels.
 */
using System.Numerics;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.UI;

public sealed partial class UiSystem
{
    /// <summary>
    /// Read once per pass, so the buttons animated in one walk share the same time.
    /// </summary>
    private float _now;
    /// <summary>
    /// May hold a destroyed or switched-off camera; read it through MainCamera, which checks it
    /// first.
    /// </summary>
    private Camera? _camera;

    protected internal override void LateFrameUpdate(float dt) => Layout();

    /// <summary>Lays every canvas out and rebuilds <see cref="DrawList"/> and the hit list now (the late update does
    /// this every frame; call it to see a change at once).</summary>
    public void Layout()
    {
        DrawList.Clear();
        _hits.Clear();
        _now = Engine.Time.UnscaledTime;
        var screen = Engine.Input.ScreenSize;
        // Without a world canvas the camera stays null, which spares the lookup.
        var camera = HasWorldCanvas() ? MainCamera : null;

        // Must run before the sort, which compares LastDepth. FaceCamera copies the camera's
        // rotation, so the canvas lies parallel to the view plane instead of aiming at the
        // camera's position.
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsWorldSpace || camera == null) continue;
            if (c.FaceCamera) c.Transform.Rotation = camera.Transform.Rotation;
            c.LastDepth = camera.WorldToViewportPoint(c.Transform.Position).Z;
        }
        SortCanvases();

        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            // A canvas nested in another is skipped here because the walk of its root canvas
            // reaches it as a child.
            if (!canvas.IsActiveAndEnabled || Canvas.RootCanvasOf(canvas.Transform) != canvas) continue;
            if (!canvas.TryGetRoot(screen, camera, out var rect, out var map)) continue;
            Painter.WorldSpace = canvas.IsWorldSpace;
            // Starts each canvas unclipped, even if an exception cut an earlier walk short before
            // it restored the clip.
            Painter.Clipped = false;
            Painter.Clip = default;
            // Elements of world canvases get no hit entries, so presses pass through them.
            var hittable = canvas.ReceivesPointer && !canvas.IsWorldSpace;
            Emit(canvas.Transform, rect, map, 1f, hittable, true);
        }
    }

    /// <summary>The main camera, looked up again only when the one found last is gone or switched off (the scene-wide
    /// search allocates, so it is not repeated every frame).</summary>
    internal Camera? MainCamera
    {
        get
        {
            // When Camera.Main finds nothing the field becomes null, so the next read searches
            // again.
            if (!(_camera.Exists() && _camera!.Enabled && _camera.SceneObject.ActiveInHierarchy)) _camera = Camera.Main;
            return _camera;
        }
    }

    private bool HasWorldCanvas()
    {
        for (var i = 0; i < _canvases.Count; i++)
            if (_canvases[i].IsWorldSpace) return true;
        return false;
    }

    // Stable insertion sort: world canvases far to near, then screen canvases by sort order, then by age.
    private void SortCanvases()
    {
        for (var i = 1; i < _canvases.Count; i++)
        {
            var item = _canvases[i];
            var j = i - 1;
            // The strict comparison leaves equal items in place, which keeps the sort stable. An
            // order that barely changes between frames costs little more than one pass.
            while (j >= 0 && Compare(_canvases[j], item) > 0)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = item;
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        // World canvases come first and so lie beneath the screen canvases.
        if (a.IsWorldSpace != b.IsWorldSpace) return a.IsWorldSpace ? -1 : 1;
        if (a.IsWorldSpace)
        {
            // Operands are reversed so the larger depth sorts first: with a at 12 and b at 5 the
            // result is negative and a is drawn before b.
            var d = b.LastDepth.CompareTo(a.LastDepth);
            if (d != 0) return d;
        }
        else if (a.SortOrder != b.SortOrder) return a.SortOrder.CompareTo(b.SortOrder);
        return a.RegistrationOrder.CompareTo(b.RegistrationOrder);
    }

    /// <summary>
    /// Visits one element and then its subtree. The rect is in layout units and map takes it to
    /// pixels; alpha, hittable and interactable carry the combined effect of the ancestors.
    /// </summary>
    private void Emit(Transform t, in UiRect rect, in UiMapping map, float alpha, bool hittable, bool interactable)
    {
        var obj = t.SceneObject;
        var group = obj.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled)
        {
            // Group settings only tighten on the way down: two nested groups at 0.5 give 0.25, and
            // a child group cannot turn back on what a parent turned off.
            alpha *= Math.Clamp(group.Alpha, 0f, 1f);
            hittable &= group.BlocksRaycasts;
            interactable &= group.Interactable;
        }
        var screenRect = map.Apply(rect);
        var px = map.PixelsPerUnit;
        var button = obj.GetComponent<Button>();
        // Written on each walk, even when the element is fully transparent, so the button follows
        // changes in its parent groups.
        if (button != null) button.GroupInteractable = interactable;

        // Zero alpha or an empty rectangle skips the painting alone. The children are still
        // visited, since they have rectangles of their own, and a transparent element can still
        // take presses.
        if (alpha > 0f && !screenRect.IsEmpty)
        {
            var shadow = obj.GetComponent<Shadow>();
            var image = obj.GetComponent<Image>();
            var text = obj.GetComponent<Text>();
            if (shadow != null && shadow.Enabled) PaintShadow(shadow, image, text, screenRect, px, alpha);
            if (image != null && image.Enabled) PaintImage(image, screenRect, px, alpha);
            if (text != null && text.Enabled) PaintText(text, screenRect, px, alpha, Vector2.Zero, null);
        }
        // Entries are added in drawing order, so a later one lies on top. Each keeps the clip of
        // its ancestors, because the element's own mask is not applied yet.
        if (hittable && !screenRect.IsEmpty && IsHitTarget(obj))
            _hits.Add(new HitEntry(t, screenRect, Painter.Clipped, Painter.Clip));

        // The mask affects the children and not the element's own picture, painted above. Siblings
        // share the painter, so the old clip is saved here and restored at the end.
        var savedClipped = Painter.Clipped;
        var savedClip = Painter.Clip;
        var mask = obj.GetComponent<RectMask>();
        if (mask != null && mask.Enabled)
        {
            // Nested masks intersect, so an inner mask cannot reveal what an outer one hides.
            Painter.Clip = savedClipped ? savedClip.Intersect(screenRect) : screenRect;
            Painter.Clipped = true;
        }
        // Must come before the loop, because Arrange writes the anchors and sizes that Place reads
        // for each child.
        var layout = obj.GetComponent<UiLayoutGroup>();
        if (layout != null && layout.Enabled) layout.Arrange(rect);

        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var co = child.SceneObject;
            // ActiveSelf is enough, since the walk gets here only through active ancestors.
            if (!co.IsAlive || !co.ActiveSelf) continue;
            var crt = co.GetComponent<RectTransform>();
            var cb = co.GetComponent<Button>();
            // Runs before Place, so a change to the child's RectTransform counts in this same
            // pass.
            if (cb != null && cb.Enabled) cb.Animate(_now, crt);
            RectTransform.Place(child, crt, rect, map, out var cr, out var cm);
            Emit(child, cr, cm, alpha, hittable, interactable);
        }
        Painter.Clipped = savedClipped;
        Painter.Clip = savedClip;
    }

    /// <summary>A picture decides by its raycast flag (a hidden or see-through-to-presses image lets them pass);
    /// without one, an element takes presses when its label asks to or when it handles them itself.</summary>
    private static bool IsHitTarget(SceneObject obj)
    {
        var image = obj.GetComponent<Image>();
        var text = obj.GetComponent<Text>();
        // Tested before the picture, so a label that asks for presses gets them even when the
        // image lets them pass.
        if (text is { Enabled: true, RaycastTarget: true }) return true;
        if (image != null) return image is { Enabled: true, RaycastTarget: true };
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // The or patterns belong to the is test, so the alive and enabled checks apply to all
            // four types.
            if (c.IsAlive && c.Enabled && c is IUiPointerDownHandler or IUiPointerUpHandler or IUiPointerClickHandler or Button) return true;
        }
        return false;
    }

    /// <summary>
    /// Multiplies the colour by the button's current tint, if an enabled button drives it, then
    /// fades it by the group alpha: alpha 0.8 under a group at 0.5 ends at 0.4.
    /// </summary>
    private static Color Final(Color color, Button? tint, float alpha)
    {
        if (tint != null && tint.IsAlive && tint.Enabled)
        {
            var k = tint.CurrentTint;
            color = new Color(color.R * k.R, color.G * k.G, color.B * k.B, color.A * k.A);
        }
        return color.WithAlpha(color.A * alpha);
    }

    private void PaintImage(Image image, UiRect r, float px, float alpha)
    {
        var fill = Math.Clamp(image.FillAmount, 0f, 1f);
        if (fill <= 0f) return;
        var color = Final(image.Color, image.TintSource, alpha);
        var sprite = image.Sprite;
        var p = Painter;

        if (sprite.Texture != null)
        {
            var uv = new UiRect(0, 0, 1, 1);
            // Rectangle and texture part shrink by the same fraction, so the picture is cut and
            // not squashed: a fill of 0.25 on 200 pixels draws 50 pixels from a quarter of the
            // texture.
            if (fill < 1f && image.FillMethod == ImageFillMethod.Horizontal) { r = r with { Width = r.Width * fill }; uv = uv with { Width = fill }; }
            else if (fill < 1f && image.FillMethod == ImageFillMethod.Vertical) { r = r with { Height = r.Height * fill }; uv = uv with { Height = fill }; }
            p.Texture(r, sprite.Texture, uv, color, image.PreserveAspect);
            return;
        }

        var border = image.BorderWidth * px;
        // The border fades with the group but passes no button, so it keeps its colour when the
        // fill is tinted.
        var borderColor = Final(image.BorderColor, null, alpha);
        switch (sprite.Shape)
        {
            case UiShape.Rectangle:
            case UiShape.RoundedRect:
            {
                var radius = sprite.Shape == UiShape.RoundedRect ? sprite.CornerRadius * px : 0f;
                // A radial fill replaces the rectangle with a slice and returns before the border
                // is drawn.
                if (fill < 1f && image.FillMethod == ImageFillMethod.Radial)
                {
                    PaintRadial(r, fill, color);
                    return;
                }
                var filled = r;
                // Vertical fills grow from the bottom edge, others from the left. The outline
                // below still follows the full rectangle, so the unfilled part stays framed.
                if (fill < 1f) filled = image.FillMethod == ImageFillMethod.Vertical ? r with { Height = r.Height * fill } : r with { Width = r.Width * fill };
                p.Rect(filled, color, radius);
                p.RectOutline(r, borderColor, border, radius);
                return;
            }
            case UiShape.Circle:
            {
                if (fill < 1f && image.FillMethod == ImageFillMethod.Radial) { PaintRadial(r, fill, color); return; }
                var radius = MathF.Min(r.Width, r.Height) * 0.5f;
                // The fill clip must be undone before the border ring, which is drawn whole around
                // a partly filled circle.
                var saved = (p.Clipped, p.Clip);
                ApplyFillClip(r, fill, image.FillMethod);
                p.Circle(r.Center, radius, color);
                (p.Clipped, p.Clip) = saved;
                if (border > 0) p.Ring(r.Center, radius - border, radius, 0, 360, borderColor);
                return;
            }
            default:
            {
                var saved = (p.Clipped, p.Clip);
                ApplyFillClip(r, fill, image.FillMethod);
                UiIcons.Paint(p, sprite.Shape, r, color);
                (p.Clipped, p.Clip) = saved;
                return;
            }
        }
    }

    // Partial fills of round shapes and icons clip the full picture to the filled part.
    private void ApplyFillClip(UiRect r, float fill, ImageFillMethod method)
    {
        // A radial part is not a rectangle and cannot be expressed as a clip.
        if (fill >= 1f || method == ImageFillMethod.Radial) return;
        var part = method == ImageFillMethod.Vertical ? r with { Height = r.Height * fill } : r with { Width = r.Width * fill };
        // Narrows an existing mask instead of replacing it. The caller must save and restore the
        // clip around this.
        Painter.Clip = Painter.Clipped ? Painter.Clip.Intersect(part) : part;
        Painter.Clipped = true;
    }

    // Clockwise from the top, like a timer.
    private void PaintRadial(UiRect r, float fill, Color color)
        => Painter.Ring(r.Center, 0f, MathF.Min(r.Width, r.Height) * 0.5f, 90f - 360f * fill, 90f, color);

    /// <summary>
    /// Serves both the text and its shadow: the shadow pass supplies an offset and an override
    /// colour, which turns the outline colour clear.
    /// </summary>
    private void PaintText(Text text, UiRect r, float px, float alpha, Vector2 offset, Color? overrideColor)
    {
        var m = _measurer;
        var layout = text.Layout;
        // Sizes go in as pixels, so wrapping and fitting happen at the size drawn on screen.
        layout.Update(text.Value, text.FontSize * px, r.Width, r.Height, text.Wrap, text.Bold, text.AutoSize, text.MinFontSize * px, m);
        if (layout.LineCount == 0) return;
        // The override colour arrives with the group alpha already applied, so it is not faded
        // twice.
        var color = overrideColor ?? Final(text.Color, text.TintSource, alpha);
        var outlineColor = overrideColor.HasValue ? Color.Clear : Final(text.OutlineColor, null, alpha);
        var outline = text.Outline ? text.OutlineWidth * px : 0f;
        var lh = layout.LineHeight;
        var block = layout.BlockHeight;
        // The top edge of the whole block, with y up. For a box from 100 to 160 and a block of 40,
        // upper gives 160, lower 140 and middle 150.
        var top = text.Alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => r.Y + r.Height,
            TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => r.Y + block,
            _ => r.Center.Y + block * 0.5f,
        };
        for (var i = 0; i < layout.LineCount; i++)
        {
            // Each line is aligned by its own width, so short lines centre or right-align
            // separately.
            var w = layout.LineWidth(i);
            var x = text.Alignment switch
            {
                TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => r.X,
                TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => r.X + r.Width - w,
                _ => r.Center.X - w * 0.5f,
            };
            // Whole pixels: glyphs drawn between pixels come out blurred.
            var y = MathF.Floor(top - (i + 1) * lh + offset.Y + 0.5f);
            // The offset is added before rounding, so shadow text lands on whole pixels too.
            x = MathF.Floor(x + offset.X + 0.5f);
            Painter.Text(new UiRect(x, y, w, lh), layout.Line(i), layout.FontSize, color, text.Bold, outline, outlineColor);
        }
    }

    /// <summary>
    /// Called before the picture and text are painted, so the shadow lies under both.
    /// </summary>
    private void PaintShadow(Shadow shadow, Image? image, Text? text, UiRect r, float px, float alpha)
    {
        var offset = shadow.Offset * px;
        var color = shadow.Color.WithAlpha(shadow.Color.A * alpha);
        // Only code-drawn shapes are repeated in the shadow colour; a textured picture adds no
        // shadow of its own.
        if (image != null && image.Enabled && image.Sprite.Texture == null)
        {
            var sr = new UiRect(r.X + offset.X, r.Y + offset.Y, r.Width, r.Height);
            switch (image.Sprite.Shape)
            {
                case UiShape.Rectangle: Painter.Rect(sr, color); break;
                case UiShape.RoundedRect: Painter.Rect(sr, color, image.Sprite.CornerRadius * px); break;
                case UiShape.Circle: Painter.Circle(sr.Center, MathF.Min(sr.Width, sr.Height) * 0.5f, color); break;
                default: UiIcons.Paint(Painter, image.Sprite.Shape, sr, color); break;
            }
        }
        if (text != null && text.Enabled) PaintText(text, r, px, alpha, offset, color);
    }
}
