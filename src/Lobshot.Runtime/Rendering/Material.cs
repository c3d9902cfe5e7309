using Lobshot.Runtime.Mathematics;

namespace Lobshot.Runtime.Rendering;

/// <summary>
/// How a surface looks: a base colour (multiplied with the mesh's vertex colours and the texture), an optional main
/// texture, an emission colour added on top of the lighting, and an unlit switch for glowing or flat things.
/// A colour with alpha below 1 is drawn see-through after the solid surfaces.
/// Materials are plain objects; <see cref="MeshRenderer.Material"/> hands out a renderer's own copy.
/// </summary>
public sealed class Material
{
    public string Name = "Material";
    public Color Color = Color.White;
    public Texture? MainTexture;
    public Color Emission = Color.Black;
    public bool Unlit;

    public Material() { }

    public Material(Color color, Texture? mainTexture = null)
    {
        Color = color;
        MainTexture = mainTexture;
    }

    public bool IsTransparent => Color.A < 0.999f;

    /// <summary>A copy with the same values; the texture is shared (textures are drawn by their owners).</summary>
    public Material Clone() => new() { Name = Name, Color = Color, MainTexture = MainTexture, Emission = Emission, Unlit = Unlit };

    public override string ToString() => Name;
}
