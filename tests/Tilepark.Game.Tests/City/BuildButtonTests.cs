using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.City;
using Tilepark.Game.Core;
using Tilepark.Game.Economy;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tests.City;

public class BuildButtonTests
{
    private const int Index = 3;

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>A template of cells x cells with a flat collider over its footprint, as the city's templates have.</summary>
    private static GameObject Template<T>(int cells = 1, Action<T>? setup = null) where T : Building, new()
    {
        GameObject t = GameFixture.Template(typeof(T).Name, setup);
        t.transform.localScale = new Vector3(0.1f * cells, 1f, 0.1f * cells);
        t.AddComponent<BoxCollider>().size = new Vector3(10f, 0f, 10f);
        return t;
    }

    /// <summary>The city of one tile, the template at catalogue index 3, a camera looking straight down at a point, and an unlocked button.</summary>
    private sealed class Shop
    {
        public readonly CityFixture c = new();
        public readonly BtnBuild btn;
        public readonly GameObject grid;

        public Shop(GameObject template, Vector3 screenCentre, int cost = 300, int maxCount = -1)
        {
            c.city.buildings = new GameObject?[] { null, null, null, template };
            c.CameraAbove(screenCentre);
            grid = c.world.CreateObject("grid");
            grid.SetActive(false);
            c.my.meshes = new[] { grid };
            btn = c.world.CreateObject("button").AddComponent<BtnBuild>();
            btn.SetInitParameter(Index, cost, false, "b3", 1, maxCount);
        }

        public World world => c.world;
    }

    [Theory]
    [InlineData(1, 0.5f, -4.5f)] // each coordinate to the cell centre at or below it
    [InlineData(2, 1.0f, -4.0f)] // an even footprint sits half a cell toward +x and +z
    public void A_preview_is_dropped_on_the_cell_under_the_screen_centre(int cells, float x, float z)
    {
        var panel = new GameObject[2];
        var s = new Shop(Template<HouseBuilding>(cells), new Vector3(1.2f, 0f, -3.9f));
        for (int i = 0; i < 2; i++)
        {
            panel[i] = s.world.CreateObject("panel" + i);
        }
        s.c.city.changeBuildingObj = panel[0];
        s.c.city.changeDecObj = panel[1];
        ModeStack.Of(s.world).SetPanel(true);

        s.btn.OnClick();

        Building b = Assert.IsAssignableFrom<Building>(s.c.city.currentBuilding);
        Near(new Vector3(x, 0.02f, z), b.transform.position);
        Assert.Equal((Index, 300, BuildingState.NEW, true), (b.index, b.usingCoin, b.stat, b.isOpera));
        Assert.True(b.GetComponent<Outline>()!.enabled);
        Assert.Equal(Building.FitColor, b.GetComponent<Outline>()!.color);
        Assert.Equal(9700, CoinController.coins);
        Assert.Equal(DragState.CAMERA, s.c.city.dragState);
        Assert.Equal((false, false), (panel[0].activeSelf, panel[1].activeSelf));
        Assert.Equal((true, false, true), (s.c.uiOpera.activeSelf, s.c.uiUpgrade.activeSelf, s.grid.activeSelf));
        Assert.True(s.world.log.Contains("miniPos:"));
    }

    [Fact]
    public void With_the_screen_centre_on_a_building_the_preview_goes_to_the_nearest_free_cell()
    {
        var s = new Shop(Template<HouseBuilding>(), new Vector3(1.3f, 0f, 0.4f));
        s.c.Place<HouseBuilding>(3, 3, -0.5f, -0.5f); // covers the cells centred -0.5 to 1.5 both ways
        s.btn.OnClick();
        Near(new Vector3(2.5f, 0.02f, 0.5f), s.c.city.currentBuilding!.transform.position);
    }

