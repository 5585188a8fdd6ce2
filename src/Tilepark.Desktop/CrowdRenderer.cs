using System.Numerics;
using Raylib_cs;
using Tilepark.Engine;

namespace Tilepark.Desktop;

/// <summary>
/// Draws the world's crowds through raw GL: one instanced call for each body shape and pose in
/// view, one for the far members' coarse figures and one for all their shadows. A member is 40
/// bytes of instance data; the figures' meshes never change, and the instance buffers are reused,
/// so a frame allocates nothing once they have grown to the crowd.
/// </summary>
internal sealed unsafe class CrowdRenderer : IDisposable
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private const int Stride = 40;

    private readonly CrowdBatcher _batcher = new();
    private readonly Shader _shader;
    private readonly int _mvpLoc, _eyeLoc, _sunLoc, _sunColorLoc, _ambientLoc, _nightLoc, _shadowLoc, _shadowAlphaLoc;
    private readonly int _positionAt, _partAt, _placementAt, _sizeAt, _skinAt, _shirtAt, _trousersAt, _hatAt;
    private readonly Drawn[] _figures = new Drawn[Crowd.BodyShapes * CrowdFigures.Poses];
    private readonly Drawn _coarse, _shadows;

    /// <summary>A mesh on the GPU with its own instance buffer.</summary>
    private sealed class Drawn
    {
        public uint vao, positions, parts, indices, instances;
        public int indexCount, capacity;
    }

    public CrowdRenderer()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        _mvpLoc = Raylib.GetShaderLocation(_shader, "mvp");
        _eyeLoc = Raylib.GetShaderLocation(_shader, "eye");
        _sunLoc = Raylib.GetShaderLocation(_shader, "sunDirection");
        _sunColorLoc = Raylib.GetShaderLocation(_shader, "sunColor");
        _ambientLoc = Raylib.GetShaderLocation(_shader, "ambient");
        _nightLoc = Raylib.GetShaderLocation(_shader, "night");
        _shadowLoc = Raylib.GetShaderLocation(_shader, "shadow");
        _shadowAlphaLoc = Raylib.GetShaderLocation(_shader, "shadowAlpha");
        _positionAt = Raylib.GetShaderLocationAttrib(_shader, "vertexPosition");
        _partAt = Raylib.GetShaderLocationAttrib(_shader, "part");
        _placementAt = Raylib.GetShaderLocationAttrib(_shader, "placement");
        _sizeAt = Raylib.GetShaderLocationAttrib(_shader, "size");
        _skinAt = Raylib.GetShaderLocationAttrib(_shader, "skin");
        _shirtAt = Raylib.GetShaderLocationAttrib(_shader, "shirt");
        _trousersAt = Raylib.GetShaderLocationAttrib(_shader, "trousers");
        _hatAt = Raylib.GetShaderLocationAttrib(_shader, "hatColor");
        for (int body = 0; body < Crowd.BodyShapes; body++)
        {
            for (int pose = 0; pose < CrowdFigures.Poses; pose++)
            {
                _figures[CrowdBatcher.BatchOf(body, pose)] = Upload(CrowdFigures.Build(body, pose));
            }
        }
        _coarse = Upload(CrowdFigures.Coarse());
        _shadows = Upload(CrowdFigures.Disc());
    }

    /// <summary>What the last frame gathered, for the bench and the tests.</summary>
    public CrowdBatcher batcher => _batcher;

    /// <summary>GL draw calls in the last frame.</summary>
    public int drawCalls { get; private set; }

    /// <summary>
    /// Draws the crowds in view of a camera, inside its 3D mode, after the solid shapes (so the
    /// shadows lie on the ground already drawn) and before the see-through ones.
    /// </summary>
    public void Draw(World world, Camera cam, float viewportHeight)
    {
        drawCalls = 0;
        IReadOnlyList<Crowd> crowds = CrowdSet.Of(world).live;
        if (crowds.Count == 0)
        {
            _batcher.Build(crowds, default, 1f, Vector3.UnitY);
            return;
        }
        SceneLight light = SceneLight.Of(world);
        float pixelsPerUnit = viewportHeight / (2f * MathF.Tan(cam.fieldOfView * 0.5f * MathUtil.Deg2Rad));
        _batcher.Build(crowds, ViewVolume.Of(cam), pixelsPerUnit, light.sunDirection);
        if (_batcher.fullCount + _batcher.coarseCount == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        // Positions go in in the engine's space; the mirror into GL's is the model matrix, as for the static meshes.
        Matrix4x4 model = Raymath.MatrixMultiply(MirrorZ, Rlgl.GetMatrixTransform());
        Matrix4x4 mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_mvpLoc, mvp);
        Vector3 eye = cam.transform.position;
        Vector3 sun = light.sunDirection;
        Vector3 sunColor = new(light.sunColor.r, light.sunColor.g, light.sunColor.b);
        Vector3 ambient = new(light.ambient.r, light.ambient.g, light.ambient.b);
        float night = Math.Clamp(light.night, 0f, 1f);
        // Shadows fade as the sun goes down.
        float shadowAlpha = 0.3f * (1f - 0.8f * night);
        float off = 0f, on = 1f;
        Rlgl.SetUniform(_eyeLoc, &eye, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_sunLoc, &sun, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_sunColorLoc, &sunColor, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_ambientLoc, &ambient, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_nightLoc, &night, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(_shadowAlphaLoc, &shadowAlpha, (int)ShaderUniformDataType.Float, 1);

        if (_batcher.shadows.count > 0)
        {
            Rlgl.SetUniform(_shadowLoc, &on, (int)ShaderUniformDataType.Float, 1);
            Rlgl.DisableDepthMask();
            DrawInstances(_shadows, _batcher.shadows);
            Rlgl.EnableDepthMask();
        }
        Rlgl.SetUniform(_shadowLoc, &off, (int)ShaderUniformDataType.Float, 1);
        for (int i = 0; i < _figures.Length; i++)
        {
            DrawInstances(_figures[i], _batcher.figures[i]);
        }
        DrawInstances(_coarse, _batcher.coarse);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    private void DrawInstances(Drawn d, CrowdBatch batch)
    {
        if (batch.count == 0)
        {
            return;
        }
        Rlgl.EnableVertexArray(d.vao);
        if (batch.count > d.capacity)
        {
            Grow(d, batch.items.Length);
        }
        fixed (CrowdInstance* p = batch.items)
        {
            Rlgl.UpdateVertexBuffer(d.instances, p, batch.count * Stride, 0);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, d.indexCount, null, batch.count);
        drawCalls++;
    }

    /// <summary>Replaces a mesh's instance buffer with a larger one, inside its vertex array (bound by the caller).</summary>
    private void Grow(Drawn d, int capacity)
    {
        if (d.instances != 0)
        {
            Rlgl.UnloadVertexBuffer(d.instances);
        }
        d.instances = Rlgl.LoadVertexBuffer(null, capacity * Stride, true);
        d.capacity = capacity;
        InstanceAttribute(_placementAt, 4, GlFloat, false, 0);
        InstanceAttribute(_sizeAt, 2, GlFloat, false, 16);
        InstanceAttribute(_skinAt, 4, GlUnsignedByte, true, 24);
        InstanceAttribute(_shirtAt, 4, GlUnsignedByte, true, 28);
        InstanceAttribute(_trousersAt, 4, GlUnsignedByte, true, 32);
        InstanceAttribute(_hatAt, 4, GlUnsignedByte, true, 36);
    }

    private static void InstanceAttribute(int at, int size, int type, bool normalized, int offset)
    {
        if (at < 0)
        {
            return;
        }
        Rlgl.SetVertexAttribute((uint)at, size, type, normalized, Stride, offset);
        Rlgl.EnableVertexAttribute((uint)at);
        Rlgl.SetVertexAttributeDivisor((uint)at, 1);
    }

    private Drawn Upload(FigureMesh mesh)
    {
        var d = new Drawn { vao = Rlgl.LoadVertexArray(), indexCount = mesh.indices.Count };
        Rlgl.EnableVertexArray(d.vao);
        float[] positions = new float[mesh.positions.Count * 3];
        for (int i = 0; i < mesh.positions.Count; i++)
        {
            positions[i * 3] = mesh.positions[i].X;
            positions[i * 3 + 1] = mesh.positions[i].Y;
            positions[i * 3 + 2] = mesh.positions[i].Z;
        }
        float[] parts = mesh.parts.ToArray();
        ushort[] indices = mesh.indices.ToArray();
        fixed (float* p = positions)
        {
            d.positions = Rlgl.LoadVertexBuffer(p, positions.Length * sizeof(float), false);
        }
        MeshAttribute(_positionAt, 3);
        fixed (float* p = parts)
        {
            d.parts = Rlgl.LoadVertexBuffer(p, parts.Length * sizeof(float), false);
        }
        MeshAttribute(_partAt, 1);
        fixed (ushort* p = indices)
        {
            d.indices = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        }
        Grow(d, 64);
        Rlgl.DisableVertexArray();
        return d;
    }

    private static void MeshAttribute(int at, int size)
    {
        if (at >= 0)
        {
            Rlgl.SetVertexAttribute((uint)at, size, GlFloat, false, 0, 0);
            Rlgl.EnableVertexAttribute((uint)at);
        }
    }

    public void Dispose()
    {
        foreach (Drawn d in _figures.Append(_coarse).Append(_shadows))
        {
            Rlgl.UnloadVertexArray(d.vao);
            Rlgl.UnloadVertexBuffer(d.positions);
            Rlgl.UnloadVertexBuffer(d.parts);
            Rlgl.UnloadVertexBuffer(d.indices);
            Rlgl.UnloadVertexBuffer(d.instances);
        }
        Raylib.UnloadShader(_shader);
    }

    // A figure is its mesh scaled to the member's height and turned to its facing; the hats it
    // does not wear fold to a point and draw nothing. A shadow is the unit disc stretched along
    // the sun's way. Positions stay in the engine's space, so the normals do too.
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in float part;
        in vec4 placement;
        in vec2 size;
        in vec4 skin;
        in vec4 shirt;
        in vec4 trousers;
        in vec4 hatColor;
        uniform mat4 mvp;
        uniform float shadow;
        out vec3 fragWorld;
        out vec3 fragColor;
        void main()
        {
            vec3 local;
            if (shadow > 0.5)
            {
                local = vec3(vertexPosition.x * size.y, 0.0, vertexPosition.z * size.x);
            }
            else
            {
                bool otherHat = part > 2.5 && abs(part - 2.0 - size.y) > 0.5;
                local = otherHat ? vec3(0.0) : vertexPosition * size.x;
            }
            float s = sin(placement.w);
            float c = cos(placement.w);
            vec3 world = placement.xyz + vec3(local.x * c + local.z * s, local.y, -local.x * s + local.z * c);
            fragColor = part < 0.5 ? skin.rgb : part < 1.5 ? shirt.rgb : part < 2.5 ? trousers.rgb : hatColor.rgb;
            fragWorld = world;
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    // Flat shading from the slope of the surface across the screen, turned to face the eye (only
    // front faces are drawn). The light is the one the lit shapes get, coloured by the scene's.
    private const string FragmentShader = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragColor;
        uniform vec3 eye;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform float night;
        uniform float shadow;
        uniform float shadowAlpha;
        out vec4 finalColor;
        void main()
        {
            if (shadow > 0.5)
            {
                finalColor = vec4(0.0, 0.0, 0.0, shadowAlpha);
                return;
            }
            vec3 n = normalize(cross(dFdx(fragWorld), dFdy(fragWorld)));
            if (dot(n, eye - fragWorld) < 0.0)
            {
                n = -n;
            }
            float sun = max(dot(n, -sunDirection), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 light = ambient * (0.38 + 0.22 * sky) + sunColor * (0.55 * sun * (1.0 - night));
            finalColor = vec4(fragColor * light * (1.0 - 0.4 * night), 1.0);
        }
        """;
}
