using System.Numerics;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.UI;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle, in canvas units (y up). The anchors are fractions of
/// the parent rectangle; the element's size is the anchors' spread plus <see cref="SizeDelta"/>; its pivot sits at
/// <see cref="AnchoredPosition"/> from the anchors' reference point, plus the transform's local position (x, y) as a
/// free offset (so moving the local position, by code or a tween, slides an element from where its anchors put it).
/// The transform's local scale (x, y) scales the element and its children about the pivot. Rotation is ignored.
/// An object under a canvas without this component fills its parent's rectangle.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 SizeDelta = new(100, 100);
    public Vector2 AnchoredPosition;

    /// <summary>Extra scale that does not touch the transform (a button's press), multiplied into the local scale.</summary>
    internal float VisualScale { get; set; } = 1f;

    /// <summary>Sets anchors and pivot from a preset (level data can name one); reads back as <see cref="AnchorPreset.Custom"/>.</summary>
    public AnchorPreset Anchors
    {
        get => AnchorPreset.Custom;
        set => SetAnchors(value);
    }

    public void SetAnchors(AnchorPreset preset)
    {
        (Vector2 min, Vector2 max) = preset switch
        {
            AnchorPreset.TopLeft => (new Vector2(0, 1), new Vector2(0, 1)),
            AnchorPreset.TopCenter => (new Vector2(0.5f, 1), new Vector2(0.5f, 1)),
            AnchorPreset.TopRight => (new Vector2(1, 1), new Vector2(1, 1)),
            AnchorPreset.MiddleLeft => (new Vector2(0, 0.5f), new Vector2(0, 0.5f)),
            AnchorPreset.Center => (new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)),
            AnchorPreset.MiddleRight => (new Vector2(1, 0.5f), new Vector2(1, 0.5f)),
            AnchorPreset.BottomLeft => (new Vector2(0, 0), new Vector2(0, 0)),
            AnchorPreset.BottomCenter => (new Vector2(0.5f, 0), new Vector2(0.5f, 0)),
            AnchorPreset.BottomRight => (new Vector2(1, 0), new Vector2(1, 0)),
            AnchorPreset.StretchTop => (new Vector2(0, 1), new Vector2(1, 1)),
            AnchorPreset.StretchMiddle => (new Vector2(0, 0.5f), new Vector2(1, 0.5f)),
            AnchorPreset.StretchBottom => (new Vector2(0, 0), new Vector2(1, 0)),
            AnchorPreset.StretchLeft => (new Vector2(0, 0), new Vector2(0, 1)),
            AnchorPreset.StretchCenter => (new Vector2(0.5f, 0), new Vector2(0.5f, 1)),
            AnchorPreset.StretchRight => (new Vector2(1, 0), new Vector2(1, 1)),
            AnchorPreset.StretchAll => (new Vector2(0, 0), new Vector2(1, 1)),
            _ => (AnchorMin, AnchorMax),
        };
        if (preset == AnchorPreset.Custom) return;
        AnchorMin = min;
        AnchorMax = max;
        // The pivot follows a point anchor and centres on a stretched axis, so an anchored position is an inset.
        Pivot = new Vector2(min.X == max.X ? min.X : 0.5f, min.Y == max.Y ? min.Y : 0.5f);
        if (min.X != max.X) SizeDelta.X = 0;
        if (min.Y != max.Y) SizeDelta.Y = 0;
    }

    /// <summary>Fills the parent rectangle exactly.</summary>
    public void Stretch()
    {
        SetAnchors(AnchorPreset.StretchAll);
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The element's rectangle on the screen in pixels (bottom-left origin), computed now from the current
    /// layout; empty when the element is not under an active canvas or its world canvas is off screen.</summary>
    public UiRect GetScreenRect() => TryGetScreenRect(Transform, out var r) ? r : default;

    /// <summary>The centre of <see cref="GetScreenRect"/> in screen pixels (bottom-left origin): where a flying coin aims.</summary>
    public Vector2 ScreenPosition => GetScreenRect().Center;

    /// <summary>The element's own rectangle in canvas units, in its parent's layout space.</summary>
    public UiRect Rect => TryResolve(Transform, out var rect, out _) ? rect : default;

    internal static bool TryGetScreenRect(Transform t, out UiRect screenRect)
    {
        if (!TryResolve(t, out var rect, out var map)) { screenRect = default; return false; }
        screenRect = map.Apply(rect);
        return true;
    }

    /// <summary>Walks up to the outermost canvas and lays the path out downwards.</summary>
    internal static bool TryResolve(Transform t, out UiRect rect, out UiMapping map)
    {
        rect = default;
        map = default;
        var canvas = Canvas.RootCanvasOf(t);
        if (canvas == null || !canvas.SceneObject.ActiveInHierarchy) return false;
        var engine = canvas.Engine;
        var camera = canvas.IsWorldSpace ? engine.GetSystem<UiSystem>().MainCamera : null;
        return Resolve(t, canvas, engine.Input.ScreenSize, camera, out rect, out map);
    }

    private static bool Resolve(Transform t, Canvas canvas, Vector2 screen, Camera? camera, out UiRect rect, out UiMapping map)
    {
        if (t == canvas.Transform) return canvas.TryGetRoot(screen, camera, out rect, out map);
        if (t.Parent == null || !Resolve(t.Parent, canvas, screen, camera, out var parentRect, out var parentMap))
        {
            rect = default;
            map = default;
            return false;
        }
        // A layout group places its children every frame; do it here too so a rectangle asked for early is right.
        var group = t.Parent.SceneObject.GetComponent<UiLayoutGroup>();
        if (group != null && group.Enabled) group.Arrange(parentRect);
        Place(t, t.SceneObject.GetComponent<RectTransform>(), parentRect, parentMap, out rect, out map);
        return true;
    }

    /// <summary>Lays one element out inside its parent's rectangle (layout units) and composes its screen mapping.</summary>
    internal static void Place(Transform t, RectTransform? rt, in UiRect parent, in UiMapping parentMap, out UiRect rect, out UiMapping map)
    {
        Vector2 pivotPos;
        var scale = new Vector2(t.LocalScale.X, t.LocalScale.Y);
        if (rt == null)
        {
            rect = parent;
            pivotPos = parent.Center;
        }
        else
        {
            var aMin = parent.Min + rt.AnchorMin * parent.Size;
            var aMax = parent.Min + rt.AnchorMax * parent.Size;
            var size = aMax - aMin + rt.SizeDelta;
            var reference = aMin + (aMax - aMin) * rt.Pivot;
            pivotPos = reference + rt.AnchoredPosition + new Vector2(t.LocalPosition.X, t.LocalPosition.Y);
            rect = new UiRect(pivotPos - size * rt.Pivot, size);
            scale *= rt.VisualScale;
        }
        // Children and the element itself: x -> pivot + scale * (x - pivot), then the parent's mapping.
        var k = pivotPos - scale * pivotPos;
        map = new UiMapping(parentMap.Scale * scale, parentMap.Apply(k));
    }
}
