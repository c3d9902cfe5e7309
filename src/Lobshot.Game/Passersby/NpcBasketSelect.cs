using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Passersby;

/// <summary>Gives a wheelbarrow one of its alternative looks (loads) at random.</summary>
public sealed class NpcBasketSelect : Component
{
    public List<SceneObject> basketsList = new();

    protected override void OnFirstFrame()
    {
        foreach (var look in basketsList)
            if (look.Exists()) look.SetActive(false);
        if (basketsList.Count == 0) return;
        var chosen = basketsList[Engine.Random.Range(0, basketsList.Count)];
        if (chosen.Exists()) chosen.SetActive(true);
    }
}
