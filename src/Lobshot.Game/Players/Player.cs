using Lobshot.Game.Core;
using Lobshot.Runtime.Scenes;
using Lobshot.Game.Combat;

namespace Lobshot.Game.Players;

/// <summary>
/// The player character: the round's verdict, its health link and the coins of this round. Once dead it neither wins,
/// takes damage nor collects.
/// </summary>
public sealed class Player : Singleton<Player>, IRoundPlayer
{
    public const string PlayerTag = GameTags.Player;

    public bool isDead;
    public DamageController? damageController;
    public int PlayerCollectables;

    bool IRoundPlayer.IsDead => isDead;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsAlive) RoundPlayer.Register(this);
    }

    protected override void OnFirstFrame() => damageController = GetComponent<DamageController>();

    /// <summary>Ends the round as won, unless the player has already died.</summary>
    public void PlayerWin()
    {
        if (isDead) return;
        GameFlowService.Instance.gameEvents.EndRound(true);
    }

    /// <summary>Marks the player dead first, so a win reported later in the same frame is refused here too.</summary>
    public void PlayerLose()
    {
        isDead = true;
        GameFlowService.Instance.gameEvents.EndRound(false);
    }

    public void Damage(int value)
    {
        if (isDead) return;
        // Damage may arrive before the first frame looked the health up.
        if (!damageController.Exists()) damageController = GetComponent<DamageController>();
        damageController?.Damage(value);
        Audio.SfxManager.Current?.PlayOneShot(Audio.SfxNames.Hit);
    }

    /// <summary>Counts one coin for this round and stores it in the saved total at once.</summary>
    public void AddCollectible()
    {
        if (isDead) return;
        PlayerCollectables += 1;
        SaveData.Instance.AddCoin(1);
        GameFlowService.Instance.gameEvents.OnPlayerCollected.Raise();
    }

    public void SetBoosterThrows(int count) => PlayerThrow.Instance.remainBoosterThrow = count;
}
