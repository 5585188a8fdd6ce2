using System.Globalization;
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.City;

/// <summary>
/// One button of a catalogue panel: shows a building's picture, its price or "LOCK", and the
/// ground kinds it may stand on. A tap buys the building at once and drops a preview of it on
/// the free cell nearest the middle of the screen, in edit mode.
/// </summary>
public sealed class BtnBuild : Component, IClickable
{
    public const string MaxCountMessage = "The number of facilities has reached the maximum";

    /// <summary>Catalogue index of the building.</summary>
    public int index;

    public int costCoins;

    /// <summary>Locked buttons show the lock look and cannot be bought from.</summary>
    public bool isLock = true;

    /// <summary>The unlocked look; carries the sprite with the building's picture.</summary>
    public GameObject? objUnLock;

    public GameObject? objLock;

    /// <summary>Player level at which a locked button unlocks.</summary>
    public int buildingLevel = 2;

    /// <summary>How many business buildings of this index may stand in the city; negative for no limit.</summary>
    public int maxCount = -1;

    /// <summary>Ground-kind icons, one per <see cref="BuildController.floorNames"/> entry in that order.</summary>
    public List<GameObject> floorUiObjs = new();

    /// <summary>The icons' positions as first laid out: the slots the allowed kinds are packed into.</summary>
    public List<Vector3> floorUiVs = new();

    private static readonly string[] DefaultFloorNames = { "Floor", "Floor_Water", "Floor_Snow" };

    private bool _slotsRecorded;
    private Label? _label;

    protected override void Start()
    {
        if (!isLock)
        {
            SetLabel(PriceText());
        }
        RecordSlots();
        SetFloorImg();
    }

    /// <summary>Takes the button's content from a panel's button list.</summary>
    public void SetInitParameter(int index, int costcoins, bool isLock, string spriteName, int buildingLevel, int maxCount)
    {
        this.index = index;
        costCoins = costcoins;
        this.isLock = isLock;
        this.buildingLevel = buildingLevel;
        this.maxCount = maxCount;
        if (objUnLock != null && (objUnLock.GetComponent<Sprite>() ?? objUnLock.GetComponentInChildren<Sprite>(includeInactive: true)) is { } picture)
        {
            picture.spriteName = spriteName;
        }
    }

    /// <summary>Shows the locked or unlocked look for the player's level; a button once unlocked stays so.</summary>
    public void SetLock(int level)
    {
        if (!isLock)
        {
            ShowUnlocked();
            return;
        }
        if (level < buildingLevel)
        {
            objLock?.SetActive(true);
            objUnLock?.SetActive(false);
            SetLabel("LOCK");
            return;
        }
        isLock = false;
        ShowUnlocked();
        SetFloorImg();
    }

    private void ShowUnlocked()
    {
        objUnLock?.SetActive(true);
        objLock?.SetActive(false);
        SetLabel(PriceText());
    }

    /// <summary>Shows the icons of the ground kinds the building may stand on, packed into the first slots.</summary>
    public void SetFloorImg()
    {
        Building? b = Template(index)?.GetComponent<Building>();
        if (b == null || floorUiObjs.Count == 0)
        {
            return;
        }
        // A panel may ask before this button's first frame; the slots are the icons' first layout either way.
        RecordSlots();
        string[] kinds = BuildController.instant?.floorNames ?? DefaultFloorNames;
        int n = 0;
        for (int k = 0; k < kinds.Length && k < floorUiObjs.Count; k++)
        {
            if (!b.floorNamelst.Contains(kinds[k], StringComparison.Ordinal))
            {
                continue;
            }
            GameObject icon = floorUiObjs[k];
            SetSlot(icon, floorUiVs[n]);
            icon.SetActive(true);
            n++;
        }
    }

    /// <summary>Whether the city already holds as many business buildings of this index as allowed.</summary>
    public bool IsMaxCount()
    {
        if (maxCount < 0)
        {
            return false;
        }
        CityRegistry city = CityRegistry.Of(World);
        return city.OfKind(BuildingKind.Business).Count > 0 && city.CountOfIndex(BuildingKind.Business, index) >= maxCount;
    }

    /// <summary>What a locked card says when clicked.</summary>
    public string LockedMessage() => "Unlocks at level " + buildingLevel.ToString(CultureInfo.InvariantCulture) + ".";

