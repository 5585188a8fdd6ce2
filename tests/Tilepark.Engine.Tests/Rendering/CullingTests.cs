/*
 * Checks which shapes a DrawList leaves out when it is built for a camera: those outside the view,
 * and those too small on screen. Each test places objects, steps the world once and builds the
 * list, then reads its batches or counters. Building without a camera culls nothing, which gives
 * the figure to compare with.
 */
using System.Numerics;

namespace Tilepark.Engine.Tests.Rendering;

public class CullingTests
{
    // A camera at the origin looking along +z on a 16:9 screen: at z = 10 the view is about
    // 10.3 units either side and 5.8 up and down.
    private static (World world, Camera camera) View()
    {
        var world = new World();
        world.screen.Resize(1280, 720);
        GameObject obj = world.CreateObject("camera");
        var camera = obj.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.farClipPlane = 100f;
        return (world, camera);
    }

    private static void Cube(World world, Vector3 at)
    {
        GameObject obj = world.CreateObject("cube");
        obj.transform.position = at;
        obj.AddComponent<MeshRenderer>();
    }

    /// <summary>
    /// Reads b.count entries and not the whole matrices array, since the count says how many are in
    /// use.
    /// </summary>
    private static List<Vector3> Drawn(DrawList list)
    {
        var at = new List<Vector3>();
        foreach (DrawBatch b in list.batches)
        {
            for (int i = 0; i < b.count; i++)
            {
                at.Add(b.matrices[i].Translation);
            }
        }
        return at;
    }

    /// <summary>
    /// The cull works with a margin. The cube at z = -0.5 spans -1 to 0 and still counts as drawn,
    /// while the one at x = 12 starts at 11.5, where even its back face at z = 10.5 sees the view
    /// end at about 10.8.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)] // behind
    [InlineData(12f, 0f, 10f, false)] // off to the right
    [InlineData(10.8f, 0f, 10f, true)] // its centre just out, a corner still in
    [InlineData(-10.8f, 0f, 10f, true)]
    [InlineData(0f, 7f, 10f, false)] // above
    [InlineData(0f, 0f, 100.5f, true)] // across the far plane
    [InlineData(0f, 0f, 102f, false)]
    [InlineData(0f, 0f, -0.5f, true)] // around the camera, across the near plane
    public void ACubeIsDrawnWhenAnyOfItMayShow(float x, float y, float z, bool drawn)
    {
        (World world, Camera camera) = View();
        Cube(world, new Vector3(x, y, z));
        world.Step(1f / 60f);
        var list = new DrawList();

        list.Build(world, camera);

        Assert.Equal(drawn ? 1 : 0, list.instanceCount);
        // Without a camera the cube is there in each case, so a zero above came from culling. The
        // count is 1 and not 2 because a build starts afresh.
        list.Build(world);
        Assert.Equal(1, list.instanceCount);
    }

    [Fact]
    public void AGroupLosesOnlyItsPartsOutsideTheView()
    {
        (World world, Camera camera) = View();
        GameObject obj = world.CreateObject("group");
        obj.transform.position = new Vector3(0f, 0f, 10f);
        obj.AddComponent<MeshGroup>().parts =
        [
            new MeshPart(PrimitiveShape.Cube, Color.white, true, Matrix4x4.Identity),
            new MeshPart(PrimitiveShape.Sphere, Color.black, true, Matrix4x4.CreateTranslation(2f, 1f, 0f)),
            new MeshPart(PrimitiveShape.Cube, Color.white, true, Matrix4x4.CreateTranslation(30f, 0f, 0f)),
        ];
        world.Step(1f / 60f);
        var list = new DrawList();

        list.Build(world, camera);

        // Sorted by x because parts are gathered into batches, whose order need not be that of the
        // parts.
        Assert.Equal([new Vector3(0f, 0f, 10f), new Vector3(2f, 1f, 10f)], Drawn(list).OrderBy(p => p.X));
        Assert.Equal(1, list.culledCount);

        // The group moved wholly out of view: none of its parts is drawn.
        obj.transform.position = new Vector3(0f, 0f, -50f);
        // No step in between: the build itself must pick up the new position.
        list.Build(world, camera);
        Assert.Empty(Drawn(list));
        Assert.Equal(3, list.culledCount);
    }

    [Fact]
    public void OutlinesAndTextsOutsideTheViewAreDropped()
    {
        (World world, Camera camera) = View();
        // At z = 10 the view ends near x = 10.3, so the object at 40 is far outside and the one at
        // 0 in the middle.
        foreach (float x in new[] { 0f, 40f })
        {
            GameObject obj = world.CreateObject("selected");
            obj.transform.position = new Vector3(x, 0f, 10f);
            obj.AddComponent<MeshRenderer>();
            obj.AddComponent<Outline>();
            obj.AddComponent<TextMesh>().text = "12";
        }
        world.Step(1f / 60f);
        var list = new DrawList();

        list.Build(world, camera);

        Assert.Equal(0f, Assert.Single(list.texts).position.X);
        // Batches with a count of zero may stay in the list, so they are filtered out before
        // looking for the single one in use.
        Assert.Equal(0f, Assert.Single(list.outlineBatches, b => b.count > 0).matrices[0].Translation.X);
        Assert.Equal(1, list.outlineBatches.Sum(b => b.count));
    }
}

public class SmallShapeCullingTests
{
    /// <summary>
    /// The cube's bounding sphere is 1.73 across, and at 50 units the view is 57.7 high, so it
    /// covers 1.73 / 57.7 * 720, about 21.6 pixels. That passes a limit of 2 and fails one of 30; a
    /// limit of 0 drops nothing here.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(2f, 1)] // a unit cube 50 units off: its bounding sphere is about 22 pixels across on a 720-pixel view
    [InlineData(30f, 0)]
    public void ShapesUnderTheSmallestSizeAreDropped(float smallestPixels, int drawn)
    {
        var world = new World();
        world.screen.Resize(1280, 720);
        var camera = world.CreateObject("camera").AddComponent<Camera>();
        camera.fieldOfView = 60f;
        GameObject obj = world.CreateObject("cube");
        obj.transform.position = new Vector3(0f, 0f, 50f);
        obj.AddComponent<MeshRenderer>();
        world.Step(1f / 60f);
        var list = new DrawList { smallestPixels = smallestPixels };

        list.Build(world, camera);

        Assert.Equal(drawn, list.instanceCount);
    }
}
