using System.Numerics;

namespace Tilepark.Engine.Tests;

public class OccluderTests
{
    /// <summary>
    /// A camera looking along +z at an outlined ball 20 units off; a house (occluder) and a tree
    /// (not one) between them, and a second house off to the side, out of the way.
    /// </summary>
    private sealed class Scene
    {
        public readonly World world = new();
        public readonly Camera camera;
        public readonly GameObject ball, house, tree, aside;
        public readonly Outline outline;

        public Scene()
        {
            GameObject eye = world.CreateObject("camera");
            camera = eye.AddComponent<Camera>();
            ball = Shape("ball", PrimitiveShape.Sphere, new Vector3(0f, 0f, 20f));
            house = Shape("house", PrimitiveShape.Cube, new Vector3(0.5f, 0f, 10f));
            house.AddComponent<OutlineOccluder>();
            world.CreateObject("roof", house.transform).AddComponent<MeshRenderer>().shape = PrimitiveShape.Cone;
            tree = Shape("tree", PrimitiveShape.Cylinder, new Vector3(-0.5f, 0f, 10f));
            aside = Shape("aside", PrimitiveShape.Cube, new Vector3(12f, 0f, 10f));
            aside.AddComponent<OutlineOccluder>();
            outline = Outline.Of(ball);
            world.Frames(1);
        }

        private GameObject Shape(string name, PrimitiveShape shape, Vector3 at)
        {
            GameObject obj = world.CreateObject(name);
            obj.transform.position = at;
            obj.AddComponent<MeshRenderer>().shape = shape;
            return obj;
        }

        public int[] Build(OccluderList list)
        {
            var draw = new DrawList();
            draw.Build(world, camera);
            list.Build(world, draw.outlines, camera);
            return list.batches.Select(b => b.count).ToArray();
        }
    }

    private static int Count(OccluderList list, PrimitiveShape shape) => list.batches.Single(b => b.shape == shape).count;

    [Fact]
    public void Only_the_outlined_object_and_the_occluders_in_front_of_it_go_into_the_outline_pass()
    {
        var s = new Scene();
        var list = new OccluderList();
        s.Build(list);
        Assert.Equal(0, list.instanceCount); // no outline shown, nothing gathered

        s.outline.SetConstant(Color.green);
        s.Build(list);
        // The ball itself and the house in front with its roof; not the tree, not the house aside.
        Assert.Equal((1, 1, 1, 0), (Count(list, PrimitiveShape.Sphere), Count(list, PrimitiveShape.Cube), Count(list, PrimitiveShape.Cone), Count(list, PrimitiveShape.Cylinder)));

        s.house.SetActive(false);
        s.Build(list);
        Assert.Equal(1, list.instanceCount);

        // Behind the ball, a house hides nothing.
        s.house.SetActive(true);
        s.house.transform.position = new Vector3(0f, 0f, 30f);
        s.world.Frames(1);
        s.Build(list);
        Assert.Equal(0, Count(list, PrimitiveShape.Cube));
    }

    [Theory]
    [InlineData(0f, 10f, 1f, true)]     // straight between
    [InlineData(1.2f, 10f, 1f, true)]   // off the line, but its size reaches into the cone
    [InlineData(3f, 10f, 1f, false)]    // as far off, too small to reach it
    [InlineData(8f, 10f, 1f, false)]    // well aside
    [InlineData(0f, 40f, 1f, false)]    // beyond the target
    [InlineData(0f, 0.5f, 1f, true)]    // round the eye itself
    public void A_sphere_is_between_when_it_can_cover_part_of_the_target(float x, float z, float radius, bool between)
    {
        Assert.Equal(between, OccluderList.Between(Vector3.Zero, new Vector3(x, 0f, z), radius, new Vector3(0f, 0f, 20f), 1f));
    }
}
