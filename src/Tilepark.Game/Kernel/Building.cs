using System.Numerics;
using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>The states a building goes through; saved by name.</summary>
public enum BuildingState
{
    NEW = 0,
    OLD = 1,
    UPGRADING = 2,
    BUILDING = 3,
}

/// <summary>The cost and duration of one upgrade step.</summary>
[Serializable]
public sealed class UpgradeInfo
{
    public int upgradeCost;
    public int upgradeTime;

    public UpgradeInfo()
    {
    }

    public UpgradeInfo(int cost, int seconds)
    {
        upgradeCost = cost;
        upgradeTime = seconds;
    }
}

/// <summary>The kinds of building the city counts apart.</summary>
public enum BuildingKind
{
    Other,
    House,
    Business,
    Decoration,
    Road,
}

/// <summary>Who a building holds.</summary>
public enum PeopleKind
{
    None,
    Residents,
    Staff,
}

/// <summary>A plot of land for sale, which keeps buildings off until it is bought.</summary>
public interface IPlotForSale
{
}

/// <summary>The marks over the cells that keep the edited building from fitting.</summary>
public interface IFootprintMarks
{
    void Show(Building b);

    void Clear();
}

/// <summary>
/// Every placeable thing: identity (catalogue index), state, level and timed upgrade,
/// construction count-down and the label floating above it.
/// </summary>
public partial class Building : CellOccupant, ITappable
{
    public string buildingName = "";

    /// <summary>Construction time; while building, the seconds left.</summary>
    public float buildingSecond = 10f;

    /// <summary>The count-down or level label; its parent is turned to face the viewer.</summary>
    public TextMesh? textTime;

    /// <summary>Ground kinds this building may stand on, e.g. "Floor" or "Floor,Floor_Water".</summary>
    public string floorNamelst = "Floor";

    public int width = 1;
    public int length = 1;

    /// <summary>Edit mode: the building follows drags.</summary>
    public bool isOpera = true;

    public Vector3 prePosition;
    public Quaternion preRot = Quaternion.Identity;

    public int index;
    public string? bookTime;
    public int lv;

    /// <summary>Experience awarded when the building is confirmed.</summary>
    public int exp;

    public UpgradeInfo[]? upgradeInfos;
    public string? upgradeStartTime;

    /// <summary>Price paid for the preview, refunded if it is cancelled.</summary>
    public int usingCoin;

    public BuildingState stat = BuildingState.NEW;

    /// <summary>The ground layer mask used by drag rays.</summary>
    public int mask;

    // ------------------------------------------------------------------ people

    /// <summary>Who a building holds: residents (a house), staff (a shop or ride), or nobody.</summary>
    public virtual PeopleKind peopleKind => PeopleKind.None;

    /// <summary>How many it holds at its level.</summary>
    public virtual int peopleCapacity => 0;

    /// <summary>How many are in it now: a house's residents, a shop's staff.</summary>
    public virtual int peopleNow { get => 0; set { } }

    /// <summary>A house's residents already counted in the city's total; nobody elsewhere.</summary>
    public virtual int peopleCounted { get => 0; set { } }

    /// <summary>
    /// How glad the people around it are, 0.5 to 1 as the business's joy rate reads, or below 0 for a
    /// building that has no joy; only what was last measured, so reading it never measures.
    /// </summary>
    public virtual float joyLevel => -1f;

    /// <summary>The game event confirming this building raises, by its kind; null for none.</summary>
    public virtual string? placedEvent => null;

    /// <summary>Called once the player has demolished the building and it has left the city (a road's neighbours re-shape).</summary>
    public virtual void Demolished()
    {
    }

    /// <summary>One turn of the city's hand-out of people: a house takes in residents, a shop takes on staff.</summary>
    public virtual void PopulationHandle(PopulationPool populationManager)
    {
    }

    /// <summary>Gives the building's people back to the city's pool as it goes: residents leave the total, staff are free again.</summary>
    public void ReleasePeople(PopulationPool pool)
    {
        switch (peopleKind)
        {
            case PeopleKind.Residents:
                pool.RemoveTotal(peopleCounted);
                break;
            case PeopleKind.Staff:
                pool.AddRemain(peopleNow);
                break;
        }
    }

