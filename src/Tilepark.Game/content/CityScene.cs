/*
 * Builds a whole city in code from a Setup record. Builder wraps a Setup in an action that needs
 * only the world, and Build does the work: build controller, ground, clouds, camera, HUD, then the
 * remaining controllers and the panels. The order matters, since later steps are handed objects
 * made earlier, such as the HUD's labels, the grid overlays and the build controller. The private
 * helpers each create one kind of scenery.
 */
using System.Numerics;
using Tilepark.Engine;

namespace Tilepark.Game.Content;

/// <summary>
/// A city scene: ground tiles with their grid overlays, the controllers, the camera and the HUD.
/// Each island has one, with its own city key and ground kind.
/// </summary>
public static class CityScene
{
    public static readonly Color Grass = Color.FromHex("#7CC653");
    public static readonly Color GrassDark = Color.FromHex("#76C04E");
    public static readonly Color Sea = Color.FromHex("#4FA9D9");
    public static readonly Color Sky = Color.FromHex("#9ED8F5");
    public static readonly Color Sand = Color.FromHex("#EAD9A0");
    public static readonly Color GridLine = new(1f, 1f, 1f, 0.55f);

    /// <summary>What differs between the islands' cities.</summary>
    public sealed record Setup(string sceneName, string prefName, string groundName, Color ground, Color groundAlt, int tilesX, int tilesZ);

    /// <summary>
    /// Three by three tiles of 10 units make a 30 by 30 ground centred on the origin.
    /// </summary>
    public static readonly Setup Scene1 = new("scene1", "scene1", "Floor", Grass, GrassDark, 3, 3);

    public static Action<World> Builder(Setup setup) => world => Build(world, setup);

    public static void Build(World world, Setup setup)
    {
        GameObject controllers = world.CreateObject("Controllers");
        // prefName is set before the component is added, so the city's key prefix is in place from
        // the start; CameraController and FloorLocker build their settings keys from it.
        var build = new BuildController { prefName = setup.prefName };
        controllers.AddComponent(build);

        // Ground: tiles of 10x10 cells, centred on the origin.
        float halfX = setup.tilesX * 5f, halfZ = setup.tilesZ * 5f;
        var grids = new List<GameObject>();
        for (int tx = 0; tx < setup.tilesX; tx++)
        {
            for (int tz = 0; tz < setup.tilesZ; tz++)
            {
                // The 5 moves from a tile's edge to its centre: with three tiles halfX is 15 and
                // the centres lie at -10, 0 and 10.
                var at = new Vector3(-halfX + 5f + tx * 10f, 0f, -halfZ + 5f + tz * 10f);
                // An even sum of the indices takes the first colour and an odd one the second,
                // which gives a chequerboard.
                GameObject tile = Tile(world, setup.groundName, at, (tx + tz) % 2 == 0 ? setup.ground : setup.groundAlt);
                grids.Add(GridOverlay(world, tile));
            }
        }
        Shore(world, halfX, halfZ);
        // The last two arguments are the cloud count and the random seed, so the second layer is
        // the denser one.
        build.cloudObjs = new[] { CloudLayer(world, "CloudsLight", 6, 1), CloudLayer(world, "CloudsHeavy", 11, 2) };

        GameObject camObj = world.CreateObject("Main Camera");
        camObj.tag = "MainCamera";
        var cam = camObj.AddComponent<Camera>();
        cam.backgroundColor = Sky;
        cam.fieldOfView = 50f;
        // From 12 up and 14 back, a 45 degree downward look meets the ground at Z -2.
        // CameraController replaces this position at its Start when the city has a stored one.
        camObj.transform.position = new Vector3(0f, 12f, -14f);
        camObj.transform.rotation = MathUtil.Euler(45f, 0f, 0f);
        camObj.AddComponent<CameraController>();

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
        controllers.AddComponent<TaskManager>();
        // Set before the panels are built, as both receive this controller.
        build.uiMain = hud.main;
        EditPanel.Build(world, hud.canvas, hud, build);
        BuildPanels.Build(world, hud.canvas, hud, build);
    }

