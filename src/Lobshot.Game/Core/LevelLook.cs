using System.Numerics;
using Lobshot.Runtime.Mathematics;
using Lobshot.Runtime.Rendering;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Core;

/// <summary>
/// The look of one level, set in its layout's level data and put on the shared street when the layout is shown:
/// time of day and weather through the sky, sun, ambient light and fog; the buildings painted in the level's
/// palette; at night lit windows, glowing lamps and pools of lamp light on the street; the street dressing made by
/// code (<see cref="StreetDressing"/>); and the colours, hats and builds the crowd is dressed from.
/// </summary>
public sealed partial class LevelLook : Component
{
    public Color skyTop = new(0.33f, 0.58f, 0.92f);
    public Color skyHorizon = new(0.86f, 0.91f, 0.96f);
    public Color fogColor = new(0.86f, 0.91f, 0.96f);
    public float fogStart = 40f;
    public float fogEnd = 125f;
    public Color ambient = new(0.49f, 0.52f, 0.6f);
    public Color sunColor = new(1f, 0.96f, 0.88f);
    public float sunIntensity = 1f;
    /// <summary>The sun's height above the horizon and its bearing, in degrees.</summary>
    public float sunPitch = 50f;
    public float sunYaw = -30f;

    /// <summary>Facade colours; empty keeps the street's own.</summary>
    public List<Color> facades = new();
    /// <summary>Multiplies the road, the sidewalks and the ground around the street (wet, snowy, dusty).</summary>
    public Color roadTint = Color.White;
    public Color sidewalkTint = Color.White;
    public Color groundTint = Color.White;
    public Color treeTint = Color.White;

    /// <summary>Night: windows lit here and there, lamps glowing, pools of light under them.</summary>
    public bool night;
    public Color windowLight = new(1f, 0.82f, 0.45f);
    /// <summary>Of 100 windows, how many are lit at night.</summary>
    public int litWindowsInHundred = 55;

    /// <summary>What stands in the street: "market", "cars", "park", "construction", "finale".</summary>
    public List<string> dressing = new();

    /// <summary>The crowd's wardrobe: shirt and trouser colours, hats ("cap", "beanie", "hardhat", "tophat",
    /// "none"), drawn per enemy.</summary>
    public List<Color> shirts = new();
    public List<Color> trousers = new();
    public List<string> hats = new();

    [System.ThreadStatic] private static LevelLook? _current;

    /// <summary>The look of the level being played, if its layout has one.</summary>
    public static LevelLook? Current => _current.Exists() && _current.Engine == Lobshot.Runtime.Loop.Engine.Current ? _current : null;

    private bool _applied;

    /// <summary>Puts the look on the street; the level manager calls it once it has shown this layout (every layout
    /// is built at load, so being switched on says nothing). A second call does nothing.</summary>
    public void Apply()
    {
        if (_applied) return;
        _applied = true;
        _current = this;
        var street = Engine.Objects.FindByName(StreetName);
        ApplyLight(street);
        if (street != null) ApplyStreet(street.Transform);
        StreetDressing.Build(this, Transform);
    }

    private void ApplyLight(SceneObject? street)
    {
        var settings = street?.Transform.Find("Sky")?.SceneObject.GetComponent<RenderSettings>();
        if (settings != null)
        {
            settings.SkyTopColor = skyTop;
            settings.SkyHorizonColor = skyHorizon;
            settings.FogColor = fogColor;
            settings.FogStart = fogStart;
            settings.FogEnd = fogEnd;
            settings.AmbientColor = ambient;
        }
        var sun = street?.Transform.Find("Sun");
        var light = sun?.SceneObject.GetComponent<Light>();
        if (sun == null || light == null) return;
        light.Color = sunColor;
        light.Intensity = sunIntensity;
        sun.Rotation = Rotation.Euler(sunPitch, sunYaw, 0f);
    }

    public const string StreetName = "Street";
}
