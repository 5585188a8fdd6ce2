using System.Numerics;
using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>
/// What every inside view is built from: the rig under a moving object (a turning head with the
/// single camera and the split-screen pair below it), the line of keys along the bottom, and the
/// button down the HUD's right side that starts a view.
/// </summary>
public static class ViewRigs
{
    /// <summary>Half the distance between the two eye cameras of the split-screen rig.</summary>
    public const float HalfEyeDistance = 0.015f;
    public const float FieldOfView = 65f;
    public const float NearClip = 0.05f;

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
}

/// <summary>The city's inside views as another view joins them: their interface canvas and their turning heads.</summary>
public interface IInsideViews
{
    /// <summary>The views' interface canvas, over the HUD, where another view puts its own.</summary>
    GameObject canvas { get; }

    /// <summary>Adds a view's turning head: the city sets it up with the others and every view's drag reaches it.</summary>
    GameObject[] AddRig(GameObject head);
}
