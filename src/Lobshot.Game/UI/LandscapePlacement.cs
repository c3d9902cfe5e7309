using System.Numerics;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.UI;

namespace Lobshot.Game.UI;

/// <summary>
/// A second place for a UI element while the window is about as wide as tall or wider (<see cref="fromAspect"/>). The
/// canvas keeps its height there and grows sideways, and the camera shows the street larger, so what sits under the
/// player's feet in a portrait window (the start panel's tutorial) would cover him and moves out to the side. The level data's
/// own place is the portrait one and comes back when the window turns tall again. Checked every frame (a comparison
/// of the window's size); the element moves only when the size changes.
/// </summary>
public sealed class LandscapePlacement : Component, IFrameUpdate
{
    /// <summary>Anchors (and with them the pivot) in landscape; <see cref="AnchorPreset.Custom"/> keeps the portrait ones.</summary>
    public AnchorPreset landscapeAnchors = AnchorPreset.Custom;

    /// <summary>The anchored position in landscape, in canvas units.</summary>
    public Vector2 landscapePosition;

    /// <summary>The element's scale in landscape (the side of a squarish window has less room).</summary>
    public float landscapeScale = 1f;

    /// <summary>The narrowest window (width over height) that counts as landscape.</summary>
    public float fromAspect = 1f;

    /// <summary>In landscape, the room in canvas units kept between the element's place and its parent's right edge
    /// (0: none). A window only just wide enough to count as landscape has less room at the side than
    /// <see cref="landscapePosition"/> asks, and what sits there would run off the screen.</summary>
    public float landscapeRightRoom;

    private RectTransform? _rect;
    private Vector2 _anchorMin, _anchorMax, _pivot, _position;
    private Vector3 _scale;
    private Vector2? _screen;

    protected override void OnCreate()
    {
        _rect = GetComponent<RectTransform>();
        if (_rect == null) return;
        (_anchorMin, _anchorMax, _pivot, _position) = (_rect.AnchorMin, _rect.AnchorMax, _rect.Pivot, _rect.AnchoredPosition);
        _scale = Transform.LocalScale;
        Apply();
    }

    public void Update() => Apply();

    private void Apply()
    {
        if (_rect == null) return;
        var screen = Engine.Input.ScreenSize;
        if (screen == _screen) return;
        _screen = screen;
        var landscape = screen.X >= screen.Y * fromAspect;
        (_rect.AnchorMin, _rect.AnchorMax, _rect.Pivot) = (_anchorMin, _anchorMax, _pivot);
        if (landscape) _rect.SetAnchors(landscapeAnchors);
        _rect.AnchoredPosition = landscape ? KeptInside(landscapePosition) : _position;
        Transform.LocalScale = landscape ? _scale * landscapeScale : _scale;
    }

    private Vector2 KeptInside(Vector2 position)
    {
        var parent = Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        if (landscapeRightRoom <= 0f || parent == null) return position;
        var width = parent.Rect.Width;
        if (width <= 0f)
        {
            // Not laid out (a hidden panel): look again next frame.
            _screen = null;
            return position;
        }
        // The anchored position counts from the anchor, which sits this far from the parent's right edge.
        var toRightEdge = width * (1f - _rect!.AnchorMin.X);
        return position with { X = MathF.Min(position.X, toRightEdge - landscapeRightRoom) };
    }
}
