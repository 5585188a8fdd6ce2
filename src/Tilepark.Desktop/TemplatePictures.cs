using System.Diagnostics;
using Raylib_cs;
using Tilepark.Engine;
using EColor = Tilepark.Engine.Color;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Tilepark.Desktop;

/// <summary>
/// Pictures of templates for the sprites that ask for them (the catalogue cards): each template is
/// drawn once, on first show, into a texture of its own from <see cref="PictureView"/>'s fixed
/// three-quarter view, with the city's meshes, lit shader and sun, on a clear background; the
/// texture is kept for the run and freed with the renderer.
/// </summary>
/// <remarks>
/// A render texture has no multisampling, so a picture is drawn at about twice the height it is
/// shown at and filtered down (mipmaps would smooth it more, but a software driver takes several
/// times longer making them than drawing the picture). Only so much picture-making is done in one frame; a
/// sprite whose picture is not made yet shows its named picture meanwhile, as it does without a
/// window. Pictures are made as a frame begins, before the city is drawn, so that making one never
/// waits for the driver to finish the city.
/// </remarks>
internal sealed class TemplatePictures : IDisposable
{
    /// <summary>The heights pictures are made at; the smallest that is twice the shown height, else the largest.</summary>
    private static readonly int[] Heights = [64, 128, 256];

    /// <summary>Milliseconds of picture-making a frame may take before the rest wait for the next one.</summary>
    public const double FrameBudgetMs = 8.0;

    private sealed class Picture
    {
        public RenderTexture2D target;
        public bool hasShapes;
    }

    private readonly SceneRenderer _scene;
    private readonly TreeDrawList _shapes = new();
    // A template's pictures by height: a window made smaller gets pictures of its own size, which
    // look sharper than big ones drawn small.
    private readonly Dictionary<(GameObject template, int height), Picture> _pictures = new();
    private readonly Stopwatch _watch = new();
    private readonly double _budgetMs;
    private double _frameMs;
    private int _frameMade;

    public TemplatePictures(SceneRenderer scene, double budgetMs = FrameBudgetMs)
    {
        _scene = scene;
        _budgetMs = budgetMs;
    }

    /// <summary>Pictures made so far, and the milliseconds spent making them.</summary>
    public int made { get; private set; }
    public double madeMs { get; private set; }

    /// <summary>Starts a frame's budget.</summary>
    public void BeginFrame()
    {
        _frameMs = 0.0;
        _frameMade = 0;
    }

    /// <summary>Notes in the log what the frame spent on pictures, when it made any.</summary>
    public void EndFrame(Log log)
    {
        if (_frameMade > 0)
        {
            log.Info($"Drew {_frameMade} template picture(s) in {_frameMs:F1} ms ({made} in {madeMs:F1} ms so far).");
        }
    }

    /// <summary>The height to make a picture at for showing it <paramref name="shownHeight"/> pixels tall.</summary>
    public static int HeightFor(float shownHeight)
    {
        foreach (int h in Heights)
        {
            if (h >= 2f * shownHeight)
            {
                return h;
            }
        }
        return Heights[^1];
    }

    /// <summary>
    /// Makes the template's picture for showing in a rectangle of <paramref name="aspect"/> (width
    /// over height) <paramref name="shownHeight"/> pixels tall, over a panel of
    /// <paramref name="background"/>, unless there is one of that size or this frame's budget is
    /// spent. Call before anything else is drawn in the frame: making a picture waits for whatever
    /// the driver has not finished drawing.
    /// </summary>
    public void Want(GameObject template, float aspect, float shownHeight, EColor background)
    {
        int height = HeightFor(shownHeight);
        if (_pictures.ContainsKey((template, height)) || !CanMake() || !(aspect > 0f) || !float.IsFinite(aspect))
        {
            return;
        }
        var picture = new Picture();
        _pictures[(template, height)] = picture;
        Make(template, picture, aspect, height, background);
    }

    /// <summary>
    /// The template's picture for showing <paramref name="shownHeight"/> pixels tall, or one of
    /// another size while that one waits; false when there is none or the template shows nothing.
    /// </summary>
    public bool TryGet(GameObject template, float shownHeight, out RTexture texture)
    {
        if (_pictures.TryGetValue((template, HeightFor(shownHeight)), out Picture? picture)
            || _pictures.TryGetValue((template, Heights[2]), out picture)
            || _pictures.TryGetValue((template, Heights[1]), out picture)
            || _pictures.TryGetValue((template, Heights[0]), out picture))
        {
            texture = picture.target.Texture;
            return picture.hasShapes;
        }
        texture = default;
        return false;
    }

    private bool CanMake() => _frameMade == 0 || _frameMs < _budgetMs;

    private void Make(GameObject template, Picture picture, float aspect, int height, EColor background)
    {
        _watch.Restart();
        _shapes.Build(template);
        picture.hasShapes = _shapes.instanceCount > 0;
        if (picture.hasShapes)
        {
            int width = Math.Clamp((int)MathF.Round(height * aspect), 8, 4 * Heights[^1]);
            PictureView view = PictureView.Frame(_shapes.points, (float)width / height);
            picture.target = Draw(view, width, height, background);
        }
        _watch.Stop();
        double ms = _watch.Elapsed.TotalMilliseconds;
        _frameMs += ms;
        _frameMade++;
        made++;
        madeMs += ms;
    }

    private RenderTexture2D Draw(in PictureView view, int width, int height, EColor background)
    {
        RenderTexture2D target = Raylib.LoadRenderTexture(width, height);
        Raylib.BeginTextureMode(target);
        // Clear, in the panel's colour: filtering blends the building's edges toward it, not toward black.
        RColor clear = SceneRenderer.ToRaylib(background);
        clear.A = 0;
        Raylib.ClearBackground(clear);

        var camera = new Camera3D(SceneRenderer.Mirror(view.eye), SceneRenderer.Mirror(view.eye + view.forward),
            SceneRenderer.Mirror(view.up), 2f * PictureView.HalfAngle, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Frustum(view.left * view.near, view.rightEdge * view.near, view.bottom * view.near, view.top * view.near, view.near, view.far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        _scene.DrawShapes(_shapes.batches);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();

        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        return target;
    }

    public void Dispose()
    {
        foreach (Picture p in _pictures.Values)
        {
            if (p.target.Id != 0)
            {
                Raylib.UnloadRenderTexture(p.target);
            }
        }
        _pictures.Clear();
    }
}
