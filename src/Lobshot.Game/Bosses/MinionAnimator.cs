using Lobshot.Runtime.Animation;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Bosses;

/// <summary>The minion's poses, thin calls on its animation controller (skipped when it has none).</summary>
public sealed class MinionAnimator : Component
{
    public Animator? animator;

    public void Play(string clipName, float transitionDuration) => animator?.CrossFade(clipName, transitionDuration);

    public void Idle(float duration) => animator?.CrossFade(BossNames.IdleState, duration);

    public void Run() => animator?.CrossFade(BossNames.RunState, 0.1f);

    public void SetSpeed(float value) => animator?.SetFloat(BossNames.SpeedParameter, value);
}
