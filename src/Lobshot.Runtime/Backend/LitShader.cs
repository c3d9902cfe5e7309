/*
 * Builds the instanced lit shader in a cutout or a solid form and feeds its uniforms at two rates.
 * The constructor compiles it, looks up the locations and ties the shader to the material; after
 * that, SetFrame sends sun, ambient, fog and view values on each call, while SetBatch sends a
 * switch only when it differs from the last one sent.
 */
using System.Numerics;
using Lobshot.Runtime.Rendering;
using Raylib_cs;

namespace Lobshot.Runtime.Backend;

/// <summary>The instanced lit shader with its uniform locations, looked up once.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly int _sunDirection;
    private readonly int _sunColor;
    private readonly int _ambient;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private readonly int _viewPosition;
    private readonly int _emission;
    private readonly int _unlit;
    /// <summary>
    /// Starts at a value SetBatch never produces (it uses 0 or 1), so the first batch is sent.
    /// </summary>
    private float _lastUnlit = -1;
    private Vector3 _lastEmission = new(-1);

    public LitShader(bool cutout)
    {
        Shader = Raylib.LoadShaderFromMemory(cutout ? ShaderSources.Vertex : ShaderSources.SolidVertex, ShaderSources.Fragment(cutout));
        // raylib's instanced draw feeds the per-instance matrices to the attribute held in this
        // slot, so it must be set before drawing.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        _sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>The material every instanced draw goes through; its texture is switched per batch.</summary>
    public Raylib_cs.Material Material;

    /// <summary>
    /// A non-zero id alone is not enough: raylib can fall back to its default shader, where the
    /// instance attribute lookup gives -1.
    /// </summary>
    public bool IsValid => Shader.Id != 0 && Shader.Locs[(int)ShaderLocationIndex.MatrixModel] >= 0;

    public void SetFrame(Vector3 sunDirection, Vector3 sunColor, RenderSettings settings, Vector3 viewPosition)
    {
        Set(_sunDirection, sunDirection);
        Set(_sunColor, sunColor);
        var flash = settings.FlashLight;
        // The flash brightens the ambient term by plain addition, with no clamp, so a channel may
        // pass 1.
        Set(_ambient, new Vector3(settings.AmbientColor.R + flash.R, settings.AmbientColor.G + flash.G, settings.AmbientColor.B + flash.B));
        Set(_fogColor, new Vector3(settings.FogColor.R, settings.FogColor.G, settings.FogColor.B));
        // Keeps the end beyond the start: start 30 with end 20 gives 30 to 30.01, not a reversed
        // range.
        var range = new Vector2(settings.FogStart, MathF.Max(settings.FogStart + 0.01f, settings.FogEnd));
        Raylib.SetShaderValue(Shader, _fogRange, &range, ShaderUniformDataType.Vec2);
        Set(_viewPosition, viewPosition);
    }

    /// <summary>Per-batch switches; only sent when they change.</summary>
    public void SetBatch(bool unlit, Vector3 emission)
    {
        // The program keeps uniform values between draws, so skipping equal ones holds only while
        // these two uniforms are set nowhere else.
        var u = unlit ? 1f : 0f;
        if (u != _lastUnlit)
        {
            Raylib.SetShaderValue(Shader, _unlit, &u, ShaderUniformDataType.Float);
            _lastUnlit = u;
        }
        if (emission != _lastEmission)
        {
            Set(_emission, emission);
            _lastEmission = emission;
        }
    }

    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
