using System.Collections;
using Tilepark.Engine;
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
        BuildController.ReadCatalogue(World, buildingsXml);
        yield return null;
    }
}

/// <summary>The loading scene's component: opens the scene <see cref="SceneChange.LoadLevel"/> asked for.</summary>
public sealed class Loading2 : Component
{
    public SceneLoader? loader;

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
