using System.Collections;
using System.Xml.Linq;
using Tilepark.Engine;
using Tilepark.Game.City;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Scenes;

/// <summary>The menu scene's controller: reads the building catalogue once per run (the leaderboard part is in host/).</summary>
public sealed partial class MainSceneController : Component
{
    public string buildingsXml = "buildings";

    protected override void Start()
    {
        if (BuildController.static_buildings == null || BuildController.static_buildings.Length == 0)
        {
            StartCoroutine(GetBuildings());
        }
        StartCoroutine(GetPaiming());
    }

    /// <summary>Fills the class-wide catalogue from the "buildings" resource, then waits a frame.</summary>
    public IEnumerator GetBuildings()
    {
        ReadCatalogue(World, buildingsXml);
        yield return null;
    }

    /// <summary>One slot per "Building" element at any depth, in document order.</summary>
    internal static void ReadCatalogue(World world, string resourceName)
    {
        if (XmlResources.Load(world, resourceName, "building catalogue") is not { } doc)
        {
            return;
        }
        XElement[] entries = doc.Descendants("Building").ToArray();
        var slots = new GameObject?[entries.Length];
        BuildController.static_buildings = slots;
        for (int n = 0; n < entries.Length; n++)
        {
            string path = (string?)entries[n].Attribute("path") ?? "";
            string name = (string?)entries[n].Attribute("name") ?? "";
            slots[n] = world.resources.LoadTemplate(path + "/" + name);
            if (slots[n] == null)
            {
                world.log.Warning($"Catalogue entry {n} names '{path}/{name}', which does not exist.");
            }
        }
    }
}

/// <summary>The loading scene's component; every scene change passes through it.</summary>
public sealed class Loading2 : Component
{
    public const string LoadingScene = "loading3";

    public SceneLoader? loader;

    /// <summary>Opens a scene through the loading screen.</summary>
    public static void LoadLevel(string nextScene)
    {
        Config.nextScene = nextScene;
        GameWorld.current.LoadScene(LoadingScene);
    }

    protected override void Start()
    {
        loader ??= GetComponent<SceneLoader>();
        loader?.Load(Config.nextScene ?? "main");
    }
}

/// <summary>
/// A loading screen: shows progress for a moment, then opens the scene. Scenes are built in one
/// frame here, so the short pause is only there to let the screen be seen.
/// </summary>
public sealed class SceneLoader : Component
{
    public Slider? progressBar;
    public Label? progressLabel;
    public float minimumSeconds = 0.6f;

    private string? _target;
    private float _elapsed;

    public void Load(string sceneName)
    {
        if (!World.scenes.Contains(sceneName))
        {
            World.log.Error($"The loading screen was asked for a scene named '{sceneName}', which does not exist; opening the menu instead.");
            sceneName = "main";
        }
        _target = sceneName;
        _elapsed = 0f;
    }

    protected override void Update()
    {
        if (_target == null)
        {
            return;
        }
        _elapsed += World.time.deltaTime;
        float progress = MathUtil.Clamp01(_elapsed / minimumSeconds);
        if (progressBar != null)
        {
            progressBar.SetValueWithoutNotify(progress);
        }
        if (progressLabel != null)
        {
            progressLabel.text = progress >= 1f ? "100%" : ((int)(progress * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        }
        if (progress >= 1f)
        {
            string target = _target;
            _target = null;
            World.LoadScene(target);
        }
    }
}
