using Lobshot.Game.Combat;
using System.Numerics;
using Lobshot.Game.Core;
using Lobshot.Game.Players;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Bosses;

public sealed partial class Boss
{
    /// <summary>How hard the fall starts: sideways speed at the feet and at the head, lift, and the topple's spin.</summary>
    public const float FallPushLow = 1.5f;
    public const float FallPushHigh = 4.5f;
    public const float FallLift = 2.5f;
    public const float FallSpin = 4f;
    /// <summary>Real seconds of slow motion while the boss goes down, and how slow.</summary>
    public const float FallSlowSeconds = 1f;
    public const float FallSlowScale = 0.35f;
    /// <summary>A blast older than this (game seconds) no longer decides which way the boss falls.</summary>
    private const float BlastMemory = 0.5f;

    private Vector3 _blastCentre;
    private float _blastTime = float.NegativeInfinity;

    /// <summary>The player's blast: the boss takes <see cref="Blast.BossDamage"/> and decides (a locked bar only
    /// flinches); a blast that kills throws the body away from its centre.</summary>
    bool IExplosionTarget.TakeBlast(in Blast blast)
    {
        _blastCentre = blast.Centre;
        _blastTime = Engine.Time.Time;
        Damage(Blast.BossDamage);
        return false;
    }

    /// <summary>
    /// Throws the released ragdoll over: away from the blast that killed it, or backwards (away from the player) when
    /// no blast did. The upper body gets more speed than the feet so the boss topples instead of folding up on its
    /// legs, and it spins about the axis it falls over. Then slow motion and a burst of coins.
    /// </summary>
    private void Fall()
    {
        var away = Engine.Time.Time - _blastTime <= BlastMemory
            ? Transform.Position - _blastCentre
            : Transform.Position - (Player.Instance.Exists() ? Player.Instance.Transform.Position : Transform.Position - Transform.Forward);
        away.Y = 0f;
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : -Transform.Forward;
        var tipAxis = Vector3.Cross(Vector3.UnitY, away);
        var feet = Transform.Position.Y;
        var top = feet + 2.5f;
        foreach (var body in rd_rigidbodies)
        {
            // The boss's own body carries no part of the figure (and its health bar rides on it): it stays put.
            if (!body.Exists() || body.IsKinematic || body.SceneObject == SceneObject) continue;
            var up = Math.Clamp((body.Transform.Position.Y - feet) / (top - feet), 0f, 1f);
            body.Velocity = away * (FallPushLow + (FallPushHigh - FallPushLow) * up) + Vector3.UnitY * FallLift * up;
            body.AngularVelocity = tipAxis * FallSpin;
        }
        damageController?.HideHealth();
        TimeEffects.Current?.SlowMotion(FallSlowSeconds, FallSlowScale);
        if (deathCoinBurst.Exists())
        {
            deathCoinBurst.SceneObject.SetActive(true);
            deathCoinBurst.Play();
        }
    }
}
