using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Ambient;
using Tilepark.Game.Balloons;
using Tilepark.Game.Cameras;
using Tilepark.Game.City;
using Tilepark.Game.Comforts;
using Tilepark.Game.Core;
using Tilepark.Game.Economy;
using Tilepark.Game.Ground;
using Tilepark.Game.Guide;
using Tilepark.Game.Host;
using Tilepark.Game.Kernel;
using Tilepark.Game.Rides;
using Tilepark.Game.Roads;
using Tilepark.Game.Tasks;
using Tilepark.Game.Visitors;

namespace Tilepark.Game.Scenes;

/// <summary>
/// A city scene: ground tiles with their grid overlays, the controllers, the camera and the HUD.
/// Each island has one, with its own city key and ground kind.
/// </summary>
public static class CityScene
{
    /// <summary>The island loop that suits a city's shore.</summary>
    public static string LoopFor(Props props) => props switch
    {
        Props.PalmsAndParasols => Sounds.BeachLoop,
        Props.SnowyPines => Sounds.WinterLoop,
        _ => Sounds.MeadowLoop,
    };

    /// <summary>A plot of land for sale: the tile it covers (column, row) and its price.</summary>
    public sealed record Plot(int tx, int tz, int price);

    /// <summary>
    /// What differs between the islands' cities. The ground is given row by row from the far side
    /// (+z) to the near side, one letter a tile: G grass ("Floor"), W water ("Floor_Water"), S snow ("Floor_Snow").
    /// </summary>
    public sealed record Setup(string sceneName, string prefName, string[] ground, Plot[] plots, Color sky, Shoreline? shore = null)
    {
        public Shoreline shoreline => shore ?? Shoreline.Meadow;
    }

    /// <summary>What grows on an island's shore.</summary>
    public enum Props
    {
        None,
        PalmsAndParasols,
        SnowyPines,
    }

    /// <summary>
    /// What an island looks like beyond its layout: the two shades of its grass tiles, and the rim
    /// between the buildable ground and the sea (how wide, its colour and what stands on it).
    /// </summary>
    public sealed record Shoreline(float width, Color colour, Props props, Color grass, Color grassDark)
    {
        public static readonly Shoreline Meadow = new(2f, Palette.Beach, Props.None, Palette.Grass, Palette.GrassDark);
    }

    public static readonly Setup Scene1 = new("scene1", "scene1", new[] { "GGG", "GGG", "GGG" },
        new Plot[] { new(0, 2, 800), new(1, 2, 1200), new(2, 2, 1600), new(0, 0, 600), new(2, 0, 600) }, Palette.Sky);

    public static readonly Setup Summer = new("summer", "summer", new[] { "WWWW", "WGGW", "GGGG", "GGGG" },
        new Plot[] { new(0, 3, 1500), new(3, 3, 1500), new(0, 2, 900), new(3, 2, 900) }, Palette.SummerSky,
        new Shoreline(7f, Palette.DuneGold, Props.PalmsAndParasols, Palette.SummerGrass, Palette.SummerGrassDark));

    public static readonly Setup Winter = new("winter", "winter", new[] { "SSS", "SGS", "GGG" },
        new Plot[] { new(0, 2, 1000), new(2, 2, 1000), new(1, 2, 2000) }, Palette.WinterSky,
        new Shoreline(5f, Palette.SnowShore, Props.SnowyPines, Palette.FrostGrass, Palette.FrostGrassDark));

    public static IEnumerable<Setup> All => new[] { Scene1, Summer, Winter };

    private static (string name, Color a, Color b) Kind(char c, Shoreline look) => c switch
    {
        'W' => ("Floor_Water", Palette.Shallows, Palette.ShallowsDark),
        'S' => ("Floor_Snow", Palette.SnowField, Palette.SnowFieldDark),
        _ => ("Floor", look.grass, look.grassDark),
    };

    public static Action<World> Builder(Setup setup) => world => Build(world, setup);

    /// <summary>The first city with the buildings panel opened on its first frame, for looking at the catalogue.</summary>
    public static void BuildCataloguePreview(World world)
    {
        Build(world, Scene1 with { sceneName = BuildPanels.PreviewScene, prefName = BuildPanels.PreviewScene });
        world.CreateObject("CatalogueOpener").AddComponent<CatalogueOpener>();
    }

