using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Core;

/// <summary>Shows the layout of the saved level index and hides every other one, on the scene's first frame.</summary>
public sealed class LevelManager : Component
{
    /// <summary>One layout per level index, in index order.</summary>
    public List<SceneObject> levels = new();

    protected override void OnFirstFrame()
    {
        foreach (var layout in levels)
            if (layout.Exists()) layout.SetActive(false);
        var index = SaveData.Instance.GetLevel();
        if (index < 0 || index >= levels.Count || !levels[index].Exists())
        {
            Engine.Log.Warning($"No level layout for saved level index {index}; showing none.");
            return;
        }
        levels[index].SetActive(true);
        levels[index].GetComponent<LevelLook>()?.Apply();
    }
}
