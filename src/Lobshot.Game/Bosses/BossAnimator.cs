using Lobshot.Runtime.Animation;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Bosses;

/// <summary>The boss's poses, thin calls on its animation controller. Without a controller (a bare test boss) the
/// poses are skipped; <see cref="Throw"/> then counts one clip.</summary>
public sealed class BossAnimator : Component
{
    /// <summary>Divides the clip count into the throw's wait (with speed 0.6 and one clip: about 0.725 s).</summary>
    public const float ThrowWaitFactor = 2.3f;

    public Animator? animator;

    public void Play(string clipName, float transitionDuration) => animator?.CrossFade(clipName, transitionDuration);

    public void Idle() => animator?.CrossFade(BossNames.IdleState, 0.5f);

    public void InitMinions() => animator?.CrossFade(BossNames.InitMinionsState, 0.1f);

    /// <summary>Starts the throw pose and returns how long to wait before letting go: the number of clips playing on
    /// the base layer (1, or 2 during a blend) over <paramref name="speed"/> × 2.3. A count, not a clip length.</summary>
    public float Throw(float speed)
    {
        animator?.SetFloat(BossNames.SpeedParameter, speed);
        animator?.CrossFade(BossNames.ThrowState, 0.05f);
        var clips = animator.Exists() ? animator.GetCurrentClipCount(0) : 1;
        return clips / (speed * ThrowWaitFactor);
    }

    public void Hit() => animator?.CrossFade(BossNames.HitState, 0.1f);

    public void Dead() => animator?.CrossFade(BossNames.DeadState, 0.5f);

    public void SetSpeed(float value) => animator?.SetFloat(BossNames.SpeedParameter, value);
}
