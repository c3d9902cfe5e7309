using Lobshot.Runtime.Debug;
using Lobshot.Runtime.Scenes;
using Color = Lobshot.Runtime.Mathematics.Color;

namespace Lobshot.Game.Dev;

/// <summary>Outlines the bounds of this object's renderer in the debug view. The game has no editor selection, so an
/// outline asked for only while selected is never drawn.</summary>
public sealed class DrawBound : Component, IDebugDrawable
{
    public bool debug = true;
    public bool debugOnSelected;
    public Color color = new(1f, 0f, 0f, 1f);

    public void OnDebugDraw()
    {
        if (!debug || debugOnSelected) return;
        Gizmoss.Color = color;
        Gizmoss.DrawObjectBound(Transform, false);
    }
}
