using Tilepark.Engine;

namespace Tilepark.Game;

/// <summary>The city camera: its saved pose per city (panning and zoom arrive with the camera's own work).</summary>
public sealed class CameraController : Component
{
    public static CameraController? instant;

    public bool isScaling;
    public float delta = 5f;
    public bool canDrag;

    private string key => (BuildController.instant?.prefName ?? BuildController.DefaultPrefName) + "camera";

    protected override void Start()
    {
        instant = this;
        Load();
    }

    protected override void OnDestroy()
    {
        if (instant == this)
        {
            instant = null;
        }
    }

    public void Save()
    {
        Camera? cam = World.mainCamera;
        if (cam == null)
        {
            return;
        }
        World.settings.SetString(key, Json.ToJson(new SVector3(cam.transform.position)));
    }

    public void Load()
    {
        string text = World.settings.GetString(key, "");
        Camera? cam = World.mainCamera;
        if (text == "" || cam == null)
        {
            return;
        }
        if (Json.TryFromJson(text, out SVector3? sv) && sv != null)
        {
            cam.transform.position = SVector3.ToVector3(sv);
        }
    }
}
