/*
 * Builds the title screen, the loading screen and the island map in code, each through a static
 * Build that fills the world it is given. The title's Play button, or the park list where there is
 * a shelf, leads to the map by scene name, and the map's Title button leads back. On the map the
 * message box is made first, because each island's IslandClick holds it to ask about buying. The
 * title and the map share one island model, which Spin turns on the title and Bob moves up and
 * down on the map.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.City;
using Tilepark.Game.Comforts;
using Tilepark.Game.Core;
using Tilepark.Game.Host;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Scenes;

/// <summary>
/// The scene "main": the island map. Reads the catalogue once per run; each island opens its
/// city, or first asks to be bought.
/// </summary>
public static class MenuScene
{
    /// <summary>
    /// The title's play button and the park list both open the map by this name.
    /// </summary>
    public const string Name = "main";

    /// <summary>An island on the map: its city, position, price (0 = open from the start) and colours.</summary>
    private sealed record Island(CityScene.Setup city, string title, Vector3 at, int price, Color top, Color bush);

    /// <summary>
    /// A price above 0 both locks an island and gives it a padlock. The city's sceneName is also
    /// part of the settings key under which IslandClick stores a purchase, so changing that name
    /// would make a bought island ask for coins again.
    /// </summary>
    private static readonly Island[] Islands =
    {
        new(CityScene.Scene1, "Sunny Meadow", new Vector3(0f, 0f, 0f), 0, Palette.Grass, Palette.Bush),
        new(CityScene.Summer, "Summer Lagoon", new Vector3(-11f, 0f, 6f), 5000, Palette.DuneGold, Palette.Bush),
        new(CityScene.Winter, "Winter Peaks", new Vector3(11f, 0f, 6f), 12000, Palette.SnowField, Palette.BushDark),
    };

    /// <summary>
    /// The order matters in places: labels exist before the components that write to them, and the
    /// box exists before the islands and the input gate that refer to it.
    /// </summary>
    public static void Build(World world)
    {
        // Kept in a local because its rank label is made further down and assigned then.
        MainSceneController controller = world.CreateObject("MainSceneController").AddComponent<MainSceneController>();

        GameObject camObj = world.CreateObject("Main Camera");
        camObj.tag = "MainCamera";
        var cam = camObj.AddComponent<Camera>();
        cam.backgroundColor = Palette.Sky;
        camObj.transform.position = new Vector3(0f, 13f, -13f);
        // The camera stands 13 up and 16.5 back from this point, so it looks down at about 38
        // degrees. The aim lies between the near island at z 0 and the two at z 6.
        camObj.transform.LookAt(new Vector3(0f, 0f, 3.5f));
        Ui.Sea(world, -0.3f, Palette.Sky);

        GameObject canvas = Ui.Canvas(world, "MapUI");
        GameObject main = world.CreateObject("MainUI", canvas.transform);
        Sprite stats = Ui.Panel(main.transform, "Stats", Ui.PanelDark, 14f).At(Ui.TopLeft, new Vector2(0f, 1f), new Vector2(12f, -12f), new Vector2(280f, 56f));
        Ui.Icon(stats.transform, "star", Palette.White).At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(34f, 34f));
        Label level = Ui.Text(stats.transform, "Level", "", 24f, Palette.White, TextAlign.Left, bold: true).At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(52f, 0f), new Vector2(60f, 40f));
        Ui.Icon(stats.transform, "coin", Palette.White).At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(112f, 0f), new Vector2(34f, 34f));
        Label coins = Ui.Text(stats.transform, "Coins", "", 24f, Palette.White, TextAlign.Left, bold: true).At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(152f, 0f), new Vector2(120f, 40f));
        // The labels start empty and are handed to the controller here. The islands' purchases go
        // through the same class, by its static UseCoins.
        world.CreateObject("Coins").AddComponent(new CoinController { IsTravel = false, labelCoin = coins, labelExp = level });

        Ui.Text(main.transform, "Hint", "Choose an island", 30f, Palette.White, TextAlign.Center, bold: true)
            .At(Ui.TopCenter, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(500f, 50f))
            .backgroundColor = Palette.TitleShade.WithAlpha(0.45f);
        // The way back to the title: the close button's "jump", which shows an interstitial ad when ads are on.
        Button title = Ui.Button(main.transform, "TitleButton", "Title", Ui.Blue, null, 22f)
            .At(Ui.BottomLeft, Vector2.Zero, new Vector2(16f, 16f), new Vector2(120f, 52f));
        // The ad question is passed as a function, so it is asked when the button calls it and not
        // while the map is being built.
        Ui.Bind(title, new BtnClose { tag = "jump", nextScene = StartScene.Name, showAd = static () => AdController.IsAd(true) });
        HelpPages(world, main.transform);
        // AddToMap hands its progress bar to the function below, which makes the downloader around
        // it. The label it returns is where GetPaiming writes the rank; that method leaves a null
        // label alone.
        controller.labelPaiming = HostPanels.AddToMap(world, canvas, main.transform, bar =>
            world.CreateObject("Downloader").AddComponent(new Downdload
            {
                bundles = Downdload.ReadList(world.resources.LoadText(BundleContent.ListResource), world.log),
                progress = bar,
            }));
        ComfortsUi.AddToMenu(world, main.transform, Ui.BottomLeft, Vector2.Zero, new Vector2(148f, 16f));

        Label message = Ui.Text(canvas.transform, "ShortMessage", "", 26f, Palette.White, TextAlign.Center, bold: true)
            .At(Ui.TopCenter, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(700f, 44f));
        message.backgroundColor = Palette.MessageBack;
        // The component sits on the label it writes to. An island that costs too much reports
        // through the static message list, so it needs no reference to this label.
        message.gameObject.AddComponent(new LabelShortMessage { uiLabel = message });
        // One box serves all the islands. IslandClick gives up on a locked island when its box is
        // null, so this must be passed on to BuildIsland.
        Tankuang box = Hud.BuildBox(world, canvas.transform, main);
        Hud.BuildNotices(world, canvas.transform);

        foreach (Island island in Islands)
        {
            BuildIsland(world, island, box);
        }
        var route = new InputRoute();
        world.CreateObject("Input").AddComponent(route);
        // The gate for the message box comes ahead of tap picking. In the other order a tap could
        // reach an island before the gate had its turn.
        route.Then(new MessageBoxGate { box = box }).Then(new TapPicking());
    }

    /// <summary>
    /// Puts the collider, the click and the bobbing on one root object, with the model, the name
    /// and the lock as its children, so they move as one and a tap anywhere in the box counts for
    /// the island.
    /// </summary>
    private static void BuildIsland(World world, Island island, Tankuang box)
    {
        GameObject root = world.CreateObject(island.title);
        root.transform.position = island.at;
        var hit = root.AddComponent<BoxCollider>();
        hit.center = new Vector3(0f, 0.6f, 0f);
        // One box covers the whole island instead of one per shape. At 8 wide, with centres 11
        // apart in x, neighbouring islands' boxes leave a gap of 3 between them.
        hit.size = new Vector3(8f, 1.6f, 8f);
        IslandModel(world, root.transform, island.top, island.bush);

        GameObject name = world.CreateObject("Name", root.transform);
        name.transform.localPosition = new Vector3(0f, 3.6f, -1f);
        var text = name.AddComponent<TextMesh>();
        text.text = island.title;
        text.characterSize = 0.9f;

        GameObject? lockObj = null;
        // An island with price 0 keeps lockObj null, which IslandClick accepts: UnLock skips the
        // hiding when there is no lock.
        if (island.price > 0)
        {
            lockObj = world.CreateObject("Lock", root.transform);
            lockObj.transform.localPosition = new Vector3(0f, 1.6f, -2.6f);
            Ui.Shape(world, lockObj.transform, PrimitiveShape.Cube, Vector3.Zero, new Vector3(2f, 1.6f, 0.7f), Palette.Gold);
            Ui.Shape(world, lockObj.transform, PrimitiveShape.Cylinder, new Vector3(0f, 1.05f, 0f), new Vector3(1.3f, 0.7f, 0.35f), Palette.Steel);
            // The price hangs under the lock object, so the single SetActive in UnLock hides the
            // padlock and its text together.
            GameObject price = world.CreateObject("Price", lockObj.transform);
            price.transform.localPosition = new Vector3(0f, -1.5f, -0.5f);
            var pt = price.AddComponent<TextMesh>();
            pt.text = "Locked: " + island.price.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins";
            pt.color = Palette.Butter;
            pt.characterSize = 0.8f;
        }
        // The fields are filled before the component is added, because its Start reads isLock and
        // nextScene to find out whether the island was bought earlier.
        root.AddComponent(new IslandClick
        {
            nextScene = island.city.sceneName,
            isLock = island.price > 0,
            coins = island.price,
            lockSpriteObj = lockObj,
            tankuang = box,
        });
        // Bob takes the height it finds at its Start as the middle of its movement, so the island
        // has to be in position by then.
        root.AddComponent<Bob>();
    }

    /// <summary>A little island: sand, a top in the island's colour, a house, a parasol and a bush.</summary>
    internal static void IslandModel(World world, Transform parent, Color top, Color bush)
    {
        // Positions are relative to the parent. With shapes one unit high, the sand ends at 0.05
        // and the disc above it spans 0 to 0.2; being 7.4 wide against 8.5, it leaves a ring of
        // sand 0.55 wide.
        Ui.Shape(world, parent, PrimitiveShape.Cylinder, new Vector3(0f, -0.2f, 0f), new Vector3(8.5f, 0.5f, 8.5f), Palette.Beach);
        Ui.Shape(world, parent, PrimitiveShape.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(7.4f, 0.2f, 7.4f), top);
        // The house stands on the disc: its walls run from 0.2 to 1.2, and the roof carries on
        // from 1.2 to 2.0. Moving one of them means moving the other.
        Ui.Shape(world, parent, PrimitiveShape.Cube, new Vector3(-1.4f, 0.7f, 0.6f), new Vector3(1.2f, 1f, 1.2f), Palette.Cream);
        Ui.Shape(world, parent, PrimitiveShape.Cone, new Vector3(-1.4f, 1.6f, 0.6f), new Vector3(1.5f, 0.8f, 1.5f), Palette.RoofRed);
        // The parasol's pole runs from 0.2 to 2.4, which is the middle height of the canopy on the
        // next line.
        Ui.Shape(world, parent, PrimitiveShape.Cylinder, new Vector3(1.6f, 1.3f, -0.4f), new Vector3(0.15f, 2.2f, 0.15f), Palette.Steel);
        Ui.Shape(world, parent, PrimitiveShape.Cylinder, new Vector3(1.6f, 2.4f, -0.4f), new Vector3(2.2f, 0.12f, 2.2f), Palette.Gold);
        Ui.Shape(world, parent, PrimitiveShape.Sphere, new Vector3(0.6f, 0.9f, 2f), new Vector3(1.3f, 1.3f, 1.3f), bush);
    }

    /// <summary>Three pages of tips, turned with a Next button.</summary>
    private static void HelpPages(World world, Transform main)
    {
        Sprite card = Ui.Panel(main, "Help", Ui.PanelDark, 14f).At(Ui.BottomRight, new Vector2(1f, 0f), new Vector2(-16f, 16f), new Vector2(440f, 130f));
        string[] pages =
        {
            "Build houses: residents move in and look for jobs.",
            "Shops and rides hire residents and fill with coins. Tap the gold coin to collect.",
            "Trees and decorations nearby make businesses earn more.",
        };
        var layers = new List<GameObject>();
        for (int i = 0; i < pages.Length; i++)
        {
            Label page = Ui.Text(card.transform, "Page" + i, pages[i], 20f, Palette.White, TextAlign.Left)
                .At(Ui.TopLeft, new Vector2(0f, 1f), new Vector2(16f, -14f), new Vector2(410f, 60f));
            // The first page alone starts visible, to agree with BtnNext's index of 0. With three
            // pages, clicks then show 1, 2 and 0 again.
            page.gameObject.SetActive(i == 0);
            layers.Add(page.gameObject);
        }
        Button next = Ui.Button(card.transform, "Next", "Next tip", Ui.Blue, null, 20f).At(Ui.BottomRight, new Vector2(1f, 0f), new Vector2(-12f, 12f), new Vector2(130f, 44f));
        // The list's order is the order of the pages, as BtnNext steps through it by index.
        Ui.Bind(next, new BtnNext { layers = layers });
    }
}

/// <summary>Bobs its object gently up and down, like something afloat.</summary>
public sealed class Bob : Component
{
    /// <summary>
    /// The furthest distance from the base height, so the whole travel is twice this: 0.24 at the
    /// default.
    /// </summary>
    public float amplitude = 0.12f;
    /// <summary>
    /// Seconds for one full rise and fall. It is a divisor in Update, so it must not be zero.
    /// </summary>
    public float period = 4f;

    /// <summary>
    /// The resting height, read once at Start; later changes to the object's Y are overwritten by
    /// Update.
    /// </summary>
    private float _baseY;
    private float _phase;

    protected override void Start()
    {
        _baseY = transform.position.Y;
        // A random starting point in the cycle keeps the islands from rising and falling in step.
        _phase = World.random.Range(0f, period);
    }

    protected override void Update()
    {
        _phase += World.time.deltaTime;
        Vector3 p = transform.position;
        // The height is worked out from the stored base, not from the current Y, so offsets cannot
        // add up over frames. With the defaults, a phase of 1 gives the base plus 0.12, 2 the base
        // itself and 3 the base minus 0.12. X and Z are passed through as they are.
        transform.position = new Vector3(p.X, _baseY + amplitude * MathF.Sin(_phase / period * 2f * MathF.PI), p.Z);
    }
}

/// <summary>Turns its object slowly about the vertical axis.</summary>
public sealed class Spin : Component
{
    /// <summary>
    /// The default makes a full turn in 36 seconds; the title's island, set to 8, takes 45.
    /// </summary>
    public float degreesPerSecond = 10f;

    /// <summary>
    /// Scaling by the frame's time keeps the speed the same at any frame rate.
    /// </summary>
    protected override void Update() => transform.Rotate(0f, degreesPerSecond * World.time.deltaTime, 0f);
}

/// <summary>The scene "start": the title screen that leads to the island map.</summary>
public static class StartScene
{
    public const string Name = "start";

    public static void Build(World world)
    {
        GameObject camObj = world.CreateObject("Main Camera");
        camObj.tag = "MainCamera";
        var cam = camObj.AddComponent<Camera>();
        cam.backgroundColor = Palette.Sky;
        camObj.transform.position = new Vector3(0f, 6f, -12f);
        camObj.transform.LookAt(new Vector3(0f, 0.5f, 0f));

        GameObject island = world.CreateObject("Island");
        // The speed can be set after the component is added, because Spin reads it afresh in each
        // Update.
        island.AddComponent<Spin>().degreesPerSecond = 8f;
        MenuScene.IslandModel(world, island.transform, Palette.Grass, Palette.Bush);
        Ui.Sea(world, -0.2f, Palette.Sky);

        GameObject canvas = Ui.Canvas(world, "Title");
        // Over a data folder of several parks the title lists them; a game in memory has just the one.
        if (ParkShelf.Of(world) is { } shelf)
        {
            // A smaller title, set higher than the other one: it ends 98 below the top edge, which
            // leaves room for the park list's panel starting at 112.
            Ui.Text(canvas.transform, "Title", GameInfo.Title, 64f, Palette.White, TextAlign.Center, bold: true)
                .At(Ui.TopCenter, new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(600f, 80f))
                .backgroundColor = Palette.TitleShade.WithAlpha(0.35f);
            ParkList.Build(world, canvas.transform, shelf);
            Corners(world, canvas);
            // The list brings its own Play button, so the subtitle and the plain button below must
            // not be built as well.
            return;
        }
        Ui.Text(canvas.transform, "Title", GameInfo.Title, 84f, Palette.White, TextAlign.Center, bold: true)
            .At(Ui.TopCenter, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(800f, 110f))
            .backgroundColor = Palette.TitleShade.WithAlpha(0.35f);
        Ui.Text(canvas.transform, "Subtitle", "Build the park of your dreams", 30f, Ui.Ink, TextAlign.Center)
            .At(Ui.TopCenter, new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(800f, 44f));
        Button play = Ui.Button(canvas.transform, "PlayButton", "Play", Ui.Orange, null, 34f)
            .At(Ui.BottomCenter, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(320f, 84f));
        // With no shelf there is no park to choose, so the button goes straight to the map.
        Ui.Bind(play, new BtnPlay { nextScene = MenuScene.Name });
        Corners(world, canvas);
    }

    /// <summary>Quit, the settings and the notes about the saves, on either title.</summary>
    private static void Corners(World world, GameObject canvas)
    {
        // The corner buttons sit apart from both layouts: quitting at the bottom right, and the
        // settings at the bottom left.
        Ui.Button(canvas.transform, "QuitButton", "Quit", Ui.Blue, () => world.platform.Quit(), 24f)
            .At(Ui.BottomRight, new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(120f, 52f));
        ComfortsUi.AddToMenu(world, canvas.transform, Ui.BottomLeft, Vector2.Zero, new Vector2(20f, 20f));
        Hud.BuildNotices(world, canvas.transform);
    }
}

/// <summary>The scene "loading3": a loading screen that opens the scene asked for.</summary>
public static class LoadingScene
{
    public static void Build(World world)
    {
        GameObject camObj = world.CreateObject("Main Camera");
        camObj.tag = "MainCamera";
        camObj.AddComponent<Camera>().backgroundColor = Palette.Backdrop;

        GameObject canvas = Ui.Canvas(world, "Loading");
        Ui.Text(canvas.transform, "Title", GameInfo.Title, 64f, Palette.White, TextAlign.Center, bold: true)
            .At(Ui.Center, Ui.Center, new Vector2(0f, 90f), new Vector2(700f, 90f));
        Label percent = Ui.Text(canvas.transform, "Percent", "0%", 28f, Palette.PaleText, TextAlign.Center)
            .At(Ui.Center, Ui.Center, new Vector2(0f, -70f), new Vector2(300f, 40f));
        GameObject barObj = world.CreateObject("Progress", canvas.transform);
        var bar = barObj.AddComponent<Slider>();
        // The slider serves as a progress display here, so the player must not be able to drag it.
        bar.interactable = false;
        bar.color = Palette.White.WithAlpha(0.2f);
        bar.fillColor = Ui.Orange;
        bar.At(Ui.Center, Ui.Center, new Vector2(0f, -20f), new Vector2(520f, 28f));

        GameObject loaderObj = world.CreateObject("Loader");
        // The loader gets its bar and label before it is added to the world, so they are in place
        // whenever it first runs.
        var loader = new SceneLoader { progressBar = bar, progressLabel = percent };
        loaderObj.AddComponent(loader);
        // Sits on the same object and is given the loader directly, so it has no need to search
        // for it.
        loaderObj.AddComponent(new Loading2 { loader = loader });
    }
}
