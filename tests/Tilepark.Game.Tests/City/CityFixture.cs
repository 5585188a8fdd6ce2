/*
 * Builds a city world without loading a scene, so tests can put buildings, ground and a camera
 * exactly where they need them. The constructor lays one tile, puts the store and controllers on a
 * single object, connects the UI objects and runs one step. Tests then add to that world through
 * Place, Ground and CameraAbove, where one cell is one world unit.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.City;
using Tilepark.Game.Core;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tests.City;

/// <summary>A small city: one ground tile at the origin, the controllers, and a way to put buildings on it.</summary>
internal sealed class CityFixture
{
    public readonly GameFixture f;
    public readonly BuildController city;
    public readonly MycityController my;
    public readonly CoinController coins;
    public readonly GameObject uiMain, uiOpera, uiOld, uiUpgrade;

    public CityFixture(string groundName = "Floor")
    {
        f = new GameFixture();
        Ground(groundName, Vector3.Zero);
        GameObject root = f.world.CreateObject("controllers");
        root.AddComponent<CityStore>();
        city = root.AddComponent<BuildController>();
        my = root.AddComponent<MycityController>();
        coins = root.AddComponent<CoinController>();
        uiMain = f.world.CreateObject("main");
        uiOpera = f.world.CreateObject("opera");
        uiOld = f.world.CreateObject("old");
        uiUpgrade = f.world.CreateObject("upgrade");
        uiOpera.SetActive(false);
        uiOld.SetActive(false);
        city.uiMain = uiMain;
        city.uiOperaCurrent = uiOpera;
        city.uiOldBuilding = new[] { uiOld };
        city.uiUpgradeBtn = uiUpgrade;
        // Runs only after the UI objects are connected, so the controllers take their first step
        // with those references set.
        f.Steps(1);
    }

    public World world => f.world;

    public Label NewLabel(GameObject parent) => f.world.CreateObject("label", parent.transform).AddComponent<Label>();

    public GameObject Ground(string name, Vector3 at, float scale = 1f)
    {
        GameObject tile = f.world.CreateObject(name);
        tile.tag = "Floor";
        tile.layer = GameLayers.Floor;
        tile.transform.position = at;
        tile.transform.localScale = new Vector3(scale, 1f, scale);
        // At scale 1 the tile covers 10 by 10 cells, from -5 to 5 around its centre.
        tile.AddComponent<BoxCollider>().size = new Vector3(10f, 0f, 10f);
        tile.AddComponent<Floor>();
        return tile;
    }

    /// <summary>A building of w x l cells, standing placed (or lifted) with its footprint's first cell at the given centre.</summary>
    public T Place<T>(int w, int l, float x, float z, bool lifted = false, Action<T>? setup = null) where T : Building, new()
    {
        GameObject obj = f.world.CreateObject(typeof(T).Name);
        obj.tag = "Building";
        // The plane and its collider are 10 units wide, so a scale of 0.1 per cell fits: w = 2
        // gives 10 * 0.2 = 2 units.
        obj.transform.localScale = new Vector3(0.1f * w, 1f, 0.1f * l);
        obj.AddComponent<MeshRenderer>().shape = PrimitiveShape.Plane;
        obj.AddComponent<BoxCollider>().size = new Vector3(10f, 0f, 10f);
        T b = obj.AddComponent<T>();
        b.stat = BuildingState.OLD;
        b.isOpera = lifted;
        // Runs after the state is set and before the position, so a test can override the state
        // but not the place.
        setup?.Invoke(b);
        // Moves from the first cell's centre to the footprint's: w = 3 at x = 0.5 covers 0.5, 1.5
        // and 2.5, with its centre at 1.5.
        float cx = x + (w - 1) * 0.5f, cz = z + (l - 1) * 0.5f;
        obj.transform.position = new Vector3(cx, lifted ? BuildController.changedY : BuildController.onY, cz);
        return b;
    }

    /// <summary>A camera straight above a point, looking down, tagged as the main camera.</summary>
    public Camera CameraAbove(Vector3 point, float height = 10f)
    {
        GameObject cam = f.world.CreateObject("Main Camera");
        cam.tag = "MainCamera";
        var c = cam.AddComponent<Camera>();
        cam.transform.position = point + new Vector3(0f, height, 0f);
        cam.transform.rotation = MathUtil.Euler(90f, 0f, 0f);
        return c;
    }
}
