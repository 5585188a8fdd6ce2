/*
 * Checks how the catalogue panels turn an XML button list into card data, and what opening them
 * does to locks, the HUD and touches. Small helpers write list entries and make blank cards, and
 * BuildingsPanel and DecorationsPanel register the list under a resource name and attach the
 * component that reads it. The reading is a routine, so a test either moves it by hand or runs a
 * world step before looking at the cards. A card the list does not reach keeps the index -1 it was
 * made with. The last two tests use the game's own lists and hold them against the row sizes and
 * the catalogue.
 */
using System.Collections;
using System.Globalization;
using System.Xml.Linq;
using Tilepark.Engine;
using Tilepark.Game.City;
using Tilepark.Game.Core;
using Tilepark.Game.Economy;
using Tilepark.Game.Kernel;
using Tilepark.Game.Scenes;

namespace Tilepark.Game.Tests.City;

public class CataloguePanelTests
{
    /// <summary>
    /// Writes a valid entry from typed values, by default a locked one of level 5 costing 100. The
    /// numbers are turned into invariant text and passed to the overload below, which can also
    /// write broken entries.
    /// </summary>
    private static string Button(int index, string type, int cost = 100, string islock = "true", int level = 5, int maxcount = -1) =>
        Button(index.ToString(CultureInfo.InvariantCulture), type, cost.ToString(CultureInfo.InvariantCulture), islock,
            level.ToString(CultureInfo.InvariantCulture), maxcount.ToString(CultureInfo.InvariantCulture));

    /// <summary>A "Button" element from attribute texts; a null text leaves the attribute out.</summary>
    private static string Button(string? index, string type, string? cost, string? islock, string? level, string? maxcount)
    {
        // The sprite name is built from the index even when that is null: the entry then has no
        // index attribute but still a sprite name of just "b".
        var e = new XElement("Button");
        (string name, string? value)[] attributes =
        {
            ("index", index), ("costcoins", cost), ("islock", islock), ("spritename", "b" + index),
            ("buildinglevel", level), ("maxcount", maxcount), ("type", type),
        };
        foreach ((string name, string? value) in attributes)
        {
            if (value != null)
            {
                e.SetAttributeValue(name, value);
            }
        }
        return e.ToString();
    }

    /// <summary>
    /// Makes the blank cards of one row. Each gets a child label, because the panel writes the
    /// price or "LOCK" into the first label under the card.
    /// </summary>
    private static BtnBuild[] Buttons(GameFixture f, int count, string row)
    {
        var buttons = new BtnBuild[count];
        for (int i = 0; i < count; i++)
        {
            GameObject card = f.world.CreateObject(row + i);
            f.world.CreateObject("price", card.transform).AddComponent<Label>();
            buttons[i] = card.AddComponent<BtnBuild>();
            // Marks the card as not filled. Zero would not do, since 0 is a real catalogue index
            // in the business row.
            buttons[i].index = -1;
        }
        return buttons;
    }

    /// <summary>A buildings panel with rows of 3, 4 and 2 buttons reading the given list.</summary>
    private static BtnShowBuildings BuildingsPanel(GameFixture f, string xml, GameObject? panel = null, GameObject? hud = null)
    {
        // The list is registered before the component joins the world, so that it is there when
        // the component starts reading.
        f.world.resources.AddText("testButtons", xml);
        // The fields are filled in before AddComponent for the same reason. A panel or HUD left
        // out becomes an empty array, so a click has no object to show or hide.
        var show = new BtnShowBuildings
        {
            buildingBtnsXml = "testButtons",
            btnBuilds = Buttons(f, 3, "business"),
            btnHouseBuilds = Buttons(f, 4, "house"),
            btnDecorationBuilds = Buttons(f, 2, "decoration"),
            activeObjs = panel == null ? Array.Empty<GameObject>() : new[] { panel },
            hiddenObjs = hud == null ? Array.Empty<GameObject>() : new[] { hud },
            isPanel = true,
        };
        f.world.CreateObject("show").AddComponent(show);
        return show;
    }

    /// <summary>
    /// The counterpart for the decorations panel, with one row only. Its list has its own resource
    /// name, so both panels can stand in the same world.
    /// </summary>
    private static BtnShowDecs DecorationsPanel(GameFixture f, string xml, int buttons)
    {
        f.world.resources.AddText("decButtons", xml);
        var show = new BtnShowDecs { btnsXml = "decButtons", btnBuilds = Buttons(f, buttons, "dec"), isPanel = true };
        f.world.CreateObject("showDecs").AddComponent(show);
        return show;
    }

    private static int[] Indexes(BtnBuild[] row) => row.Select(b => b.index).ToArray();

