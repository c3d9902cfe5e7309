using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.UI;

namespace Lobshot.Game.UI;

/// <summary>
/// Keeps a world object (a particle effect) just in front of the camera, on the line of sight through an interface
/// element, so that it seems to sparkle on that element (the HUD's booster icon).
/// </summary>
public sealed class ScreenAnchoredEffect : Component, ILateFrameUpdate
{
    public RectTransform? anchor;

    /// <summary>World units in front of the camera.</summary>
    public float distance = 3f;

    public void LateUpdate()
    {
        if (!anchor.Exists()) return;
        var camera = Camera.Main;
        if (camera == null) return;
        Transform.Position = camera.ScreenPointToRay(anchor.ScreenPosition).GetPoint(distance);
    }
}
