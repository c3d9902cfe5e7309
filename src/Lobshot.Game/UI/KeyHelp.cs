namespace Lobshot.Game.UI;

/// <summary>The player's keys and mouse use, as the help overlay (F1) and the command line's help show them.</summary>
public static class KeyHelp
{
    public static readonly IReadOnlyList<string> Lines = new[]
    {
        "Click: start the round",
        "Press on the lower half and drag up: throw",
        "Drag further: throw harder; end left or right: aim",
        "Esc or P: pause (settings, levels, quit)",
        "F11: fullscreen",
        "F8: save a replay (to report a problem)",
        "F1: show or hide these keys",
    };

    public static string Text => string.Join("\n", Lines);
}