    /// <summary>Whether it stands tall enough to hide an outline behind it (shops, rides and houses do; a tree does not).</summary>
    public virtual bool occludesOutlines => peopleKind != PeopleKind.None;

    /// <summary>What kind of building this is, as tasks and the HUD count them.</summary>
    public virtual BuildingKind kind => BuildingKind.Other;

    /// <summary>Counted among the city's facilities on the HUD (roads and decorations are not).</summary>
    public bool isFacility => kind is not (BuildingKind.Road or BuildingKind.Decoration);

    // Where the city's cell map has this building, and the root's version it was marked at.

    // Marked by the city's registry while a scene change takes the city down: it leaves the lists with the rest in one pass.
    internal bool leavingRegistry;

    protected override void OnEnable() => CityRegistry.Of(World).Add(this);

    protected override void OnDisable() => CityRegistry.Of(World).Remove(this);

    /// <summary>The per-frame state step; houses, businesses and decorations call it first in their update.</summary>
    public void UpdateUpgrade()
    {
        switch (stat)
        {
            case BuildingState.NEW:
                if (BuildController.instant == null || BuildController.instant.currentBuilding == null)
                {
                    stat = BuildingState.BUILDING;
                }
                break;
            case BuildingState.BUILDING:
                ShowText();
                buildingSecond -= World.time.deltaTime;
                if (buildingSecond < 0f)
                {
                    stat = BuildingState.OLD;
                    HideText();
                }
                else if ((long)buildingSecond != _shownSeconds)
                {
                    // The text only changes once a second; building it every frame would make garbage.
                    SetText(Texts.FloatToTime(buildingSecond), countdown: true);
                    _shownSeconds = (long)buildingSecond;
                }
                break;
            case BuildingState.UPGRADING:
                double r = UpgradRemainTime();
                if (r <= 0)
                {
                    lv++;
                    stat = BuildingState.OLD;
                    upgradeStartTime = "";
                    HideText();
                }
                else if (textTime != null)
                {
                    ShowText();
                    if ((long)r != _shownSeconds)
                    {
                        SetText(Texts.DubleToTime(r), countdown: true);
                        _shownSeconds = (long)r;
                    }
                }
                break;
        }
    }

    private string _shownText = "";
    private long _shownSeconds = long.MinValue;

    private readonly CountdownText _countdown = new();

    /// <summary>Sets the label text only when it changes, so the per-frame step makes no garbage; a countdown is drawn with its unit.</summary>
    protected void SetText(string text, bool countdown = false)
    {
        if (textTime != null)
        {
            textTime.shownAs = countdown ? _countdown.shown : null;
        }
        if (textTime != null && _shownText != text)
        {
            _shownText = text;
            textTime.text = text;
            // Any other text (a level badge) means the count-down must be written again.
            _shownSeconds = long.MinValue;
        }
    }

    protected void ShowText()
    {
        if (textTime != null && !textTime.gameObject.activeSelf)
        {
            RefreshTextForward();
            textTime.gameObject.SetActive(true);
        }
    }

    protected void HideText()
    {
        if (textTime != null && textTime.gameObject.activeSelf)
        {
            textTime.gameObject.SetActive(false);
        }
    }

    /// <summary>Starts the next upgrade if it is affordable.</summary>
    public void Upgrade()
    {
        if (upgradeInfos == null || lv >= upgradeInfos.Length)
        {
            LabelShortMessage.AddShortMessage("Can't upgrade again.");
            return;
        }
        if (!Wallet.current.UseCoins(upgradeInfos[lv].upgradeCost))
        {
            LabelShortMessage.AddShortMessage("Not enough coins.");
            return;
        }
        stat = BuildingState.UPGRADING;
        upgradeStartTime = Texts.DateTimeText(World.clock.LocalNow);
    }

    /// <summary>Seconds left in the running upgrade; negative when overdue.</summary>
    public double UpgradRemainTime()
    {
        if (upgradeInfos == null || lv >= upgradeInfos.Length)
        {
            return 0;
        }
        if (!Texts.TryParseDateTime(upgradeStartTime, out DateTime started))
        {
            // A start time that cannot be read counts as an upgrade that has just run out.
            return 0;
        }
        return upgradeInfos[lv].upgradeTime - (World.clock.LocalNow - started).TotalSeconds;
    }

    public bool IsMaxGrade() => upgradeInfos == null || lv >= upgradeInfos.Length;

