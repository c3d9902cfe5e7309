using Raylib_cs;

namespace Lobshot.Runtime.Backend;

/// <summary>
/// The interface's shader. For everything but outlined text it does what raylib's own does (texture times colour).
/// Outlined text goes out as one quad per glyph instead of five (four offset copies in the rim colour, then the
/// fill): the pixel stage samples the glyph at the four diagonal offsets and composes rim and fill exactly as the five
/// blended copies would, so the picture is the same while software GL sets up, covers and blends a fifth of the
/// quads. A glyph quad carries its rim colour in the normal, the only free slot of raylib's batch: raylib scales every
/// normal to length 1, so the colour is kept in ratios, x / z = red * 256 + green and y / z = blue * 256 + alpha
/// (raylib's own quads carry (0, 0, 1): no rim). How far the copies sit is <see cref="SetOutline"/>'s.
/// </summary>
internal sealed class UiShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;

        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec4 fragRim;

        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            vec2 q = vertexNormal.z > 0.0 ? floor(vertexNormal.xy / vertexNormal.z + 0.5) : vec2(0.0);
            vec2 hi = floor(q / 256.0);
            fragRim = vec4(hi.x, q.x - hi.x * 256.0, hi.y, q.y - hi.y * 256.0) / 255.0;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec4 fragRim;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float outline;

        out vec4 finalColor;

        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            // Texture steps per screen pixel: a glyph quad maps the atlas linearly, so this is exact.
            vec2 perPixel = vec2(abs(dFdx(fragTexCoord.x)), abs(dFdy(fragTexCoord.y)));
            if (fragRim.a <= 0.0)
            {
                finalColor = t * colDiffuse * fragColor;
                return;
            }
            float fill = t.a * fragColor.a;
            // Inside an opaque glyph the fill covers every rim copy.
            if (fill >= 1.0)
            {
                finalColor = vec4(fragColor.rgb * t.rgb, 1.0);
                return;
            }
            // The rim copies sit at (+-offset, +-offset) on screen, so this pixel sees each one's glyph at the
            // opposite offset. Blended one over another, their coverage is one less the product of what each leaves.
            vec2 o = outline * perPixel;
            float left = (1.0 - texture(texture0, fragTexCoord + vec2(o.x, o.y)).a * fragRim.a)
                * (1.0 - texture(texture0, fragTexCoord + vec2(-o.x, o.y)).a * fragRim.a)
                * (1.0 - texture(texture0, fragTexCoord + vec2(o.x, -o.y)).a * fragRim.a)
                * (1.0 - texture(texture0, fragTexCoord + vec2(-o.x, -o.y)).a * fragRim.a);
            float rim = 1.0 - left;
            float a = fill + rim * (1.0 - fill);
            vec3 c = a > 0.0 ? (fragColor.rgb * t.rgb * fill + fragRim.rgb * rim * (1.0 - fill)) / a : vec3(0.0);
            finalColor = vec4(c, a);
        }
        """;

    private readonly int _outline;
    private float _outlinePx = -1;

    public UiShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _outline = Raylib.GetShaderLocation(Shader, "outline");
    }

    public Shader Shader { get; }

    /// <summary>The screen offset of the rim copies for the glyphs sent next (the interface uses one, so this
    /// sends what was batched and changes the setting only when it changes).</summary>
    public unsafe void SetOutline(float pixels)
    {
        if (pixels == _outlinePx) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.SetShaderValue(Shader, _outline, &pixels, ShaderUniformDataType.Float);
        _outlinePx = pixels;
    }

    public bool IsValid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(Shader);
    }
}
