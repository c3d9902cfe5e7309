using Lobshot.Runtime.Animation;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Passersby;

/// <summary>The passer-by's animation front end: each named move cross-fades only when it is not already playing.</summary>
public sealed class NpcAnimator : Component
{
    public const float IdleFade = 0.5f;
    public const float WalkFade = 0.1f;

    public Animator? animator;
    public string lastAnimation = "";

    public void Idle() => FadeOnce(NpcNames.IdleState, IdleFade);

    public void Walk() => FadeOnce(NpcNames.WalkState, WalkFade);

    public void WheelbarrowWalk() => FadeOnce(NpcNames.WheelbarrowWalkState, WalkFade);

    /// <summary>Cross-fades to any state; the last named move is left as it was.</summary>
    public void Play(string clipName, float transitionDuration)
    {
        if (animator.Exists()) animator.CrossFade(clipName, transitionDuration);
    }

    private void FadeOnce(string state, float fade)
    {
        if (lastAnimation == state) return;
        if (animator.Exists()) animator.CrossFade(state, fade);
        lastAnimation = state;
    }
}
