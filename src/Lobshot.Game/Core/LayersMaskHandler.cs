using Lobshot.Runtime.Data;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Core;

/// <summary>The index of the "Default" layer and the mask of the "Ground" layer, looked up once on creation.</summary>
public sealed class LayersMaskHandler : Component
{
    public const string DefaultLayerName = GameLayers.Default;
    public const string GroundLayerName = GameLayers.Ground;

    public int defaultLayer;
    [LevelDataRange(int.MinValue, int.MaxValue)]
    public int groundMask;

    protected override void OnCreate()
    {
        defaultLayer = Engine.Layers.IndexOf(DefaultLayerName);
        groundMask = Engine.Layers.Mask(GroundLayerName);
    }
}
