namespace Tilepark.Desktop;

/// <summary>GLSL 330 for instanced, sun-lit primitives, and for the static blocks' merged meshes.</summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec3 fragWorld;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // Normals follow the inverse transpose, so squashed and stretched shapes shade right.
            // For a turn and a scale that is M * S^-2: divide by each axis' squared length.
            mat3 m = mat3(instanceTransform);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = normalize(m * (vertexNormal / max(s2, vec3(1e-8))));
            fragWorld = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragWorld;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform float lit;
        uniform float emissive;
        uniform float night;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, -sunDirection), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            // Unlit shapes (marks, signs) dim less than lit ones, so they still read at night.
            vec3 light = mix(mix(vec3(1.0), ambient, 0.6), ambient * (0.38 + 0.22 * sky) + sunColor * (0.55 * sun), lit);
            vec3 shaded = colDiffuse.rgb * light;
            // A light of its own turns from its daytime look to a warm glow as the night falls.
            vec3 glow = min(mix(colDiffuse.rgb, vec3(1.0, 0.86, 0.52), 0.5) * 1.15, vec3(1.0));
            finalColor = vec4(mix(shaded, glow, emissive * night), colDiffuse.a);
        }
        """;

    /// <summary>
    /// Merged static meshes: positions and normals already in the engine's world space, the
    /// colour per vertex, and a zero normal for an unlit shape. The model matrix is only the
    /// mirror in z, so the light falls as on the instanced shapes.
    /// </summary>
    public const string StaticVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = mat3(matModel) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // An unlit shape's normal is zero all over it; a lit one's stays well over half a unit long
    // between its corners' unit normals, which differ by 60 degrees at most on the roundest faces.
    public const string StaticFragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform float night;
        out vec4 finalColor;
        void main()
        {
            vec3 light = mix(vec3(1.0), ambient, 0.6);
            float len2 = dot(fragNormal, fragNormal);
            if (len2 > 0.25)
            {
                vec3 n = fragNormal * inversesqrt(len2);
                float sun = max(dot(n, -sunDirection), 0.0);
                float sky = 0.5 + 0.5 * n.y;
                light = ambient * (0.38 + 0.22 * sky) + sunColor * (0.55 * sun);
            }
            // A solid light of its own (windows, lamps) carries alpha 254 of 255: it glows at night.
            float glows = step(abs(fragColor.a - 254.0 / 255.0), 0.5 / 255.0);
            vec3 glow = min(mix(fragColor.rgb, vec3(1.0, 0.86, 0.52), 0.5) * 1.15, vec3(1.0));
            finalColor = vec4(mix(fragColor.rgb * light, glow, glows * night), mix(fragColor.a, 1.0, glows));
        }
        """;
}
