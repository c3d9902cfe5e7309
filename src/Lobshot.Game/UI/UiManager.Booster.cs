using Lobshot.Game.Pickups;
using Lobshot.Runtime.Input;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Tweens;
using Lobshot.Game.Core;

namespace Lobshot.Game.UI;

// The booster icon of the HUD and the development keys that switch boosters.
public sealed partial class UiManager
{
    private const float IconShowDuration = 0.3f;
    private const float IconHideDuration = 0.2f;

    // One scale move of the icon at a time: a booster taken while the icon shrinks away must not be hidden by it.
    private Tween _iconMove;
    private Action? _onIconHidden;

    public void ActiveMultiBoosterIcon() => ShowBoosterIcon(multiBoosterSprite, multiBoosterParticle);

    public void ActiveHeavyBoosterIcon() => ShowBoosterIcon(heavyBoosterSprite, heavyBoosterParticle);

    private void ShowBoosterIcon(Runtime.UI.Sprite? sprite, ParticleEffect particle)
    {
        // A scene without a HUD (a test fixture, a level under construction) has nothing to show.
        if (!boosterIcon.Exists() || !particle.Exists()) return;
        _iconMove.Kill();
        boosterIcon.SceneObject.SetActive(true);
        boosterIcon.Transform.LocalScale = System.Numerics.Vector3.Zero;
        if (sprite != null) boosterIcon.Sprite = sprite;
        particle.SceneObject.SetActive(true);
        particle.Play();
        _iconMove = boosterIcon.Transform.DoScale(1f, IconShowDuration).SetEase(Ease.OutBack);
    }

    public void DisableBoosterIcon()
    {
        if (!boosterIcon.Exists()) return;
        _iconMove.Kill();
        _onIconHidden ??= OnIconHidden;
        _iconMove = boosterIcon.Transform.DoScale(0f, IconHideDuration).SetEase(Ease.InBack).OnComplete(_onIconHidden);
    }

    private void OnIconHidden()
    {
        if (boosterIcon.Exists()) boosterIcon.SceneObject.SetActive(false);
        if (heavyBoosterParticle.Exists()) heavyBoosterParticle.SceneObject.SetActive(false);
        if (multiBoosterParticle.Exists()) multiBoosterParticle.SceneObject.SetActive(false);
    }

    public void Update()
    {
        if (!Engine.DevelopmentKeys) return;
        var input = Engine.Input;
        if (input.GetKeyDown(Key.Q)) PlayerBooster.Instance.EnableBooster(BoosterTypeEnum.MultiThrow);
        if (input.GetKeyDown(Key.W)) PlayerBooster.Instance.EnableBooster(BoosterTypeEnum.HeavyThrow);
        if (input.GetKeyDown(Key.E)) PlayerBooster.Instance.DisableBooster();
    }
}
