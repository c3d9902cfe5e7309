using Lobshot.Runtime.Data;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Core;

/// <summary>Holds the round's event hub for everyone who starts or ends a round or listens to it.</summary>
public sealed class GameFlowService : Component
{
    [LevelDataRequired]
    public GameEvents gameEvents = null!;
    public LayersMaskHandler? layersMaskHandler;

    /// <summary>The registered service; null only when the scene holds none (a fault of the level data).</summary>
    public static GameFlowService Instance => InstanceSlot<GameFlowService>.Get()!;

    public static bool HasInstance => InstanceSlot<GameFlowService>.IsPresent;

    protected override void OnCreate()
    {
        if (InstanceSlot<GameFlowService>.IsPresent) { Destroy(SceneObject); return; }
        InstanceSlot<GameFlowService>.Set(this);
    }
}
