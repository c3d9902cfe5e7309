using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.UI;
using Lobshot.Game.UI;

namespace Lobshot.Game.Dev;

/// <summary>
/// For demos and soak tests: when the win or lose panel has been up for a moment, presses its Continue or Restart
/// button through the pointer, as a person would, so the game goes on round after round.
/// </summary>
public sealed class EndPanelAutoPress
{
    /// <summary>Frames the panel stays up before the press (the coins finish counting).</summary>
    public const int WaitFrames = 100;

    private readonly Func<int>? _nextWait;
    private int _shownFrames;
    private int _wait = WaitFrames;
    private bool _releasePending;

    /// <summary>A presser that waits <see cref="WaitFrames"/>, or as long as <paramref name="nextWait"/> says before each press.</summary>
    public EndPanelAutoPress(Func<int>? nextWait = null)
    {
        _nextWait = nextWait;
        if (nextWait != null) _wait = nextWait();
    }

    public int Presses { get; private set; }

    public void Attach(IFrameHost host) => host.BeforeFrame += Feed;

    public void Feed(Engine engine)
    {
        var input = engine.Input;
        if (_releasePending)
        {
            input.PointerUp(input.PointerPosition);
            _releasePending = false;
            return;
        }
        if (!UiManager.HasInstance) { _shownFrames = 0; return; }
        var ui = UiManager.Instance;
        var method = ui.winPanel.Exists() && ui.winPanel.ActiveInHierarchy ? nameof(UiManager.BtnContinueWin)
            : ui.losePanel.Exists() && ui.losePanel.ActiveInHierarchy ? nameof(UiManager.BtnRestartGameLose)
            : null;
        if (method == null) { _shownFrames = 0; return; }
        if (++_shownFrames < _wait) return;

        var button = FindButton(method == nameof(UiManager.BtnContinueWin) ? ui.winPanel : ui.losePanel, method);
        var rect = button?.GetComponent<RectTransform>();
        if (rect == null) return;
        input.PointerDown(rect.ScreenPosition);
        _releasePending = true;
        _shownFrames = 0;
        if (_nextWait != null) _wait = _nextWait();
        Presses++;
    }

    private static Button? FindButton(SceneObject panel, string method)
    {
        foreach (var b in panel.GetComponentsInChildren<Button>())
            foreach (var a in b.ClickActions)
                if (a.Method == method) return b;
        return null;
    }
}
