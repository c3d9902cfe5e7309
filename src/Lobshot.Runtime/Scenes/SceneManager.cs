using Lobshot.Runtime.Data;
using Lobshot.Runtime.Loop;

namespace Lobshot.Runtime.Scenes;

/// <summary>
/// The ordered scenes of the level data. <see cref="Load"/> takes effect at the end of the current frame: the old
/// scene's objects (except those kept across loads) run on-disable and on-destroy, then the new scene is built and
/// its components run on-create before any first frame.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private int? _pending;

    internal SceneManager(Engine engine) => _engine = engine;

    public int Count => _engine.LevelData.Scenes.Count;

    /// <summary>The index of the active scene, -1 before the first load.</summary>
    public int ActiveIndex { get; private set; } = -1;

    public string? ActiveName => ActiveIndex >= 0 ? _engine.LevelData.Scenes[ActiveIndex].Name : null;

    /// <summary>Raised after a scene was built, with its index.</summary>
    public event Action<int>? Loaded;

    /// <summary>Asks for a scene load at the next frame boundary; the last request of a frame wins.</summary>
    public void Load(int index)
    {
        if (index < 0 || index >= Count) throw new ArgumentOutOfRangeException(nameof(index), $"There is no scene {index}; the level data has {Count}.");
        _pending = index;
    }

    /// <summary>Reloads the active scene at the next frame boundary.</summary>
    public void Reload() => Load(ActiveIndex);

    /// <summary>Loads a scene at once (hosts use it for the first scene).</summary>
    public void LoadNow(int index)
    {
        _pending = null;
        if (index < 0 || index >= Count) throw new ArgumentOutOfRangeException(nameof(index), $"There is no scene {index}; the level data has {Count}.");
        Unload();
        ActiveIndex = index;
        SceneBuilder.BuildScene(_engine, _engine.LevelData.Scenes[index]);
        Loaded?.Invoke(index);
    }

    internal void ApplyPendingLoad()
    {
        if (_pending is not { } index) return;
        LoadNow(index);
        // Destroys that the new scene's on-create steps asked for take effect before its first frame.
        _engine.Lifecycle.ApplyEndOfFrame();
    }

    private void Unload()
    {
        var roots = _engine.Objects.Roots.ToArray();
        foreach (var r in roots)
            if (!r.SurvivesSceneLoads) _engine.DestroyImmediate(r);
        _engine.Lifecycle.ApplyEndOfFrame();
        _engine.Lifecycle.DropTimedDestroysOf(o => !o.IsAlive);
        foreach (var s in _engine.Systems) s.SceneUnloaded();
    }
}
