using Lobshot.Game.Core;
using Lobshot.Runtime.Hosting;
using Lobshot.Runtime.Input;
using Lobshot.Runtime.Replays;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.UI;

/// <summary>
/// The pause panel over the frozen game, the levels panel and the key help. Esc or P opens and closes the pause
/// panel (Esc first closes the help or the levels panel when one is up); the window going to the background opens
/// it too, and the game stays paused when the window comes back until the player resumes. While it is open the game
/// is paused through <see cref="GamePause"/> (no game time passes, sound holds); closing it, or the scene going away,
/// lifts that pause. F1 shows or hides the help. On the start panel a "Levels" button opens the level selector.
/// Every field is set by the level data; a missing one leaves its part out.
/// </summary>
public sealed partial class PauseMenu : Component, IFrameUpdate
{
    public SceneObject? panel;
    public SceneObject? levelsPanel;
    public SceneObject? helpPanel;
    public Runtime.UI.Text? txtHelp;

    /// <summary>Shown only when the run is being recorded (in the window).</summary>
    public SceneObject? saveReplayButton;

    /// <summary>Shown while the start panel is (the level selector before the first round).</summary>
    public SceneObject? startLevelsButton;

    public static PauseMenu? Current => InstanceSlot<PauseMenu>.Get();

    /// <summary>Seconds after the window comes back during which presses do nothing.</summary>
    public const float ReturnClickGuardSeconds = 0.3f;

    /// <summary>True while the pause panel (or the levels panel opened from it) holds the game.</summary>
    public bool IsOpen { get; private set; }

    public bool LevelsOpen => levelsPanel.Exists() && levelsPanel.ActiveSelf;
    public bool HelpOpen => helpPanel.Exists() && helpPanel.ActiveSelf;

    protected override void OnCreate()
    {
        InstanceSlot<PauseMenu>.Set(this);
        if (panel.Exists()) panel.SetActive(false);
        if (levelsPanel.Exists()) levelsPanel.SetActive(false);
        if (helpPanel.Exists()) helpPanel.SetActive(false);
        if (txtHelp.Exists()) txtHelp.Value = KeyHelp.Text;
        Engine.GetSystem<AppLifecycle>().PauseChanged += OnAppPauseChanged;
    }

    protected override void OnFirstFrame()
    {
        if (saveReplayButton.Exists()) saveReplayButton.SetActive(Engine.FindSystem<ReplayRequests>()?.Recording == true);
        BuildSettings();
        UpdateStartButton();
    }

    protected override void OnDisable() => Engine.FindSystem<GamePause>()?.Set(PauseReasons.Menu, false);

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(InstanceSlot<PauseMenu>.Get(), this)) InstanceSlot<PauseMenu>.Set(null);
        Engine.FindSystem<AppLifecycle>()?.PauseChanged -= OnAppPauseChanged;
        Engine.FindSystem<GameSettings>()?.Changed -= RefreshSettings;
    }

    public void Update()
    {
        var input = Engine.Input;
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.P)) Back();
        if (input.GetKeyDown(Key.F1)) SetHelp(!HelpOpen);
        UpdateStartButton();
        if (IsOpen) RefreshSwitchesIfStale();
    }

    /// <summary>What Esc does: closes the topmost of help, levels and pause panel, or opens the pause panel.</summary>
    public void Back()
    {
        if (HelpOpen) SetHelp(false);
        else if (LevelsOpen) BtnCloseLevels();
        else if (IsOpen) Close();
        else Open();
    }

    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        Engine.GetSystem<GamePause>().Set(PauseReasons.Menu, true);
        RefreshSettings();
        // Over an open level selector (going to the background from the start panel's) the panel waits beneath
        // until the selector closes, as when the selector was opened from it; shown now it peeks out around it.
        if (panel.Exists()) panel.SetActive(!LevelsOpen);
    }

    public void Close()
    {
        if (levelsPanel.Exists()) levelsPanel.SetActive(false);
        if (!IsOpen) return;
        IsOpen = false;
        if (panel.Exists()) panel.SetActive(false);
        Engine.GetSystem<GamePause>().Set(PauseReasons.Menu, false);
    }

    public void BtnResume() => Close();

    /// <summary>Opens the level selector over the pause panel (or over the start panel).</summary>
    public void BtnLevels()
    {
        if (!levelsPanel.Exists()) return;
        if (panel.Exists()) panel.SetActive(false);
        levelsPanel.SetActive(true);
    }

    /// <summary>Back from the level selector: to the pause panel when the game is paused, else to the start panel.</summary>
    public void BtnCloseLevels()
    {
        if (levelsPanel.Exists()) levelsPanel.SetActive(false);
        if (IsOpen && panel.Exists()) panel.SetActive(true);
    }

    /// <summary>Plays this round's level again from its start panel. A win has already stored the next level as the
    /// one to play, so this round's level is stored again first (the levels reached stay unlocked).</summary>
    public void BtnRestartLevel()
    {
        if (GameplayManager.HasInstance) SaveData.Instance.SetLevel(GameplayManager.Instance.level - 1);
        Engine.Scenes.Load(Engine.Scenes.ActiveIndex);
    }

    /// <summary>Closes the game; progress is written as it happens, so nothing is lost.</summary>
    public void BtnQuit() => Engine.Quit();

    public void BtnHelp() => SetHelp(!HelpOpen);

    /// <summary>Saves the recording of the session so far, as F8 does; the window says where.</summary>
    public void BtnSaveReplay() => Engine.GetSystem<ReplayRequests>().RequestSave();

    private void SetHelp(bool on)
    {
        if (helpPanel.Exists()) helpPanel.SetActive(on);
    }

    private void OnAppPauseChanged(bool paused)
    {
        if (!IsAlive) return;
        if (paused) Open();
        // The player often comes back by clicking into the window, where the throws start: that click would land
        // on the panel (Quit, Restart level, Levels) that going away opened.
        else if (IsOpen) Engine.FindSystem<Runtime.UI.UiSystem>()?.SwallowPressesFor(ReturnClickGuardSeconds);
    }

    private void UpdateStartButton()
    {
        if (!startLevelsButton.Exists()) return;
        var show = UiManager.HasInstance && UiManager.Instance.startPanel.Exists() && UiManager.Instance.startPanel.ActiveSelf
            && !IsOpen && !LevelsOpen;
        if (startLevelsButton.ActiveSelf != show) startLevelsButton.SetActive(show);
    }
}
