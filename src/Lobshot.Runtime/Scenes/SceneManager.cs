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
    /// <summary>The most frames a scene may stay hidden while it is set up, whatever holds it.</summary>
    public const int MaxSetUpFrames = 30;

    private readonly Engine _engine;
    private int? _pending;
    private int _framesSinceLoad;
    private int _setUpHolds;

    internal SceneManager(Engine engine) => _engine = engine;

    public int Count => _engine.LevelData.Scenes.Count;

    /// <summary>The index of the active scene, -1 before the first load.</summary>
    public int ActiveIndex { get; private set; } = -1;

    public string? ActiveName => ActiveIndex >= 0 ? _engine.LevelData.Scenes[ActiveIndex].Name : null;

    /// <summary>Raised after a scene was built, with its index.</summary>
    public event Action<int>? Loaded;

    /// <summary>
    /// True while the scene loaded last is not ready to be shown: from its load until its first frame has run, and
    /// for as long as a component holds it (<see cref="HoldSetUp"/>), at most <see cref="MaxSetUpFrames"/> frames. A
    /// window does not draw such frames, so a player never sees a level half set up. Read it after a frame.
    /// </summary>
    public bool IsSettingUp => ActiveIndex >= 0 && (_framesSinceLoad < 1 || (_setUpHolds > 0 && _framesSinceLoad < MaxSetUpFrames));

    /// <summary>Keeps the scene hidden until the matching <see cref="ReleaseSetUp"/> (set-up spread over frames).
    /// Holds end with the scene.</summary>
    public void HoldSetUp() => _setUpHolds++;

    public void ReleaseSetUp()
    {
        if (_setUpHolds > 0) _setUpHolds--;
    }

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
        _framesSinceLoad = 0;
        _setUpHolds = 0;
        SceneBuilder.BuildScene(_engine, _engine.LevelData.Scenes[index]);
        Loaded?.Invoke(index);
    }

    internal void ApplyPendingLoad()
    {
        if (_framesSinceLoad < MaxSetUpFrames) _framesSinceLoad++;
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
