using Lobshot.Runtime.Data;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Core;

/// <summary>The scene's effects and camera references. Registers on creation; a second one removes its object.</summary>
public sealed class FxService : Component
{
    public Camera mainCamera = null!;
    [LevelDataRequired]
    public VfxManager? vfxManager;

    /// <summary>The registered service; null only when the scene holds none (a fault of the level data).</summary>
    public static FxService Instance => InstanceSlot<FxService>.Get()!;

    public static bool HasInstance => InstanceSlot<FxService>.IsPresent;

    protected override void OnCreate()
    {
        if (InstanceSlot<FxService>.IsPresent) { Destroy(SceneObject); return; }
        InstanceSlot<FxService>.Set(this);
    }
}
