/*
 * Plays a city through the headless host and checks that its ground decoration agrees with the
 * city grid after each change of mode or map. The city tests change the park with clicks, taps and
 * drags, let frames run, and then read the Floor objects or the GroundCover. Rims and
 * AssertTuftsOnOpenCells are the shared readers: the first gives the rims now active, the second
 * compares tufts and shade strips with the grid's covered cells. The last two tests play no game:
 * one builds a GroundCover in a bare World, the other calls GroundCover.Level directly.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.City;
using Tilepark.Game.Ground;
using Tilepark.Game.Kernel;
using Tilepark.Game.Roads;
using Tilepark.Game.Tests.Roads;

namespace Tilepark.Game.Tests.Ground;

/// <summary>The ground's look in the real city: the grid by mode, tufts and rims following the map, rays untouched, one look a seed.</summary>
public class GroundCoverTests
{
    /// <summary>
    /// Reads the Grid child's own active flag on each Floor. This is not the opposite of
    /// GridHidden: with some grids on and some off both are false, and in a scene without a Floor
    /// both are true.
    /// </summary>
    private static bool GridShows(World world) => world.FindObjectsOfType<Floor>().All(t => t.transform.Find("Grid")!.gameObject.activeSelf);

    private static bool GridHidden(World world) => world.FindObjectsOfType<Floor>().All(t => !t.transform.Find("Grid")!.gameObject.activeSelf);

    [Fact]
    public void The_grid_shows_only_while_a_building_is_placed_or_moved_or_roads_are_laid()
    {
        using var c = new RoadCity();
        c.game.Frames(2);
        Assert.True(GridHidden(c.world), "the grid shows in the plain city view");
        Assert.Null(c.world.Find("FaintGrid"));

        // Something asking for the grid outside those modes is answered by the mode.
        MycityController.instant!.OpenMesh();
        c.game.Frames(1);
        Assert.True(GridHidden(c.world));

        c.StartRoadMode();
        c.game.Frames(1);
        Assert.True(GridShows(c.world), "no grid while laying roads");
        c.Lay("0,0 0,1 0,2");
        c.game.Click("ConfirmRoads");
        c.game.Frames(1);
        Assert.True(GridHidden(c.world), "the grid stays after the roads are committed");

        c.game.Click("BuildButton");
        // Only an unlocked, active card can be clicked like a player's, and First throws here if
        // the catalogue offers none for this index.
        BtnBuild card = c.world.FindObjectsOfType<BtnBuild>().First(b => b.index == 21 && !b.isLock && b.isActiveAndEnabled);
        c.game.Click(card);
        c.game.Frames(1);
        Assert.NotNull(c.city.currentBuilding);
        Assert.True(GridShows(c.world), "no grid while placing");
        // Kept because currentBuilding changes with the mode; the later Assert.Same needs this
        // instance to show that the tap picked up the very building placed here.
        Building house = c.city.currentBuilding!;
        // Both ends are scene points that Drag projects through the main camera. The start is
        // raised 0.3 above the root to aim at the building's body.
        c.game.Drag(house.transform.position + new Vector3(0f, 0.3f, 0f), new Vector3(3.5f, 0f, -2.5f));
        c.game.Click("Confirm");
        c.game.Frames(1);
        Assert.True(GridHidden(c.world), "the grid stays after the building is placed");

        // Picking a placed building to move it brings the grid back.
        c.game.Tap(house.transform.position + new Vector3(0f, 0.3f, 0f), mouse: true);
        c.game.Frames(1);
        Assert.Same(house, c.city.currentBuilding);
        Assert.True(GridShows(c.world), "no grid while a building is picked to move");
    }

    [Fact]
    public void Tufts_keep_off_buildings_roads_and_plots_and_roads_get_a_worn_rim_that_follows_them()
    {
        using var c = new RoadCity();
        GroundCover cover = c.game.Get<GroundCover>();
        CityGrid grid = CityGrid.Of(c.world);
        c.game.Frames(2);
        Assert.NotEmpty(cover.tuftParts);
        Assert.Equal(0, cover.rimsShown);
        AssertTuftsOnOpenCells(cover, grid);

        c.StartRoadMode();
        // Each pair is one cell, x before z. The five tiles have 20 sides, and the four joins
        // between neighbours use up 8 of them, so 12 sides are open; the bound of 8 below sits
        // under that count.
        c.Lay("0,0 0,1 0,2 1,2 2,2");
        c.game.Click("ConfirmRoads");
        c.game.Frames(1);
        // The road's open sides: a straight of three along z and a run of two along x.
        Assert.True(cover.rimsShown >= 8, $"only {cover.rimsShown} rims beside five road tiles");
        AssertTuftsOnOpenCells(cover, grid);
        foreach (GameObject rim in Rims(cover))
        {
            // A rim lies in the open cell beside the road, not on the road tile, so its own
            // position has to resolve to an uncovered cell.
            Assert.True(grid.TryCellOf(rim.transform.position, out int i, out int j));
            Assert.False(grid.IsCovered(i, j), $"a rim at {rim.transform.position} lies on a covered cell");
        }

        // Copied before the demolition, because rimsShown follows the map and would give the new
        // count afterwards.
        int withRoads = cover.rimsShown;
        Road end = c.At(2, 2);
        c.game.Tap(end.transform.position, mouse: true);
        c.game.Click("Demolish");
        c.game.Click("Yes");
        c.game.Frames(2);
        Assert.True(cover.rimsShown < withRoads, "the rims stay where a road was taken away");
        // The cell beyond the removed end loses its rim; the freed cell gets one toward the road left.
        float inset = 0.5f - GroundCover.RimWidth * 0.5f;
        // The subtracted vector puts the rim at the cell's low-x edge, raised by RimHeight. The
        // inset is half a cell less half the rim's width, so its outer side meets the cell border.
        // For cell 3,2 that edge faces the removed road; for cell 2,2 it faces the road still at
        // 1,2.
        Assert.DoesNotContain(Rims(cover), r => Vector3.Distance(r.transform.position, RoadCity.Centre(3, 2) - new Vector3(inset, -GroundCover.RimHeight, 0f)) < 0.01f);
        Assert.Contains(Rims(cover), r => Vector3.Distance(r.transform.position, RoadCity.Centre(2, 2) - new Vector3(inset, -GroundCover.RimHeight, 0f)) < 0.01f);

        c.game.Click("BuildButton");
        BtnBuild card = c.world.FindObjectsOfType<BtnBuild>().First(b => b.index == 21 && !b.isLock && b.isActiveAndEnabled);
        c.game.Click(card);
        Building house = c.city.currentBuilding!;
        c.game.Drag(house.transform.position + new Vector3(0f, 0.3f, 0f), new Vector3(3.5f, 0f, -2.5f));
        c.game.Click("Confirm");
        c.game.Frames(2);
        AssertTuftsOnOpenCells(cover, grid);
    }

    /// <summary>
    /// The query is lazy, so each call walks the cover's children as they are at that moment and
    /// skips rims that are switched off.
    /// </summary>
    private static IEnumerable<GameObject> Rims(GroundCover cover) =>
        cover.transform.children.Select(t => t.gameObject).Where(o => o.name == "Rim" && o.activeSelf);

    /// <summary>
    /// The index k stands for the same tuft in tuftParts, tuftPlaces and tuftCells. The city must
    /// also have at least one strip with no open cell, even before roads are laid, or the last
    /// assertion fails.
    /// </summary>
    private static void AssertTuftsOnOpenCells(GroundCover cover, CityGrid grid)
    {
        // Must come before the IsCovered calls, so that they answer for the city as it now stands.
        grid.Sync();
        int shown = 0;
        for (int k = 0; k < cover.tuftParts.Length; k++)
        {
            Vector3 at = cover.tuftPlaces[k];
            Assert.True(grid.TryCellOf(at, out int i, out int j));
            // A tuft stands inside the cell it is counted for.
            Assert.True(grid.TryCellOf(cover.tuftCells[k], out int ci, out int cj) && (ci, cj) == (i, j));
            // Equality checks both directions: a tuft on a covered cell must be hidden, and one on
            // an open cell must not be missing.
            Assert.Equal(!grid.IsCovered(i, j), cover.TuftShown(k));
            shown += cover.TuftShown(k) ? 1 : 0;
        }
        // Without this, a cover that hid all its tufts on a fully covered map would pass the loop.
        Assert.True(shown > 0);
        // What is drawn is what shows: each tile's group holds the shapes of its shown tufts (and its unseen anchors).
        int drawn = cover.tuftGroups.Sum(g => g.parts.Count(p => p.local.M11 != 0f));
        // Adds up the shapes of shown tufts: two shown tufts of 3 and 4 shapes give 7. The totals
        // are compared over the whole map, not group by group.
        int expected = Enumerable.Range(0, cover.tuftParts.Length).Where(cover.TuftShown).Sum(k => cover.tuftParts[k].Length);
        Assert.Equal(expected, drawn);
        // A shade strip shows while any of its cells is open, and fits the smallest static block.
        for (int k = 0; k < cover.patches.Length; k++)
        {
            Vector3 first = cover.patchCells[k];
            // A strip runs along x from its first cell: length 3 probes offsets 0, 1 and 2. A cell
            // off the grid does not count as open.
            bool open = Enumerable.Range(0, cover.patchLengths[k]).Any(c => grid.TryCellOf(first + new Vector3(c, 0f, 0f), out int i, out int j) && !grid.IsCovered(i, j));
            Assert.Equal(open, cover.patches[k].activeSelf);
            Assert.InRange(cover.patchLengths[k], 1, GroundCover.LongestStrip);
        }
        Assert.Contains(cover.patches, p => !p.activeSelf);
    }

    [Theory]
    [InlineData("scene1")]
    [InlineData("summer")]
    [InlineData("winter")]
    public void The_ground_look_has_no_colliders_and_a_placing_ray_still_meets_the_tile_or_the_plot(string scene)
    {
        using GameDriver game = new GameDriver().Open("main");
        game.Open(scene);
        game.Frames(2);
        GroundCover cover = game.Get<GroundCover>();
        // Inactive objects are included, so a collider on a hidden tuft or rim would be found too.
        Assert.Empty(cover.gameObject.GetComponentsInChildren<Collider>(includeInactive: true));
        foreach (GameObject plot in game.world.FindObjectsOfType<FloorLocker>().Select(p => p.gameObject))
        {
            Assert.Single(plot.GetComponentsInChildren<Collider>(includeInactive: true));
        }
        // Hidden tufts are tried as well. The ray starts at height 0.2, reaches down to -0.8 and
        // meets all layers, so a collider on the decoration would be hit before the ground.
        foreach (Vector3 p in cover.tuftPlaces)
        {
            // The ray a placement casts: straight down onto the cell, just under a lifted root.
            Assert.True(game.world.Physics.Raycast(new Vector3(p.X, 0.2f, p.Z), new Vector3(0f, -1f, 0f), out RaycastHit hit, 1f, Layers.All));
            Assert.True(hit.collider.gameObject.tag == "Floor" || hit.collider.GetComponent<FloorLocker>() != null,
                $"a ray at a tuft in {scene} meets {hit.collider.gameObject.name}");
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_ground_and_another_seed_another()
    {
        // The centres are 10 apart, and the water tile has grass beside it along x and along z,
        // which gives the shore bands a place to form.
        GroundTile[] tiles = [new(new Vector3(-5f, 0f, 5f), 'G', Palette.Grass), new(new Vector3(5f, 0f, 5f), 'W', Palette.Shallows), new(new Vector3(5f, 0f, -5f), 'G', Palette.GrassDark)];
        // Turns a cover into text, so that any change of place, turn, scale, colour or order
        // shows. The world's seed stays at 99, leaving the argument as the only thing that differs
        // between calls.
        string Look(int seed)
        {
            var world = new World(new WorldOptions { seed = 99 });
            GroundCover cover = GroundCover.Build(world, seed, tiles, flowers: true);
            return string.Join("\n", cover.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
                .Select(r => $"{r.gameObject.name} {r.shape} {r.transform.position} {r.transform.rotation} {r.transform.localScale} {r.color}")
                .Concat(cover.tuftGroups.SelectMany(g => g.parts).Select(p => $"{p.shape} {p.color} {p.local}")));
        }

        string a = Look(5);
        Assert.Equal(a, Look(5));
        Assert.NotEqual(a, Look(6));
        // The grass and water meet between the two tiles: sand on one side, shallows on the other.
        Assert.Contains("Band", a);
        Assert.Contains("Patch", a);
        Assert.Contains("Cone", a);
        Assert.Contains("Cube", a);
    }

    [Fact]
    public void Patches_use_every_shade_and_leave_the_tiles_own_colour_to_a_good_share_of_the_cells()
    {
        var counts = new int[5];
        for (int x = -40; x < 40; x++)
        {
            for (int z = -40; z < 40; z++)
            {
                // Levels run from -2 to 2 and are shifted to indexes 0 to 4; a level outside that
                // range would throw here.
                counts[GroundCover.Level(17, x, z) + 2]++;
            }
        }
        Assert.All(counts, n => Assert.True(n > 80, $"a shade is almost never used: {string.Join(",", counts)}"));
        // Index 2 is level 0, the tile's own colour. The 80 by 80 cells make 6400, and integer
        // division gives 1066, a little under the even share of 1280.
        Assert.True(counts[2] > 6400 / 6, "the tile's own colour is rare");
    }
}
