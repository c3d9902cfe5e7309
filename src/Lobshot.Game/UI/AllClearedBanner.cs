using Lobshot.Game.Core;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.UI;

/// <summary>
/// The moment after the last level is won: over the win panel a banner says "All levels cleared!" and confetti
/// flies, before Continue starts the street over at level 1. Shown whenever the win panel opens on the last level.
/// </summary>
public sealed class AllClearedBanner : Component
{
    public const string Text = "All levels cleared!";

    public SceneObject? banner;
    public List<ParticleEffect> confetti = new();

    public bool Showing => banner.Exists() && banner.ActiveSelf;

    protected override void OnEnable()
    {
        var last = GameplayManager.HasInstance && GameplayManager.Instance.level == LevelCycle.LevelCount;
        if (banner.Exists()) banner.SetActive(last);
        foreach (var c in confetti)
        {
            if (!c.Exists()) continue;
            c.SceneObject.SetActive(last);
            if (last) c.Play();
        }
    }
}