    /// <summary>
    /// Standing buildings of several sizes, each turned some quarters as the rotate button turns
    /// them, around a view centre on the corner or the middle of a cell: a new preview of any size
    /// lands where its whole footprint is free, never over one of them.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 0f, 0f)] // the view centre on the corner a turned stand shares with free ground
    [InlineData(1, 1, 3, 0f, 0f)]
    [InlineData(1, 2, 1, 0f, 0f)]
    [InlineData(1, 3, 2, 0.5f, 0.5f)]
    [InlineData(2, 1, 1, 0f, 0f)] // a square preview whose second column would reach under the stand
    [InlineData(2, 2, 1, -0.5f, -0.5f)]
    [InlineData(2, 3, 2, 0.5f, 0.5f)]
    [InlineData(3, 2, 3, 1f, 1f)]
    public void A_new_preview_never_lands_on_a_building_whatever_the_turns_around_it(int cells, int w, int l, float x, float z)
    {
        for (int turns = 0; turns < 4; turns++)
        {
            var s = new Shop(Template<HouseBuilding>(cells), new Vector3(x, 0f, z));
            var rot = s.world.CreateObject("rotate").AddComponent<BtnRot>();
            // One building on each side of the view centre, each turned a different number of times.
            (float dx, float dz)[] around = { (-w, -l), (0f, -l), (-w, 0f), (0f, 0f) };
            for (int k = 0; k < around.Length; k++)
            {
                if (k == 3 && cells > 1)
                {
                    continue; // leave room nearby for the bigger footprints
                }
                HouseBuilding b = s.c.Place<HouseBuilding>(w, l, MathF.Floor(x) + 0.5f + around[k].dx, MathF.Floor(z) + 0.5f + around[k].dz);
                s.c.city.currentBuilding = b;
                for (int q = 0; q < (turns + k) % 4; q++)
                {
                    rot.OnClick();
                }
            }
            s.c.city.currentBuilding = null;

            s.btn.OnClick();

            Building preview = s.c.city.currentBuilding!;
            Assert.True(preview.IsEnoughMesh(), $"turns {turns}: the preview at {preview.transform.position} overlaps");
        }
    }

    [Fact]
    public void The_nearest_free_cell_is_measured_in_three_dimensions()
    {
        var s = new Shop(Template<HouseBuilding>(), Vector3.Zero);
        s.c.Ground("Floor", new Vector3(10f, 3f, 0f)); // a raised tile starting at x = 5
        // 0.4 from the raised tile's first cell across the ground, but 3 below it; 0.6 from the low tile's last cell.
        Near(new Vector3(4.5f, 0f, 0.5f), s.btn.GetNearestMeshCenter(new Vector3(5.1f, 0f, 0.5f)));
        Near(new Vector3(5.5f, 3f, 0.5f), s.btn.GetNearestMeshCenter(new Vector3(5.1f, 3f, 0.5f)));
    }

    [Fact]
    public void Without_ground_or_free_cells_the_fallbacks_hold()
    {
        var s = new Shop(Template<HouseBuilding>(), Vector3.Zero);
        Assert.Equal(Vector3.One, s.btn.GetMeshCenter(new Vector3(30f, 0f, 30f)));
        HouseBuilding all = s.c.Place<HouseBuilding>(10, 10, -4.5f, -4.5f);
        Assert.Equal(Vector3.Zero, s.btn.GetNearestMeshCenter(new Vector3(1f, 0f, 1f)));
        Assert.Equal(Vector3.Zero, s.btn.GetMeshCenter(all.transform.position));
        Assert.False(s.btn.Check(new Vector3(0.5f, 0f, 0.5f)));
        Near(new Vector3(-4.5f, 0f, -4.5f), s.btn.GetFmin(s.world.FindWithTag("Floor")!));
        Near(new Vector3(4.5f, 0f, 4.5f), s.btn.GetFmax(s.world.FindWithTag("Floor")!));
    }

    [Fact]
    public void A_point_before_the_first_cell_centre_goes_to_the_first_cell()
    {
        var s = new Shop(Template<HouseBuilding>(), Vector3.Zero);
        Near(new Vector3(-4.5f, 0f, -4.5f), s.btn.GetMeshCenter(new Vector3(-4.9f, 0f, -4.6f)));
        Near(new Vector3(4.5f, 0f, 3.5f), s.btn.GetMeshCenter(new Vector3(4.99f, 0f, 4.49f)));
    }

