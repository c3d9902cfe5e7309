namespace Lobshot.Runtime.Backend;

/// <summary>
/// The GLSL of the lit look. Instances arrive as model matrices whose unused bottom row carries the instance colour
/// (r, g, b in the first three slots, alpha in the corner), so one draw call serves every colour of a mesh.
/// World positions and the sun are in the game's own axes; only the view flips for OpenGL.
/// Software GL pays per pixel, so the light is worked out per vertex (the faces are flat and low-poly, so it looks
/// the same) and the pixel stage only multiplies, fogs and, for see-through and textured batches, discards.
/// </summary>
internal static class ShaderSources
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;

        uniform mat4 mvp;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform float unlit;

        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        out float fragDistance;

        void main()
        {
            mat4 m = instanceTransform;
            vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(m) * vertexNormal);
            // Wrapped diffuse keeps the shaded side of low-poly shapes readable; ambient is brighter from the sky.
            float diffuse = clamp(dot(n, -sunDirection) * 0.8 + 0.2, 0.0, 1.0);
            vec3 light = ambientColor * (0.8 + 0.2 * n.y) + sunColor * diffuse;
            fragLight = mix(light, vec3(1.0), unlit);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * tint;
            fragDistance = distance(world.xyz, viewPosition);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>The pixel stage; <paramref name="cutout"/> samples the texture and drops nearly clear pixels so they
    /// write no depth. The other variant serves only untextured solid batches, so it skips the texture sample: the
    /// frame under software GL is bound by pixels more than by triangles or draw calls, and the sample is a good part
    /// of each pixel's cost.</summary>
    public static string Fragment(bool cutout) => $$"""
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        in float fragDistance;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 emission;

        out vec4 finalColor;

        void main()
        {
            vec4 base = {{(cutout ? "texture(texture0, fragTexCoord) * " : "")}}fragColor * colDiffuse;
            {{(cutout ? "if (base.a < 0.01) discard;" : "")}}
            vec3 c = base.rgb * fragLight + emission;
            float fog = clamp((fragDistance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(c, fogColor, fog * fog * (3.0 - 2.0 * fog)), base.a);
        }
        """;
}
