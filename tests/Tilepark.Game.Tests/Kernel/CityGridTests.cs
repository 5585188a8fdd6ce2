/*
 * Checks the cell grid that building placement depends on, from two sides. The nearest-free-cell
 * search of BtnBuild is compared with EveryCell, a plain walk over the same tiles, on seeded
 * random cities, and with the origin once the ground is full. A world's CityGrid is then read
 * directly while one building is placed, moved, turned and destroyed. Tests that place buildings
 * run a step or call Sync before they read, so that the changes have reached the grid.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.City;
using Tilepark.Game.Economy;
using Tilepark.Game.Kernel;
using Tilepark.Game.Tests.City;

namespace Tilepark.Game.Tests.Kernel;

public class CityGridTests
{
    /// <summary>The free-cell search as the rules state it: every cell of every tile, in scene order, nearest strictly wins.</summary>
    private static Vector3 EveryCell(World world, BtnBuild btn, Vector3 p)
    {
        Vector3 best = Vector3.Zero;
        float bestDistance = float.PositiveInfinity;
        foreach (GameObject tile in world.FindGameObjectsWithTag("Floor"))
        {
            Floor floor = tile.GetComponent<Floor>()!;
            Vector3 first = btn.GetFmin(tile);
            for (int c = 0; c < floor.width; c++)
            {
                for (int r = 0; r < floor.length; r++)
                {
                    // Columns run along x and rows along z from the tile's first cell: with a
                    // first X of -4.5 and a mesh length of 1, column 3 lies at -1.5.
                    var cell = new Vector3(first.X + floor.meshLength * c, first.Y, first.Z + floor.meshLength * r);
                    float d = Vector3.Distance(p, cell);
                    // The strict comparison keeps the first of several equally near cells, so the
                    // order of the walk decides ties. The test compares cells exactly, which means
                    // the search must break ties in the same way.
                    if (btn.Check(cell) && d < bestDistance)
                    {
                        best = cell;
                        bestDistance = d;
                    }
                }
            }
        }
        return best;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_nearest_free_cell_is_the_one_a_walk_over_every_cell_finds(int seed)
    {
        var c = new CityFixture();
        c.Ground("Floor", new Vector3(10f, 0f, 0f));
        c.Ground("Floor_Water", new Vector3(0f, 0f, 10f));
        GameObject plot = c.world.CreateObject("plot");
        plot.transform.position = new Vector3(10f, 0.015f, 0f);
        plot.AddComponent<BoxCollider>().size = new Vector3(10f, 0f, 10f);
        plot.AddComponent<FloorLocker>();
        var rnd = new RandomSource(seed);
        for (int i = 0; i < 90; i++)
        {
            int w = rnd.Range(1, 3), l = rnd.Range(1, 3);
            c.Place<HouseBuilding>(w, l, rnd.Range(-5, 5) + 0.5f, rnd.Range(-5, 15) + 0.5f);
        }
        BtnBuild btn = c.world.CreateObject("button").AddComponent<BtnBuild>();
        c.f.Steps(1);
        for (int q = 0; q < 60; q++)
        {
            // Points on the ground, off it, on cell corners (ties) and above it.
            var p = new Vector3(rnd.Range(-12, 24) * 0.5f, q % 5 == 0 ? 0.7f : 0f, rnd.Range(-12, 34) * 0.5f);
            Assert.Equal(EveryCell(c.world, btn, p), btn.GetNearestMeshCenter(p));
        }
    }

    [Fact]
    public void No_free_cell_anywhere_gives_the_origin()
    {
        var c = new CityFixture();
        // Starting at cell -4.5 and 10 cells long, the house spans -5 to 5 on both axes. The query
        // point is not the origin, so an answer of zero cannot be the point handed back.
        c.Place<HouseBuilding>(10, 10, -4.5f, -4.5f);
        BtnBuild btn = c.world.CreateObject("button").AddComponent<BtnBuild>();
        c.f.Steps(1);
        Assert.Equal(Vector3.Zero, btn.GetNearestMeshCenter(new Vector3(1f, 0f, 1f)));
    }

    [Fact]
    public void The_cell_map_follows_buildings_as_they_are_placed_moved_turned_and_removed()
    {
        var c = new CityFixture();
        CityGrid grid = CityRegistry.Of(c.world).grid;
        // Off the grid, Covered gives false and At gives null, just as for a free cell.
        bool Covered(float x, float z) => grid.TryCellOf(new Vector3(x, 0f, z), out int i, out int j) && grid.IsCovered(i, j);
        Building? At(float x, float z) => grid.TryCellOf(new Vector3(x, 0f, z), out int i, out int j) ? grid.OccupantAt(i, j) as Building : null;

        // Place takes the centre of the first cell: three by two cells from 0.5 reach x 3 and z 2,
        // so (2.5, 1.5) is the last one covered. The transform positions set below are the centre
        // of the whole footprint instead.
        HouseBuilding h = c.Place<HouseBuilding>(3, 2, 0.5f, 0.5f);
        grid.Sync();
        Assert.Same(h, At(2.5f, 1.5f));
        Assert.False(Covered(3.5f, 1.5f));

        // Moved: the old cells are free, the new ones taken.
        h.transform.position = new Vector3(-2.5f, BuildController.onY, -3f);
        grid.Sync();
        Assert.Null(At(2.5f, 1.5f));
        Assert.Same(h, At(-3.5f, -3.5f));
        Assert.Same(h, At(-1.5f, -2.5f));

        // A quarter turn lays the three cells along z and two along x.
        h.transform.rotation = MathUtil.Euler(0f, 90f, 0f);
        h.transform.position = new Vector3(-2f, BuildController.onY, -2.5f);
        grid.Sync();
        Assert.True(Covered(-2.5f, -3.5f) && Covered(-1.5f, -1.5f));
        Assert.False(Covered(-3.5f, -3.5f));
        Assert.False(Covered(-0.5f, -2.5f));

        c.world.Destroy(h.gameObject);
        c.f.Steps(1);
        Assert.False(Covered(-2.5f, -3.5f));
        Assert.Empty(CityRegistry.Of(c.world).houses);
    }

    [Fact]
    public void Each_city_has_its_own_cell_size()
    {
        var small = new CityFixture();
        var f = new GameFixture();
        GameObject tile = f.world.CreateObject("Floor");
        tile.tag = "Floor";
        tile.AddComponent(new Floor { meshLength = 2f });
        // The city with the default size is made first and read last, so a size shared between
        // worlds would show up there as 2.
        Assert.Equal(2f, CityRegistry.Of(f.world).grid.cellSize);
        Assert.Equal(1f, CityRegistry.Of(small.world).grid.cellSize);
    }
}