    [Fact]
    public void Entries_go_to_their_type_rows_in_list_order_and_extra_or_unknown_ones_are_passed_over()
    {
        var f = new GameFixture();
        // The entries sit at different depths, and reading follows document order across them:
        // houses 21, 25, 22, 23, 24. Type names are matched with their case, so "Decoration" 35
        // gets a button while "decoration" 40 and "shop" 9 get none.
        string xml = "<Buttons><Row>"
            + Button(21, "house") + Button(7, "business", cost: 800, islock: "False", level: 3, maxcount: 2) + Button(25, "house")
            + "</Row><Row><Deeper>" + Button(22, "house") + Button(23, "house") + Button(24, "house") + "</Deeper>"
            + Button(40, "decoration") + Button(35, "Decoration") + Button(9, "shop") + Button(5, "business")
            + "</Row></Buttons>";
        BtnShowBuildings show = BuildingsPanel(f, xml);

        // The whole list is read in the routine's first step; it then waits one frame and ends.
        IEnumerator routine = show.GetBuildingBtns();
        Assert.True(routine.MoveNext());
        // Only two businesses are listed, so the third button stays unfilled.
        Assert.Equal(new[] { 7, 5, -1 }, Indexes(show.btnBuilds));
        Assert.Equal(new[] { 21, 25, 22, 23 }, Indexes(show.btnHouseBuilds)); // the fifth house has no button
        Assert.Equal(new[] { 35, -1 }, Indexes(show.btnDecorationBuilds)); // "decoration" is not a row
        Assert.False(routine.MoveNext());

        BtnBuild shop = show.btnBuilds[0];
        // Four different values show that each attribute reaches its own field. The lock was
        // written "False", so a capital letter is accepted there.
        Assert.Equal((800, false, 3, 2), (shop.costCoins, shop.isLock, shop.buildingLevel, shop.maxCount));
    }

    /// <summary>
    /// Each case spoils one attribute of an otherwise valid entry: a letter in the cost, a lock
    /// that is no boolean, an empty level, a fractional maximum count, a missing index and a
    /// missing maximum count.
    /// </summary>
    [Theory]
    [InlineData("22", "12a", "true", "5", "-1")]
    [InlineData("22", "100", "yes", "5", "-1")]
    [InlineData("22", "100", "true", "", "-1")]
    [InlineData("22", "100", "true", "5", "1.5")]
    [InlineData(null, "100", "true", "5", "-1")]
    [InlineData("22", "100", "true", "5", null)]
    public void A_value_that_does_not_parse_stops_the_reading_there(string? index, string? cost, string? islock, string? level, string? maxcount)
    {
        var f = new GameFixture();
        string broken = Button(index, "house", cost, islock, level, maxcount);
        // The broken entry stands third of five. The valid house and business after it have free
        // buttons waiting, so they would show up if reading merely skipped the bad one.
        BtnShowBuildings show = BuildingsPanel(f, "<Buttons>" + Button(21, "house") + Button(7, "business") + broken + Button(23, "house") + Button(8, "business") + "</Buttons>");
        f.Steps(1);
        // Nothing of the broken entry is kept. Even where its index 22 is readable, the second
        // house button still has -1.
        Assert.Equal(new[] { 21, -1, -1, -1 }, Indexes(show.btnHouseBuilds));
        Assert.Equal(new[] { 7, -1, -1 }, Indexes(show.btnBuilds));
        Assert.Equal(100, show.btnHouseBuilds[0].costCoins);
        Assert.True(f.world.log.Contains("reading stops there"));
    }

    [Fact]
    public void The_decorations_panel_fills_its_buttons_in_list_order_and_ignores_the_type()
    {
        var f = new GameFixture();
        // The types "house" and "" are taken like any other, since this panel has a single row.
        // The fourth entry, 38, is left over because there are only three buttons.
        BtnShowDecs show = DecorationsPanel(f, "<Buttons>" + Button(44, "house") + Button(35, "Decoration") + Button(41, "") + Button(38, "Decoration") + "</Buttons>", 3);
        IEnumerator routine = show.GetBtns();
        Assert.True(routine.MoveNext());
        Assert.Equal(new[] { 44, 35, 41 }, Indexes(show.btnBuilds));
        Assert.False(routine.MoveNext());
    }

    [Fact]
    public void The_test_switch_unlocks_the_buildings_panel_but_not_the_decorations_panel()
    {
        var f = new GameFixture();
        GameObject city = f.world.CreateObject("city");
        city.AddComponent<CityStore>();
        BuildController controller = city.AddComponent<BuildController>();
        GameObject panel = f.world.CreateObject("panel");
        // The panel starts closed and the HUD open, so the click has something to change in both.
        panel.SetActive(false);
        GameObject hud = f.world.CreateObject("hud");
        BtnShowBuildings buildings = BuildingsPanel(f, "<Buttons>" + Button(5, "business", level: 30) + Button(21, "house", level: 2) + "</Buttons>", panel, hud);
        BtnShowDecs decs = DecorationsPanel(f, "<Buttons>" + Button(35, "Decoration", level: 2) + "</Buttons>", 1);
        f.Steps(1);
        // The switch is static and is set after the step that read the lists, so the unlocking
        // checked below happens on the click and not while reading.
        Config.isTest = true;

        buildings.OnClick();
        Assert.Equal((true, false, DragState.PANEL), (panel.activeSelf, hud.activeSelf, controller.dragState));
        // The entries need levels 30 and 2 and were listed as locked; with the switch on, the
        // level no longer matters in this panel.
        Assert.False(buildings.btnBuilds[0].isLock);
        Assert.False(buildings.btnHouseBuilds[0].isLock);
        // An unlocked card shows its price where a locked one shows "LOCK".
        Assert.Equal("100", buildings.btnBuilds[0].GetComponentInChildren<Label>()!.text);

        decs.OnClick();
        // The switch is still on here, yet this level 2 decoration stays locked.
        Assert.True(decs.btnBuilds[0].isLock);
        Assert.Equal("LOCK", decs.btnBuilds[0].GetComponentInChildren<Label>()!.text);

        // The panel's close button hands touches back to the city.
        new BtnActiveOrNot { activeObjs = new[] { hud }, hiddenObjs = new[] { panel } }.OnClick();
        // The two object lists are swapped compared with the opening button, so the click puts the
        // panel and the HUD back as they were.
        Assert.Equal((false, true, DragState.CAMERA), (panel.activeSelf, hud.activeSelf, controller.dragState));
    }