    public void SetBookTime() => bookTime = Texts.DateTimeText(World.clock.LocalNow);

    // ------------------------------------------------------------------ grid geometry and edit mode

    /// <summary>The city's cell size.</summary>
    private float CellSize => CityGrid.Of(World).cellSize;

    /// <summary>Facing along z: the x part of the forward direction is at most 0.1.</summary>
    public bool IsWorld() => CityGrid.FacesZ(transform);

    /// <summary>Centre of the footprint's first cell (lowest x and z).</summary>
    public Vector3 GetWorldMin()
    {
        Vector3 s = transform.localScale;
        Vector3 pos = transform.position;
        float m = CellSize;
        float hx = 10f * s.X / 2f, hz = 10f * s.Z / 2f;
        return IsWorld()
            ? new Vector3(pos.X - hx + m / 2f, pos.Y, pos.Z - hz + m / 2f)
            : new Vector3(pos.X - hz + m / 2f, pos.Y, pos.Z - hx + m / 2f);
    }

    /// <summary>
    /// Is the cell centred at v free for this building: ground of an allowed kind right below,
    /// nothing else first, and no other building on it at whatever height it stands.
    /// </summary>
    public bool Check(Vector3 v)
    {
        CityGrid.Of(World).Sync();
        return CheckSynced(v);
    }

    // The ray is the rule's own test; the cell map adds the buildings a ray from under a lifted
    // root would pass over (another lifted one, one left at the edit height by an old save).
    private bool CheckSynced(Vector3 v)
    {
        if (!World.Physics.Raycast(new Vector3(v.X, v.Y - 0.001f, v.Z), -Vector3.UnitY, out RaycastHit hit, 1f, Layers.All))
        {
            return false;
        }
        GameObject ground = hit.collider.gameObject;
        return ground.tag == "Floor" && floorNamelst.Contains(ground.name, StringComparison.Ordinal)
            && !CityGrid.Of(World).CoveredByOther(v, this);
    }

    /// <summary>Does the whole footprint fit where the building stands; colours it green or red.</summary>
    public bool IsEnoughMesh()
    {
        float m = CellSize;
        Vector3 s = transform.localScale;
        width = CityGrid.Cells(10f * s.X, m);
        length = CityGrid.Cells(10f * s.Z, m);
        Vector3 min = GetWorldMin();
        bool facingZ = IsWorld();
        CityGrid.Of(World).Sync();
        for (int col = 0; col < width; col++)
        {
            for (int row = 0; row < length; row++)
            {
                Vector3 cell = FootprintCell(min, col, row, facingZ, m);
                if (!CheckSynced(cell))
                {
                    SetMaterialRed();
                    return false;
                }
            }
        }
        SetMaterialGreen();
        return true;
    }

    /// <summary>Centre of footprint cell (col, row) from the first cell's centre; a turned building's own x runs along world z.</summary>
    private static Vector3 FootprintCell(Vector3 min, int col, int row, bool facingZ, float m) => facingZ
        ? new Vector3(min.X + m * col, min.Y, min.Z + m * row)
        : new Vector3(min.X + m * row, min.Y, min.Z + m * col);

    /// <summary>Why a footprint does not fit, in the order a player would look for the cause.</summary>
    public enum FitProblem
    {
        None,
        Taken,
        ForSale,
        WrongGround,
        OffGround,
    }

    /// <summary>
    /// Tests every footprint cell as the fit test does and tells the worst reason any fails; the
    /// failing cells' centres go into the list when one is given.
    /// </summary>
    public FitProblem ExplainFit(List<Vector3>? badCells = null)
    {
        badCells?.Clear();
        float m = CellSize;
        Vector3 s = transform.localScale;
        int w = CityGrid.Cells(10f * s.X, m), l = CityGrid.Cells(10f * s.Z, m);
        Vector3 min = GetWorldMin();
        bool facingZ = IsWorld();
        CityGrid.Of(World).Sync();
        FitProblem worst = FitProblem.None;
        for (int col = 0; col < w; col++)
        {
            for (int row = 0; row < l; row++)
            {
                Vector3 cell = FootprintCell(min, col, row, facingZ, m);
                FitProblem p = CellProblem(cell);
                if (p != FitProblem.None)
                {
                    badCells?.Add(cell);
                    worst = (FitProblem)Math.Max((int)worst, (int)p);
                }
            }
        }
        return worst;
    }

