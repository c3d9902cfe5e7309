using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Rendering;

/// <summary>
/// The sun: a directional light shining along its transform's forward. The first active light is the one drawn with;
/// without one the scene is lit from above and behind the camera.
/// </summary>
public sealed class Light : Component, IRenderListItem
{
    public Color Color = new(1f, 0.97f, 0.9f);
    public float Intensity = 1f;

    int IRenderListItem.RenderSlot { get; set; } = -1;

    protected internal override void OnEnable() => Engine.GetSystem<RenderWorld>().Lights.Add(this);

    protected internal override void OnDisable() => Engine.GetSystem<RenderWorld>().Lights.Remove(this);
}
