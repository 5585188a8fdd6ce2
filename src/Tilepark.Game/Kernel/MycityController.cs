using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>The city screen: HUD counters, the autosave, collecting all taxes, the grid overlays.</summary>
public sealed class MycityController : Component
{
    public static MycityController? instant { get => GameWorld.Instant<MycityController>(); private set => GameWorld.Instant<MycityController>() = value; }

    public Label? labelBuildings;
    public Label? labelRoads;
    public Label? labelDec;
    public GameObject[] meshes = Array.Empty<GameObject>();
    public float time;
    public float maxTime = 10f;
    public GameObject[] tuoluoyis = Array.Empty<GameObject>();
    public Tankuang? tankuang;

    private int _shownBuildings = -1, _shownRoads = -1, _shownDec = -1;
    private bool _gridShown;

    protected override void Start()
    {
        instant = this;
        SetTuoluoyi();
    }

    protected override void OnDestroy()
    {
        if (instant == this)
        {
            instant = null;
        }
    }

    /// <summary>Off the phone the camera rigs use head tracking instead of the gyroscope.</summary>
    public void SetTuoluoyi()
    {
        if (World.platform.isAndroid)
        {
            return;
        }
        foreach (GameObject rig in tuoluoyis)
        {
            foreach (Component c in rig.components)
            {
                if (c is IGyroRigPart part)
                {
                    part.UseGyroscope(false);
                }
            }
        }
    }

    protected override void Update()
    {
        ShowGrid(GridWanted(BuildController.instant));
        RefrshCounts();
        time += World.time.deltaTime;
        if (time > maxTime)
        {
            SaveAll();
            time = 0f;
        }
    }

    protected override void OnApplicationQuit() => SaveAll();

    public void RefrshCounts()
    {
        CityRegistry city = CityRegistry.Of(World);
        Labels.ShowNumber(labelRoads, city.OfKind(BuildingKind.Road).Count, ref _shownRoads);
        Labels.ShowNumber(labelDec, city.OfKind(BuildingKind.Decoration).Count, ref _shownDec);
        Labels.ShowNumber(labelBuildings, city.facilityCount, ref _shownBuildings);
    }

    /// <summary>Camera, city, coins with experience and population, clock (and tasks): each saved thing in its order.</summary>
    public void SaveAll() => CityRegistry.Of(World).saves.SaveAll();

    /// <summary>Collects the tax of every business building at once.</summary>
    public void Reward()
    {
        List<ITaxed> all = CityRegistry.Of(World).Kind<ITaxed>();
        if (all.Count == 0)
        {
            return;
        }
        int sum = 0;
        foreach (ITaxed b in all)
        {
            sum += b.GetTax();
        }
        World.log.Info("Reward: " + Labels.Num(sum));
        if (sum > 0)
        {
            LabelShortMessage.AddShortMessage("Get Tax:" + Labels.Num(sum) + "g");
        }
    }

    /// <summary>
    /// Whether the placing grid shows: while a building is being placed or moved, and while roads
    /// are laid. The rest of the time the ground is only grass.
    /// </summary>
    public static bool GridWanted(BuildController? city) =>
        city != null && (city.currentBuilding != null || city.dragState == DragState.ROAD);

    /// <summary>The grid follows the mode (<see cref="GridWanted"/>); a caller opening or closing it is answered by the mode at once.</summary>
    public void OpenMesh() => ShowGrid(GridWanted(BuildController.instant));

    public void CloseMesh() => ShowGrid(GridWanted(BuildController.instant));

    public bool gridShown => _gridShown;

    private void ShowGrid(bool on)
    {
        if (on == _gridShown)
        {
            return;
        }
        _gridShown = on;
        foreach (GameObject m in meshes)
        {
            if (m.activeSelf != on)
            {
                m.SetActive(on);
            }
        }
    }
}

/// <summary>A part of a camera rig that can switch between the gyroscope and head tracking.</summary>
public interface IGyroRigPart
{
    void UseGyroscope(bool on);
}

/// <summary>A building that gathers tax coins, which a tap or "Collect all" takes in.</summary>
public interface ITaxed
{
    /// <summary>Takes in the coins gathered so far; returns how many.</summary>
    int GetTax();
}
