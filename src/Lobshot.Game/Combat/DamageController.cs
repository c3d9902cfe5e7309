using System.Numerics;
using Lobshot.Game.Core;
using Lobshot.Runtime.Events;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Tweens;

namespace Lobshot.Game.Combat;

/// <summary>
/// Health of one character (the player, an enemy, the boss) with its world-space bar. A hit flashes the bar red and
/// fades it back to green; the lethal hit hides the bar and either ends the round (the player) or tells the owner
/// through <see cref="OnDead"/>. Owners react to death themselves; this only counts.
/// </summary>
public sealed class DamageController : Component
{
    public const int RestartHealth = 100;
    public const float FlashFadeDelay = 0.4f;
    public const float FlashFadeDuration = 1f;
    public static readonly Color FlashColor = new(1f, 0f, 0f, 1f);
    public static readonly Color HealthyColor = new(0f, 1f, 0f, 1f);

    public bool healthBarOnStart;
    public bool isPlayer;
    public int health = 100;
    public int maxHealth = 100;
    public Transform? uiCanvas;
    public Transform? uiHealthProgress;
    public readonly CallbackList OnDamage = new();
    public readonly CallbackList OnDead = new();
    public bool isDead;

    private Tween _flash;

    protected override void OnFirstFrame()
    {
        if (healthBarOnStart) ShowHealth();
    }

    /// <summary>Applies one hit. Hits after the round ended or after death change nothing at all.</summary>
    public void Damage(int amount)
    {
        if (RoundIsOver() || isDead) return;
        health -= amount;
        UpdateHealth();
        Flash();
        if (health <= 0)
        {
            HideHealth();
            health = 0;
            isDead = true;
            if (isPlayer)
            {
                RoundPlayer.Current?.PlayerLose();
                return;
            }
            OnDead.Raise();
            return;
        }
        OnDamage.Raise();
    }

    public void ShowHealth()
    {
        if (uiCanvas.Exists()) uiCanvas.SceneObject.SetActive(true);
    }

    public void HideHealth()
    {
        if (uiCanvas.Exists()) uiCanvas.SceneObject.SetActive(false);
    }

    /// <summary>Shows the bar with its fill scaled to the health fraction (raw: a lethal hit may leave it at or below 0).</summary>
    public void UpdateHealth()
    {
        ShowHealth();
        if (!uiHealthProgress.Exists()) return;
        var s = uiHealthProgress.LocalScale;
        // A level that sets no maximum shows an empty bar rather than an infinitely wide one.
        var fraction = maxHealth > 0 ? (float)health / maxHealth : 0f;
        uiHealthProgress.LocalScale = new Vector3(fraction, s.Y, s.Z);
    }

    /// <summary>Sets the maximum only; the bar shows it at the next hit.</summary>
    public void UpdateMaxHealth(int health) => maxHealth = health;

    /// <summary>Refills to 100 (not to the maximum); a dead controller stays dead.</summary>
    public void Restart()
    {
        health = RestartHealth;
        UpdateHealth();
    }

    /// <summary>The fill's image (anything coloured); the boss runs its own colour tweens on it.</summary>
    public IColorTarget? FillImage => uiHealthProgress.Exists() ? uiHealthProgress.SceneObject.GetComponent<IColorTarget>() : null;

    private void Flash()
    {
        var image = FillImage;
        if (image == null || !image.SceneObject.IsAlive) return;
        // Only this controller's own fade is replaced; colour tweens others run on the image are left alone.
        _flash.Kill();
        image.Color = FlashColor;
        _flash = image.DoColor(HealthyColor, FlashFadeDuration).SetDelay(FlashFadeDelay);
    }

    private static bool RoundIsOver() =>
        GameFlowService.HasInstance && GameFlowService.Instance.gameEvents.Exists() && GameFlowService.Instance.gameEvents._roundIsOver;
}
