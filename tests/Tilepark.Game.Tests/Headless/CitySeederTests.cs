/*
 * Checks SeedCity by running headless games and then measuring where its buildings stand. The
 * first test seeds a registered 4 by 4 grass city and rebuilds each footprint from position and
 * scale, so that a set of cells exposes overlaps. The second asks for more than scene1 can hold
 * and compares what stands there with the plots for sale.
 */
using System.Numerics;
using Tilepark.Game.City;
using Tilepark.Game.Economy;
using Tilepark.Game.Headless;
using Tilepark.Game.Kernel;
using Tilepark.Game.Roads;

namespace Tilepark.Game.Tests.Headless;

public class CitySeederTests
{
    /// <summary>
    /// Floors before the cast, since a bare cast cuts toward zero: -0.5 must land in cell -1, not
    /// share cell 0 with 0.5.
    /// </summary>
    private static (int x, int z) CellOf(float x, float z) => ((int)MathF.Floor(x), (int)MathF.Floor(z));

    [Fact]
    public void A_seeded_city_holds_finished_buildings_of_every_kind_on_separate_free_cells()
    {
        using var game = new GameDriver();
        CitySeeder.RegisterGrassCity(game.world, "seeded", 4, 4);
        game.Open("seeded");

        List<Building> placed = game.host.SeedCity(300);
        game.Frames(3);

        Assert.Equal(300, placed.Count);
        Assert.All(placed, b => Assert.Equal((BuildingState.OLD, false), (b.stat, b.isOpera)));
        Assert.Contains(placed, b => b is HouseBuilding);
        Assert.Contains(placed, b => b is BusinessBuilding);
        Assert.Contains(placed, b => b is Decoration);
        Assert.Contains(placed, b => b is Road);
        // Footprints (1 unit cells) never share a cell and stay on the 40 x 40 ground.
        var taken = new HashSet<(int, int)>();
        foreach (Building b in placed)
        {
            Vector3 p = b.transform.position, s = b.transform.localScale;
            // Position is the footprint's centre, so half the width is taken off to reach its edge
            // and 0.5 added to aim at cell centres. With nx 2 and p.X 3 the samples are 2.5 and
            // 3.5, cells 2 and 3.
            int nx = CityGrid.Cells(10f * s.X, 1f), nz = CityGrid.Cells(10f * s.Z, 1f);
            for (int dx = 0; dx < nx; dx++)
            {
                for (int dz = 0; dz < nz; dz++)
                {
                    (int x, int z) cell = CellOf(p.X - nx / 2f + dx + 0.5f, p.Z - nz / 2f + dz + 0.5f);
                    Assert.InRange(cell.x, -20, 19);
                    Assert.InRange(cell.z, -20, 19);
                    Assert.True(taken.Add(cell), $"{b.name} overlaps another building at {cell}.");
                }
            }
        }
    }

    [Fact]
    public void Plots_for_sale_stay_empty_and_a_city_too_small_says_how_many_fit()
    {
        using var game = new GameDriver();
        game.Open("scene1");

        var ex = Assert.Throws<InvalidOperationException>(() => game.host.SeedCity(5000));

        Assert.Contains("of the 5000 buildings", ex.Message);
        // Scene 1 keeps five of its nine tiles for sale: nothing may stand on them.
        FloorLocker[] plots = game.world.FindObjectsOfType<FloorLocker>();
        Assert.Equal(5, plots.Length);
        Building[] standing = game.world.FindObjectsOfType<Building>();
        // With nothing standing, the plot checks below would pass without testing anything.
        Assert.NotEmpty(standing);
        foreach (FloorLocker plot in plots)
        {
            Vector3 p = plot.transform.position;
            Assert.DoesNotContain(standing, b => MathF.Abs(b.transform.position.X - p.X) < 5f && MathF.Abs(b.transform.position.Z - p.Z) < 5f);
        }
    }
}
