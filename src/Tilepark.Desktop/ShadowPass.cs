using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tilepark.Engine;

namespace Tilepark.Desktop;

/// <summary>
/// Cast shadows: every caster flattened onto the ground along the sun, drawn dark and see-through
/// after the solid shapes. The still ones come from the static blocks' shadow meshes, whose
/// vertices the shader flattens by this frame's sun (a turning sun remakes nothing); moving and
/// not yet merged shapes from the instanced batches. Where shadows overlap, the depth test lets
/// only the first darken a pixel, so a row of trees does not blacken the ground.
/// </summary>
internal sealed unsafe class ShadowPass : IDisposable
{
    /// <summary>How dark a shadow is in full sun; the moon's are fainter.</summary>
    public const float Strength = 0.4f;
    private static readonly Vector3 Tint = new(0.04f, 0.08f, 0.12f);

    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly Mesh[] _meshes;
    private readonly Shader _static;
    private readonly Shader _instanced;
    private Material _material;
    private readonly int _staticSun, _staticGround, _staticColor, _instancedSun, _instancedGround;
    private Matrix4x4[] _upload = new Matrix4x4[256];

    /// <param name="meshes">The shapes' meshes the instanced batches draw with.</param>
    /// <param name="instanceLocation">
    /// Where the lit shader takes its instance matrices. The shapes' meshes keep the attribute
    /// slots an instanced draw set up, so this shader takes them at the same place: elsewhere it
    /// could land on the normals the lit shader reads next.
    /// </param>
    public ShadowPass(Mesh[] meshes, int instanceLocation)
    {
        _meshes = meshes;
        _static = Raylib.LoadShaderFromMemory(StaticVertex, Fragment);
        string instanced = instanceLocation >= 0
            ? InstancedVertex.Replace("in mat4 instanceTransform;", $"layout(location = {instanceLocation}) in mat4 instanceTransform;", StringComparison.Ordinal)
            : InstancedVertex;
        _staticSun = Raylib.GetShaderLocation(_static, "sunDirection");
        _staticGround = Raylib.GetShaderLocation(_static, "groundY");
        _staticColor = Raylib.GetShaderLocation(_static, "colDiffuse");
        _instanced = Raylib.LoadShaderFromMemory(instanced, Fragment);
        _instanced.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_instanced, "mvp");
        _instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_instanced, "instanceTransform");
        _instanced.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(_instanced, "colDiffuse");
        _instancedSun = Raylib.GetShaderLocation(_instanced, "sunDirection");
        _instancedGround = Raylib.GetShaderLocation(_instanced, "groundY");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _instanced;
    }

    /// <summary>Whether shadows are drawn at all (on unless the command line says otherwise).</summary>
    public bool enabled { get; set; } = true;

    /// <summary>The shadows' darkness for a light: full by day, fading out with the dusk; the moon casts none, and the pass is skipped.</summary>
    public static float Alpha(SceneLight light) => Strength * (1f - Math.Clamp(light.night, 0f, 1f));

    /// <summary>Draws the list's shadows inside the 3D mode, after its solid shapes; <paramref name="vao"/> uploads a static mesh if need be.</summary>
    public void Draw(DrawList list, SceneLight light, Func<StaticMesh, uint> vao)
    {
        float alpha = Alpha(light);
        if (!enabled || !light.castShadows || alpha < 0.01f || light.sunDirection.Y > -0.05f)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Gl.FirstOnly(true);
        Rlgl.DisableBackfaceCulling();
        var color = new Vector4(Tint, alpha);
        float ground = StaticShadows.GroundY;

        IReadOnlyList<StaticDraw> statics = list.staticShadows;
        if (statics.Count > 0)
        {
            Vector3 sun = light.sunDirection;
            Matrix4x4 model = Raymath.MatrixMultiply(MirrorZ, Rlgl.GetMatrixTransform());
            Matrix4x4 mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
            Rlgl.EnableShader(_static.Id);
            Rlgl.SetUniformMatrix(_static.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
            Rlgl.SetUniform(_staticSun, &sun, (int)ShaderUniformDataType.Vec3, 1);
            Rlgl.SetUniform(_staticGround, &ground, (int)ShaderUniformDataType.Float, 1);
            Rlgl.SetUniform(_staticColor, &color, (int)ShaderUniformDataType.Vec4, 1);
            GlFlush.DrawRuns(statics, 0, statics.Count, vao);
            Rlgl.DisableShader();
        }

        Vector3 mirroredSun = new(light.sunDirection.X, light.sunDirection.Y, -light.sunDirection.Z);
        Raylib.SetShaderValue(_instanced, _instancedSun, &mirroredSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_instanced, _instancedGround, &ground, ShaderUniformDataType.Float);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = SceneRenderer.ToRaylib(new Engine.Color(color.X, color.Y, color.Z, color.W));
        foreach (DrawBatch b in list.batches)
        {
            if (b.count == 0 || b.seeThrough || !b.lit || b.shape == PrimitiveShape.Plane)
            {
                continue;
            }
            if (_upload.Length < b.count)
            {
                _upload = new Matrix4x4[Math.Max(b.count, _upload.Length * 2)];
            }
            Matrix4x4[] src = b.matrices;
            for (int i = 0; i < b.count; i++)
            {
                _upload[i] = Matrix4x4.Transpose(src[i] * MirrorZ);
            }
            Raylib.DrawMeshInstanced(_meshes[(int)b.shape], _material, _upload, b.count);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        Gl.FirstOnly(false);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(_static);
        Raylib.UnloadShader(_instanced);
    }

    // A vertex above the ground slides along the sun down to it; one below is lifted to it.
    private const string Flatten = """
        vec3 flatten(vec3 p, vec3 sun, float ground)
        {
            if (p.y > ground)
            {
                p += sun * ((ground - p.y) / sun.y);
            }
            p.y = ground;
            return p;
        }
        """;

    /// <summary>The static blocks' casters: positions already in the engine's world space.</summary>
    private const string StaticVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 sunDirection;
        uniform float groundY;
        """ + Flatten + """

        void main()
        {
            gl_Position = mvp * vec4(flatten(vertexPosition, sunDirection, groundY), 1.0);
        }
        """;

    /// <summary>
    /// Instanced casters, in the mirrored space the instance matrices carry. A shape that lies on
    /// the ground or is a thin sheet casts nothing, by the same rule as the static blocks
    /// (<see cref="StaticShadows.Casts"/>): its vertices are sent outside the view.
    /// </summary>
    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 sunDirection;
        uniform float groundY;
        """ + Flatten + """

        void main()
        {
            mat3 m = mat3(instanceTransform);
            float halfY = 0.5 * (abs(m[0].y) + abs(m[1].y) + abs(m[2].y));
            float top = instanceTransform[3].y + halfY;
            if (top <= 0.12 || 2.0 * halfY <= 0.04)
            {
                gl_Position = vec4(2.0, 2.0, 2.0, 1.0);
                return;
            }
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            gl_Position = mvp * vec4(flatten(world.xyz, sunDirection, groundY), 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse;
        }
        """;

    /// <summary>
    /// The depth test Raylib does not let one choose. Every shadow lies in the one ground plane, so
    /// with depth written and only nearer fragments passing, the first shadow over a pixel keeps
    /// it and the ones after it (at the same depth) are turned away. Without the call, overlaps darken twice.
    /// </summary>
    private static class Gl
    {
        private const uint Less = 0x0201, LessOrEqual = 0x0203;
        private static readonly delegate* unmanaged<uint, void> DepthFunc = (delegate* unmanaged<uint, void>)Find("glDepthFunc");

        /// <summary>On: depth written, strictly nearer passes; off: back to Raylib's usual test.</summary>
        public static void FirstOnly(bool on)
        {
            if (DepthFunc != null)
            {
                DepthFunc(on ? Less : LessOrEqual);
            }
        }

        private static IntPtr Find(string name)
        {
            string library = OperatingSystem.IsWindows() ? "opengl32.dll"
                : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
                : "libGL.so.1";
            return NativeLibrary.TryLoad(library, out IntPtr gl) && NativeLibrary.TryGetExport(gl, name, out IntPtr export) ? export : IntPtr.Zero;
        }
    }
}
