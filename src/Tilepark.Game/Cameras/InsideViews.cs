using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Cameras;

/// <summary>
/// The city's inside views: the chase camera behind a car (the View button), the VR option, the
/// interface each view shows, and the rig and buttons another view (the balloon ride) is built from.
/// </summary>
public static class InsideViews
{
    /// <summary>Half the distance between the two eye cameras of the split-screen rig.</summary>
    public const float HalfEyeDistance = 0.015f;
    public const float FieldOfView = 65f;
    public const float NearClip = 0.05f;

    public sealed class Parts
    {
        public TheThirdPersonCamera chase = null!;
        public GameObject chaseHead = null!;
        public Button viewButton = null!;
        public Toggle vrToggle = null!;
        /// <summary>The views' interface canvas, over the HUD, where another view puts its own.</summary>
        public GameObject canvas = null!;
        internal MycityController city = null!;
        internal BtnVr viewHandler = null!;

        /// <summary>The turning heads of every view, which a drag in any of them turns if it is on.</summary>
        public GameObject[] rigs { get; private set; } = Array.Empty<GameObject>();

        /// <summary>Adds a view's turning head: the city sets it up with the others and every view's drag reaches it.</summary>
        public GameObject[] AddRig(GameObject head)
        {
            rigs = [.. rigs, head];
            city.tuoluoyis = [.. city.tuoluoyis, head];
            viewHandler.rigs = rigs;
            return rigs;
        }
    }

    /// <summary>Builds the views into a city scene; the city camera and the HUD come from the scene.</summary>
    public static Parts Build(World world, GameObject cityCamera, Hud hud, MycityController city, Color sky)
    {
        var parts = new Parts { city = city };
        GameObject canvas = Ui.Canvas(world, "InsideViewUI", sortOrder: 1);
        parts.canvas = canvas;
        GameObject chaseUi = world.CreateObject("ChaseUI", canvas.transform);
        Hint(chaseUi.transform, "Esc or Home: back to the park    Mouse or arrow keys: look around");
        chaseUi.SetActive(false);

        // The chase view: the rig follows a car, the head turns inside it.
        GameObject chaseObj = world.CreateObject("ChaseView");
        // Off until the view is entered: its cameras are chosen as it is first switched on.
        chaseObj.SetActive(false);
        chaseObj.transform.position = cityCamera.transform.position;
        (GameObject chaseHead, GameObject chaseSingle, GameObject chaseVr, _, _) = Rig(world, chaseObj.transform, sky);
        parts.chaseHead = chaseHead;
        parts.chase = (TheThirdPersonCamera)chaseObj.AddComponent(new TheThirdPersonCamera
        {
            vrObjs = [chaseObj, chaseUi],
            notVrObjs = [cityCamera, hud.main],
            vrCamera = chaseVr,
            gCamera = chaseSingle,
        });
        chaseObj.SetActive(false);

        Transform main = hud.main.transform;
        parts.viewButton = SideButton(main, "ViewButton", "View", "eye", Palette.ButtonBlue, -150f);
        parts.viewHandler = new BtnVr
        {
            activeObjs = [chaseObj, chaseUi],
            hiddenObjs = [cityCamera, hud.main],
            view = parts.chase,
        };
        Ui.Bind(parts.viewButton, parts.viewHandler);
        parts.AddRig(chaseHead);

        parts.vrToggle = VrSwitch(main, -286f);
        return parts;
    }

    /// <summary>
    /// A view rig under a moving object: a head that turns (gyroscope or head tracking), with the
    /// single camera and the split-screen pair below it, both switched off until the view chooses.
    /// </summary>
    public static (GameObject head, GameObject single, GameObject vr, Transform left, Transform right) Rig(World world, Transform parent, Color sky)
    {
        GameObject head = world.CreateObject("Head", parent);
        head.AddComponent<GyroController>();
        head.AddComponent<HeadTracking>().enabled = false;
        GameObject single = world.CreateObject("GyroCamera", head.transform);
        ViewCamera(single, Rect.unit, sky);
        single.SetActive(false);
        GameObject vr = world.CreateObject("VrCamera", head.transform);
        GameObject left = world.CreateObject("LeftEye", vr.transform);
        left.transform.localPosition = new Vector3(-HalfEyeDistance, 0f, 0f);
        ViewCamera(left, new Rect(0f, 0f, 0.5f, 1f), sky);
        GameObject right = world.CreateObject("RightEye", vr.transform);
        right.transform.localPosition = new Vector3(HalfEyeDistance, 0f, 0f);
        ViewCamera(right, new Rect(0.5f, 0f, 0.5f, 1f), sky);
        vr.SetActive(false);
        return (head, single, vr, left.transform, right.transform);
    }

    private static void ViewCamera(GameObject obj, Rect rect, Color sky)
    {
        var cam = obj.AddComponent<Camera>();
        cam.rect = rect;
        cam.fieldOfView = FieldOfView;
        cam.nearClipPlane = NearClip;
        cam.backgroundColor = sky;
        // Over the city camera, which is switched off while an inside view runs anyway.
        cam.depth = 1f;
    }

    /// <summary>A view's line of keys along the bottom of the screen.</summary>
    public static void Hint(Transform parent, string text)
    {
        Label l = Ui.Text(parent, "Hint", text, 20f, Palette.White, TextAlign.Center, bold: true)
            .At(Ui.BottomCenter, new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(1000f, 34f));
        l.backgroundColor = Palette.MessageBack;
        l.raycastTarget = false;
    }

    /// <summary>A button down the HUD's right side that starts a view.</summary>
    public static Button SideButton(Transform main, string name, string text, string icon, Color color, float y)
    {
        Button b = Ui.Button(main, name, "", color, null).At(Ui.TopRight, new Vector2(1f, 1f), new Vector2(-12f, y), new Vector2(150f, 56f));
        Sprite badge = Ui.Panel(b.transform, "Badge", Palette.PanelLight, 20f);
        badge.raycastTarget = false;
        badge.At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(40f, 40f));
        Ui.Icon(badge.transform, icon, color).At(Ui.Center, Ui.Center, Vector2.Zero, new Vector2(32f, 32f));
        Ui.Text(b.transform, "Text", text, 22f, Palette.White, TextAlign.Left, bold: true)
            .At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(56f, 0f), new Vector2(90f, 40f));
        return b;
    }

    /// <summary>The VR option: a switch with its name, stored under "IsVr" as it changes.</summary>
    private static Toggle VrSwitch(Transform main, float y)
    {
        Sprite panel = Ui.Panel(main, "VrOption", Ui.PanelDark, 14f).At(Ui.TopRight, new Vector2(1f, 1f), new Vector2(-12f, y), new Vector2(150f, 50f));
        GameObject obj = panel.gameObject.world!.CreateObject("VrToggle", panel.transform);
        Toggle toggle = obj.AddComponent<Toggle>();
        toggle.At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(126f, 34f));
        Ui.Text(panel.transform, "Text", "VR view", 20f, Palette.White, TextAlign.Left, bold: true)
            .At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(52f, 0f), new Vector2(90f, 34f)).raycastTarget = false;
        obj.AddComponent<IsVrCheckBox>();
        return toggle;
    }
}
