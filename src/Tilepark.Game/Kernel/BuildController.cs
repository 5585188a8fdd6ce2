using System.Xml.Linq;
using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>
/// The city's controller: the city key, the catalogue, the building being placed or edited,
/// the drag state that decides who gets touches, and loading and saving the city's buildings.
/// </summary>
public sealed class BuildController : Component, ISaved
{
    public const string DefaultPrefName = "scene1";

    public static BuildController? instant { get => GameWorld.Instant<BuildController>(); private set => GameWorld.Instant<BuildController>() = value; }

    /// <summary>The running city's cell size, which its ground tiles set (1 before there are any).</summary>
    public static float meshLength => World.current is { } w ? CityGrid.Of(w).cellSize : 1f;

    /// <summary>The building catalogue: slot i holds the template of catalogue index i, or null.</summary>
    public static GameObject?[]? static_buildings { get => shared.static_buildings; set => shared.static_buildings = value; }

    /// <summary>Fills the catalogue from a catalogue text: one slot per "Building" element at any depth, in document order.</summary>
    internal static void ReadCatalogue(World world, string resourceName)
    {
        if (XmlResources.Load(world, resourceName, "building catalogue") is not { } doc)
        {
            return;
        }
        XElement[] entries = doc.Descendants("Building").ToArray();
        var slots = new GameObject?[entries.Length];
        static_buildings = slots;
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

    public static float changedY { get => shared.changedY; set => shared.changedY = value; }
    public static float onY { get => shared.onY; set => shared.onY = value; }
    public static float shotDis { get => shared.shotDis; set => shared.shotDis = value; }
    public static bool ShowAllLevel { get => shared.ShowAllLevel; set => shared.ShowAllLevel = value; }

    // The catalogue is read once on the island map and used by every city after it, so it and the
    // placing values belong to the world rather than to one city's controller.
    private static PerWorld shared => GameWorld.Service<PerWorld>();

    private sealed class PerWorld
    {
        public GameObject?[]? static_buildings;
        public float changedY = 0.02f;
        public float onY = 0.01f;
        public float shotDis = 1f;
        public bool ShowAllLevel;
    }

    public GameObject?[] buildings = Array.Empty<GameObject?>();
    public string prefName = DefaultPrefName;
    public string[] floorNames = { "Floor", "Floor_Water", "Floor_Snow" };
    public Building? currentBuilding;
    /// <summary>Who gets drags and taps: the state of the running mode (see <see cref="ModeStack"/>).</summary>
    public DragState dragState => world is { } w ? ModeStack.Of(w).top.dragState : DragState.CAMERA;
    public GameObject? uiMain;
    public GameObject? uiOperaCurrent;
    public GameObject[] uiOldBuilding = Array.Empty<GameObject>();
    public GameObject? uiUpgradeBtn;

    /// <summary>The edit panel's turn button, hidden while a building that is never turned is selected.</summary>
    public GameObject? uiRotateBtn;

    /// <summary>The edit panel's OK button, which the OK key clicks.</summary>
    public GameObject? uiConfirmBtn;
    public GameObject? changeBuildingObj;
    public GameObject? changeDecObj;
    public GameObject[] cloudObjs = Array.Empty<GameObject>();

    /// <summary>The running mode's handler of the input route (road laying, balloon aiming, an inside view).</summary>
    public IGestureHandler? mode => world is { } w ? ModeStack.Of(w).top.gestures : null;

    protected override void Awake()
    {
        instant = this;
        // The modes of the city before belong to a screen that is gone.
        ModeStack.Of(World).Clear();
        if (static_buildings == null)
        {
            // A city opened without the menu first (a direct start): without the catalogue every
            // saved building would be skipped and the next autosave would write an empty city.
            World.log.Warning("The city started before the catalogue was read; reading it now.");
            ReadCatalogue(World, "buildings");
        }
        buildings = static_buildings == null ? Array.Empty<GameObject?>() : (GameObject?[])static_buildings.Clone();
    }

    public int saveOrder => SaveRegistry.CityOrder;

    protected override void OnEnable() => CityRegistry.Of(World).saves.Add(this);

    protected override void OnDisable() => CityRegistry.Of(World).saves.Remove(this);

    protected override void Start()
    {
        Load();
        if (cloudObjs.Length > 0)
        {
            cloudObjs[World.random.Range(0, cloudObjs.Length)].SetActive(true);
        }
    }

    protected override void OnDestroy()
    {
        if (instant == this)
        {
            instant = null;
        }
    }

    /// <summary>Recreates every saved building of this city (see <see cref="ICityStore"/>).</summary>
    public void Load() => store.Load(this);

    /// <summary>Recreates one building from its record; a record naming no template is skipped.</summary>
    public Building? CreateBuilding(SaveInfoType sit) => store.CreateBuilding(this, sit);

    /// <summary>Writes the whole city under the city key.</summary>
    public bool Save() => store.Save(this);

    /// <summary>The part of the city that reads and writes its buildings, beside this controller on the city's object.</summary>
    private ICityStore store => GetComponent<ICityStore>()
        ?? throw new InvalidOperationException("The city's controller has no store for its buildings beside it.");

    void ISaved.Save() => Save();

    public void ShowOpera()
    {
        uiOperaCurrent?.SetActive(true);
        uiRotateBtn?.SetActive(true);
    }

    public void ShowUiOld()
    {
        foreach (GameObject o in uiOldBuilding)
        {
            o.SetActive(true);
        }
    }

    public void HidUiOld()
    {
        foreach (GameObject o in uiOldBuilding)
        {
            o.SetActive(false);
        }
    }

    /// <summary>Ends an edit: nothing is selected, the edit panel closes and the main HUD comes back.</summary>
    public void EndEdit()
    {
        CityRegistry.Of(World).marks?.Clear();
        currentBuilding = null;
        uiOperaCurrent?.SetActive(false);
        uiMain?.SetActive(true);
        HidUiOld();
        MycityController.instant?.CloseMesh();
    }

    public void UnActiveChangeBuilding()
    {
        if (changeBuildingObj != null && changeBuildingObj.activeSelf)
        {
            changeBuildingObj.SetActive(false);
        }
        if (changeDecObj != null && changeDecObj.activeSelf)
        {
            changeDecObj.SetActive(false);
        }
    }
}

/// <summary>Reads and writes a city's buildings: the city key's text, one record per building.</summary>
public interface ICityStore
{
    /// <summary>Recreates every saved building of the city.</summary>
    void Load(BuildController city);

    /// <summary>Recreates one building from its record, or null when the record names no template.</summary>
    Building? CreateBuilding(BuildController city, SaveInfoType record);

    /// <summary>Writes the whole city under the city key.</summary>
    bool Save(BuildController city);
}
