namespace Lobshot.Runtime.Debug;

/// <summary>
/// Immediate-mode debug text over everything, for the engine that is stepping. Valid inside
/// <see cref="IDebugGui.OnDebugGui"/> (calls at other times are ignored). Elements stack downwards in the current
/// area (the whole window unless <see cref="BeginArea"/> opened one); coordinates are pixels from the window's
/// top-left, as text flows.
/// </summary>
public static class DebugGui
{
    private static DebugGuiSystem? Pass => Loop.Engine.Current?.FindSystem<DebugGuiSystem>() is { InPass: true } s ? s : null;

    public static void BeginArea(float x, float y, float width, float height) => Pass?.BeginArea(x, y, width, height);

    public static void EndArea() => Pass?.EndArea();

    /// <summary>Plain text.</summary>
    public static void Label(string text, GuiStyle? style = null) => Pass?.Element(text, style, box: false);

    /// <summary>Text in a box (the style's background, or a dark one).</summary>
    public static void TextArea(string text, GuiStyle? style = null) => Pass?.Element(text, style, box: true);

    /// <summary>Empty vertical space in pixels.</summary>
    public static void Space(float pixels) => Pass?.Space(pixels);
}