    private FitProblem CellProblem(Vector3 v)
    {
        if (!World.Physics.Raycast(new Vector3(v.X, v.Y - 0.001f, v.Z), -Vector3.UnitY, out RaycastHit hit, 1f, Layers.All))
        {
            return FitProblem.OffGround;
        }
        GameObject first = hit.collider.gameObject;
        if (first.tag == "Floor")
        {
            if (!floorNamelst.Contains(first.name, StringComparison.Ordinal))
            {
                return FitProblem.WrongGround;
            }
            return CityGrid.Of(World).CoveredByOther(v, this) ? FitProblem.Taken : FitProblem.None;
        }
        return first.GetComponent<IPlotForSale>() != null ? FitProblem.ForSale : FitProblem.Taken;
    }

    /// <summary>The short message that says why a building cannot be put down.</summary>
    public static string FitMessage(FitProblem p) => p switch
    {
        FitProblem.Taken => "A cell is taken: move it onto free ground.",
        FitProblem.ForSale => "That land is for sale: buy the plot first.",
        FitProblem.WrongGround => "It cannot stand on that ground.",
        FitProblem.OffGround => "Part of it is off the ground.",
        _ => "",
    };

    /// <summary>Marks the cells that do not fit while the building is red; clears them once it fits.</summary>
    internal void ShowFit(bool fits)
    {
        IFootprintMarks? marks = CityRegistry.Of(World).marks;
        if (marks == null)
        {
            return;
        }
        if (fits)
        {
            marks.Clear();
        }
        else
        {
            marks.Show(this);
        }
    }

    /// <summary>The same fit test, for road laying.</summary>
    public bool SetAlphaMat() => IsEnoughMesh();

    /// <summary>Snaps a point on the ground to the nearest cell centre (halves to even); (1,1,1) over nothing, (0,0,0) over something that is not ground.</summary>
    public static Vector3 GetMeshCenter(Vector3 position)
    {
        World world = GameWorld.current;
        if (!world.Physics.Raycast(position + new Vector3(0f, 0.001f, 0f), -Vector3.UnitY, out RaycastHit hit, 1f, Layers.All))
        {
            return Vector3.One;
        }
        Floor? floor = hit.collider.gameObject.GetComponent<Floor>();
        if (floor == null)
        {
            return Vector3.Zero;
        }
        return CityGrid.SnapNearest(position, CityGrid.FirstCell(floor.transform, floor.meshLength), floor.meshLength);
    }

    /// <summary>Moves the edited building so its footprint lies on the cells under the point, then colours it.</summary>
    public void SetPosition(Vector3 position)
    {
        Vector3 c = GetMeshCenter(position);
        if (c == Vector3.Zero)
        {
            return;
        }
        float m = CellSize;
        (int nx, int nz) = CityGrid.Span(transform, m);
        transform.position = new Vector3(c.X + m * CityGrid.HalfIfEven(nx), c.Y + 0.02f, c.Z + m * CityGrid.HalfIfEven(nz));
        ShowFit(IsEnoughMesh());
    }

    /// <summary>A drag on this building: it follows the finger over the ground while in edit mode.</summary>
    public void OnDrag(Vector2 screenPosition)
    {
        if (!isOpera)
        {
            return;
        }
        mask = GameLayers.FloorMask;
        Camera? cam = World.mainCamera;
        if (cam == null)
        {
            return;
        }
        Ray ray = cam.ScreenPointToRay(screenPosition);
        if (World.Physics.Raycast(ray.origin, ray.direction, out RaycastHit hit, 1000f, mask) && hit.collider.gameObject.tag == "Floor")
        {
            SetPosition(hit.point);
        }
    }

    bool ITappable.OnTap(in Gesture g)
    {
        OnSimpleTap();
        return true;
    }

    /// <summary>
    /// Whether a placed building, once selected, is lifted to be dragged and turned. A road tile is
    /// not: its shape is its neighbours' doing, so it is only laid or taken away in road mode.
    /// </summary>
    protected virtual bool carriedWhenSelected => true;