    public static void Build(World world, Setup setup)
    {
        GameObject controllers = world.CreateObject("Controllers");
        controllers.AddComponent(new CityStore());
        var build = new BuildController { prefName = setup.prefName };
        controllers.AddComponent(build);

        // Ground: tiles of 10x10 cells, centred on the origin.
        int tilesX = setup.ground[0].Length, tilesZ = setup.ground.Length;
        float halfX = tilesX * 5f, halfZ = tilesZ * 5f;
        var grids = new List<GameObject>();
        var looks = new List<GroundTile>();
        for (int tx = 0; tx < tilesX; tx++)
        {
            for (int tz = 0; tz < tilesZ; tz++)
            {
                char letter = setup.ground[tilesZ - 1 - tz][tx];
                (string kind, Color a, Color b) = Kind(letter, setup.shoreline);
                Color colour = (tx + tz) % 2 == 0 ? a : b;
                GameObject tile = Tile(world, kind, TileCentre(tx, tz, halfX, halfZ), colour);
                grids.Add(GridOverlay(world, tile));
                looks.Add(new GroundTile(tile.transform.position, letter, colour));
            }
        }
        // The look has a seed of its own, from the city's name: the same island every visit.
        int lookSeed = GroundNoise.SeedOf(setup.sceneName);
        GroundCover.Build(world, lookSeed, looks, flowers: setup.shoreline.props != Props.SnowyPines);
        foreach (Plot plot in setup.plots)
        {
            PlotForSale(world, TileCentre(plot.tx, plot.tz, halfX, halfZ), plot.price, lookSeed + plot.tx * 31 + plot.tz, setup.shoreline.props == Props.SnowyPines);
        }
        Shore(world, halfX, halfZ, setup.sky, setup.shoreline);
        build.cloudObjs = new[]
        {
            AmbientTemplates.CloudLayer(world, "CloudsLight", 14, 1, 0f, halfX, halfZ),
            AmbientTemplates.CloudLayer(world, "CloudsHeavy", 26, 2, 0.15f, halfX, halfZ),
        };
        AmbientTemplates.AddAircraft(world, halfX, halfZ);
        controllers.AddComponent(new AmbientSound { clip = LoopFor(setup.shoreline.props) });

        GameObject camObj = world.CreateObject("Main Camera");
        camObj.tag = "MainCamera";
        var cam = camObj.AddComponent<Camera>();
        cam.backgroundColor = setup.sky;
        cam.fieldOfView = 50f;
        // Close enough over the open middle of the ground that a first building reads at a glance;
        // the wheel still pulls back to the whole island.
        camObj.transform.position = OpeningView(setup, halfX, halfZ);
        camObj.transform.rotation = MathUtil.Euler(OpeningPitch, 0f, 0f);
        camObj.AddComponent<CameraController>();
        controllers.AddComponent(new DayCycle
        {
            skyCamera = cam,
            daySky = setup.sky,
            haze = [.. world.FindObjectsOfType<MeshRenderer>().Where(static r => r.color.a < 1f && r.transform.parent?.gameObject.name == "Sea")],
        });

        Hud hud = Hud.Build(world);
        var my = new MycityController
        {
            labelBuildings = hud.buildings,
            labelRoads = hud.roads,
            labelDec = hud.decorations,
            meshes = grids.ToArray(),
            tankuang = hud.box,
        };
        controllers.AddComponent(my);
        var coins = new CoinController
        {
            labelCoin = hud.coins,
            labelExp = hud.level,
            labelTotalPopulation = hud.population,
            labelInNeedPopulation = hud.employment,
            buildController = build,
        };
        controllers.AddComponent(coins);
        controllers.AddComponent(new TimeController { labelTime = hud.clock });
        TaskManager tasks = controllers.AddComponent<TaskManager>();
        controllers.AddComponent(new CarController { carPrefabs = CarTemplates.Load(world.resources) });
        controllers.AddComponent<AdController>();
        BundleContent.AddPlacer(world, setup, halfX, halfZ);
        AddDebugPanel(world);
        build.uiMain = hud.main;
        EditPanel.Build(world, hud.canvas, hud, build, static (w, panel) => InfoCard.Build(w, panel), new BtnGetTaxs());
        RideViewUi.Build(world, controllers, hud, build, cam, build.uiOperaCurrent?.GetComponent<OperaBusiness>()?.playObj);
        BuildPanels.Build(world, hud.canvas, hud, build);
        TaskPanel.Build(world, hud.canvas, hud, tasks);
        controllers.AddComponent<FootprintMarks>();
        RoadPanel.Build(world, controllers, hud);
        InsideViews.Parts views = InsideViews.Build(world, camObj, hud, my, setup.sky);
        BalloonRide.Build(world, controllers, camObj, hud, views, setup.sky);
        VisitorParts visitors = VisitorsFeature.AddToCity(world, hud.canvas);
        CityInput.Add(controllers, hud.box, visitors.picking);
        // The history the shortcuts undo from hears what the city and the roads report.
        UndoLog.Of(world).steps = UndoHistory.Of(world);
        controllers.AddComponent(new BackKey
        {
            panelCloseButtons = hud.canvas.gameObject.GetComponentsInChildren<BtnActiveOrNot>(includeInactive: true),
            cancel = hud.canvas.gameObject.GetComponentsInChildren<BtnCancel>(includeInactive: true).FirstOrDefault(),
        });
        ComfortsUi.AddToCity(world, hud).AddComponent<JoyReach>();
        controllers.GetComponent<BackKey>()!.settings = world.FindObjectsOfType<SettingsScreen>().FirstOrDefault();
        GuidedStart.Build(world, GuideSignalsFor(world, build));
    }

