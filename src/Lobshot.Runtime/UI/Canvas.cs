using System.Numerics;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.UI;

/// <summary>
/// The root of a user interface: everything below its object is laid out in canvas units and drawn by the
/// <see cref="UiSystem"/>, canvas by canvas (world canvases first, farthest first, then screen canvases by
/// <see cref="SortOrder"/>), each element after its parent and in sibling order. A canvas inside another canvas is an
/// ordinary element of the outer one.
/// <para>Screen canvases span the window; they are laid out at <see cref="ReferenceResolution"/> and scaled
/// uniformly (<see cref="ScaleMode"/>). World canvases are a rectangle of <see cref="Size"/> canvas units centred on
/// their transform, <see cref="WorldUnitsPerUnit"/> world units per canvas unit, turned to face the main camera in the
/// late step; they never take pointer events.</para>
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080, 1920);

    public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenSpace;
    public Vector2 ReferenceResolution = DefaultReferenceResolution;
    public CanvasScaleMode ScaleMode = CanvasScaleMode.Expand;

    /// <summary>0 matches the width, 1 the height (with <see cref="CanvasScaleMode.MatchWidthOrHeight"/>).</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>Screen canvases with a higher order are drawn later (on top) and hit-tested first.</summary>
    public int SortOrder;

    /// <summary>False lets presses pass through this whole canvas to the world.</summary>
    public bool ReceivesPointer = true;

    /// <summary>World canvases: the rectangle in canvas units.</summary>
    public Vector2 Size = new(100, 20);

    /// <summary>World canvases: world units per canvas unit (times the transform's scale).</summary>
    public float WorldUnitsPerUnit = 0.01f;

    /// <summary>World canvases: turn to face the main camera every late step.</summary>
    public bool FaceCamera = true;

    internal int RegistrationOrder { get; set; }

    /// <summary>Depth of a world canvas in front of the camera at the last layout (for back-to-front order).</summary>
    internal float LastDepth { get; set; }

    public bool IsWorldSpace => RenderMode == CanvasRenderMode.WorldSpace;

    /// <summary>Pixels per canvas unit of a screen canvas for a window of <paramref name="screen"/> pixels.</summary>
    public float ScreenScale(Vector2 screen)
    {
        var rx = screen.X / MathF.Max(1, ReferenceResolution.X);
        var ry = screen.Y / MathF.Max(1, ReferenceResolution.Y);
        if (rx <= 0 || ry <= 0) return 1f;
        return ScaleMode switch
        {
            CanvasScaleMode.Shrink => MathF.Max(rx, ry),
            CanvasScaleMode.MatchWidthOrHeight => MathF.Pow(2f, float.Lerp(MathF.Log2(rx), MathF.Log2(ry), Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
            _ => MathF.Min(rx, ry),
        };
    }

    /// <summary>The canvas's extent in canvas units for the current window (screen canvases) or <see cref="Size"/>.</summary>
    public Vector2 CanvasSize
    {
        get
        {
            if (IsWorldSpace) return Size;
            var screen = Engine.Input.ScreenSize;
            return screen / ScreenScale(screen);
        }
    }

    /// <summary>The canvas's own rectangle in canvas units and the mapping to screen pixels; false when it cannot be
    /// shown (a world canvas behind the camera or without one).</summary>
    internal bool TryGetRoot(Vector2 screen, Camera? camera, out UiRect rect, out UiMapping map)
    {
        if (!IsWorldSpace)
        {
            var s = ScreenScale(screen);
            rect = new UiRect(0, 0, screen.X / s, screen.Y / s);
            map = new UiMapping(new Vector2(s), Vector2.Zero);
            return true;
        }
        rect = new UiRect(0, 0, Size.X, Size.Y);
        map = default;
        if (camera == null) return false;
        var centre = Transform.Position;
        var c = camera.WorldToScreenPoint(centre);
        LastDepth = c.Z;
        if (c.Z <= camera.NearClip) return false;
        // Pixels per world unit at this depth: project a point one world unit above the centre along the camera's up.
        var up = camera.WorldToScreenPoint(centre + camera.Transform.Up);
        var pixelsPerWorld = new Vector2(up.X - c.X, up.Y - c.Y).Length();
        var k = pixelsPerWorld * WorldUnitsPerUnit * MathF.Abs(Transform.LossyScale.Y);
        map = new UiMapping(new Vector2(k), new Vector2(c.X - k * Size.X * 0.5f, c.Y - k * Size.Y * 0.5f));
        return true;
    }

    protected internal override void OnEnable() => Engine.GetSystem<UiSystem>().Register(this);

    protected internal override void OnDisable() => Engine.FindSystem<UiSystem>()?.Unregister(this);

    /// <summary>The outermost canvas above (or on) a transform, or null when it is not part of a user interface.</summary>
    public static Canvas? RootCanvasOf(Transform t)
    {
        Canvas? found = null;
        for (var p = t; p != null; p = p.Parent)
        {
            var c = p.SceneObject.GetComponent<Canvas>();
            if (c != null) found = c;
        }
        return found;
    }
}
