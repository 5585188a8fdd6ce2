using System.Numerics;
using Raylib_cs;
using Tilepark.Engine;
using EColor = Tilepark.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Tilepark.Desktop;

/// <summary>
/// Draws a world with Raylib: every enabled camera into its viewport (in depth order), then the
/// 3D texts and outlines, then the UI. The engine's scene is left-handed; Raylib's is right-handed,
/// so every matrix and position is mirrored in z on the way in.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);
    // Pictures of templates are lit by the park's usual noon, whatever the hour in the city.
    private static readonly SceneLight PictureLight = new();

    // A shape whose bounding sphere is under five pixels across shows as a speck or nothing, yet
    // costs all its vertices; dropping them is the zoomed-out city's level of detail. Static
    // blocks whose buildings are under 40 pixels draw rounds with fewer sides and keep shapes
    // from seven pixels up.
    private readonly DrawList _drawList = new() { smallestPixels = 5f, coarsePixels = 40f, coarseSmallestPixels = 7f };
    private readonly List<Camera> _cameras = new();
    private readonly OccluderList _occluders = new();
    private readonly Mesh[] _meshes = new Mesh[5];
    private readonly Shader _shader;
    private Material _material;
    private readonly int _litLoc;
    private readonly int _glowLoc;
    private readonly int _sunLoc;
    private Matrix4x4[] _upload = new Matrix4x4[256];
    private readonly UiRenderer _ui;
    private readonly TemplatePictures _pictures;
    private readonly Shader _staticShader;
    private readonly int _staticSunLoc;
    private readonly LightUniforms _light, _staticLight;
    private readonly ShadowPass _shadows;
    private readonly Func<StaticMesh, uint> _vaoOf;
    private readonly HashSet<StaticUpload> _staticUploads = new();
    private readonly List<DrawBatch> _clear = new();
    private readonly CrowdRenderer _crowd = new();

    // The GL names of one static mesh on the GPU.
    private sealed class StaticUpload
    {
        public uint vao, positions, normals, colors, indices;
    }

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    public SceneRenderer(Fonts fonts)
    {
        foreach (PrimitiveShape shape in Enum.GetValues<PrimitiveShape>())
        {
            _meshes[(int)shape] = Upload(ShapeMeshes.Build(shape));
        }

        _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_shader, "mvp");
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(_shader, "colDiffuse");
        _litLoc = Raylib.GetShaderLocation(_shader, "lit");
        _glowLoc = Raylib.GetShaderLocation(_shader, "emissive");
        _sunLoc = Raylib.GetShaderLocation(_shader, "sunDirection");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _staticShader = Raylib.LoadShaderFromMemory(Shaders.StaticVertex, Shaders.StaticFragment);
        _staticSunLoc = Raylib.GetShaderLocation(_staticShader, "sunDirection");
        _light = new LightUniforms(_shader);
        _staticLight = new LightUniforms(_staticShader);
        _shadows = new ShadowPass(_meshes, _shader.Locs[(int)ShaderLocationIndex.MatrixModel]);
        _vaoOf = mesh => (mesh.upload as StaticUpload ?? UploadStatic(mesh)).vao;
        _pictures = new TemplatePictures(this);
        _ui = new UiRenderer(fonts, _pictures);
        Fonts = fonts;
    }

    public Fonts Fonts { get; }

    /// <summary>Whether still objects are drawn from merged static meshes (on unless the command line says otherwise).</summary>
    public bool staticBatches
    {
        get => _drawList.staticBatching;
        init => _drawList.staticBatching = value;
    }

    /// <summary>Whether cast shadows are drawn (on unless the command line says otherwise).</summary>
    public bool shadows
    {
        get => _shadows.enabled;
        init => _shadows.enabled = value;
    }

    /// <summary>The draw list of the last camera drawn, for the bench harness.</summary>
    public DrawList drawList => _drawList;

    /// <summary>The crowds' renderer, whose counts the bench harness reads.</summary>
    internal CrowdRenderer crowd => _crowd;

    /// <summary>Copies a mesh into Raylib's memory (its unload frees it) and onto the GPU.</summary>
    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.vertexCount, data.triangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        for (int i = 0; i < data.vertexCount; i++)
        {
            Vector3 p = data.positions[i], n = data.normals[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
        }
        for (int i = 0; i < data.indices.Count; i++)
        {
            mesh.Indices[i] = data.indices[i];
        }
        Raylib.UploadMesh(&mesh, false);
        return mesh;
    }

    public void Draw(World world)
    {
        int sw = Raylib.GetScreenWidth();
        int sh = Raylib.GetScreenHeight();
        _ui.PreparePictures(world);

        _cameras.Clear();
        world.GetCameras(_cameras);
        _cameras.Sort(static (a, b) => a.depth.CompareTo(b.depth));

        Raylib.ClearBackground(new RColor(24, 28, 36, 255));
        foreach (Camera cam in _cameras)
        {
            if (cam.enabled)
            {
                DrawCamera(world, cam, sw, sh);
            }
        }
        afterScene?.Invoke(world);
        _ui.Draw(world);
    }

    /// <summary>Runs once the cameras have drawn and before the interface does (the park's picture is taken there).</summary>
    public Action<World>? afterScene { get; set; }

    private void DrawCamera(World world, Camera cam, int sw, int sh)
    {
        Engine.Rect r = cam.pixelRect;
        int x = (int)MathF.Round(r.x);
        int w = Math.Max(1, (int)MathF.Round(r.width));
        int h = Math.Max(1, (int)MathF.Round(r.height));
        // Engine viewports count from the bottom; Raylib's scissor counts from the top.
        int yTop = sh - (int)MathF.Round(r.y) - h;

        _drawList.Build(world, cam);
        FreeRetiredStatics();
        Raylib.BeginScissorMode(x, yTop, w, h);
        if (cam.clearBackground)
        {
            Raylib.ClearBackground(ToRaylib(cam.backgroundColor));
        }

        Vector3 pos = Mirror(cam.transform.position);
        Vector3 fwd = MirrorDir(cam.transform.forward);
        Vector3 up = MirrorDir(cam.transform.up);
        var camera = new Camera3D(pos, pos + fwd, up, cam.fieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);
        Rlgl.Viewport(x, sh - yTop - h, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        double top = cam.nearClipPlane * Math.Tan(cam.fieldOfView * 0.5 * Math.PI / 180.0);
        double right = top * w / h;
        Rlgl.Frustum(-right, right, -top, top, cam.nearClipPlane, cam.farClipPlane);
        Rlgl.MatrixMode(MatrixMode.ModelView);

        // After the mirror, GL sees the shapes' outer faces as back faces: cull its front faces.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        SceneLight light = SceneLight.Of(world);
        Vector3 sun = MirrorDir(light.sunDirection);
        Raylib.SetShaderValue(_shader, _sunLoc, &sun, ShaderUniformDataType.Vec3);
        _light.Set(light, upload: true);
        _staticLight.Set(light, upload: false);
        DrawStatics(_drawList.staticOpaque, sun);
        if (_drawList.staticOpaque.Count > 0)
        {
            GlFlush.Run();
        }
        DrawBatches(_drawList.batches, seeThrough: false);
        _crowd.Draw(world, cam, h);
        DrawSeeThrough(sun);
        // Over the ground's see-through overlays (the grass's grid and tints), which would wash them out.
        _shadows.Draw(_drawList, light, _vaoOf);
        // Outline hulls: the enlarged shape's inner faces only, so just the rim shows around the object.
        // The mirror turns every authored front face into a back face for GL, so culling GL's back
        // faces leaves the hull's inside, which shows only as a rim around the object.
        Rlgl.SetCullFace(1);
        DrawOccluders(world, cam);
        DrawBatches(_drawList.outlineBatches, seeThrough: false);
        Rlgl.DisableBackfaceCulling();
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

        DrawTexts(world.ui, cam, r, sh, Tilepark.Game.Kernel.Languages.Of(world));
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// Before the outline hulls: the depth buffer is emptied and refilled with the occluders and the
    /// outlined objects alone, so a hull shows through everything else and hides behind buildings.
    /// </summary>
    private void DrawOccluders(World world, Camera cam)
    {
        if (_drawList.outlines.Count == 0 || !DepthClear.available)
        {
            return;
        }
        _occluders.Build(world, _drawList.outlines, cam);
        Rlgl.DrawRenderBatchActive();
        DepthClear.Run();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.SetCullFace(0);
        DrawBatches(_occluders.batches, seeThrough: false);
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.SetCullFace(1);
    }

    /// <summary>The batches, solid or see-through ones.</summary>
    private void DrawBatches(IReadOnlyList<DrawBatch> batches, bool seeThrough)
    {
        foreach (DrawBatch b in batches)
        {
            if (b.seeThrough == seeThrough)
            {
                DrawBatch(b);
            }
        }
    }

    /// <summary>
    /// Draws shapes gathered elsewhere (a template's picture) with the scene's meshes, lit shader and
    /// sun, inside the 3D mode and render target the caller has set up.
    /// </summary>
    internal void DrawShapes(IReadOnlyList<DrawBatch> batches)
    {
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        Vector3 sun = MirrorDir(PictureLight.sunDirection);
        Raylib.SetShaderValue(_shader, _sunLoc, &sun, ShaderUniformDataType.Vec3);
        _light.Set(PictureLight, upload: true);
        DrawBatches(batches, seeThrough: false);
        DrawBatches(batches, seeThrough: true);
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>
    /// The see-through batches and static meshes after every solid shape, without writing depth,
    /// oldest first: overlays blend over one another in the order they were laid.
    /// </summary>
    private void DrawSeeThrough(Vector3 sun)
    {
        _clear.Clear();
        foreach (DrawBatch b in _drawList.batches)
        {
            if (b.seeThrough && b.count > 0)
            {
                _clear.Add(b);
            }
        }
        _clear.Sort(OldestFirst);
        IReadOnlyList<StaticDraw> statics = _drawList.staticSeeThrough;
        int next = 0;
        foreach (DrawBatch b in _clear)
        {
            int from = next;
            while (next < statics.Count && statics[next].mesh.order < b.order)
            {
                next++;
            }
            DrawStatics(statics, from, next, sun);
            DrawBatch(b);
        }
        DrawStatics(statics, next, statics.Count, sun);
    }

    private static readonly Comparison<DrawBatch> OldestFirst = static (a, b) => a.order.CompareTo(b.order);

    private void DrawBatch(DrawBatch b)
    {
        if (b.count == 0)
        {
            return;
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
        float lit = b.lit ? 1f : 0f;
        Raylib.SetShaderValue(_shader, _litLoc, &lit, ShaderUniformDataType.Float);
        float glow = b.emissive ? 1f : 0f;
        Raylib.SetShaderValue(_shader, _glowLoc, &glow, ShaderUniformDataType.Float);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(b.color);
        if (b.color.a < 0.999f)
        {
            Rlgl.DisableDepthMask();
        }
        Raylib.DrawMeshInstanced(_meshes[(int)b.shape], _material, _upload, b.count);
        if (b.color.a < 0.999f)
        {
            Rlgl.EnableDepthMask();
        }
    }

    private void DrawStatics(IReadOnlyList<StaticDraw> draws, Vector3 sun) => DrawStatics(draws, 0, draws.Count, sun);

    /// <summary>Static blocks' merged meshes, each uploaded the first time it is drawn, one call a range; see-through ones without writing depth.</summary>
    private void DrawStatics(IReadOnlyList<StaticDraw> draws, int from, int to, Vector3 sun)
    {
        if (from >= to)
        {
            return;
        }
        bool clear = draws[from].mesh.seeThrough;
        if (clear)
        {
            Rlgl.DisableDepthMask();
        }
        // As a mesh drawn with the mirror for its model matrix.
        Matrix4x4 model = Raymath.MatrixMultiply(MirrorZ, Rlgl.GetMatrixTransform());
        Matrix4x4 mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(_staticShader.Id);
        Rlgl.SetUniformMatrix(_staticShader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        Rlgl.SetUniformMatrix(_staticShader.Locs[(int)ShaderLocationIndex.MatrixModel], model);
        Rlgl.SetUniform(_staticSunLoc, &sun, (int)ShaderUniformDataType.Vec3, 1);
        _staticLight.Apply();
        GlFlush.DrawRuns(draws, from, to, _vaoOf);
        Rlgl.DisableShader();
        if (clear)
        {
            Rlgl.EnableDepthMask();
        }
    }

    /// <summary>Copies a static mesh onto the GPU; the engine's copy of the vertices is let go.</summary>
    private StaticUpload UploadStatic(StaticMesh mesh)
    {
        var up = new StaticUpload { vao = Rlgl.LoadVertexArray() };
        Rlgl.EnableVertexArray(up.vao);
        fixed (float* p = mesh.positions)
        {
            up.positions = Rlgl.LoadVertexBuffer(p, mesh.positions.Length * sizeof(float), false);
        }
        Attribute(ShaderLocationIndex.VertexPosition, 3, GlFloat, false);
        fixed (float* n = mesh.normals)
        {
            up.normals = Rlgl.LoadVertexBuffer(n, mesh.normals.Length * sizeof(float), false);
        }
        Attribute(ShaderLocationIndex.VertexNormal, 3, GlFloat, false);
        fixed (byte* c = mesh.colors)
        {
            up.colors = Rlgl.LoadVertexBuffer(c, mesh.colors.Length, false);
        }
        Attribute(ShaderLocationIndex.VertexColor, 4, GlUnsignedByte, true);
        fixed (ushort* i = mesh.indices)
        {
            up.indices = Rlgl.LoadVertexBufferElement(i, mesh.indices.Length * sizeof(ushort), false);
        }
        Rlgl.DisableVertexArray();
        mesh.upload = up;
        mesh.ReleaseData();
        _staticUploads.Add(up);
        return up;
    }

    private void Attribute(ShaderLocationIndex which, int size, int type, bool normalized)
    {
        int at = _staticShader.Locs[(int)which];
        if (at >= 0)
        {
            Rlgl.SetVertexAttribute((uint)at, size, type, normalized, 0, 0);
            Rlgl.EnableVertexAttribute((uint)at);
        }
    }

    private void FreeRetiredStatics()
    {
        List<StaticMesh> retired = _drawList.retiredStatics;
        foreach (StaticMesh mesh in retired)
        {
            if (mesh.upload is StaticUpload up)
            {
                Unload(up);
                _staticUploads.Remove(up);
                mesh.upload = null;
            }
        }
        retired.Clear();
    }

    private static void Unload(StaticUpload up)
    {
        Rlgl.UnloadVertexArray(up.vao);
        Rlgl.UnloadVertexBuffer(up.positions);
        Rlgl.UnloadVertexBuffer(up.normals);
        Rlgl.UnloadVertexBuffer(up.colors);
        Rlgl.UnloadVertexBuffer(up.indices);
    }

    private void DrawTexts(UISystem ui, Camera cam, Engine.Rect viewport, int screenHeight, Tilepark.Game.Kernel.Languages language)
    {
        float tanHalf = MathF.Tan(cam.fieldOfView * 0.5f * MathUtil.Deg2Rad);
        foreach (TextItem t in _drawList.texts)
        {
            Vector3 s = cam.WorldToScreenPoint(t.position);
            if (s.Z <= cam.nearClipPlane || s.Z > cam.farClipPlane)
            {
                continue;
            }
            float px = t.characterSize * viewport.height / (2f * tanHalf * s.Z);
            if (px < 4f)
            {
                continue;
            }
            px = MathF.Min(px, 96f);
            string text = language.Show(t.text);
            Vector2 size = Fonts.Measure(text, false, px, 1f);
            var at = new Vector2(s.X - size.X / 2f, screenHeight - s.Y - size.Y / 2f);
            // The UI is drawn over the scene: a sign that would sit half under a bar or a button
            // is left out until the view moves it clear.
            if (ui.Covers(new Engine.Rect(at.X, s.Y - size.Y / 2f, size.X, size.Y)))
            {
                continue;
            }
            Fonts.Draw(text, false, at + new Vector2(1.5f, 1.5f), px, 1f, new RColor(0, 0, 0, 140));
            Fonts.Draw(text, false, at, px, 1f, ToRaylib(t.color));
        }
    }

    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);
    private static Vector3 MirrorDir(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static RColor ToRaylib(EColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    public void Dispose()
    {
        foreach (Mesh m in _meshes)
        {
            Raylib.UnloadMesh(m);
        }
        Raylib.UnloadShader(_shader);
        foreach (StaticUpload up in _staticUploads)
        {
            Unload(up);
        }
        _staticUploads.Clear();
        Raylib.UnloadShader(_staticShader);
        _crowd.Dispose();
        _shadows.Dispose();
        _ui.Dispose();
        _pictures.Dispose();
    }
}

/// <summary>
/// glFlush, which Raylib does not expose. A software rasteriser bins a frame's triangles and only
/// rasterises them, on its worker threads, once they are flushed; flushing now and then while the
/// big static meshes go in lets that work run beside the rest of the frame's submission instead
/// of all of it after the buffer swap. Where the GL library cannot be found, it does nothing.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = Load();

    /// <summary>Indices drawn between flushes: enough that a flush costs little beside them.</summary>
    public const int FlushEvery = 30_000;

    public static void Run()
    {
        if (Flush != null)
        {
            Flush();
        }
    }

    /// <summary>
    /// Draws static meshes' index runs with the shader already bound, flushing every
    /// <see cref="FlushEvery"/> indices; <paramref name="vao"/> gives a mesh's vertex array (uploading it if need be).
    /// </summary>
    public static void DrawRuns(IReadOnlyList<StaticDraw> draws, int from, int to, Func<StaticMesh, uint> vao)
    {
        int sinceFlush = 0;
        for (int i = from; i < to; i++)
        {
            StaticDraw d = draws[i];
            Rlgl.EnableVertexArray(vao(d.mesh));
            Rlgl.DrawVertexArrayElements(d.indexStart, d.indexCount, null);
            sinceFlush += d.indexCount;
            if (sinceFlush >= FlushEvery)
            {
                Run();
                sinceFlush = 0;
            }
        }
        Rlgl.DisableVertexArray();
    }

    private static delegate* unmanaged<void> Load()
    {
        string? name = OperatingSystem.IsLinux() ? "libGL.so.1" : OperatingSystem.IsWindows() ? "opengl32.dll" : null;
        if (name != null && System.Runtime.InteropServices.NativeLibrary.TryLoad(name, out IntPtr lib)
            && System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "glFlush", out IntPtr flush))
        {
            return (delegate* unmanaged<void>)flush;
        }
        return null;
    }
}
