using Lobshot.Runtime.Hosting;

namespace Lobshot.Game.Dev;

/// <summary>Puts a built-in player of the given style on a run, with the end-panel presser that keeps the rounds
/// coming (a person takes a second or three to press; the chaos player may hit the button itself first).</summary>
public static class BuiltInPlayers
{
    public static void Attach(IFrameHost host, PlayerStyle style, int seed)
    {
        var panelWait = new Random(unchecked(seed * 7919 + 404));
        switch (style)
        {
            case PlayerStyle.Casual:
                new CasualPlayer(seed).Attach(host);
                new EndPanelAutoPress(() => panelWait.Next(60, 181)).Attach(host);
                break;
            case PlayerStyle.Idle:
                new IdlePlayer(seed).Attach(host);
                new EndPanelAutoPress(() => panelWait.Next(60, 181)).Attach(host);
                break;
            case PlayerStyle.Chaos:
                new ChaosPlayer(seed).Attach(host);
                new EndPanelAutoPress(() => 600).Attach(host);
                break;
            default:
                new AutoPlayer().Attach(host);
                new EndPanelAutoPress().Attach(host);
                break;
        }
    }

    /// <summary>The style named on the command line (case does not matter); false for an unknown name.</summary>
    public static bool TryParse(string? text, out PlayerStyle style)
    {
        style = PlayerStyle.Expert;
        if (string.IsNullOrEmpty(text)) return true;
        return Enum.TryParse(text, ignoreCase: true, out style) && Enum.IsDefined(style) && !int.TryParse(text, out _);
    }
}