    [Theory]
    [InlineData(2, 2, 0, false, true)] // the limit reached
    [InlineData(2, 1, 0, false, false)]
    [InlineData(0, 0, 0, false, false)] // no business building at all: allowed even at 0
    [InlineData(0, 0, 1, false, true)] // another business exists, so the limit of 0 counts
    [InlineData(1, 0, 0, true, false)] // houses of the same index never count
    [InlineData(-1, 5, 0, false, false)] // negative: no limit
    public void The_count_limit_counts_live_business_buildings_of_the_index(int maxCount, int same, int others, bool houseOfIndex, bool reached)
    {
        var s = new Shop(Template<BusinessBuilding>(), new Vector3(1.2f, 0f, -3.9f), maxCount: maxCount);
        for (int i = 0; i < same; i++)
        {
            s.c.Place<BusinessBuilding>(1, 1, -4.5f + i, 4.5f, setup: b => b.index = Index);
        }
        for (int i = 0; i < others; i++)
        {
            s.c.Place<BusinessBuilding>(1, 1, -4.5f + i, 3.5f, setup: b => b.index = Index + 1);
        }
        if (houseOfIndex)
        {
            s.c.Place<HouseBuilding>(1, 1, -4.5f, 2.5f, setup: b => b.index = Index);
        }
        Assert.Equal(reached, s.btn.IsMaxCount());
    }

    [Fact]
    public void A_third_building_over_a_limit_of_two_is_refused_without_paying()
    {
        var s = new Shop(Template<BusinessBuilding>(), new Vector3(1.2f, 0f, -3.9f), maxCount: 2);
        s.btn.OnClick();
        s.c.city.currentBuilding = null;
        s.btn.OnClick();
        s.c.city.currentBuilding = null;
        Assert.Equal(9400, CoinController.coins);

        s.btn.OnClick();
        Assert.Equal(new[] { BtnBuild.MaxCountMessage }, LabelShortMessage.messages);
        Assert.Equal("The number of facilities has reached the maximum", BtnBuild.MaxCountMessage);
        Assert.Equal(9400, CoinController.coins);
        Assert.Null(s.c.city.currentBuilding);
        Assert.Equal(2, s.world.FindObjectsOfType<BusinessBuilding>().Length);
    }

    [Fact]
    public void A_second_purchase_leaves_the_first_preview_behind_until_nothing_is_current()
    {
        var s = new Shop(Template<HouseBuilding>(), new Vector3(0.8f, 0f, -4.4f));
        s.btn.OnClick();
        Building first = s.c.city.currentBuilding!;
        s.btn.OnClick();
        Building second = s.c.city.currentBuilding!;

        Assert.NotSame(first, second);
        Assert.False(first.gameObject.isDestroyed);
        Near(new Vector3(0.5f, 0.02f, -4.5f), first.transform.position);
        Near(new Vector3(1.5f, 0.02f, -4.5f), second.transform.position); // the screen centre now shows the first
        Assert.Equal(9400, CoinController.coins);
        s.c.f.Steps(1);
        Assert.Equal(BuildingState.NEW, first.stat);

        s.world.CreateObject("cancel").AddComponent<BtnCancel>().OnClick();
        s.c.f.Steps(1);
        Assert.Equal(9700, CoinController.coins);
        Assert.Equal(BuildingState.BUILDING, first.stat);
    }

    [Fact]
    public void Too_few_coins_or_a_lock_create_nothing_and_say_why()
    {
        var s = new Shop(Template<HouseBuilding>(), new Vector3(1.2f, 0f, -3.9f), cost: 10001);
        s.btn.OnClick();
        Assert.Equal(new[] { "No enough coins!" }, LabelShortMessage.messages);
        Assert.Null(s.c.city.currentBuilding);
        Assert.Empty(s.world.FindObjectsOfType<HouseBuilding>());

        LabelShortMessage.messages.Clear();
        s.btn.SetInitParameter(Index, 100, true, "b3", 5, -1);
        s.btn.OnClick();
        Assert.Equal(new[] { "Unlocks at level 5." }, LabelShortMessage.messages);
        Assert.Null(s.c.city.currentBuilding);
        Assert.Equal(10000, CoinController.coins);
    }