    /// <summary>A tap on this building: select it for editing when nothing else is being edited.</summary>
    public void OnSimpleTap()
    {
        BuildController? city = BuildController.instant;
        if (city == null || city.currentBuilding != null || city.dragState != DragState.CAMERA || stat == BuildingState.NEW)
        {
            return;
        }
        SetMaterialGreen();
        prePosition = transform.position;
        preRot = transform.rotation;
        if (carriedWhenSelected)
        {
            SetChangedY();
        }
        city.currentBuilding = this;
        city.uiMain?.SetActive(false);
        city.ShowOpera();
        city.uiRotateBtn?.SetActive(carriedWhenSelected);
        city.ShowUiOld();
        city.uiUpgradeBtn?.SetActive(upgradeInfos != null && lv < upgradeInfos.Length && stat != BuildingState.UPGRADING);
    }

    /// <summary>Lifts the building into edit mode.</summary>
    public void SetChangedY() => SetHeight(BuildController.changedY, true);

    /// <summary>Puts the building down and leaves edit mode.</summary>
    public void SetOnY() => SetHeight(BuildController.onY, false);

    private void SetHeight(float above, bool editing)
    {
        Vector3 pos = transform.position;
        if (!World.Physics.Raycast(new Vector3(pos.X, pos.Y - 0.001f, pos.Z), new Vector3(0f, -BuildController.shotDis, 0f), out RaycastHit hit, 1f, Layers.All)
            || hit.collider.gameObject.tag != "Floor")
        {
            return;
        }
        transform.position = new Vector3(pos.X, hit.collider.transform.position.Y + above, pos.Z);
        isOpera = editing;
        if (editing)
        {
            OpenMesh();
        }
        else
        {
            CloseMesh();
        }
    }

    /// <summary>The pivot of a quarter turn that keeps an even-by-odd footprint on whole cells.</summary>
    public Vector3 GetWorldCenter()
    {
        Vector3 p = transform.position;
        Vector3 s = transform.localScale;
        float m = CellSize;
        bool evenX = CityGrid.Cells(10f * s.X, 1f) % 2 == 0;
        bool evenZ = CityGrid.Cells(10f * s.Z, 1f) % 2 == 0;
        if (IsWorld())
        {
            return p + new Vector3(evenX ? m / 2f : 0f, 0f, evenZ ? m / 2f : 0f);
        }
        return p + new Vector3(evenZ ? m / 2f : 0f, 0f, evenX ? m / 2f : 0f);
    }

    /// <summary>Undoes an edit: back to the remembered pose, out of edit mode.</summary>
    public void ResetObj()
    {
        CityRegistry.Of(World).marks?.Clear();
        transform.position = prePosition;
        transform.rotation = preRot;
        SetConstantOff();
        isOpera = false;
        CloseMesh();
    }

    /// <summary>The outline of a building that fits, and of one that does not, in the palette the player chose.</summary>
    public static Color FitColor => MarkPalette.Fits;
    public static Color NoFitColor => MarkPalette.DoesNotFit;

    public void SetMaterialGreen() => SetOutline(FitColor);
    public void SetMaterialRed() => SetOutline(NoFitColor);

    public void SetConstantOff()
    {
        if (GetComponent<Outline>() is { } o)
        {
            o.enabled = false;
        }
    }

    private void SetOutline(Color color)
    {
        Outline o = GetComponent<Outline>() ?? (Outline)gameObject.AddComponent(new Outline { width = 2.5f });
        o.color = color;
        o.enabled = true;
        if (GetComponent<MeshRenderer>() is { } overlay)
        {
            // The footprint takes the fit colour too, so the cells under the building read at a glance.
            overlay.color = color.WithAlpha(0.4f);
        }
    }

    /// <summary>Shows the footprint overlay: the root's own mesh renderer.</summary>
    public void OpenMesh()
    {
        if (GetComponent<MeshRenderer>() is { } overlay)
        {
            overlay.enabled = true;
        }
    }

    /// <summary>Hides the footprint overlay.</summary>
    public void CloseMesh()
    {
        if (GetComponent<MeshRenderer>() is { } overlay)
        {
            overlay.enabled = false;
        }
    }

    /// <summary>Turns the label's parent toward a far point behind the viewer's side of the park.</summary>
    public void RefreshTextForward()
    {
        Transform? holder = textTime?.transform.parent;
        holder?.LookAt(new Vector3(0f, 0f, -10000f));
    }
}
