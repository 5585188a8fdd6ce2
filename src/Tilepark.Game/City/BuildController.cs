using System.Numerics;
using System.Xml.Linq;
using Tilepark.Engine;
using Tilepark.Game.Economy;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.City;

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

    /// <summary>
    /// Recreates every saved building of this city. A record that does not read costs only its
    /// own building: the others load, the whole old text is kept aside and the player is told.
    /// </summary>
    public void Load()
    {
        string text = World.settings.GetString(prefName, "");
        if (text == "")
        {
            return;
        }
        var records = new List<SaveInfoType>();
        bool list = SaveRecordReader.TryRead(text, records, out int unreadable, out bool whole);
        if (!whole)
        {
            // The store has already put in the newest backup that read whole, when there was one;
            // this is what is left when none did, so the damaged text is kept before a save can go over it.
            StoredRecord.SetAside(World, prefName, text, "city save");
        }
        if (!list || (records.Count == 0 && !whole))
        {
            PlayerNotices.Of(World).Add("The city's save could not be read, so the city starts empty; a copy of it was kept.");
            return;
        }
        if (unreadable > 0)
        {
            PlayerNotices.Of(World).Add(unreadable == 1
                ? "One building could not be read and was left out; a copy of the old save was kept."
                : Labels.Num(unreadable) + " buildings could not be read and were left out; a copy of the old save was kept.");
        }
        var loaded = new List<(Building, bool)>(records.Count);
        foreach (SaveInfoType sit in records)
        {
            if (CreateBuilding(sit) is Building b)
            {
                // A preview, or a building lifted for a move, was an edit still open at the save.
                Vector3 saved = SVector3.ToVector3(sit.sPosition ?? new SVector3());
                loaded.Add((b, b.stat == BuildingState.NEW || OverlapCheck.WasRaised(World, saved)));
            }
        }
        int moved = OverlapCheck.Check(World, prefName, loaded);
        if (moved > 0)
        {
            PlayerNotices.Of(World).Add(moved == 1
                ? "One building was saved where it does not fit or another stands, and was moved to the nearest free place."
                : Labels.Num(moved) + " buildings were saved where they do not fit or others stand, and were moved to the nearest free places.");
        }
    }

    /// <summary>Whether a city save's text reads whole, every record of it; needs no running game.</summary>
    public static bool ReadsWhole(string text) => SaveRecordReader.ReadsWhole(text);

    /// <summary>Recreates one building from its record; a record naming no template is skipped.</summary>
    public Building? CreateBuilding(SaveInfoType sit)
    {
        GameObject? template = sit.index >= 0 && sit.index < buildings.Length ? buildings[sit.index] : null;
        if (template == null)
        {
            World.log.Warning($"City '{prefName}': no template for catalogue index {sit.index}; the building is skipped.");
            return null;
        }
        Vector3 at = SVector3.ToVector3(sit.sPosition ?? new SVector3());
        GameObject obj = World.Instantiate(template, float.IsFinite(at.X) && float.IsFinite(at.Y) && float.IsFinite(at.Z) ? at : Vector3.Zero,
            SavedValues.Rotation(World, prefName, sit.index, sit.sRot, template.transform.rotation));
        Building? b = obj.GetComponent<Building>();
        if (b == null)
        {
            World.log.Warning($"City '{prefName}': template {sit.index} carries no building; skipped.");
            World.Destroy(obj);
            return null;
        }
        float fullBuild = b.buildingSecond;
        switch (b)
        {
            case HouseBuilding house:
                house.current = sit.currentPopulation;
                house.inPopuTotal = sit.inPopuTotal;
                break;
            case BusinessBuilding business:
                business.currentPopulation = sit.currentPopulation;
                break;
        }
        b.stat = BuildingState.OLD;
        b.isOpera = false;
        b.index = sit.index;
        b.bookTime = sit.bookTime;
        b.upgradeStartTime = sit.upgradeStartTime;
        b.lv = sit.lv;
        // Only the four names count: not numbers, not other letter cases.
        b.stat = sit.stat switch
        {
            "NEW" => BuildingState.NEW,
            "UPGRADING" => BuildingState.UPGRADING,
            "BUILDING" => BuildingState.BUILDING,
            _ => BuildingState.OLD,
        };
        if (b.stat == BuildingState.BUILDING)
        {
            float remaining = SavedValues.ConstructionLeft(World, prefName, sit.index, Texts.ParseFloat(sit.buildingSecond));
            Texts.TryParseLong(Texts.GetTimeStamp(), out long now);
            long saved = Texts.TryParseLong(sit.saveTime, out long s) ? s : now;
            float elapsed = now - saved;
            if (remaining < elapsed)
            {
                b.stat = BuildingState.OLD;
            }
            else
            {
                b.buildingSecond = remaining - elapsed;
            }
        }
        SavedValues.Mend(b, at, fullBuild, prefName);
        OverlapCheck.SettleHeight(b);
        b.CloseMesh();
        return b;
    }

    /// <summary>
    /// Writes the whole city under the city key. Only the buildings' values are copied now; the
    /// JSON is made when the store needs the text, which a file store does off the frame.
    /// </summary>
    public bool Save()
    {
        CitySnapshot snapshot = CitySnapshot.Take(CityRegistry.Of(World).buildings);
        World.settings.SetStringLater(prefName, snapshot.Encode);
        return true;
    }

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
