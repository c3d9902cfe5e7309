namespace Lobshot.Runtime.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the whole window, laid out at a reference resolution and scaled to the window.</summary>
    ScreenSpace,

    /// <summary>Placed at its transform in the world (a bar over a character), turned to face the main camera.</summary>
    WorldSpace,
}
