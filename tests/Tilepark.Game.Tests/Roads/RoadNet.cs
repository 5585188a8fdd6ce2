using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;
using Tilepark.Game.Roads;
using Tilepark.Game.Scenes;
using Tilepark.Game.Tests.City;

namespace Tilepark.Game.Tests.Roads;

/// <summary>
/// A small city with the real road tile and car templates, a car controller, and road tiles laid
/// straight from the templates with the kind and facing their neighbours call for. Cell (x, z) is
/// the cell whose centre is (x + 0.5, z + 0.5) on the ground tile at the origin.
/// </summary>
internal sealed class RoadNet
{
    public static readonly Vector3 Origin = new(0.5f, 0f, 0.5f);

    public readonly CityFixture city;
    public readonly CarController cars;

    public RoadNet()
    {
        city = new CityFixture();
        Templates.Register(world.resources);
        cars = world.CreateObject("cars").AddComponent<CarController>();
        cars.carPrefabs = CarTemplates.Load(world.resources);
        city.f.Steps(1);
    }

    public World world => city.world;

    public List<Road> Lay(params (int x, int z)[] cells) => RoadSeeder.Lay(world, cells, Origin);

    /// <summary>A straight line of tiles along +x from (x0, z).</summary>
    public List<Road> Line(int x0, int z, int count) => Lay(Enumerable.Range(x0, count).Select(x => (x, z)).ToArray());

    public static Vector3 Centre(int x, int z) => Origin + new Vector3(x, BuildController.onY, z);

    public void Steps(int frames, float dt = 0.1f) => city.f.Steps(frames, dt);
}
