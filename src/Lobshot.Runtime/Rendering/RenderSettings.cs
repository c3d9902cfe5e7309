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

    private Color _flash;
    private float _flashLeft;
    private float _flashLength;

    /// <summary>Light added to the ambient light for a moment (an explosion's flash): <paramref name="light"/> at
    /// first, dying away over <paramref name="duration"/> seconds of scaled time. A weaker flash during a stronger one
    /// is lost in it.</summary>
    public void Flash(Color light, float duration)
    {
        if (duration <= 0f) return;
        var now = FlashLight;
        if (light.R + light.G + light.B < now.R + now.G + now.B) return;
        _flash = light;
        _flashLeft = _flashLength = duration;
    }

    /// <summary>The flash light of this moment (black when none).</summary>
    public Color FlashLight
    {
        get
        {
            if (_flashLeft <= 0f) return Color.Black;
            var f = _flashLeft / _flashLength;
            f *= f;
            return new Color(_flash.R * f, _flash.G * f, _flash.B * f);
        }
    }

    internal void AdvanceFlash(float dt)
    {
        if (_flashLeft > 0f) _flashLeft = MathF.Max(0f, _flashLeft - dt);
    }

    /// <summary>The values used when the scene holds no settings (never attached to an object).</summary>
    public static RenderSettings Defaults { get; } = new();

    protected internal override void OnEnable() => Engine.GetSystem<RenderWorld>().Settings.Add(this);

    protected internal override void OnDisable() => Engine.GetSystem<RenderWorld>().Settings.Remove(this);
}
