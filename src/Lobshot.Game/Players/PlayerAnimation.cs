using Lobshot.Game.Core;
using Lobshot.Runtime.Animation;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Players;

/// <summary>The player character's animation controller.</summary>
public sealed class PlayerAnimation : Singleton<PlayerAnimation>
{
    public const string IdleState = "idle";

    public Animator? animator;

    /// <summary>Cross-fades to the idle state and sends the aim target back to its rest pose.</summary>
    public void Idle(float duration)
    {
        if (animator.Exists()) animator.CrossFade(IdleState, duration);
        IKMouseLook.Instance.IdlePosition();
    }
}
