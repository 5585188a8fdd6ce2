using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Balloons;

/// <summary>
/// The balloon ride and its shooting game: the rig mounted in a basket with the gun on its head,
/// the ride's crosshairs and hints, the Balloon button, the target balloons' spawner, and the
/// templates of the targets, the bullet and its burst. It joins the inside views the cameras build.
/// </summary>
public static class BalloonRide
{
    public const string Folder = "balloons";
    public static readonly string[] TargetPaths = ["balloons/qiqiu_red", "balloons/qiqiu_blue", "balloons/qiqiu_yellow", "balloons/qiqiublack"];
    public const string BulletPath = "balloons/bullet";
    public const string BurstPath = "balloons/burst";

    /// <summary>
    /// The basket's middle at the rider's eye, from the mount point over its front rim: a hand
    /// over the rim's top, so that leaning out toward a side (<see cref="LeanOut"/>) the rim lies
    /// along the bottom edge of the view and the park fills the rest.
    /// </summary>
    public static readonly Vector3 BasketMiddle = new(0f, -0.1f, -0.14f);

    /// <summary>
    /// How far from the basket's middle toward the side looked over the rider leans: near the
    /// rim, so the corner ropes fall beside the view instead of across it, and the basket's floor
    /// is out of sight below the rim.
    /// </summary>
    public const float LeanOut = 0.085f;

    /// <summary>
    /// The ride's lens, wider than the other inside views': from a basket the park is wide and
    /// below, the targets level or above, and a wider view holds both with the rim as its edge.
    /// </summary>
    public const float FieldOfView = 74f;

    /// <summary>A target stays this long at least: time for a newcomer to see it, turn and shoot.</summary>
    public const float TargetMinLife = 15f;
    public const float TargetMaxLife = 30f;

    public sealed class Parts
    {
        public BalloonCamera ride = null!;
        public GameObject rideHead = null!;
        public ShotController gun = null!;
        public Button balloonButton = null!;
    }

    public static void Register(ResourceStore resources)
    {
        (string path, Color color, string tag)[] kinds =
        [
            (TargetPaths[0], Palette.Red, QiqiuGenerator.TargetTag),
            (TargetPaths[1], Palette.ButtonBlue, QiqiuGenerator.TargetTag),
            (TargetPaths[2], Palette.Yellow, QiqiuGenerator.TargetTag),
            (TargetPaths[3], Palette.Ink, QiqiuGenerator.BlackTag),
        ];
        foreach ((string path, Color color, string tag) in kinds)
        {
            resources.AddTemplate(path, () => MeshMerger.MergeLeaves(Target(path[(Folder.Length + 1)..], color, tag)));
        }
        resources.AddTemplate(BulletPath, () => Bullet(resources.LoadTemplate(BurstPath)));
        resources.AddTemplate(BurstPath, Burst);
    }