    /// <summary>The catalogue index of the Tiny Cottage, the house a new player starts with.</summary>
    private const int TinyCottageCard = 21;

    /// <summary>
    /// What the guided start reads of this city; the lists are kept so a frame that looks allocates
    /// nothing. The buildings come from the city's own lists rather than a search of every object:
    /// the guide looks at every frame until its hints are done, in a park of any size.
    /// </summary>
    private static GuideSignals GuideSignalsFor(World world, BuildController build)
    {
        CityRegistry city = CityRegistry.Of(world);
        var cards = new List<BtnBuild>();
        return new GuideSignals
        {
            parkHasBuildings = () => AnyStanding(city.buildings),
            catalogueOpen = () => build.changeBuildingObj is { activeSelf: true },
            firstHouseCard = () =>
            {
                world.FindObjectsOfType(cards);
                BtnBuild? card = cards.Find(c => c.index == TinyCottageCard && c.isActiveAndEnabled);
                return card?.GetComponent<Button>();
            },
            preview = () => build.currentBuilding is { stat: BuildingState.NEW } b ? b.transform.position : null,
            houseBuilt = () => AnyStanding(city.Kind<HouseBuilding>()),
            shop = () =>
            {
                foreach (BusinessBuilding s in city.Kind<BusinessBuilding>())
                {
                    if (Standing(s))
                    {
                        return s.goldObj?.transform.position ?? s.transform.position;
                    }
                }
                return null;
            },
            coinsShown = into =>
            {
                into.Clear();
                foreach (BusinessBuilding s in city.Kind<BusinessBuilding>())
                {
                    if (s.goldObj is { isDestroyed: false, activeInHierarchy: true, tag: GuidedStart.CoinTag } coin && !s.isDestroyed)
                    {
                        into.Add(coin);
                    }
                }
            },
        };
    }

    /// <summary>Put down (not only being placed), live and in the scene, as a search of the world's objects would find it.</summary>
    private static bool Standing(Building b) =>
        b.stat != BuildingState.NEW && !b.isDestroyed && b.gameObject.activeInHierarchy;

