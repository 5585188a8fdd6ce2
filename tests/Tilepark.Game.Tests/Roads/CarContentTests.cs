using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;
using Tilepark.Game.Roads;
using Tilepark.Game.Scenes;

namespace Tilepark.Game.Tests.Roads;

/// <summary>Every car template carries what the traffic, the spawn count and the coin pick-up rely on, and fits its lane.</summary>
public class CarContentTests
{
    public static TheoryData<string> Cars() => new(CarTemplates.Paths);

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_car_is_tagged_drives_itself_carries_a_clickable_coin_and_fits_one_lane(string path)
    {
        var world = new World(new WorldOptions { seed = 1 });
        GameLayers.Define();
        Templates.Register(world.resources);
        GameObject car = world.Instantiate(world.resources.LoadTemplate(path)!, Vector3.Zero, Quaternion.Identity);

        Assert.Equal("Car", car.tag);
        Car driver = Assert.Single(car.GetComponentsInChildren<Car>(includeInactive: true));
        Assert.Same(car, driver.gameObject);
        Assert.Equal(10f, driver.maxTime);
        GameObject coin = Assert.IsType<GameObject>(driver.coinObj);
        Assert.Equal("gold", coin.tag);
        Assert.Same(car.transform, coin.transform.parent);
        Assert.True(coin.activeSelf);
        Assert.NotNull(coin.GetComponent<Collider>());
        // Nothing of a car lies on the road layer, where it would count as a tile.
        Assert.All(car.GetComponentsInChildren<Collider>(includeInactive: true), c => Assert.NotEqual(GameLayers.Road, c.gameObject.layer));

        (Vector3 min, Vector3 max) = Bounds(car, coin);
        // A lane is a quarter cell out from the centre line: the car keeps inside it, on the road surface.
        Assert.InRange(max.X - min.X, 0.12f, 0.25f);
        Assert.InRange(min.X + max.X, -0.01f, 0.01f);
        Assert.InRange(max.Z - min.Z, 0.25f, 0.65f);
        Assert.InRange(min.Y, 0.015f, 0.03f);
        Assert.True(coin.transform.position.Y > max.Y, "the coin floats over the roof");
    }

    /// <summary>The box around every shape of the car but its coin, in the car's own frame.</summary>
    private static (Vector3 min, Vector3 max) Bounds(GameObject car, GameObject coin)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        Matrix4x4.Invert(car.transform.localToWorldMatrix, out Matrix4x4 toCar);
        void Add(PrimitiveShape shape, Matrix4x4 m)
        {
            float half = shape == PrimitiveShape.Plane ? 5f : 0.5f;
            for (int corner = 0; corner < 8; corner++)
            {
                var local = new Vector3((corner & 1) == 0 ? -half : half, (corner & 2) == 0 ? -0.5f : 0.5f, (corner & 4) == 0 ? -half : half);
                Vector3 p = Vector3.Transform(local, m * toCar);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        foreach (MeshGroup g in car.GetComponentsInChildren<MeshGroup>(includeInactive: true).Where(g => !IsUnder(g.transform, coin.transform)))
        {
            foreach (MeshPart p in g.parts)
            {
                Add(p.shape, p.local * g.transform.localToWorldMatrix);
            }
        }
        foreach (MeshRenderer r in car.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => !IsUnder(r.transform, coin.transform)))
        {
            Add(r.shape, r.transform.localToWorldMatrix);
        }
        return (min, max);
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (Transform? p = t; p != null; p = p.parent)
        {
            if (p == root)
            {
                return true;
            }
        }
        return false;
    }
}
