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
    public sealed class Parts : IInsideViews
    {
        public TheThirdPersonCamera chase = null!;
        public GameObject chaseHead = null!;
        public Button viewButton = null!;
        public Toggle vrToggle = null!;
        /// <summary>The views' interface canvas, over the HUD, where another view puts its own.</summary>
        public GameObject canvas { get; set; } = null!;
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
        ViewRigs.Hint(chaseUi.transform, "Esc or Home: back to the park    Mouse or arrow keys: look around");
        chaseUi.SetActive(false);

        // The chase view: the rig follows a car, the head turns inside it.
        GameObject chaseObj = world.CreateObject("ChaseView");
        // Off until the view is entered: its cameras are chosen as it is first switched on.
        chaseObj.SetActive(false);
        chaseObj.transform.position = cityCamera.transform.position;
        (GameObject chaseHead, GameObject chaseSingle, GameObject chaseVr, _, _) = ViewRigs.Rig(world, chaseObj.transform, sky);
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
        parts.viewButton = ViewRigs.SideButton(main, "ViewButton", "View", "eye", Palette.ButtonBlue, -150f);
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
