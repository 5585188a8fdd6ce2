/*
 * Checks which colliders a sphere overlap query reports, in its array form and in the form that
 * fills a caller's buffer. Tests build a fresh world from flat cells, boxes and spheres, query it
 * at a point with a known distance to each shape, and compare counts, names or colliders.
 * Distances exactly equal to the radius are part of the contract, so moving a shape or radius
 * slightly can change the expected result.
 */
using System.Numerics;
using static Tilepark.Engine.Tests.PhysicsScene;

namespace Tilepark.Engine.Tests;

public class OverlapTests
{
    /// <summary>
    /// Both bounds are inclusive: the defaults give 5 x 5 = 25 cells covering -2 to 3 on x and z,
    /// with (0.5, 0.5) in the middle.
    /// </summary>
    private static World CellPatch(int from = -2, int to = 2)
    {
        World world = NewWorld();
        for (int x = from; x <= to; x++)
        {
            for (int z = from; z <= to; z++)
            {
                Cell(world, x, z);
            }
        }
        return world;
    }

    // Around a cell centre: the own cell is 0.5 away at its edges' middles, the four side
    // neighbours are 0.5 away (their near edges), the diagonal ones sqrt(0.5) = 0.707 away.
    [Theory]
    [InlineData(0.45f, 1)]
    [InlineData(0.5f, 5)] // touching counts
    [InlineData(0.55f, 5)]
    [InlineData(0.7f, 5)]
    [InlineData(0.71f, 9)]
    [InlineData(1.49f, 9)]
    [InlineData(1.5f, 13)] // the next ring's side cells, touching
    [InlineData(1.6f, 21)]
    public void Sphere_around_a_cell_centre_meets_the_cells_within_reach(float radius, int expected)
    {
        World world = CellPatch();
        var centre = new Vector3(0.5f, 0f, 0.5f);

        Collider[] found = world.Physics.OverlapSphere(centre, radius, 1 << TestLayers.Floor);
        // Larger than the 25 cells of the patch, so the buffer never cuts the count short.
        var buffer = new Collider[32];
        int stored = world.Physics.OverlapSphereNonAlloc(centre, radius, buffer, 1 << TestLayers.Floor);

        Assert.Equal(expected, found.Length);
        Assert.Equal(expected, stored);
        Assert.Equal(found.ToHashSet(), buffer.Take(stored).ToHashSet());
    }

    [Fact]
    public void Radius_055_meets_the_own_cell_and_its_four_side_neighbours()
    {
        World world = CellPatch();

        var names = world.Physics.OverlapSphere(new Vector3(0.5f, 0f, 0.5f), 0.55f).Select(c => c.name).ToHashSet();

        Assert.Equal(["cell 0,0", "cell 1,0", "cell -1,0", "cell 0,1", "cell 0,-1"], names);
    }

    [Fact]
    public void Layer_mask_filters_overlaps()
    {
        World world = CellPatch(0, 0);
        Sphere(world, new Vector3(0.5f, 0.3f, 0.5f), 0.1f, TestLayers.Decoration, name: "lamp");
        // Spans z from 1.0 to 1.4, so its near edge is 0.5 from the query centre, within the 0.55
        // radius.
        Box(world, new Vector3(0.5f, 0f, 1.2f), new Vector3(1f, 0f, 0.4f), TestLayers.Road, name: "path");

        // Sorted by name, so the expectations don't depend on the order in which the query finds
        // colliders.
        string[] Names(int mask) => world.Physics.OverlapSphere(new Vector3(0.5f, 0f, 0.5f), 0.55f, mask)
            .Select(c => c.name).Order().ToArray();

        Assert.Equal(["cell 0,0"], Names(1 << TestLayers.Floor));
        Assert.Equal(["lamp", "path"], Names((1 << TestLayers.Decoration) | (1 << TestLayers.Road)));
        Assert.Equal(["cell 0,0", "lamp", "path"], Names(Layers.All));
        Assert.Empty(Names(1 << TestLayers.Building));
    }

    [Fact]
    public void Full_buffer_stops_the_overlap()
    {
        World world = CellPatch();
        var buffer = new Collider[3];

        // Radius 2 reaches 21 cells (the patch corners are 2.12 away), yet the return value is the
        // number stored, not the number met.
        Assert.Equal(3, world.Physics.OverlapSphereNonAlloc(new Vector3(0.5f, 0f, 0.5f), 2f, buffer));
        Assert.All(buffer, Assert.NotNull);
        Assert.Equal(0, world.Physics.OverlapSphereNonAlloc(new Vector3(0.5f, 0f, 0.5f), 2f, []));
    }

    /// <summary>
    /// At (0.65, 0.65) the sphere is 0.92 along the plank, which runs from 0.1 to 2.1. The negative
    /// radius must find nothing, although its square would reach the near end.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.05f, false)]
    [InlineData(1.2f, 0f, 0.05f, false)] // inside the unturned footprint, outside the turned one
    [InlineData(0.65f, 0.65f, 0.05f, true)] // along the turned long axis
    [InlineData(0f, 0f, -1f, false)]
    public void Sphere_meets_turned_boxes_and_spheres_by_their_true_shape(float x, float z, float radius, bool expected)
    {
        World world = NewWorld();
        // A 2 x 0.2 plank along the x = z diagonal, its near end 0.1 from the origin.
        Box(world, Vector3.Zero, new Vector3(2f, 0.2f, 0.2f), rotation: MathUtil.Euler(0f, -45f, 0f))
            .center = new Vector3(1.1f, 0f, 0f);

        Assert.Equal(expected, world.Physics.OverlapSphere(new Vector3(x, 0f, z), radius).Length == 1);
    }

    [Fact]
    public void Spheres_touching_spheres_count()
    {
        World world = NewWorld();
        // The largest scale axis doubles the radius to 2, so the surface nearest the origin is at
        // x = 1.
        Sphere(world, new Vector3(3f, 0f, 0f), 1f, scale: new Vector3(2f, 1f, 1f));

        Assert.Single(world.Physics.OverlapSphere(Vector3.Zero, 1f));
        Assert.Empty(world.Physics.OverlapSphere(Vector3.Zero, 0.99f));
    }
}
