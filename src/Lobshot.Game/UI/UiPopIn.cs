using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Tweens;

namespace Lobshot.Game.UI;

/// <summary>Pops a panel in with a little overshoot each time it is shown, on unscaled time so it also plays while the
/// game is paused.</summary>
public sealed class UiPopIn : Component
{
    public float fromScale = 0.6f;
    public float duration = 0.35f;

    protected override void OnEnable()
    {
        Transform.DoKill();
        Transform.LocalScale = new System.Numerics.Vector3(fromScale);
        Transform.DoScale(1f, duration).SetEase(Ease.OutBack).SetIgnoreTimeScale();
    }
}
