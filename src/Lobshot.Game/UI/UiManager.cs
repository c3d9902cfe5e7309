using Lobshot.Runtime.Data;
using System.Globalization;
using System.Numerics;
using Lobshot.Game.Core;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Tweens;
using Lobshot.Runtime.UI;
using Lobshot.Game.Players;

namespace Lobshot.Game.UI;

/// <summary>
/// Drives the screen interface through one round: the start panel until the first tap, the HUD while the round
/// runs, and the win or lose panel one second after it ends, counting the round's coins up. Every field is set by
/// the level data.
/// </summary>
[SceneNeeds(typeof(GameplayManager), typeof(GameFlowService), typeof(UiTapToStart))]
public sealed partial class UiManager : Singleton<UiManager>, IFrameUpdate, IHud
{
    private const float EndPanelDelay = 1.0f;
    /// <summary>Real seconds after an end panel shows during which presses do nothing: a player still tapping out
    /// throws when the round ends would otherwise press Continue or Restart before seeing the panel.</summary>
    public const float EndPanelGuardSeconds = 0.5f;
    private const float PulseScale = 0.1f;
    private const float PulseDuration = 0.2f;
    private const float CountStepDelay = 0.05f;
    private const float IconDistance = 10f;
    private static readonly Vector3 CountPulseEndScale = new(1f, 1.3f, 1f);

    public SceneObject hudPanel = null!;
    public SceneObject startPanel = null!;
    public Text txtStartLevel = null!;
    public Text txtStartCoin = null!;
    public Image icnCollectibleOverlay = null!;
    public Image icnCollectible = null!;
    public Text txtCollectable = null!;
    public SceneObject winPanel = null!;
    public Text txtLevelTextWin = null!;
    public Text txtCollectableWin = null!;
    public SceneObject losePanel = null!;
    public Text txtCollectableLose = null!;
    public Image boosterIcon = null!;
    public Sprite? multiBoosterSprite;
    public Sprite? heavyBoosterSprite;
    public ParticleEffect multiBoosterParticle = null!;
    public ParticleEffect heavyBoosterParticle = null!;