    private static bool AnyStanding<T>(List<T> buildings) where T : Building
    {
        foreach (T b in buildings)
        {
            if (Standing(b))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The debug panel (F3) with the route search on it, hidden at first.</summary>
    private static void AddDebugPanel(World world)
    {
        GameObject panel = world.CreateObject("DebugPanel");
        GameObject tools = world.CreateObject("DebugTools", panel.transform);
        var search = tools.AddComponent<AStar>();
        tools.SetActive(false);
        panel.AddComponent(new DebugPanel { tools = tools, search = search });
    }

    public const float OpeningHeight = 9.5f;
    public const float OpeningPitch = 50f;

    /// <summary>The camera's first place: looking down at <see cref="OpeningPitch"/> onto the middle of the first open tile.</summary>
    public static Vector3 OpeningView(Setup setup, float halfX, float halfZ)
    {
        Vector3 target = OpenTileCentre(setup, halfX, halfZ);
        float back = OpeningHeight / MathF.Tan(OpeningPitch * MathUtil.Deg2Rad);
        return new Vector3(target.X, OpeningHeight, target.Z - back);
    }

    /// <summary>The tile nearest the middle that is neither for sale nor water: where a new player builds first.</summary>
    private static Vector3 OpenTileCentre(Setup setup, float halfX, float halfZ)
    {
        int tilesX = setup.ground[0].Length, tilesZ = setup.ground.Length;
        Vector3 best = Vector3.Zero;
        float bestDistance = float.MaxValue;
        for (int tx = 0; tx < tilesX; tx++)
        {
            for (int tz = 0; tz < tilesZ; tz++)
            {
                bool forSale = setup.plots.Any(p => p.tx == tx && p.tz == tz);
                if (forSale || setup.ground[tilesZ - 1 - tz][tx] == 'W')
                {
                    continue;
                }
                Vector3 c = TileCentre(tx, tz, halfX, halfZ);
                if (c.LengthSquared() < bestDistance)
                {
                    bestDistance = c.LengthSquared();
                    best = c;
                }
            }
        }
        return best;
    }

    private static Vector3 TileCentre(int tx, int tz, float halfX, float halfZ) =>
        new(-halfX + 5f + tx * 10f, 0f, -halfZ + 5f + tz * 10f);

    /// <summary>
    /// A plot for sale over one tile: a collider just above the ground, which the placement rays
    /// meet before the ground, so nothing can be built there until it is bought.
    /// </summary>
    private static void PlotForSale(World world, Vector3 centre, int price, int seed, bool winter)
    {
        GameObject plot = world.CreateObject("Plot");
        plot.transform.position = centre + new Vector3(0f, 0.015f, 0f);
        plot.AddComponent<BoxCollider>().size = new Vector3(10f, 0f, 10f);
        plot.AddComponent(new FloorLocker { costcoins = price });
        PlotMeadow.Dress(world, plot.transform, seed, winter);
        Color post = Palette.FencePost;
        GameObject sign = Ui.Shape(world, plot.transform, PrimitiveShape.Cube, new Vector3(0f, 0.9f, 0f), new Vector3(2.4f, 0.9f, 0.1f), Palette.SignBoard);
        Ui.Shape(world, plot.transform, PrimitiveShape.Cube, new Vector3(0f, 0.35f, 0f), new Vector3(0.12f, 0.7f, 0.12f), post);
        GameObject label = world.CreateObject("Price", sign.transform.parent);
        label.transform.localPosition = new Vector3(0f, 1.7f, 0f);
        var text = label.AddComponent<TextMesh>();
        text.text = "For sale: " + price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        text.color = Palette.SignText;
        text.characterSize = 0.45f;
    }

    private static GameObject Tile(World world, string groundName, Vector3 at, Color color)
    {
        GameObject tile = world.CreateObject(groundName);
        tile.tag = "Floor";
        tile.layer = GameLayers.Floor;
        tile.transform.position = at;
        var r = tile.AddComponent<MeshRenderer>();
        r.shape = PrimitiveShape.Plane;
        r.color = color;
        var box = tile.AddComponent<BoxCollider>();
        box.size = new Vector3(10f, 0f, 10f);
        tile.AddComponent<Floor>();
        return tile;
    }

    /// <summary>
    /// Lines over a tile's cells, shown only while a building is placed or moved and while roads
    /// are laid (<see cref="MycityController.GridWanted"/>); they lie over the grass's patches and rims.
    /// </summary>
    private static GameObject GridOverlay(World world, GameObject tile)
    {
        GameObject grid = world.CreateObject("Grid", tile.transform);
        grid.transform.localPosition = new Vector3(0f, 0.01f, 0f);
        for (int i = 0; i <= 10; i++)
        {
            float at = -5f + i;
            Line(world, grid.transform, new Vector3(at, 0f, 0f), new Vector3(0.04f, 0.001f, 10f), Palette.GridLine);
            Line(world, grid.transform, new Vector3(0f, 0f, at), new Vector3(10f, 0.001f, 0.04f), Palette.GridLine);
        }
        grid.SetActive(false);
        return grid;
    }

    private static void Line(World world, Transform parent, Vector3 at, Vector3 scale, Color color)
    {
        GameObject line = world.CreateObject("Line", parent);
        line.transform.localPosition = at;
        line.transform.localScale = scale;
        var r = line.AddComponent<MeshRenderer>();
        r.color = color;
        r.lit = false;
    }

    /// <summary>How far the shallow water reaches past the island's rim.</summary>
    public const float ShallowsWidth = 3f;

    /// <summary>The island's rim, its props and the sea around the buildable ground.</summary>
    private static void Shore(World world, float halfX, float halfZ, Color sky, Shoreline shore)
    {
        GameObject sand = world.CreateObject("Beach");
        sand.transform.position = new Vector3(0f, -0.05f, 0f);
        sand.transform.localScale = new Vector3((halfX + shore.width) / 5f, 1f, (halfZ + shore.width) / 5f);
        var sr = sand.AddComponent<MeshRenderer>();
        sr.shape = PrimitiveShape.Plane;
        sr.color = shore.colour;
        // Beyond the sand (or the snow) a band of shallow water (or thin ice), then the sea.
        GameObject shallows = world.CreateObject("Shallows");
        shallows.transform.position = new Vector3(0f, -0.1f, 0f);
        shallows.transform.localScale = new Vector3((halfX + shore.width + ShallowsWidth) / 5f, 1f, (halfZ + shore.width + ShallowsWidth) / 5f);
        var wr = shallows.AddComponent<MeshRenderer>();
        wr.shape = PrimitiveShape.Plane;
        wr.color = shore.props == Props.SnowyPines ? Palette.ShoreIce : Palette.ShallowsLight;
        ShoreProps.Place(world, halfX, halfZ, shore);

        Ui.Sea(world, -0.15f, sky);
    }
}
