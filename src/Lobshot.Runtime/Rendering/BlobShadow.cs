using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Rendering;

/// <summary>
/// A soft dark disc on the ground under its object, the cheap shadow that keeps characters standing on the street.
/// It fades as the object rises above the ground height of the <see cref="RenderSettings"/>.
/// </summary>
public sealed class BlobShadow : Component, IRenderListItem
{
    public float Radius = 0.45f;

    /// <summary>Darkness at ground contact, 0..1.</summary>
    public float Opacity = 0.45f;

    /// <summary>Height above the ground at which the shadow has faded away.</summary>
    public float FadeHeight = 4f;

    int IRenderListItem.RenderSlot { get; set; } = -1;

    protected internal override void OnEnable() => Engine.GetSystem<RenderWorld>().Shadows.Add(this);

    protected internal override void OnDisable() => Engine.GetSystem<RenderWorld>().Shadows.Remove(this);
}