    /// <summary>A button laid out like a card: the price label first, then the two looks and three ground icons in slots 0, 20, 40.</summary>
    private static (BtnBuild btn, Label price, Sprite picture, GameObject locked, Sprite[] icons) Card(World world)
    {
        GameObject card = world.CreateObject("card");
        Label price = world.CreateObject("price", card.transform).AddComponent<Label>();
        Sprite picture = world.CreateObject("picture", card.transform).AddComponent<Sprite>();
        world.CreateObject("name", picture.transform).AddComponent<Label>().text = "name";
        GameObject locked = world.CreateObject("locked", card.transform);
        var icons = new Sprite[3];
        for (int k = 0; k < 3; k++)
        {
            icons[k] = world.CreateObject("ground" + k, card.transform).AddComponent<Sprite>();
            icons[k].anchoredPosition = new Vector2(20f * k, 5f);
            icons[k].gameObject.SetActive(false);
        }
        var btn = new BtnBuild
        {
            objUnLock = picture.gameObject,
            objLock = locked,
            floorUiObjs = icons.Select(i => i.gameObject).ToList(),
        };
        card.AddComponent(btn);
        return (btn, price, picture, locked, icons);
    }

    [Theory]
    [InlineData("Floor", new[] { 0 }, new[] { 0f })]
    [InlineData("Floor_Snow", new[] { 0, 2 }, new[] { 0f, 20f })] // "Floor" is inside "Floor_Snow"; snow packs into the second slot
    [InlineData("Floor_Water,Floor_Snow", new[] { 0, 1, 2 }, new[] { 0f, 20f, 40f })]
    public void The_ground_icons_of_allowed_kinds_are_packed_into_the_first_slots(string kinds, int[] shown, float[] slots)
    {
        var c = new CityFixture();
        c.city.buildings = new GameObject?[] { null, null, null, Template<HouseBuilding>(setup: b => b.floorNamelst = kinds) };
        (BtnBuild btn, _, _, _, Sprite[] icons) = Card(c.world);
        btn.SetInitParameter(Index, 10, false, "b3", 1, -1);
        // Before the button's first frame: the slots are still the icons' first layout.
        btn.SetFloorImg();
        Assert.Equal(shown, Enumerable.Range(0, 3).Where(k => icons[k].gameObject.activeSelf));
        Assert.Equal(slots, shown.Select(k => icons[k].anchoredPosition.X));
        Assert.All(icons, i => Assert.Equal(5f, i.anchoredPosition.Y));
        if (!shown.Contains(1))
        {
            Assert.Equal(20f, icons[1].anchoredPosition.X); // a kind not allowed is left where it was
        }
        c.f.Steps(1);
        Assert.Equal(new Vector3(20f, 5f, 0f), btn.floorUiVs[1]);
    }

    [Fact]
    public void Locks_open_at_the_level_and_never_close_again()
    {
        var c = new CityFixture();
        c.city.buildings = new GameObject?[] { null, null, null, Template<HouseBuilding>() };
        (BtnBuild btn, Label price, Sprite picture, GameObject locked, _) = Card(c.world);
        btn.SetInitParameter(Index, 1200, true, "b3", 4, -1);
        Assert.Equal("b3", picture.spriteName);
        c.f.Steps(1);
        Assert.Equal("", price.text); // locked buttons show nothing until a panel opens

        btn.SetLock(3);
        Assert.Equal(("LOCK", true, false, true), (price.text, locked.activeSelf, picture.gameObject.activeSelf, btn.isLock));
        btn.SetLock(4);
        Assert.Equal(("1200", false, true, false), (price.text, locked.activeSelf, picture.gameObject.activeSelf, btn.isLock));
        btn.SetLock(1);
        Assert.Equal(("1200", false, false), (price.text, locked.activeSelf, btn.isLock));
    }
}