    [Fact]
    public void The_real_button_lists_fill_every_row_with_the_planned_kinds()
    {
        var f = new GameFixture();
        // Loads the lists shipped inside the game's assembly. The components below keep their
        // default list names, which must match these texts.
        f.world.resources.AddEmbeddedTexts(typeof(GameSetup).Assembly);
        var b = new BtnShowBuildings
        {
            btnBuilds = Buttons(f, 17, "business"),
            btnHouseBuilds = Buttons(f, 14, "house"),
            btnDecorationBuilds = Buttons(f, 11, "decoration"),
        };
        f.world.CreateObject("show").AddComponent(b);
        var d = new BtnShowDecs { btnBuilds = Buttons(f, 11, "dec") };
        f.world.CreateObject("decs").AddComponent(d);
        f.Steps(1);

        // Expects 0 and 5 to 20, which is 1 + 16 = 17 indexes for 17 buttons. Sorting leaves the
        // order in the list free, but a gap, a repeat or an unfilled -1 still fails.
        Assert.Equal(new[] { 0 }.Concat(Enumerable.Range(5, 16)), Indexes(b.btnBuilds).Order());
        // The second argument of Range is a count: 14 from 21 ends at 34, and 11 from 35 ends at
        // 45.
        Assert.Equal(Enumerable.Range(21, 14), Indexes(b.btnHouseBuilds).Order());
        Assert.Equal(Enumerable.Range(35, 11), Indexes(b.btnDecorationBuilds).Order());
        Assert.Equal(Enumerable.Range(35, 11), Indexes(d.btnBuilds).Order());
        foreach (BtnBuild btn in b.btnBuilds.Concat(b.btnHouseBuilds).Concat(b.btnDecorationBuilds).Concat(d.btnBuilds))
        {
            Assert.True(btn.costCoins > 0);
            Assert.InRange(btn.buildingLevel, 1, 30);
            // The lock must agree with the level: entries of level 1 start open and those above it
            // start locked.
            Assert.Equal(btn.buildingLevel > 1, btn.isLock);
        }
        // Something to buy at level 1 in each row, with the starting coins.
        Assert.All(new[] { b.btnBuilds, b.btnHouseBuilds, b.btnDecorationBuilds, d.btnBuilds },
            row => Assert.Contains(row, x => !x.isLock && x.costCoins <= CoinController.StartCoins));
        Assert.Contains(b.btnBuilds, x => x.maxCount > 0);
    }

    [Fact]
    public void Every_entry_of_the_real_button_lists_names_a_building_of_its_row_kind_in_the_real_catalogue()
    {
        var f = new GameFixture();
        GameSetup.Register(f.world);
        // Reads the catalogue without loading a scene; the result is left in the static array used
        // next.
        BuildController.ReadCatalogue(f.world, "buildings");
        GameObject?[] catalogue = BuildController.static_buildings!;
        foreach (string list in new[] { "buildingButtons", "decorationButtons" })
        {
            // Descendants finds the entries at any depth, just as the panels read through nested
            // rows.
            foreach (XElement e in XDocument.Parse(f.world.resources.LoadText(list)!).Descendants("Button"))
            {
                int index = (int)e.Attribute("index")!;
                // An index past the end or an empty slot gives null, so it fails below with a
                // message naming the list and index instead of an exception.
                Building? b = index < catalogue.Length ? catalogue[index]?.GetComponent<Building>() : null;
                // The decoration list is judged without its type attribute because its panel
                // ignores it too. In the other list, whatever is neither "business" nor "house"
                // has to be a decoration.
                Type expected = list == "decorationButtons" ? typeof(Decoration) : (string?)e.Attribute("type") switch
                {
                    "business" => typeof(BusinessBuilding),
                    "house" => typeof(HouseBuilding),
                    _ => typeof(Decoration),
                };
                Assert.True(b != null && expected.IsInstanceOfType(b), $"{list}: index {index} is not a {expected.Name} of the catalogue.");
            }
        }
    }
}
