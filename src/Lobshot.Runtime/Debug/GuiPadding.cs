namespace Lobshot.Runtime.Debug;

/// <summary>Space in pixels between a debug GUI element's edge and its text.</summary>
public readonly record struct GuiPadding(float Left, float Right, float Top, float Bottom)
{
    public GuiPadding(float all) : this(all, all, all, all) { }

    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}
