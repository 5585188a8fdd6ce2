/*
 * Drives the building and decoration catalogue panels by clicking through them and reading back
 * cards, labels and controller state. City builds the city scene over made-up templates whose kind
 * follows from their index, while the preview tests load BuildPanels.PreviewScene instead. Both
 * routes register the game in a fresh GameFixture, load a scene by name and run a few steps before
 * looking anything up, because the cards are filled while the world runs. The panels are then
 * reached through the static BuildController.instant, so no lookup may come before the scene load.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.City;
using Tilepark.Game.Core;
using Tilepark.Game.Economy;
using Tilepark.Game.Kernel;
using Tilepark.Game.Roads;
using Tilepark.Game.Scenes;

namespace Tilepark.Game.Tests.City;

/// <summary>The catalogue panels as the city scene builds them, over a hand-made catalogue of 46 entries.</summary>
public class BuildPanelsTests
{
    /// <summary>
    /// Makes one catalogue template. The index goes into both names, so a card's label can be
    /// traced to its slot: index 22 gives "t22" and "Entry 22". Only index 21 stands on water,
    /// which gives the first test a card with two ground icons.
    /// </summary>
    private static GameObject Entry<T>(int index) where T : Building, new()
    {
        GameObject t = GameFixture.Template<T>("t" + index, b =>
        {
            b.buildingName = "Entry " + index;
            b.floorNamelst = index == 21 ? "Floor_Water" : "Floor";
        });
        t.AddComponent<BoxCollider>().size = new Vector3(10f, 0f, 10f);
        return t;
    }

    private static GameFixture City()
    {
        var f = new GameFixture();
        GameSetup.Register(f.world);
        var slots = new GameObject?[46];
        for (int i = 0; i < slots.Length; i++)
        {
            // The ranges copy the layout the panels expect: houses at 21 to 34 (14), decorations
            // at 35 to 45 (11), roads at 1 to 4, and businesses at 0 and 5 to 20 (17). Moving a
            // boundary gives cards a template of the wrong kind.
            slots[i] = i is >= 21 and <= 34 ? Entry<HouseBuilding>(i)
                : i >= 35 ? Entry<Decoration>(i)
                : i is >= 1 and <= 4 ? Entry<Road>(i)
                : Entry<BusinessBuilding>(i);
        }
        // The catalogue has to be in place before the scene loads, so that the scene's controller
        // and panels work from these templates.
        BuildController.static_buildings = slots;
        f.world.LoadSceneNow(CityScene.Scene1.sceneName);
        f.Steps(2);
        return f;
    }

    /// <summary>
    /// Calls the handler directly, without pointer input or a hit test. It therefore also works on
    /// a button whose parents are inactive, but throws if the object has no button or handler.
    /// </summary>
    private static void Click(GameObject obj) => obj.GetComponent<Button>()!.onClick!.Invoke();

    /// <summary>
    /// Inactive cards are included because those off the current page are switched off. Single
    /// makes a missing or repeated index in the panel fail at once.
    /// </summary>
    private static BtnBuild Card(GameObject panel, int index) =>
        panel.GetComponentsInChildren<BtnBuild>(includeInactive: true).Single(b => b.index == index);

    [Fact]
    public void The_build_button_opens_the_panel_and_a_card_buys_its_building()
    {
        GameFixture f = City();
        BuildController city = BuildController.instant!;
        GameObject hud = f.world.Find("MainUI")!;
        GameObject panel = city.changeBuildingObj!;
        Assert.Equal(("BuildingsPanel", false), (panel.name, panel.activeSelf));

        Click(f.world.Find("BuildButton")!);
        f.Steps(1);
        // Opening changes three things together: the panel appears, the HUD goes, and drags belong
        // to the panel instead of the camera.
        Assert.Equal((true, false, DragState.PANEL), (panel.activeSelf, hud.activeSelf, city.dragState));
        BtnBuild[] cards = panel.GetComponentsInChildren<BtnBuild>(includeInactive: true);
        // Business, house and decoration rows add up to 42 cards; the four roads have none here.
        Assert.Equal(17 + 14 + 11, cards.Length);
        // Three rows of seven make 21, so the other half of the 42 cards waits on later pages.
        Assert.Equal(21, cards.Count(b => b.gameObject.activeInHierarchy)); // seven cards a row at 1280x720

        BtnBuild house = Card(panel, 21);
        Assert.False(house.isLock);
        Label[] texts = house.GetComponentsInChildren<Label>(includeInactive: true);
        // The first label under a card is its price. On a locked card the same label reads "LOCK",
        // as checked for entry 22 below.
        Assert.Equal(house.costCoins.ToString(System.Globalization.CultureInfo.InvariantCulture), texts[0].text);
        Assert.Contains(texts, l => l.text == "Entry 21");
        // Water ground allows plain ground too: two icons, green then blue, in the first two slots.
        GameObject[] ground = house.floorUiObjs.ToArray();
        Assert.Equal(new[] { true, true, false }, ground.Select(g => g.activeSelf));
        Assert.Equal(house.floorUiVs[1].X, ground[1].GetComponent<Widget>()!.anchoredPosition.X);
        BtnBuild lockedHouse = Card(panel, 22);
        Assert.Equal(("LOCK", true), (lockedHouse.GetComponentInChildren<Label>(includeInactive: true)!.text, lockedHouse.objLock!.activeSelf));
        Assert.Contains(lockedHouse.GetComponentsInChildren<Label>(includeInactive: true), l => l.text == "Lv 2");

        Click(house.gameObject);
        Building preview = city.currentBuilding!;
        // The price leaves the balance on the card click, before the building is placed, and the
        // preview keeps the amount in usingCoin.
        Assert.Equal((21, house.costCoins, 10000 - house.costCoins), (preview.index, preview.usingCoin, CoinController.coins));
        Assert.Equal(0.02f, preview.transform.position.Y, 4);
        Assert.False(panel.activeSelf);
        // Buying closes the panel without bringing the HUD back: the placing controls take its
        // place, and drags go to the camera again.
        Assert.False(hud.activeSelf);
        Assert.True(city.uiOperaCurrent!.activeSelf);
        Assert.Equal(DragState.CAMERA, city.dragState);
    }

    [Fact]
    public void Rows_page_through_their_cards_and_the_close_button_brings_the_hud_back()
    {
        GameFixture f = City();
        GameObject hud = f.world.Find("MainUI")!;
        Click(f.world.Find("DecorateButton")!);
        GameObject panel = f.world.Find("DecorationsPanel")!;
        Assert.Same(panel, BuildController.instant!.changeDecObj);
        Assert.True(panel.activeSelf);

        CardPager pager = panel.GetComponentInChildren<CardPager>()!;
        // Both local functions read the cards anew on each call, so the same call gives the new
        // page after a click.
        int Shown() => pager.cards.Count(c => c.activeSelf);
        int[] ShownIndexes() => pager.cards.Where(c => c.activeSelf).Select(c => c.GetComponent<BtnBuild>()!.index).ToArray();
        int[] firstPage = ShownIndexes();
        // Eleven decorations at eight a page make two pages, so the first one can only go forward.
        Assert.Equal((8, false, true), (Shown(), pager.prev!.interactable, pager.next!.interactable));

        Click(pager.next.gameObject);
        // The last page stays full: it reaches back into the first.
        Assert.Equal((8, true, false), (Shown(), pager.prev.interactable, pager.next.interactable));
        // With 11 cards and 8 slots the last page starts at 11 - 8 = 3 and shows cards 3 to 10;
        // cards 3 to 7 are on both pages.
        Assert.Equal(pager.cards.Skip(3).Select(c => c.GetComponent<BtnBuild>()!.index), ShownIndexes());
        // The card's background and its button move together into the first slot.
        Assert.All(pager.cards[3].GetComponents<Widget>(), w => Assert.Equal(new Vector2(pager.startX, 0f), w.anchoredPosition));
        Click(pager.prev.gameObject);
        Assert.Equal(firstPage, ShownIndexes());

        Click(panel.GetComponentInChildren<BtnActiveOrNot>()!.gameObject);
        Assert.Equal((false, true, DragState.CAMERA), (panel.activeSelf, hud.activeSelf, BuildController.instant.dragState));
    }

    [Fact]
    public void The_catalogue_preview_opens_the_buildings_panel_over_the_real_catalogue()
    {
        var f = new GameFixture();
        GameSetup.Register(f.world);
        f.world.LoadSceneNow(BuildPanels.PreviewScene);
        f.Steps(3);
        GameObject panel = BuildController.instant!.changeBuildingObj!;
        Assert.True(panel.activeSelf);
        // The HUD is inactive here, so it is picked by name from the world's object list.
        Assert.False(f.world.objects.Single(o => o.name == "MainUI").activeSelf);
        Assert.Equal(BuildPanels.PreviewScene, BuildController.instant.prefName);
    }

    [Fact]
    public void Every_text_of_the_open_catalogue_is_at_least_ten_pixels_tall_in_a_640x360_window()
    {
        var f = new GameFixture();
        GameSetup.Register(f.world);
        f.world.LoadSceneNow(BuildPanels.PreviewScene);
        // The window shrinks before the steps run, so the labels are measured as laid out for the
        // small size.
        f.world.screen.Resize(640, 360);
        f.Steps(3);
        Label[] shown = f.world.FindObjectsOfType<Label>().Where(l => l.text.Length > 0).ToArray();
        Assert.NotEmpty(shown);
        // Font size times scale is the height on screen: size 20 at scale 0.5 is exactly 10 and
        // still passes.
        Assert.All(shown, l => Assert.True(l.fontSize * l.scale >= 10f, $"'{l.text}' ({l.name}) is {l.fontSize * l.scale:F1} px"));
    }

    /// <summary>Every card of both panels once shown, paging through each row: the card and its content.</summary>
    private static List<(BtnBuild button, BuildCardContent content)> EveryCardShown(GameFixture f)
    {
        // The preview hides the HUD the button sits on; its click opens the panel all the same.
        Click(f.world.objects.Single(o => o.name == "DecorateButton"));
        f.Steps(1);
        var seen = new List<(BtnBuild, BuildCardContent)>();
        // The decorations panel was opened on top of the buildings panel, so the pagers of both
        // are found here.
        foreach (CardPager pager in f.world.FindObjectsOfType<CardPager>())
        {
            for (int page = 0; page < pager.pageCount; page++)
            {
                // The page is set directly rather than by clicks; Refresh then switches the cards,
                // and the step after it lets the newly shown ones update their content.
                pager.page = page;
                pager.Refresh();
                f.Steps(1);
                seen.AddRange(pager.cards.Where(c => c.activeInHierarchy)
                    .Select(c => (c.GetComponent<BtnBuild>()!, c.GetComponent<BuildCardContent>()!)));
            }
        }
        // The last page reaches back into the one before, so some cards are seen twice. A row of
        // 11 with 8 slots gives 16 sightings and 11 distinct cards.
        return seen.DistinctBy(s => s.Item1).ToList();
    }

    [Fact]
    public void Every_card_asks_for_the_picture_of_its_own_template_in_both_looks()
    {
        var f = new GameFixture();
        GameSetup.Register(f.world);
        f.world.LoadSceneNow(BuildPanels.PreviewScene);
        f.Steps(3);
        GameObject?[] catalogue = BuildController.instant!.buildings;
        List<(BtnBuild button, BuildCardContent content)> cards = EveryCardShown(f);
        // Decorations count twice because each of the two panels has its own buttons for them.
        Assert.Equal(BuildPanels.BusinessButtons + BuildPanels.HouseButtons + 2 * BuildPanels.DecorationButtons, cards.Count);

        foreach ((BtnBuild button, BuildCardContent content) in cards)
        {
            // A button's index is its position in the catalogue array, which is what ties a card
            // to its template.
            GameObject template = catalogue[button.index]!;
            Assert.Same(template, content.picture!.template);
            Assert.Same(template, content.lockedPicture!.template);
            Assert.Equal(template.GetComponent<Building>()!.buildingName, content.nameLabel!.text);
            // Where no rendered picture can be shown, both looks fall back on the card's drawn one.
            Assert.Equal(IconArt.CardSpriteName(button.index), content.picture.spriteName);
            Assert.Equal(content.picture.spriteName, content.lockedPicture.spriteName);
            // The fallback name must also lead to a real drawing, or a card without a rendered
            // picture would stay blank.
            Assert.True(f.world.resources.TryGetIcon(content.lockedPicture.spriteName, out _));
        }
        // One picture per entry: the buildings panel's cards ask for as many templates as they sell.
        BtnBuild[] buildingsPanel = BuildController.instant.changeBuildingObj!.GetComponentsInChildren<BtnBuild>(includeInactive: true);
        // Two cards sharing a template would make the distinct count smaller than the number of
        // cards.
        Assert.Equal(buildingsPanel.Length, cards.Where(c => buildingsPanel.Contains(c.button)).Select(c => c.content.picture!.template).Distinct().Count());

        (BtnBuild _, BuildCardContent flowers) = cards.First(c => c.button.index == 38);
        Assert.Equal(("flower_bed", "Flower Bed"), (flowers.picture!.template!.name, flowers.nameLabel!.text));
        // 35 is the first decoration, so a row that gave every card its first entry's picture
        // would fail here.
        Assert.NotSame(catalogue[35], flowers.picture.template);
    }

    [Fact]
    public void A_card_whose_entry_has_no_template_asks_for_no_picture_and_keeps_its_drawn_one()
    {
        GameFixture f = City();
        // The slot is emptied after the scene has loaded but before the panel first opens, so the
        // card has to cope with a missing template at the moment it is shown.
        BuildController.instant!.buildings[38] = null;
        BtnBuild flowers = Card(BuildController.instant.changeDecObj!, 38);
        BuildCardContent content = flowers.GetComponent<BuildCardContent>()!;
        Click(f.world.Find("DecorateButton")!);
        f.Steps(1);

        Assert.True(flowers.gameObject.activeInHierarchy);
        Assert.Null(content.picture!.template);
        Assert.Null(content.lockedPicture!.template);
        // Without a template there is no building name to show, yet the sprite name, which comes
        // from the index alone, remains.
        Assert.Equal(("", "b38"), (content.nameLabel!.text, content.lockedPicture.spriteName));
        Assert.True(f.world.resources.TryGetIcon("b38", out IconDrawing? drawn));
        Assert.Same(IconArt.FlowerCard, drawn);
    }
}
