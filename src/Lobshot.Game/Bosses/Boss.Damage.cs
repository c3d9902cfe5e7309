using System.Numerics;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Tweens;
using Lobshot.Game.Combat;

namespace Lobshot.Game.Bosses;

public sealed partial class Boss
{
    /// <summary>Seconds after an accepted hit during which further hits only make the boss flinch.</summary>
    public const float HitLockSeconds = 3f;
    public static readonly Color LockedBarColor = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Color DefaultBarColor = new(0f, 1f, 0f, 1f);
    /// <summary>The lock icon's shown scale; its level data is drawn 100 times too big for it.</summary>
    public const float LockShownScale = 0.01f;
    public const float IndicatorLowY = 2.1f;
    public const float IndicatorHighY = 2.3f;
    public static readonly Color BlockedLockColor = new(0.95f, 0.22f, 0.2f, 1f);
    public const float BlockedPop = 1.45f;

    /// <summary>Every hit flinches; one at least 3 seconds after the last accepted hit also takes health and locks the bar.</summary>
    public void Damage(int value)
    {
        if (isDead) return;
        animator?.Hit();
        var now = Engine.Time.Time;
        if (now - damageTime < HitLockSeconds)
        {
            Blocked();
            return;
        }
        damageTime = now;
        damageController?.Damage(value);
        LockHealthBar();
    }

    public void LockHealthBar()
    {
        if (healthbarLock.Exists())
            healthbarLock.Transform.DoScale(LockShownScale, 0.2f).SetDelay(0.2f).SetEase(Ease.OutBack);
        var fill = damageController?.FillImage;
        if (fill != null)
        {
            // Replaces the red-to-green fade the health has just started.
            fill.DoKill();
            fill.DoColor(LockedBarColor, 1f).SetDelay(0.4f);
        }
        Invoke(nameof(DefaultHealthBarColor), HitLockSeconds);
        RoundTally.Instance.BossLocked = true;
    }

    /// <summary>A hit the lock turned away: the lock flashes red and pops, and the HUD says so.</summary>
    private void Blocked()
    {
        RoundTally.Instance.BlockedHits++;
        if (!healthbarLockFace.Exists()) return;
        healthbarLockFace.DoKill();
        healthbarLockFace.Color = BlockedLockColor;
        healthbarLockFace.DoColor(_lockFaceColor, 0.5f);
        var t = healthbarLockFace.Transform;
        t.DoKill();
        t.LocalScale = new Vector3(BlockedPop);
        t.DoScale(1f, 0.3f).SetEase(Ease.OutBack);
    }

    public void DefaultHealthBarColor()
    {
        RoundTally.Instance.BossLocked = false;
        if (healthbarLock.Exists()) healthbarLock.Transform.DoScale(0f, 0.1f).SetEase(Ease.Linear);
        var fill = damageController?.FillImage;
        if (fill == null) return;
        fill.DoKill();
        fill.DoColor(DefaultBarColor, 1f).SetDelay(0.4f);
    }

    public void ShowIndicator()
    {
        if (isDead || !indicator.Exists()) return;
        var t = indicator.Transform;
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, IndicatorLowY, p.Z);
        t.DoLocalMoveY(IndicatorHighY, 1f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo);
        t.DoScale(1f, 1f).SetEase(Ease.OutBack);
    }

    public void HideIndicator()
    {
        if (!indicator.Exists()) return;
        indicator.DoKill();
        indicator.Transform.DoScale(0f, 0.1f).SetEase(Ease.OutBack);
    }
}