    /// <summary>Buys the building and puts its preview into the city, ready to be dragged and confirmed.</summary>
    public void OnClick()
    {
        if (isLock)
        {
            // A card that only looks dead leaves a player guessing; it says when it opens.
            LabelShortMessage.AddShortMessage(LockedMessage());
            return;
        }
        if (IsMaxCount())
        {
            LabelShortMessage.AddShortMessage(MaxCountMessage);
            return;
        }
        BuildController? city = BuildController.instant;
        if (city == null || Template(index) == null)
        {
            // Checked before paying, so a button naming a missing template costs the player nothing.
            World.log.Error($"Build button {index}: no city or no catalogue template to build.");
            return;
        }
        if (!Wallet.current.UseCoins(costCoins))
        {
            return;
        }
        city.UnActiveChangeBuilding();
        Vector3 d = ClearOfOthers(index, GetDefaultMesh());
        Building? preview = CreatePreBuilding(index, d);
        if (preview != null)
        {
            city.currentBuilding = preview;
            preview.index = index;
            preview.usingCoin = costCoins;
        }
        city.ShowOpera();
        // The catalogue the card was on has closed: the preview is placed in the city view.
        ModeStack.Of(World).SetPanel(false);
        city.uiUpgradeBtn?.SetActive(false);
        MycityController.instant?.OpenMesh();
    }

    /// <summary>Where a new preview goes first: the cell under the middle of the screen, or the free cell nearest it.</summary>
    public Vector3 GetDefaultMesh()
    {
        Vector3 result = Vector3.Zero;
        Camera? cam = World.mainCamera;
        if (cam == null)
        {
            return result;
        }
        Ray ray = cam.ScreenPointToRay(new Vector2(World.screen.width / 2, World.screen.height / 2));
        if (!World.Physics.Raycast(ray.origin, ray.direction, out RaycastHit hit, 10000f, Layers.All))
        {
            // The middle of the view is over the sea beside the park: the free cell nearest the
            // point it looks at, so the new building lands in view and not at the park's centre.
            if (CityCamera.current?.TryGroundPoint(new Vector2(World.screen.width / 2, World.screen.height / 2), out Vector3 look) == true)
            {
                return GetNearestMeshCenter(look);
            }
            return result;
        }
        GameObject hitObj = hit.collider.gameObject;
        var p = new Vector3(hit.point.X, hitObj.transform.position.Y, hit.point.Z);
        if (hitObj.tag == "Floor")
        {
            return GetMeshCenter(p);
        }
        result = GetNearestMeshCenter(p);
        return result == Vector3.Zero ? GetMeshCenter(p) : result;
    }

    private Func<Vector3, bool>? _check;
    private Func<Vector3, bool>? _footprintFree;
    private int _footprintX, _footprintZ;

    /// <summary>
    /// Where the new building of catalogue entry index goes when its first cell is d: d itself if
    /// its whole footprint is free there, else the nearest first cell whose footprint is. The view
    /// centre may fall on ground beside a building while the footprint reaches under it, or on the
    /// very edge of a turned one; a preview dropped over a standing building can be neither
    /// confirmed nor picked up. With no room anywhere d stays, shown red.
    /// </summary>
    public Vector3 ClearOfOthers(int index, Vector3 d)
    {
        GameObject? template = Template(index);
        if (template == null)
        {
            return d;
        }
        CityGrid grid = CityRegistry.Of(World).grid;
        float a = grid.cellSize;
        Vector3 s = template.transform.localScale;
        _footprintX = Math.Max(1, CityGrid.Cells(10f * s.X, a));
        _footprintZ = Math.Max(1, CityGrid.Cells(10f * s.Z, a));
        _footprintFree ??= FootprintFree;
        grid.Sync();
        if (FootprintFree(d))
        {
            return d;
        }
        Vector3 free = grid.NearestFreeCell(d, _footprintFree);
        return free == Vector3.Zero ? d : free;
    }

