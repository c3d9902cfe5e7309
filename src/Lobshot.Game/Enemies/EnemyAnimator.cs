using Lobshot.Runtime.Animation;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Enemies;

/// <summary>The enemy's poses: sets the "Speed" parameter where a pose needs it, then cross-fades to the state.
/// Without an animation controller (a bare test enemy) the poses are skipped but the draws still happen.</summary>
public sealed class EnemyAnimator : Component
{
    public Animator? animator;

    public void Idle()
    {
        var speed = Engine.Random.Range(-0.8f, 1.2f);
        animator?.SetFloat(EnemyNames.SpeedParameter, speed);
        animator?.CrossFade(EnemyNames.IdleState, 0.5f);
    }

    public void Walk(float speed)
    {
        var walk = EnemyNames.WalkStates[Engine.Random.Range(0, EnemyNames.WalkStates.Length)];
        animator?.SetFloat(EnemyNames.SpeedParameter, speed);
        animator?.CrossFade(walk, 0.1f);
    }

    public void Run() => animator?.CrossFade(EnemyNames.RunState, 0.1f);

    public void Crouch(float fadeDuration) => animator?.CrossFade(EnemyNames.CrouchState, fadeDuration);

    public void PickUp() => animator?.CrossFade(EnemyNames.PickupState, 0.1f);

    public void Throw()
    {
        animator?.SetFloat(EnemyNames.SpeedParameter, 1.2f);
        animator?.CrossFade(EnemyNames.ThrowState, 0.05f);
    }

    public void Play(string clipName, float transitionDuration) => animator?.CrossFade(clipName, transitionDuration);

    /// <summary>Sets the "Speed" parameter alone (the run and the pickup pose set it without changing state).</summary>
    public void SetSpeed(float value) => animator?.SetFloat(EnemyNames.SpeedParameter, value);
}
