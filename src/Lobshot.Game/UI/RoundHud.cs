using System.Numerics;
using Lobshot.Game.Combat;
using Lobshot.Game.Core;
using Lobshot.Game.Pickups;
using Lobshot.Game.Players;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.UI;

namespace Lobshot.Game.UI;

/// <summary>
/// The part of the HUD that tells how the round stands: the level number, a bar of the enemies left (on a boss level
/// the boss's health, grey with a lock while hits only make it flinch), the boosted throws left on the booster icon,
/// and a "Blocked!" flash when a hit on the boss is turned away. Reads the round every frame and writes a text only
/// when what it shows has changed.
/// </summary>
public sealed class RoundHud : Component, IFrameUpdate
{
    public const string LevelFormat = "Level {0}";
    public const string EnemiesLeftFormat = "{0} left";
    public const string BossLabel = "Boss";
    public const string BlockedText = "Blocked!";
    public const float BlockedSeconds = 0.9f;
    public static readonly Color EnemyBarColor = new(1f, 0.55f, 0.22f, 1f);
    public static readonly Color BossBarColor = new(0.18f, 0.78f, 0.35f, 1f);
    public static readonly Color LockedBarColor = new(0.55f, 0.57f, 0.62f, 1f);

    public Text? txtLevel;
    public Image? barFill;
    public Text? txtBar;
    public SceneObject? barLock;
    public Text? txtBlocked;
    public Text? txtBoosterThrows;

    private int _shownLevel = -1;
    private int _shownLeft = -1;
    private readonly Kit.CountTexts _leftTexts = new(EnemiesLeftFormat);
    private readonly Kit.CountTexts _throwTexts = new("{0}");
    private int _shownThrows = -1;
    private bool _shownBoss;
    private int _seenBlocked;
    private float _blockedAge = float.PositiveInfinity;

    public void Update()
    {
        var tally = RoundTally.Instance;
        var level = GameplayManager.Instance.level;
        if (level != _shownLevel && txtLevel.Exists())
        {
            _shownLevel = level;
            txtLevel.Value = string.Format(LevelFormat, level);
        }

        var boss = tally.BossHealth != null;
        if (boss) ShowBoss(tally);
        else ShowEnemies(tally);
        ShowBoosterThrows();
        ShowBlocked(tally);
    }

    private void ShowEnemies(RoundTally tally)
    {
        if (barFill.Exists())
        {
            barFill.FillAmount = tally.EnemiesTotal > 0 ? tally.EnemiesLeft / (float)tally.EnemiesTotal : 0f;
            barFill.Color = EnemyBarColor;
        }
        if (barLock.Exists() && barLock.ActiveSelf) barLock.SetActive(false);
        if ((tally.EnemiesLeft != _shownLeft || _shownBoss) && txtBar.Exists())
        {
            _shownLeft = tally.EnemiesLeft;
            _shownBoss = false;
            // The round's counts are made once, when its enemies are known (the count only goes down from there).
            _leftTexts.Prepare(0, tally.EnemiesTotal);
            txtBar.Value = _leftTexts.Get(tally.EnemiesLeft);
        }
    }

    private void ShowBoss(RoundTally tally)
    {
        if (barFill.Exists())
        {
            barFill.FillAmount = tally.BossHealthFraction;
            barFill.Color = tally.BossLocked ? LockedBarColor : BossBarColor;
        }
        if (barLock.Exists() && barLock.ActiveSelf != tally.BossLocked) barLock.SetActive(tally.BossLocked);
        if (!_shownBoss && txtBar.Exists())
        {
            _shownBoss = true;
            txtBar.Value = BossLabel;
        }
    }

    private void ShowBoosterThrows()
    {
        if (!txtBoosterThrows.Exists()) return;
        var booster = PlayerBooster.Instance;
        // The counts a booster shows, made on the HUD's first frame rather than at the first booster taken.
        _throwTexts.Prepare(1, booster.throwCount);
        var left = booster.isEnabled ? Math.Max(0, PlayerThrow.Instance.remainBoosterThrow) : 0;
        if (left == _shownThrows) return;
        _shownThrows = left;
        txtBoosterThrows.Value = left > 0 ? _throwTexts.Get(left) : "";
    }

    private void ShowBlocked(RoundTally tally)
    {
        if (tally.BlockedHits != _seenBlocked)
        {
            _seenBlocked = tally.BlockedHits;
            _blockedAge = 0f;
            if (txtBlocked.Exists()) txtBlocked.Value = BlockedText;
        }
        if (!txtBlocked.Exists()) return;
        if (_blockedAge > BlockedSeconds)
        {
            if (txtBlocked.Color.A != 0f) txtBlocked.Color = txtBlocked.Color.WithAlpha(0f);
            return;
        }
        _blockedAge += Engine.Time.UnscaledDeltaTime;
        var t = Math.Clamp(_blockedAge / BlockedSeconds, 0f, 1f);
        // A pop that settles, held, then a quick fade at the end.
        var pop = 1f + 0.6f * MathF.Max(0f, 1f - t * 5f);
        txtBlocked.Transform.LocalScale = new Vector3(pop);
        txtBlocked.Color = txtBlocked.Color.WithAlpha(t < 0.7f ? 1f : 1f - (t - 0.7f) / 0.3f);
    }

    /// <summary>What the HUD shows now (for tests and the run summary).</summary>
    public string LevelShown => txtLevel?.Value ?? "";
    public string BarShown => txtBar?.Value ?? "";
    public float BarFill => barFill?.FillAmount ?? 0f;
    public string BoosterThrowsShown => txtBoosterThrows?.Value ?? "";
    public bool BlockedShowing => txtBlocked.Exists() && txtBlocked.Color.A > 0f;
    public bool LockShowing => barLock.Exists() && barLock.ActiveSelf;
}
