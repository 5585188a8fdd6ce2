/*
 * Follows one outline through being made, shown in two colours and switched off, rebuilding the
 * same DrawList after each change and counting its hulls.
 */
namespace Tilepark.Engine.Tests;

public class OutlineTests
{
    [Fact]
    public void A_constant_outline_draws_hulls_in_its_colour_until_it_is_switched_off()
    {
        var world = new World();
        GameObject obj = world.CreateObject("tile");
        obj.AddComponent<MeshRenderer>();
        world.CreateObject("kerb", obj.transform).AddComponent<MeshRenderer>();
        Outline outline = Outline.Of(obj);
        Assert.Same(outline, Outline.Of(obj));
        world.Frames(1);
        var list = new DrawList();

        list.Build(world);
        Assert.Equal(0, list.outlineBatches.Sum(b => b.count)); // made hidden

        outline.SetConstant(Color.blue);
        list.Build(world);
        // Two hulls: the tile and its child "kerb", which has no outline of its own.
        Assert.Equal(2, Assert.Single(list.outlineBatches, b => b.count > 0 && b.color == Color.blue).count);

        outline.SetConstant(Color.yellow);
        list.Build(world);
        // One batch in use means the blue hulls are gone and not drawn beside the yellow.
        Assert.Equal(2, Assert.Single(list.outlineBatches, b => b.count > 0).count);
        Assert.Equal(Color.yellow, list.outlineBatches.Single(b => b.count > 0).color);

        outline.SetConstantOff();
        list.Build(world);
        Assert.Equal(0, list.outlineBatches.Sum(b => b.count));
        // Switching off hides the outline but keeps its last colour.
        Assert.Equal(Color.yellow, outline.color);
    }
}
