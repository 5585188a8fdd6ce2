/*
 * Builds a small scene straight from engine calls and gives it a camera that the player can move.
 * Build creates the camera, the ground, its grid and a few solid shapes, then hands over to
 * BuildHud for the bar, labels and button. After that the scene runs on callbacks: the button's
 * handler rewrites the status label, and DemoCameraRig turns drag and pinch gestures into camera
 * movement while it is enabled.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Scenes;

/// <summary>A small scene that shows the engine at work until the park's own scenes exist.</summary>
public static class DemoScene
{
    public const string Name = "demo";

    public static readonly Color Grass = Palette.Grass;
    public static readonly Color GridLine = Palette.LeafDark;
    public static readonly Color Sky = Palette.Sky;
    public static readonly Color ButtonColor = Palette.ButtonOrange;

    public static void Build(World world)
    {
        GameObject camObj = world.CreateObject("Main Camera");
        camObj.tag = "MainCamera";
        var cam = camObj.AddComponent<Camera>();
        cam.backgroundColor = Sky;
        // From height 9 and pitched 40 degrees down, the view centre meets the ground 9 / tan 40 =
        // 10.7 units ahead, at about z = -0.3, close to the middle of the grid.
        camObj.transform.position = new Vector3(0f, 9f, -11f);
        camObj.transform.rotation = MathUtil.Euler(40f, 0f, 0f);
        camObj.AddComponent<DemoCameraRig>();

        const int size = 12;
        GameObject ground = world.CreateObject("Ground");
        ground.tag = "Floor";
        ground.layer = GameLayers.Floor;
        // The plane is 10 units wide at scale 1, so 12 cells need a scale of 1.2.
        ground.transform.localScale = new Vector3(size / 10f, 1f, size / 10f);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.shape = PrimitiveShape.Plane;
        groundRenderer.color = Grass;

        // The bound is inclusive because 12 cells have 13 edges: i = 0 gives -6 and i = 12 gives
        // 6. The lines sit at height 0.01 so that they don't flicker against the ground.
        for (int i = 0; i <= size; i++)
        {
            float at = -size / 2f + i;
            Line(world, new Vector3(at, 0.01f, 0f), new Vector3(0.04f, 0.002f, size));
            Line(world, new Vector3(0f, 0.01f, at), new Vector3(size, 0.002f, 0.04f));
        }

        // For this shape and the three after it, Y is half the height scale, which rests them on
        // the ground.
        Ui.Shape(world, null, PrimitiveShape.Cube, new Vector3(-3.5f, 0.5f, 1.5f), Vector3.One, Palette.RoofCoral)
            .AddComponent<Outline>().color = Palette.WindowLit;
        Ui.Shape(world, null, PrimitiveShape.Cylinder, new Vector3(-0.5f, 0.75f, 2.5f), new Vector3(1f, 1.5f, 1f), Palette.RoofTeal);
        Ui.Shape(world, null, PrimitiveShape.Cone, new Vector3(2.5f, 0.75f, 0.5f), new Vector3(1.2f, 1.5f, 1.2f), Palette.Thatch);
        GameObject ball = Ui.Shape(world, null, PrimitiveShape.Sphere, new Vector3(0.5f, 0.6f, -1.5f), new Vector3(1.2f, 1.2f, 1.2f), Palette.Apricot);
        GameObject sign = world.CreateObject("Sign", ball.transform);
        sign.transform.localPosition = new Vector3(0f, 0.9f, 0f);
        sign.AddComponent<TextMesh>().text = "Hello, park!";

        BuildHud(world);
    }

    private static void BuildHud(World world)
    {
        GameObject canvasObj = world.CreateObject("Canvas");
        canvasObj.AddComponent<Canvas>();

        GameObject bar = world.CreateObject("TopBar", canvasObj.transform);
        var barSprite = bar.AddComponent<Sprite>();
        barSprite.color = Palette.PanelDark;
        barSprite.cornerRadius = 0f;
        // Anchored to both top corners, the bar takes its width from the canvas, so the size adds
        // 0 across and 64 down.
        barSprite.SetRect(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 64f));

        GameObject title = world.CreateObject("Title", bar.transform);
        var titleLabel = title.AddComponent<Label>();
        titleLabel.text = GameInfo.Title + " engine demo";
        titleLabel.fontSize = 30f;
        titleLabel.bold = true;
        titleLabel.color = Palette.White;
        titleLabel.alignment = TextAlign.Left;
        titleLabel.SetRect(new Vector2(0f, 0f), new Vector2(0.6f, 1f), new Vector2(0f, 0.5f), new Vector2(24f, 0f), Vector2.Zero);

        GameObject status = world.CreateObject("Status", bar.transform);
        var statusLabel = status.AddComponent<Label>();
        statusLabel.text = "Drag to pan, wheel to zoom";
        statusLabel.fontSize = 22f;
        statusLabel.color = Palette.PaleText;
        statusLabel.alignment = TextAlign.Right;
        // This rect starts at 0.4 of the bar while the title's ends at 0.6; opposite alignments
        // keep short texts apart in the shared middle.
        statusLabel.SetRect(new Vector2(0.4f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2(-24f, 0f), Vector2.Zero);

        GameObject buttonObj = world.CreateObject("ClickButton", canvasObj.transform);
        var button = buttonObj.AddComponent<Button>();
        button.color = ButtonColor;
        button.pressedColor = Color.Lerp(ButtonColor, Palette.Black, 0.25f);
        button.SetRect(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 32f), new Vector2(240f, 64f));
        GameObject buttonText = world.CreateObject("Text", buttonObj.transform);
        var buttonLabel = buttonText.AddComponent<Label>();
        buttonLabel.text = "Click me";
        buttonLabel.fontSize = 28f;
        buttonLabel.bold = true;
        buttonLabel.color = Palette.White;
        buttonLabel.SetRect(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

        // The handler captures this local, so the count lasts as long as the handler and each
        // Build starts again from zero.
        int clicks = 0;
        button.onClick = () =>
        {
            clicks++;
            statusLabel.text = clicks == 1 ? "Clicked once" : $"Clicked {clicks} times";
        };
    }

    private static void Line(World world, Vector3 at, Vector3 scale)
    {
        GameObject line = world.CreateObject("GridLine");
        line.transform.position = at;
        line.transform.localScale = scale;
        var r = line.AddComponent<MeshRenderer>();
        r.color = GridLine;
        r.lit = false;
    }

}

/// <summary>Pans the demo camera with one-finger drags and moves it along its view with pinches.</summary>
public sealed class DemoCameraRig : Component
{
    public float panPerPixel = 0.02f;
    public float zoomPerPixel = 0.12f;
    public float minHeight = 2f;
    public float maxHeight = 30f;

    private Action<Gesture>? _onDrag;
    private Action<Gesture>? _onPinch;

    /// <summary>
    /// Both pinch events share one handler, since the sign of deltaPinch carries the direction.
    /// Each subscription needs its match in OnDisable, or enabling the rig again would apply every
    /// gesture twice.
    /// </summary>
    protected override void OnEnable()
    {
        _onDrag ??= Drag;
        _onPinch ??= Pinch;
        World.gestures.onDrag += _onDrag;
        World.gestures.onPinchIn += _onPinch;
        World.gestures.onPinchOut += _onPinch;
    }

    protected override void OnDisable()
    {
        World.gestures.onDrag -= _onDrag;
        World.gestures.onPinchIn -= _onPinch;
        World.gestures.onPinchOut -= _onPinch;
    }

    private void Drag(Gesture g)
    {
        // The ground follows the finger: the camera moves against it, faster when high up.
        float k = panPerPixel * MathF.Max(1f, transform.position.Y / 6f);
        // Screen Y maps to world Z and height stays unchanged. At height 9, k is 0.02 * 1.5 =
        // 0.03, so a 100 pixel drag moves the camera 3 units.
        transform.position -= new Vector3(g.deltaPosition.X * k, 0f, g.deltaPosition.Y * k);
    }

    private void Pinch(Gesture g)
    {
        Vector3 next = transform.position + transform.forward * (g.deltaPinch * zoomPerPixel);
        // A step that would leave the height range is dropped whole, not clamped, so the camera
        // never slides off its view line. At height 2.5, a step that lowers it by 0.8 would end at
        // 1.7, so it stays at 2.5.
        if (next.Y >= minHeight && next.Y <= maxHeight)
        {
            transform.position = next;
        }
    }
}