    /// <summary>
    /// Every cell of a new footprint whose first cell is d is on ground and not taken. The preview
    /// is laid from d as <see cref="CreatePreBuilding"/> lays it: an even count reaches a cell
    /// further toward +x or +z than an odd one.
    /// </summary>
    private bool FootprintFree(Vector3 d)
    {
        CityGrid grid = CityRegistry.Of(World).grid;
        float a = grid.cellSize;
        for (int c = -(_footprintX - 1) / 2; c <= _footprintX / 2; c++)
        {
            for (int r = -(_footprintZ - 1) / 2; r <= _footprintZ / 2; r++)
            {
                var cell = new Vector3(d.X + a * c, d.Y, d.Z + a * r);
                if (!grid.TryCellOf(cell, out int i, out int j) || grid.IsCovered(i, j) || !Check(cell))
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>
    /// The free cell of all ground tiles nearest to the point in 3D; (0,0,0) when no cell is free.
    /// The city's cell map walks outward from the point and the free-cell test confirms each
    /// candidate, so the answer is that of testing every cell, at the cost of a few.
    /// </summary>
    public Vector3 GetNearestMeshCenter(Vector3 position) =>
        CityRegistry.Of(World).grid.NearestFreeCell(position, _check ??= Check);

    /// <summary>Centre of a ground tile's first cell.</summary>
    public Vector3 GetFmin(GameObject tile) => CityGrid.FirstCell(tile.transform, CellSize(tile));

    /// <summary>Centre of a ground tile's last cell.</summary>
    public Vector3 GetFmax(GameObject tile) => CityGrid.LastCell(tile.transform, CellSize(tile));

    /// <summary>
    /// A loose free-cell test for the first drop: ground of any kind is the first thing a ray
    /// from just over a metre above meets, so anything standing on the cell blocks it.
    /// </summary>
    public bool Check(Vector3 v)
    {
        return World.Physics.Raycast(new Vector3(v.X, v.Y + 1.01f, v.Z), -Vector3.UnitY, out RaycastHit hit, 2f, Layers.All)
            && hit.collider.gameObject.tag == "Floor";
    }

    /// <summary>
    /// The cell centre at or below the point along each axis (truncating, unlike a dragged
    /// building's rounding); (1,1,1) over nothing, (0,0,0) over something that is not ground.
    /// </summary>
    public Vector3 GetMeshCenter(Vector3 position)
    {
        if (!World.Physics.Raycast(new Vector3(position.X, position.Y + 0.001f, position.Z), -Vector3.UnitY, out RaycastHit hit, 1f, Layers.All))
        {
            return Vector3.One;
        }
        Floor? floor = hit.collider.gameObject.GetComponent<Floor>();
        if (floor == null)
        {
            return Vector3.Zero;
        }
        float m = floor.meshLength;
        Vector3 first = CityGrid.FirstCell(floor.transform, m);
        Log log = World.log;
        if (log.debugEnabled)
        {
            log.Debug("miniPos:" + (first - new Vector3(m / 2f, 0f, m / 2f)).ToString(null, CultureInfo.InvariantCulture));
            log.Debug("first:" + first.ToString(null, CultureInfo.InvariantCulture));
        }
        return CityGrid.SnapDown(position, first, m);
    }

    /// <summary>Creates the preview of catalogue entry index over the cell centre d and colours it by its fit.</summary>
    public Building? CreatePreBuilding(int index, Vector3 d)
    {
        GameObject? template = Template(index);
        if (template == null)
        {
            return null;
        }
        CityGrid grid = CityRegistry.Of(World).grid;
        float a = grid.cellSize;
        Vector3 s = template.transform.localScale;
        int nx = CityGrid.Cells(10f * s.X, a), nz = CityGrid.Cells(10f * s.Z, a);
        var at = new Vector3(d.X + a * CityGrid.HalfIfEven(nx), d.Y + BuildController.changedY, d.Z + a * CityGrid.HalfIfEven(nz));
        GameObject obj = World.Instantiate(template, at, template.transform.rotation);
        SetObjAlpha(obj);
        return obj.GetComponent<Building>();
    }

    /// <summary>Runs the building's fit test, which colours it green or red.</summary>
    public void SetObjAlpha(GameObject obj)
    {
        if (obj.GetComponent<Building>() is { } b)
        {
            b.ShowFit(b.IsEnoughMesh());
        }
    }

    private static GameObject? Template(int index)
    {
        GameObject?[]? slots = BuildController.instant?.buildings ?? BuildController.static_buildings;
        return slots != null && index >= 0 && index < slots.Length ? slots[index] : null;
    }

    private float CellSize(GameObject tile) => tile.GetComponent<Floor>()?.meshLength ?? CityGrid.Of(World).cellSize;

    private string PriceText() => costCoins.ToString(CultureInfo.InvariantCulture);

    private void SetLabel(string text)
    {
        // The price label may sit under a look that is hidden at the time, so inactive children count.
        _label ??= GetComponentInChildren<Label>(includeInactive: true);
        if (_label != null)
        {
            _label.text = text;
        }
    }

    private void RecordSlots()
    {
        if (_slotsRecorded)
        {
            return;
        }
        _slotsRecorded = true;
        if (floorUiVs.Count > 0)
        {
            return;
        }
        foreach (GameObject icon in floorUiObjs)
        {
            floorUiVs.Add(GetSlot(icon));
        }
    }

    // A UI icon is placed by its widget rectangle, not its transform; other objects by their transform.
    private static Vector3 GetSlot(GameObject icon) =>
        icon.GetComponent<Widget>() is { } w ? new Vector3(w.anchoredPosition, 0f) : icon.transform.localPosition;

    private static void SetSlot(GameObject icon, Vector3 slot)
    {
        if (icon.GetComponent<Widget>() is { } w)
        {
            w.anchoredPosition = new Vector2(slot.X, slot.Y);
        }
        else
        {
            icon.transform.localPosition = slot;
        }
    }
}
