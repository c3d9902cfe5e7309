/*
 * Supplies the scene-building and pointer helpers of the interface tests, with two probe
 * components that record what they receive. Canvas comes first, since Element needs a parent
 * component to take its engine and transform from. The pointer helpers change the input state and
 * then run a frame, so results can be read as soon as they return.
 */
using System.Numerics;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.UI;

namespace Lobshot.Runtime.Tests.UI;

/// <summary>Builds small interfaces in code and drives the pointer.</summary>
internal static class UiKit
{
    public static Canvas Canvas(Engine engine, string name = "Canvas", int sortOrder = 0)
    {
        var obj = engine.CreateObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    public static RectTransform Element(Component parent, string name, AnchorPreset anchors, Vector2 size, Vector2 position = default, bool image = true)
    {
        var obj = parent.Engine.CreateObject(name, parent.Transform);
        var rt = obj.AddComponent<RectTransform>();
        rt.SetAnchors(anchors);
        // With point anchors this is the element's size; with stretched ones it is added to the
        // parent's span, so -80 leaves 40 units free on either side.
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        if (image) obj.AddComponent<Image>();
        return rt;
    }

    public static void Press(Tests.Support.TestEngine t, Vector2 at)
    {
        t.Engine.Input.PointerDown(at);
        t.Frames(1);
    }

    public static void Release(Tests.Support.TestEngine t, Vector2 at)
    {
        t.Engine.Input.PointerUp(at);
        t.Frames(1);
    }

    public static void Tap(Tests.Support.TestEngine t, Vector2 at)
    {
        // Press and release get a frame each, so the interface handles them as two separate steps.
        Press(t, at);
        Release(t, at);
    }
}

/// <summary>Counts pointer events on its element.</summary>
public sealed class PointerProbe : Component, IUiPointerDownHandler, IUiPointerUpHandler, IUiPointerClickHandler
{
    public int Downs, Ups, Clicks;
    public bool DeactivateOnDown;

    public void OnPointerDown()
    {
        Downs++;
        // The press is counted before the object switches itself off, so a test can still see that
        // it arrived.
        if (DeactivateOnDown) SceneObject.SetActive(false);
    }

    public void OnPointerUp() => Ups++;
    public void OnPointerClick() => Clicks++;
}

/// <summary>What a world-side per-frame hook sees of the pointer (like the throw control).</summary>
public sealed class WorldPressProbe : Component, IFrameUpdate
{
    public int WorldPresses, UiPresses;
    public readonly List<bool> OverUiWhileHeld = new();

    public void Update()
    {
        var input = Engine.Input;
        if (input.PointerWentDown)
        {
            if (input.PointerOverUi) UiPresses++;
            else WorldPresses++;
        }
        // The release frame is included, so the list covers the whole gesture, one entry per
        // frame.
        if (input.PointerHeld || input.PointerWentUp) OverUiWhileHeld.Add(input.PointerOverUi);
    }
}