    /// <summary>Builds the ride into a city scene beside the inside views already built there.</summary>
    public static Parts Build(World world, GameObject controllers, GameObject cityCamera, Hud hud, IInsideViews views, Color sky)
    {
        var parts = new Parts();
        GameObject rideUi = world.CreateObject("RideUI", views.canvas.transform);
        ViewRigs.Hint(rideUi.transform, "Click or Space: shoot    Mouse or arrow keys: look around    Esc or Home: back to the park");
        rideUi.AddComponent(Crosshairs(rideUi.transform));
        rideUi.SetActive(false);

        // Mounted in a basket; its head carries the gun.
        GameObject rideObj = world.CreateObject("BalloonRide");
        rideObj.SetActive(false);
        (GameObject rideHead, GameObject rideSingle, GameObject rideVr, Transform left, Transform right) = ViewRigs.Rig(world, rideObj.transform, sky);
        parts.rideHead = rideHead;
        rideHead.transform.localPosition = BasketMiddle + Vector3.UnitZ * LeanOut;
        foreach (Camera lens in rideHead.GetComponentsInChildren<Camera>(includeInactive: true))
        {
            lens.fieldOfView = FieldOfView;
        }
        GameObject gunObj = world.CreateObject("Gun", rideHead.transform);
        gunObj.transform.localPosition = new Vector3(0f, 0f, 0.12f);
        GunModel(world, gunObj.transform);
        parts.gun = (ShotController)gunObj.AddComponent(new ShotController
        {
            obj = world.resources.LoadTemplate(BulletPath),
            camera01 = left,
            camera02 = right,
            aus = gunObj.AddComponent<AudioSource>(),
        });
        parts.ride = (BalloonCamera)rideObj.AddComponent(new BalloonCamera
        {
            vrObjs = [rideObj, rideUi],
            notVrObjs = [cityCamera, hud.main],
            vrCamera = rideVr,
            gCamera = rideSingle,
            head = rideHead.GetComponent<HeadTracking>(),
            basketMiddle = BasketMiddle,
            leanOut = LeanOut,
        });
        rideObj.SetActive(false);

        GameObject[] rigs = views.AddRig(rideHead);
        parts.balloonButton = ViewRigs.SideButton(hud.main.transform, "BalloonButton", "Balloon", "balloon", Palette.ButtonRed, -218f);
        Ui.Bind(parts.balloonButton, new BtnBalloon
        {
            bc = parts.ride,
            hiddenObjs = [cityCamera, hud.main],
            shownObjs = [rideUi],
            rigs = rigs,
        });
        parts.balloonButton.gameObject.SetActive(false);
        controllers.AddComponent(new BalloonButtonShow { button = parts.balloonButton.gameObject });

        controllers.AddComponent(new QiqiuGenerator
        {
            qiqiuObjs = TargetPaths.Select(world.resources.LoadTemplate).ToArray(),
            minLifeTime = TargetMinLife,
            maxLifeTime = TargetMaxLife,
        });
        return parts;
    }

    private static void GunModel(World world, Transform gun)
    {
        // Low and to the right of the line of sight, pointing along it; the muzzle is the gun's own point.
        GameObject model = world.CreateObject("Model", gun);
        model.transform.localPosition = new Vector3(0.055f, -0.05f, -0.02f);
        model.transform.localScale = new Vector3(0.45f, 0.45f, 0.45f);
        Ui.Shape(world, model.transform, PrimitiveShape.Cube, new Vector3(0f, 0f, 0f), new Vector3(0.016f, 0.018f, 0.07f), Palette.Ink);
        Ui.Shape(world, model.transform, PrimitiveShape.Cube, new Vector3(0f, -0.02f, -0.022f), new Vector3(0.014f, 0.03f, 0.016f), Palette.DarkWood);
        Ui.Shape(world, model.transform, PrimitiveShape.Cube, new Vector3(0f, 0.011f, 0.03f), new Vector3(0.004f, 0.005f, 0.005f), Palette.Orange);
    }

    private static CrosshairLayout Crosshairs(Transform parent)
    {
        var layout = new CrosshairLayout();
        layout.single = Crosshair(parent, "Crosshair", new Vector2(0.5f, 0.5f));
        GameObject pair = parent.gameObject.world!.CreateObject("Crosshairs", parent);
        Crosshair(pair.transform, "Left", new Vector2(0.25f, 0.5f));
        Crosshair(pair.transform, "Right", new Vector2(0.75f, 0.5f));
        layout.pair = pair;
        return layout;
    }

    private static GameObject Crosshair(Transform parent, string name, Vector2 anchor)
    {
        GameObject holder = parent.gameObject.world!.CreateObject(name, parent);
        foreach ((Vector2 offset, Vector2 size) in (ReadOnlySpan<(Vector2, Vector2)>)[
            (new Vector2(-14f, 0f), new Vector2(14f, 3f)), (new Vector2(14f, 0f), new Vector2(14f, 3f)),
            (new Vector2(0f, -14f), new Vector2(3f, 14f)), (new Vector2(0f, 14f), new Vector2(3f, 14f))])
        {
            // A dark edge round each white bar keeps the cross plain over pale sky and bright ground alike.
            Sprite edge = Ui.Panel(holder.transform, "Edge", Palette.Ink, 1f);
            edge.raycastTarget = false;
            edge.At(anchor, Ui.Center, offset, size + new Vector2(3f, 3f));
            Sprite bar = Ui.Panel(holder.transform, "Bar", Palette.White, 1f);
            bar.raycastTarget = false;
            bar.At(anchor, Ui.Center, offset, size);
        }
        Sprite ring = Ui.Panel(holder.transform, "DotEdge", Palette.Ink, 5f);
        ring.raycastTarget = false;
        ring.At(anchor, Ui.Center, Vector2.Zero, new Vector2(9f, 9f));
        Sprite dot = Ui.Panel(holder.transform, "Dot", Palette.Red, 3f);
        dot.raycastTarget = false;
        dot.At(anchor, Ui.Center, Vector2.Zero, new Vector2(6f, 6f));
        return holder;
    }

