using System.Numerics;

namespace Tilepark.Engine.Tests.Rendering;

/// <summary>What casts a shadow from the static blocks: standing shapes do, the ground and what lies flat on it do not.</summary>
public class StaticShadowTests
{
    private static (World world, Camera camera, DrawList list) Scene()
    {
        World world = TestWorld.Create();
        world.screen.Resize(1280, 720);
        Camera camera = world.CreateObject("camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 8f, -10f);
        camera.transform.rotation = MathUtil.Euler(35f, 0f, 0f);
        camera.farClipPlane = 500f;
        SceneLight.Of(world).castShadows = true;
        return (world, camera, new DrawList());
    }

    private static MeshRenderer Shape(World world, PrimitiveShape shape, Vector3 at, Vector3 scale, Color? color = null, bool lit = true)
    {
        GameObject obj = world.CreateObject(shape.ToString());
        obj.transform.position = at;
        obj.transform.localScale = scale;
        MeshRenderer r = obj.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.color = color ?? Color.white;
        r.lit = lit;
        return r;
    }

    private static void Settle(World world, Camera camera, DrawList list)
    {
        for (int i = 0; i < StaticBatches.StableFrames + 2; i++)
        {
            world.Step(TestWorld.Dt);
            list.Build(world, camera);
        }
    }

    private static int ShadowTriangles(DrawList list)
    {
        Assert.Equal(list.shadowTriangleCount, list.staticShadows.Sum(d => d.indexCount) / 3);
        return list.shadowTriangleCount;
    }

    [Fact]
    public void A_building_on_the_ground_casts_its_shadow_and_the_ground_tiles_under_it_cast_none()
    {
        (World world, Camera camera, DrawList list) = Scene();
        Shape(world, PrimitiveShape.Plane, Vector3.Zero, Vector3.One);
        Shape(world, PrimitiveShape.Cube, new Vector3(3f, 0.01f, 0f), new Vector3(2f, 0.02f, 2f));
        Settle(world, camera, list);
        Assert.NotEmpty(list.staticOpaque);
        Assert.Equal(0, ShadowTriangles(list));

        Shape(world, PrimitiveShape.Cube, new Vector3(0f, 0.5f, 0f), Vector3.One);
        Settle(world, camera, list);
        // The sides the sun shines on make the outline: the top, +x and +z under the usual sun
        // (which travels toward -x and -z), two triangles each.
        Assert.Equal(6, ShadowTriangles(list));

        SceneLight light = SceneLight.Of(world);
        light.sunDirection = Vector3.Normalize(new Vector3(0.5f, -1f, 0.4f));
        list.Build(world, camera);
        Assert.Equal(6, ShadowTriangles(list));

        // Under the moon, or where the scene casts none, there are no shadows to draw.
        light.night = 1f;
        list.Build(world, camera);
        Assert.Equal(0, ShadowTriangles(list));
        light.night = 0f;
        light.castShadows = false;
        list.Build(world, camera);
        Assert.Equal(0, ShadowTriangles(list));
    }

    [Theory]
    // A cube's body on the ground, a thin sign standing up, a tree's crown high up: they cast.
    [InlineData(PrimitiveShape.Cube, 0.5f, 1f, 1f, true, true)]
    [InlineData(PrimitiveShape.Cube, 0.5f, 1f, 1f, false, false)]
    [InlineData(PrimitiveShape.Sphere, 2f, 0.6f, 1f, true, true)]
    [InlineData(PrimitiveShape.Cylinder, 0.2f, 0.4f, 1f, true, true)]
    // A road slab, a tile, a mark laid on the ground, a see-through cloud: they do not.
    [InlineData(PrimitiveShape.Cube, 0.01f, 0.02f, 1f, true, false)]
    [InlineData(PrimitiveShape.Plane, 0.5f, 1f, 1f, true, false)]
    [InlineData(PrimitiveShape.Cylinder, 0.05f, 0.1f, 1f, true, false)]
    [InlineData(PrimitiveShape.Sphere, 5f, 2f, 0.5f, true, false)]
    public void What_casts(PrimitiveShape shape, float y, float height, float alpha, bool lit, bool casts)
    {
        var part = new MeshPart(shape, Color.white.WithAlpha(alpha), lit, Matrix4x4.Identity);
        Matrix4x4 world = Matrix4x4.CreateScale(1f, height, 1f) * Matrix4x4.CreateTranslation(0f, y, 0f);
        Assert.Equal(casts, StaticShadows.Casts(part, world));
    }

    [Fact]
    public void A_shadow_that_may_fall_into_view_is_drawn_though_its_caster_stands_outside_it()
    {
        (World world, Camera camera, DrawList list) = Scene();
        camera.transform.position = new Vector3(0f, 30f, 0f);
        camera.transform.rotation = MathUtil.Euler(90f, 0f, 0f);
        camera.fieldOfView = 30f;
        // A tower out of the view's side at ground level; a low sun may lay its shadow across it.
        Shape(world, PrimitiveShape.Cube, new Vector3(18f, 2.5f, 0f), new Vector3(1f, 5f, 1f));
        Settle(world, camera, list);
        Assert.Empty(list.staticOpaque);
        Assert.NotEmpty(list.staticShadows);
    }
}
