namespace Lobshot.Runtime.Backend;

/// <summary>
/// The GLSL of the lit look. Instances arrive as model matrices whose unused bottom row carries the instance colour
/// (r, g, b in the first three slots, alpha in the corner), so one draw call serves every colour of a mesh.
/// World positions and the sun are in the game's own axes; only the view flips for OpenGL.
/// Software GL pays per pixel, and for every value handed from the vertex to the pixel stage (each one is set up per
/// triangle on the thread that draws, and worked out again for every pixel), so everything that is flat across a face
/// is worked out per vertex: the light, colour and glow (the faces are flat and low-poly, so it looks the same) and how
/// far into the fog the vertex lies. Solid untextured batches, most of the frame, hand over four values: the lit colour
/// and, where the alpha would be (they are opaque), the fog share. The others also pass the alpha and a texture
/// position. The pixel stage eases the fog in and, for see-through and textured batches, samples and discards. The fog
/// share is passed before it is clamped and eased, so a long road face that runs from the camera deep into the fog
/// still fades the way the distance does.
/// </summary>
internal static class ShaderSources
{
    /// <summary>The vertex stage of see-through and textured batches.</summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;

        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec2 fogRange;
        uniform float unlit;

        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragFog;

        void main()
        {
            mat4 m = instanceTransform;
            vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(m) * vertexNormal);
            // Wrapped diffuse keeps the shaded side of low-poly shapes readable; ambient is brighter from the sky.
            float diffuse = clamp(dot(n, -sunDirection) * 0.8 + 0.2, 0.0, 1.0);
            vec3 light = mix(ambientColor * (0.8 + 0.2 * n.y) + sunColor * diffuse, vec3(1.0), unlit);
            vec4 base = vertexColor * tint * colDiffuse;
            fragColor = vec4(base.rgb * light, base.a);
            fragTexCoord = vertexTexCoord;
            fragFog = (distance(world.xyz, viewPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>The vertex stage of untextured solid batches: no texture position, the glow added here, and the fog
    /// share in the alpha's place.</summary>
    public const string SolidVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;

        uniform mat4 mvp;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec2 fogRange;
        uniform float unlit;
        uniform vec3 emission;

        out vec4 fragColorFog;

        void main()
        {
            mat4 m = instanceTransform;
            vec3 tint = vec3(m[0][3], m[1][3], m[2][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(m) * vertexNormal);
            float diffuse = clamp(dot(n, -sunDirection) * 0.8 + 0.2, 0.0, 1.0);
            vec3 light = mix(ambientColor * (0.8 + 0.2 * n.y) + sunColor * diffuse, vec3(1.0), unlit);
            fragColorFog = vec4(vertexColor.rgb * tint * light + emission,
                (distance(world.xyz, viewPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001));
            gl_Position = mvp * world;
        }
        """;

    /// <summary>The pixel stage; <paramref name="cutout"/> samples the texture and drops nearly clear pixels so they
    /// write no depth. The other variant (with <see cref="SolidVertex"/>) serves only untextured solid batches: no
    /// texture sample (the sample is a good part of each pixel's cost under software GL).</summary>
    public static string Fragment(bool cutout) => cutout ? CutoutFragment : SolidFragment;

    private const string SolidFragment = """
        #version 330
        in vec4 fragColorFog;

        uniform vec3 fogColor;

        out vec4 finalColor;

        void main()
        {
            float fog = clamp(fragColorFog.a, 0.0, 1.0);
            finalColor = vec4(mix(fragColorFog.rgb, fogColor, fog * fog * (3.0 - 2.0 * fog)), 1.0);
        }
        """;

    private const string CutoutFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragFog;

        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform vec3 emission;

        out vec4 finalColor;

        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            float a = t.a * fragColor.a;
            if (a < 0.01) discard;
            float fog = clamp(fragFog, 0.0, 1.0);
            finalColor = vec4(mix(t.rgb * fragColor.rgb + emission, fogColor, fog * fog * (3.0 - 2.0 * fog)), a);
        }
        """;
}
