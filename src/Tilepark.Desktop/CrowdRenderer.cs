using System.Numerics;
using Raylib_cs;
using Tilepark.Engine;

namespace Tilepark.Desktop;

/// <summary>
/// Draws the world's crowds through raw GL: one call for each body shape and pose in view, one
/// for the far members' coarse figures and one for all their shadows. The figures' corners and
/// the members' placements and colours are read from two float textures by the vertex's number,
/// not fed as instanced attributes: a software rasteriser pays for every instance as for a draw
/// of its own, and a figure is only a hundred corners, so one long draw of many copies of the
/// index list costs far less. The textures and lists are reused, so a frame allocates nothing
/// once they have grown to the crowd.
/// </summary>
internal sealed unsafe class CrowdRenderer : IDisposable
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    // Instances a row of the instance texture holds (three texels each), as the shader reads it.
    private const int RowInstances = 1024;
    private const int MeshTextureWidth = 128;
    private const PixelFormat Floats = PixelFormat.UncompressedR32G32B32A32;

    private readonly CrowdBatcher _batcher = new();
    private readonly Shader _shader;
    private readonly int _mvpLoc, _eyeLoc, _sunLoc, _sunColorLoc, _ambientLoc, _nightLoc, _shadowLoc, _shadowAlphaLoc;
    private readonly int _meshesLoc, _instancesLoc, _meshRowLoc, _vertsLoc, _firstLoc;
    private readonly Copies _figureCopies, _coarseCopies, _discCopies;
    private readonly uint _meshTexture;
    private uint _instanceTexture;
    private int _instanceRows;
    private CrowdInstance[] _staging = new CrowdInstance[RowInstances];
    private readonly int _coarseRow, _discRow;

    /// <summary>A vertex array holding only an index list repeated for many copies of one topology, each copy's corners numbered after the last's.</summary>
    private sealed class Copies
    {
        public uint vao, indices;
        public int verts, indexCount, copies;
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
        _meshesLoc = Raylib.GetShaderLocation(_shader, "meshes");
        _instancesLoc = Raylib.GetShaderLocation(_shader, "instances");
        _meshRowLoc = Raylib.GetShaderLocation(_shader, "meshRow");
        _vertsLoc = Raylib.GetShaderLocation(_shader, "verts");
        _firstLoc = Raylib.GetShaderLocation(_shader, "firstInstance");

        var meshes = new List<FigureMesh>();
        for (int body = 0; body < Crowd.BodyShapes; body++)
        {
            for (int pose = 0; pose < CrowdFigures.Poses; pose++)
            {
                meshes.Add(CrowdFigures.Build(body, pose));
            }
        }
        _coarseRow = meshes.Count;
        meshes.Add(CrowdFigures.Billboard());
        _discRow = meshes.Count;
        meshes.Add(CrowdFigures.ShadowQuad());
        var corners = new Vector4[MeshTextureWidth * meshes.Count];
        for (int row = 0; row < meshes.Count; row++)
        {
            FigureMesh m = meshes[row];
            for (int i = 0; i < m.positions.Count; i++)
            {
                corners[row * MeshTextureWidth + i] = new Vector4(m.positions[i], m.parts[i]);
            }
        }
        fixed (Vector4* p = corners)
        {
            _meshTexture = Rlgl.LoadTexture(p, MeshTextureWidth, meshes.Count, Floats, 1);
        }
        _figureCopies = MakeCopies(meshes[0]);
        _coarseCopies = MakeCopies(meshes[_coarseRow]);
        _discCopies = MakeCopies(meshes[_discRow]);
        GrowInstances(1);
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
        int total = _batcher.fullCount + _batcher.coarseCount + _batcher.shadows.count;
        if (total == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        UploadInstances(total);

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
        float figureMode = 0f, shadowMode = 1f, billboardMode = 2f;
        int meshSlot = 1, instanceSlot = 2;
        Rlgl.SetUniform(_eyeLoc, &eye, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_sunLoc, &sun, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_sunColorLoc, &sunColor, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_ambientLoc, &ambient, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_nightLoc, &night, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(_shadowAlphaLoc, &shadowAlpha, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(_meshesLoc, &meshSlot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.SetUniform(_instancesLoc, &instanceSlot, (int)ShaderUniformDataType.Int, 1);
        // Slots past the first, which Raylib's own batches keep for themselves.
        Rlgl.ActiveTextureSlot(meshSlot);
        Rlgl.EnableTexture(_meshTexture);
        Rlgl.ActiveTextureSlot(instanceSlot);
        Rlgl.EnableTexture(_instanceTexture);

        int first = 0;
        if (_batcher.shadows.count > 0)
        {
            Rlgl.SetUniform(_shadowLoc, &shadowMode, (int)ShaderUniformDataType.Float, 1);
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            DrawCopies(_discCopies, _discRow, first, _batcher.shadows.count);
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
            first += _batcher.shadows.count;
        }
        Rlgl.SetUniform(_shadowLoc, &figureMode, (int)ShaderUniformDataType.Float, 1);
        for (int i = 0; i < _batcher.figures.Length; i++)
        {
            int n = _batcher.figures[i].count;
            DrawCopies(_figureCopies, i, first, n);
            first += n;
        }
        if (_batcher.coarse.count > 0)
        {
            // Which way round a quad turned to the eye is wound depends on the side it is seen from.
            Rlgl.SetUniform(_shadowLoc, &billboardMode, (int)ShaderUniformDataType.Float, 1);
            Rlgl.DisableBackfaceCulling();
            DrawCopies(_coarseCopies, _coarseRow, first, _batcher.coarse.count);
            Rlgl.EnableBackfaceCulling();
        }

        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(meshSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    /// <summary>Every batch's instances, in the order they are drawn, into the instance texture.</summary>
    private void UploadInstances(int total)
    {
        int rows = (total + RowInstances - 1) / RowInstances;
        if (rows > _instanceRows)
        {
            GrowInstances(rows);
        }
        int at = 0;
        Append(_batcher.shadows, ref at);
        foreach (CrowdBatch b in _batcher.figures)
        {
            Append(b, ref at);
        }
        Append(_batcher.coarse, ref at);
        Rlgl.ActiveTextureSlot(2);
        fixed (CrowdInstance* p = _staging)
        {
            Rlgl.UpdateTexture(_instanceTexture, 0, 0, RowInstances * CrowdInstance.Texels, rows, Floats, p);
        }
        Rlgl.ActiveTextureSlot(0);
    }

    private void Append(CrowdBatch b, ref int at)
    {
        Array.Copy(b.items, 0, _staging, at, b.count);
        at += b.count;
    }

    private void GrowInstances(int rows)
    {
        rows = Math.Max(rows, _instanceRows * 2);
        if (_instanceTexture != 0)
        {
            Rlgl.UnloadTexture(_instanceTexture);
        }
        Rlgl.ActiveTextureSlot(2);
        _instanceTexture = Rlgl.LoadTexture(null, RowInstances * CrowdInstance.Texels, rows, Floats, 1);
        Rlgl.ActiveTextureSlot(0);
        _instanceRows = rows;
        _staging = new CrowdInstance[rows * RowInstances];
    }

    private void DrawCopies(Copies c, int meshRow, int first, int count)
    {
        if (count == 0)
        {
            return;
        }
        Rlgl.EnableVertexArray(c.vao);
        Rlgl.SetUniform(_meshRowLoc, &meshRow, (int)ShaderUniformDataType.Int, 1);
        int verts = c.verts;
        Rlgl.SetUniform(_vertsLoc, &verts, (int)ShaderUniformDataType.Int, 1);
        for (int from = 0; from < count; from += c.copies)
        {
            int n = Math.Min(c.copies, count - from);
            int start = first + from;
            Rlgl.SetUniform(_firstLoc, &start, (int)ShaderUniformDataType.Int, 1);
            Rlgl.DrawVertexArrayElements(0, n * c.indexCount, null);
            drawCalls++;
        }
    }

    /// <summary>The index list of a mesh repeated as many times as 16-bit indices can number their corners (at most 2,048).</summary>
    private static Copies MakeCopies(FigureMesh mesh)
    {
        int verts = mesh.positions.Count;
        int copies = Math.Min(65536 / verts, 2048);
        var c = new Copies { vao = Rlgl.LoadVertexArray(), verts = verts, indexCount = mesh.indices.Count, copies = copies };
        var indices = new ushort[copies * c.indexCount];
        for (int k = 0; k < copies; k++)
        {
            for (int i = 0; i < c.indexCount; i++)
            {
                indices[k * c.indexCount + i] = (ushort)(k * verts + mesh.indices[i]);
            }
        }
        Rlgl.EnableVertexArray(c.vao);
        fixed (ushort* p = indices)
        {
            c.indices = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        }
        Rlgl.DisableVertexArray();
        return c;
    }

    public void Dispose()
    {
        foreach (Copies c in new[] { _figureCopies, _coarseCopies, _discCopies })
        {
            Rlgl.UnloadVertexArray(c.vao);
            Rlgl.UnloadVertexBuffer(c.indices);
        }
        Rlgl.UnloadTexture(_meshTexture);
        Rlgl.UnloadTexture(_instanceTexture);
        Raylib.UnloadShader(_shader);
    }

    // A figure is its mesh scaled to the member's height and turned to its facing; the hats it
    // does not wear fold to a point and draw nothing. A shadow is the unit disc stretched along
    // the sun's way. Positions stay in the engine's space, so the normals do too.
    private const string VertexShader = """
        #version 330
        uniform sampler2D meshes;
        uniform sampler2D instances;
        uniform int meshRow;
        uniform int verts;
        uniform int firstInstance;
        uniform mat4 mvp;
        uniform float shadow;
        uniform vec3 eye;
        out vec3 fragWorld;
        out vec3 fragColor;
        out vec2 quad;
        flat out vec3 skinColor;
        flat out vec3 shirtColor;
        flat out vec3 trousersColor;
        vec3 unpack(float whole)
        {
            int v = int(whole);
            return vec3(v & 255, (v >> 8) & 255, (v >> 16) & 255) / 255.0;
        }
        void main()
        {
            int k = firstInstance + gl_VertexID / verts;
            vec4 corner = texelFetch(meshes, ivec2(gl_VertexID % verts, meshRow), 0);
            ivec2 at = ivec2(k % 1024 * 3, k / 1024);
            vec4 placement = texelFetch(instances, at, 0);
            vec4 size = texelFetch(instances, at + ivec2(1, 0), 0);
            vec4 rest = texelFetch(instances, at + ivec2(2, 0), 0);
            float part = corner.w;
            float c = rest.z;
            float s = rest.w;
            vec3 world;
            quad = corner.xz;
            if (shadow > 1.5)
            {
                vec2 toEye = normalize(eye.xz - placement.xz + vec2(1e-4, 0.0));
                world = placement.xyz + vec3(toEye.y, 0.0, -toEye.x) * (corner.x * size.x * 0.36) + vec3(0.0, corner.y * size.x, 0.0);
                quad = corner.xy;
                skinColor = unpack(size.z);
                shirtColor = unpack(size.w);
                trousersColor = unpack(rest.x);
                fragColor = shirtColor;
            }
            else
            {
                vec3 local;
                if (shadow > 0.5)
                {
                    local = vec3(corner.x * size.y, 0.0, corner.z * size.x);
                    fragColor = vec3(0.0);
                }
                else
                {
                    bool otherHat = part > 2.5 && abs(part - 2.0 - size.y) > 0.5;
                    local = otherHat ? vec3(0.0) : corner.xyz * size.x;
                    fragColor = unpack(part < 0.5 ? size.z : part < 1.5 ? size.w : part < 2.5 ? rest.x : rest.y);
                }
                world = placement.xyz + vec3(local.x * c + local.z * s, local.y, -local.x * s + local.z * c);
            }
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
        in vec2 quad;
        flat in vec3 skinColor;
        flat in vec3 shirtColor;
        flat in vec3 trousersColor;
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
            vec3 n;
            vec3 color = fragColor;
            if (shadow > 1.5)
            {
                // A far figure on its quad: legs apart, a shirt with the arms, a narrower head.
                float across = abs(quad.x);
                if (quad.y > 0.8)
                {
                    if (across > 0.22)
                    {
                        discard;
                    }
                    color = skinColor;
                }
                else if (quad.y > 0.45)
                {
                    color = shirtColor;
                }
                else
                {
                    if (across < 0.06 || across > 0.33)
                    {
                        discard;
                    }
                    color = trousersColor;
                }
                n = normalize(vec3(eye.x - fragWorld.x, 0.0, eye.z - fragWorld.z));
            }
            else if (shadow > 0.5)
            {
                float r = dot(quad, quad);
                if (r > 1.0)
                {
                    discard;
                }
                finalColor = vec4(0.0, 0.0, 0.0, shadowAlpha * (1.0 - 0.6 * r * r));
                return;
            }
            else
            {
                n = normalize(cross(dFdx(fragWorld), dFdy(fragWorld)));
                if (dot(n, eye - fragWorld) < 0.0)
                {
                    n = -n;
                }
            }
            float sun = max(dot(n, -sunDirection), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            // The same light as every lit shape (the day cycle dims the sun and the sky itself), with a
            // little more fill at night so people still read against the dark grass.
            vec3 light = ambient * (0.38 + 0.22 * sky + 0.25 * night) + sunColor * (0.55 * sun);
            finalColor = vec4(color * light, 1.0);
        }
        """;
}
