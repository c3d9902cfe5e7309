using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Rendering;

/// <summary>
/// The look of the world around the lit surfaces: ambient light, the sky gradient behind everything and the fog that
/// fades the far street into the horizon colour. The first active one counts; <see cref="Defaults"/> otherwise.
/// </summary>
public sealed class RenderSettings : Component, IRenderListItem
{
    public Color AmbientColor = new(0.42f, 0.45f, 0.52f);
    public Color SkyTopColor = new(0.33f, 0.58f, 0.92f);
    public Color SkyHorizonColor = new(0.86f, 0.91f, 0.96f);

    /// <summary>Fog colour; usually the horizon colour so the street melts into the sky.</summary>
    public Color FogColor = new(0.86f, 0.91f, 0.96f);

    /// <summary>Distance from the camera where fog starts, and where it has covered everything.</summary>
    public float FogStart = 35f;
    public float FogEnd = 110f;

    /// <summary>Height of the ground where blob shadows lie.</summary>
    public float GroundHeight;

    int IRenderListItem.RenderSlot { get; set; } = -1;

    /// <summary>The values used when the scene holds no settings (never attached to an object).</summary>
    public static RenderSettings Defaults { get; } = new();

    protected internal override void OnEnable() => Engine.GetSystem<RenderWorld>().Settings.Add(this);

    protected internal override void OnDisable() => Engine.GetSystem<RenderWorld>().Settings.Remove(this);
}
