/*
 * Checks the road tile templates by themselves, without a city scene. Placed makes a bare world,
 * fills the building catalogue and sets one tile of the wanted kind at the origin. The tests then
 * measure its collider, its lane points and its kerbs in world space. The kerbs are held against
 * RoadController.Joins, which ties the model to the connection rules.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;
using Tilepark.Game.Roads;
using Tilepark.Game.Scenes;

namespace Tilepark.Game.Tests.Roads;

/// <summary>The four tile templates against what road laying and the traffic assume of them.</summary>
public class RoadTileTests
{
    /// <summary>
    /// The steps depend on each other: the templates are registered, then the catalogue is read
    /// from them, and only then can the index that the default style gives for this kind be looked
    /// up in static_buildings.
    /// </summary>
    private static Road Placed(int kind, float yaw = 0f)
    {
        var world = new World(new WorldOptions { seed = 1 }) { rethrowComponentErrors = true };
        GameSetup.Register(world);
        BuildController.ReadCatalogue(world, "buildings");
        int index = RoadPanel.DefaultStyle().tyepIndexs[kind];
        GameObject live = world.Instantiate(BuildController.static_buildings![index]!, Vector3.Zero, MathUtil.Euler(0f, yaw, 0f));
        return live.GetComponent<Road>()!;
    }

    [Theory]
    [InlineData(RoadController.Straight)]
    [InlineData(RoadController.Bend)]
    [InlineData(RoadController.TJunction)]
    [InlineData(RoadController.Crossing)]
    public void Each_tile_has_one_collider_over_its_cell_and_lane_points_at_the_quarters_in_order(int kind)
    {
        Road road = Placed(kind);
        // Inactive children are searched too, so a hidden second collider would fail here.
        BoxCollider box = Assert.IsType<BoxCollider>(Assert.Single(road.gameObject.GetComponentsInChildren<Collider>(includeInactive: true)));
        Assert.Same(road.gameObject, box.gameObject);
        Assert.Equal(GameLayers.Road, road.gameObject.layer);
        Assert.Equal("Building", road.gameObject.tag);
        // Two opposite corners are enough because the tile is not turned. They come out at the
        // same height, so the collider is flat and covers exactly one cell.
        Vector3 lo = road.transform.TransformPoint(box.center - box.size / 2), hi = road.transform.TransformPoint(box.center + box.size / 2);
        Assert.Equal((-0.5f, 0f, -0.5f, 0.5f, 0f, 0.5f), (lo.X, lo.Y, lo.Z, hi.X, hi.Y, hi.Z));
        // A (-,-), B (+,-), C (+,+), D (-,+), a quarter cell out along both axes.
        Vector3[] expected = [new(-0.25f, 0f, -0.25f), new(0.25f, 0f, -0.25f), new(0.25f, 0f, 0.25f), new(-0.25f, 0f, 0.25f)];
        Assert.Equal(expected.Length, road.points.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            // The order counts as well as the places, since the points are reached by index.
            Assert.True(Vector3.Distance(expected[i], road.points[i].position) < 1e-4f, $"point {i} is at {road.points[i].position}");
        }
    }

    /// <summary>The kerbs close exactly the sides the kind does not join, so what the player sees is what the rules connect.</summary>
    [Theory]
    [InlineData(RoadController.Straight)]
    [InlineData(RoadController.Bend)]
    [InlineData(RoadController.TJunction)]
    [InlineData(RoadController.Crossing)]
    public void The_kerbs_close_the_sides_the_kind_does_not_join(int kind)
    {
        // Turned a quarter, so kerbs fixed to the world's axes and not to the tile would be found
        // out.
        Road road = Placed(kind, yaw: 90f);
        var kerbs = new List<Matrix4x4>();
        foreach (MeshGroup g in road.gameObject.GetComponentsInChildren<MeshGroup>(includeInactive: true))
        {
            foreach (MeshPart p in g.parts)
            {
                if (p.color == Palette.Kerb)
                {
                    // Vectors are rows in System.Numerics, so the part's own matrix comes first
                    // and the group's world matrix second.
                    kerbs.Add(p.local * g.transform.localToWorldMatrix);
                }
            }
        }
        // A crossing has all four sides open, so it would pass below even if no kerb had been
        // found.
        Assert.NotEmpty(kerbs);
        foreach ((RoadSides side, Vector3 local) in new[]
        {
            (RoadSides.Ahead, new Vector3(0f, 0.03f, 0.47f)), (RoadSides.Right, new Vector3(0.47f, 0.03f, 0f)),
            (RoadSides.Behind, new Vector3(0f, 0.03f, -0.47f)), (RoadSides.Left, new Vector3(-0.47f, 0.03f, 0f)),
        })
        {
            // The middle of the side, just inside the cell, in the world of a tile turned a quarter.
            Vector3 at = road.transform.TransformPoint(new Vector3(local.X / road.transform.localScale.X, local.Y, local.Z / road.transform.localScale.Z));
            bool kerbed = kerbs.Any(m =>
            {
                // The inverse takes the world point into the part's own space, where the part is a
                // unit box from -0.5 to 0.5 on each axis.
                Matrix4x4.Invert(m, out Matrix4x4 inv);
                Vector3 q = Vector3.Transform(at, inv);
                return MathF.Abs(q.X) <= 0.5f && MathF.Abs(q.Z) <= 0.5f && MathF.Abs(q.Y) <= 0.5f;
            });
            bool joined = (RoadController.Joins(kind) & side) != 0;
            // The two must differ: a side both kerbed and joined fails, and so does one that is
            // neither.
            Assert.True(kerbed != joined, $"kind {kind}: the {side} side is {(kerbed ? "kerbed" : "open")}");
        }
    }
}
