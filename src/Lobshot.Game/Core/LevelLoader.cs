using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Core;

/// <summary>
/// The boot scene's loader: kept across scene loads, one per run, it loads the game scene on its first frame.
/// </summary>
public sealed class LevelLoader : BehaviourX
{
    /// <summary>When set, every launch plays saved level index 1.</summary>
    public bool manualLoad;

    public static LevelLoader? Instance => InstanceSlot<LevelLoader>.Get();

    protected override void OnCreate()
    {
        if (InstanceSlot<LevelLoader>.IsPresent) { Destroy(SceneObject); return; }
        InstanceSlot<LevelLoader>.Set(this);
        Engine.KeepAcrossSceneLoads(SceneObject);
    }

    protected override void OnFirstFrame()
    {
        RepairSavedIndex();
        Load();
    }

    public void Load()
    {
        if (manualLoad) LoadLevelManually(1);
        else LoadLevelAutomatically();
    }

    public void LoadLevelAutomatically()
    {
        ShowLog(nameof(LevelLoader), "loading the game scene");
        LoadScene(GameScenes.Game);
    }

    /// <summary>Stores <paramref name="index"/> as the saved level index, then loads the scene of that index.</summary>
    public void LoadLevelManually(int index)
    {
        SaveData.Instance.SetLevel(index);
        ShowLog(nameof(LevelLoader), $"loading scene {index}");
        LoadScene(index);
    }

    private void LoadScene(int index)
    {
        if (index < 0 || index >= Engine.Scenes.Count)
        {
            Engine.Log.Error($"Cannot load scene {index}: the level data has {Engine.Scenes.Count} scenes.");
            return;
        }
        Engine.Scenes.Load(index);
    }

    // A damaged or hand-edited preferences file must not leave the game without a layout to show.
    private void RepairSavedIndex()
    {
        var save = SaveData.Instance;
        var index = save.GetLevel();
        if (LevelCycle.IsValidIndex(index)) return;
        Engine.Log.Warning($"Saved level index {index} is out of range; starting again at the first level.");
        save.SetLevel(0);
    }
}