    private readonly Runtime.Sequences.WaitForSeconds _countStep = new(CountStepDelay);
    private bool _endCountDone;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsAlive) Hud.Register(this);
    }

    protected override void OnFirstFrame()
    {
        // Made by the class-wide accessor rather than the level data: there is no layout to drive.
        if (!startPanel.Exists()) return;
        _onIconHidden ??= OnIconHidden;
        var events = GameFlowService.Instance.gameEvents;
        events.OnGameStarted.Add(HideTutorial);
        txtStartLevel.Value = string.Format(CultureInfo.InvariantCulture, "Level {0}", SaveData.Instance.GetLevel() + 1);
        txtStartCoin.Value = string.Format(CultureInfo.InvariantCulture, "{0}", SaveData.Instance.GetCoin());

        events.OnGameStarted.Add(ShowHud);
        events.OnPlayerCollected.Add(UpdateCollectableAnimation);
        events.OnPlayerWon.Add(HideHud);
        events.OnPlayerLose.Add(HideHud);
        events.OnPlayerWon.Add(ShowWin);
        events.OnGameStarted.Add(HideWin);
        events.OnPlayerLose.Add(ShowLose);
        events.OnGameStarted.Add(HideLose);

        Initialize();
    }

    public void Initialize()
    {
        HideHud();
        HideWin();
        HideLose();
        ShowTutorial();
    }

    public void ShowTutorial() => startPanel.SetActive(true);
    public void HideTutorial() => startPanel.SetActive(false);

    public void ShowHud()
    {
        boosterIcon.Transform.LocalScale = Vector3.Zero;
        hudPanel.SetActive(true);
        // The HUD comes up as the round starts, when its enemies (and so its coins) are known.
        PrepareCoinTexts();
        txtCollectable.Value = _coinTexts.Get(Player.Instance.PlayerCollectables);
    }

    public void HideHud() => hudPanel.SetActive(false);

    public void ShowWin() => StartSequence(ShowWinIE(EndPanelDelay));
    public void HideWin() => winPanel.SetActive(false);
    public void ShowLose() => StartSequence(ShowLoseIE(EndPanelDelay));
    public void HideLose() => losePanel.SetActive(false);

    public System.Collections.IEnumerator ShowWinIE(float delay)
    {
        yield return new Runtime.Sequences.WaitForSeconds(delay);
        HideHud();
        winPanel.SetActive(true);
        GuardEndPanel();
        txtLevelTextWin.Value = string.Format(CultureInfo.InvariantCulture, "Level {0}\nCompleted!", GameplayManager.Instance.level);
        StartSequence(UpdateEndGameCollectables());
    }

    public System.Collections.IEnumerator ShowLoseIE(float delay)
    {
        yield return new Runtime.Sequences.WaitForSeconds(delay);
        HideHud();
        losePanel.SetActive(true);
        GuardEndPanel();
        StartSequence(UpdateEndGameCollectables());
    }

    // Each coin counts twice (when it shows and when it arrives); the room above that is for a boss's coins.
    private readonly Kit.CountTexts _coinTexts = new("{0}");

    private void PrepareCoinTexts() => _coinTexts.Prepare(0, 4 * Combat.RoundTally.Instance.EnemiesTotal + 64);

    private void GuardEndPanel() => Engine.FindSystem<UiSystem>()?.SwallowPressesFor(EndPanelGuardSeconds);

    public void UpdateCollectableAnimation()
    {
        txtCollectable.Value = _coinTexts.Get(Player.Instance.PlayerCollectables);
        ShakeScale(txtCollectable.Transform, PulseScale, PulseDuration, Vector3.One);
        ShakeScale(icnCollectible.Transform, PulseScale, PulseDuration, Vector3.One);
        // A coin still flying when the round was won is counted (and saved) after the end panel finished counting:
        // the panel shows it too, so its figure is what the balance grew by.
        if (_endCountDone) CountStepNow(Player.Instance.PlayerCollectables);
    }

    /// <summary>Counts the round's coins up on both end panels, in chunks of a tenth when there are ten or more.</summary>
    public System.Collections.IEnumerator UpdateEndGameCollectables()
    {
        _endCountDone = false;
        SetEndCounters(0);
        var shown = 0;
        var target = Player.Instance.PlayerCollectables;
        if (target >= 10)
        {
            var chunk = target / 10;
            for (var i = 0; i < 10; i++)
            {
                shown += chunk;
                yield return CountStep(shown);
            }
        }
        // Coins that land while the count runs are counted on as they come.
        while (shown < Player.Instance.PlayerCollectables)
        {
            shown++;
            yield return CountStep(shown);
        }
        _endCountDone = true;
    }

    private System.Collections.IEnumerator CountStep(int n)
    {
        CountStepNow(n);
        yield return _countStep;
    }

    private void CountStepNow(int n)
    {
        SetEndCounters(n);
        ShakeScale(txtCollectableWin.Transform.Parent!, PulseScale, CountStepDelay, CountPulseEndScale);
        ShakeScale(txtCollectableLose.Transform.Parent!, PulseScale, CountStepDelay, CountPulseEndScale);
    }

    private void SetEndCounters(int n)
    {
        var text = n.ToString(CultureInfo.InvariantCulture);
        txtCollectableWin.Value = text;
        txtCollectableLose.Value = text;
    }

    /// <summary>A scale pulse that restarts from <paramref name="endScale"/> and peaks at the current x scale plus <paramref name="scale"/>.</summary>
    public void ShakeScale(Transform t, float scale, float duration, Vector3 endScale)
    {
        var s = t.LocalScale.X + scale;
        t.DoKill();
        t.LocalScale = endScale;
        t.DoScale(new Vector3(s), duration).SetEase(Ease.Punch);
    }

    /// <summary>The world point, 10 units along the main camera's ray through the HUD coin icon, where coins end.</summary>
    public Vector3 GetCollectibleIconPosition()
    {
        var rect = icnCollectibleOverlay.GetComponent<RectTransform>();
        var screen = rect != null ? rect.ScreenPosition : Vector2.Zero;
        var camera = Camera.Main;
        if (camera == null) return Vector3.Zero;
        return camera.ScreenPointToRay(screen).GetPoint(IconDistance);
    }

    public void BtnContinueWin() => Engine.Scenes.Load(Engine.Scenes.ActiveIndex);
    public void BtnClaimWin() => Engine.Log.Info("Claim");
    public void BtnRestartGameLose() => Engine.Scenes.Load(Engine.Scenes.ActiveIndex);

    public void BtnResumeGameLose()
    {
    }
}