    // ---------------------------------------------------------------- templates

    private static GameObject Target(string name, Color color, string tag)
    {
        var root = new GameObject(name) { tag = tag, layer = GameLayers.Balloon };
        var c = root.AddComponent<SphereCollider>();
        c.isTrigger = true;
        c.radius = 0.34f;
        Shape(root.transform, PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.5f, 0.6f, 0.5f), color);
        Shape(root.transform, PrimitiveShape.Sphere, new Vector3(-0.09f, 0.12f, -0.2f), new Vector3(0.1f, 0.14f, 0.06f), Color.Lerp(color, Palette.White, 0.6f));
        Shape(root.transform, PrimitiveShape.Cone, new Vector3(0f, -0.32f, 0f), new Vector3(0.08f, 0.06f, 0.08f), color, new Vector3(180f, 0f, 0f));
        Shape(root.transform, PrimitiveShape.Cube, new Vector3(0f, -0.62f, 0f), new Vector3(0.008f, 0.56f, 0.008f), Palette.White);
        return root;
    }

    private static GameObject Bullet(GameObject? burst)
    {
        var root = new GameObject("bullet");
        var body = root.AddComponent<Rigidbody>();
        body.useGravity = false;
        var c = root.AddComponent<SphereCollider>();
        c.isTrigger = true;
        c.radius = 0.05f;
        var r = root.AddComponent<MeshRenderer>();
        r.shape = PrimitiveShape.Sphere;
        r.color = Palette.Gold;
        r.lit = false;
        // Big enough to follow in flight, so a miss shows which way to correct.
        root.transform.localScale = new Vector3(0.1f, 0.1f, 0.1f);
        root.AddComponent(new BulletCollider { aus = root.AddComponent<AudioSource>(), burst = burst });
        return root;
    }

    private static GameObject Burst()
    {
        var root = new GameObject("burst");
        root.AddComponent<BurstEffect>();
        GameObject flash = Shape(root.transform, PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.55f, 0.55f, 0.55f), Palette.White);
        flash.GetComponent<MeshRenderer>()!.lit = false;
        // Two crossing rings of pieces, so the burst reads as round from any side.
        Color[] colours = [Palette.Yellow, Palette.White, Palette.Orange, Palette.Red, Palette.Yellow, Palette.Orange];
        for (int ring = 0; ring < 2; ring++)
        {
            for (int i = 0; i < colours.Length; i++)
            {
                float a = (i + ring * 0.5f) * MathF.PI * 2f / colours.Length;
                Vector3 at = ring == 0
                    ? new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * 0.5f
                    : new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 0.5f;
                GameObject bit = Shape(root.transform, PrimitiveShape.Sphere, at, new Vector3(0.24f, 0.24f, 0.24f), colours[i]);
                bit.GetComponent<MeshRenderer>()!.lit = false;
            }
        }
        return root;
    }

    private static GameObject Shape(Transform parent, PrimitiveShape shape, Vector3 at, Vector3 size, Color color, Vector3 euler = default) =>
        Blueprint.Shape(parent, shape, at, size, color, euler);
}

/// <summary>One crosshair in the middle of the single view, or one in the middle of each half of the split screen.</summary>
public sealed class CrosshairLayout : Component
{
    public GameObject? single;
    public GameObject? pair;

    protected override void Update()
    {
        bool vr = BalloonCamera.instant?.vrCamera is { activeSelf: true };
        if (single != null && single.activeSelf == vr)
        {
            single.SetActive(!vr);
        }
        if (pair != null && pair.activeSelf != vr)
        {
            pair.SetActive(vr);
        }
    }
}