    private static GameObject Tile(World world, string groundName, Vector3 at, Color color)
    {
        // The object's name carries the ground kind, while the tag is "Floor" whatever the kind.
        GameObject tile = world.CreateObject(groundName);
        tile.tag = "Floor";
        tile.layer = Layers.Floor;
        tile.transform.position = at;
        var r = tile.AddComponent<MeshRenderer>();
        r.shape = PrimitiveShape.Plane;
        r.color = color;
        var box = tile.AddComponent<BoxCollider>();
        box.size = new Vector3(10f, 0f, 10f);
        tile.AddComponent<Floor>();
        return tile;
    }

    /// <summary>Thin lines over a tile's cells, shown only while a building is placed.</summary>
    private static GameObject GridOverlay(World world, GameObject tile)
    {
        GameObject grid = world.CreateObject("Grid", tile.transform);
        // Raised slightly above the tile, because surfaces in the same plane would flicker against
        // each other.
        grid.transform.localPosition = new Vector3(0f, 0.005f, 0f);
        // Ten cells need eleven lines each way, from -5 to 5, hence the <=.
        for (int i = 0; i <= 10; i++)
        {
            float at = -5f + i;
            Line(world, grid.transform, new Vector3(at, 0f, 0f), new Vector3(0.03f, 0.001f, 10f));
            Line(world, grid.transform, new Vector3(0f, 0f, at), new Vector3(10f, 0.001f, 0.03f));
        }
        // Starts hidden; Build passes the overlays to MycityController as its meshes.
        grid.SetActive(false);
        return grid;
    }

    private static void Line(World world, Transform parent, Vector3 at, Vector3 scale)
    {
        GameObject line = world.CreateObject("Line", parent);
        line.transform.localPosition = at;
        line.transform.localScale = scale;
        var r = line.AddComponent<MeshRenderer>();
        r.color = GridLine;
        r.lit = false;
    }

    /// <summary>One of the alternative cloud layers; the city switches one on at random.</summary>
    private static GameObject CloudLayer(World world, string name, int count, int seed)
    {
        GameObject layer = world.CreateObject(name);
        layer.AddComponent<CloudDrift>();
        // A fixed seed gives the same clouds on each build. The values come from one sequence, so
        // adding or removing a Range call shifts all that follow.
        var rnd = new RandomSource(seed);
        for (int i = 0; i < count; i++)
        {
            GameObject cloud = world.CreateObject("Cloud", layer.transform);
            cloud.transform.localPosition = new Vector3(rnd.Range(-40f, 40f), rnd.Range(9f, 13f), rnd.Range(-10f, 40f));
            for (int k = 0; k < 3; k++)
            {
                float size = rnd.Range(1.6f, 2.8f);
                // Three flattened spheres, 1.4 apart, overlap into one cloud: size 2 gives scales
                // of 2.6, 1.2 and 2.
                Ui.Shape(world, cloud.transform, PrimitiveShape.Sphere, new Vector3(k * 1.4f - 1.4f, rnd.Range(-0.2f, 0.3f), rnd.Range(-0.4f, 0.4f)),
                    new Vector3(size * 1.3f, size * 0.6f, size), new Color(1f, 1f, 1f, 0.9f));
            }
        }
        layer.SetActive(false);
        return layer;
    }

    /// <summary>A sandy rim and the sea around the buildable ground.</summary>
    private static void Shore(World world, float halfX, float halfZ)
    {
        GameObject sand = world.CreateObject("Beach");
        sand.transform.position = new Vector3(0f, -0.05f, 0f);
        // Dividing by 5, half a tile's width, turns a half extent into a scale: (15 + 2) / 5 =
        // 3.4, which leaves a rim 2 units wide around the ground.
        sand.transform.localScale = new Vector3((halfX + 2f) / 5f, 1f, (halfZ + 2f) / 5f);
        var sr = sand.AddComponent<MeshRenderer>();
        sr.shape = PrimitiveShape.Plane;
        sr.color = Sand;

        GameObject sea = world.CreateObject("Sea");
        // Ground at 0, sand at -0.05 and sea at -0.15 keep the three planes apart, so the upper
        // one covers the lower.
        sea.transform.position = new Vector3(0f, -0.15f, 0f);
        sea.transform.localScale = new Vector3(40f, 1f, 40f);
        var r = sea.AddComponent<MeshRenderer>();
        r.shape = PrimitiveShape.Plane;
        r.color = Sea;
    }
}
