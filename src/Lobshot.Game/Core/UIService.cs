using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Core;

/// <summary>The scene's UI references. Registers on creation; a second one removes its object.</summary>
public sealed class UIService : Component
{
    /// <summary>The registered service; null only when the scene holds none (a fault of the level data).</summary>
    public static UIService Instance => InstanceSlot<UIService>.Get()!;

    public static bool HasInstance => InstanceSlot<UIService>.IsPresent;

    protected override void OnCreate()
    {
        if (InstanceSlot<UIService>.IsPresent) { Destroy(SceneObject); return; }
        InstanceSlot<UIService>.Set(this);
    }
}
