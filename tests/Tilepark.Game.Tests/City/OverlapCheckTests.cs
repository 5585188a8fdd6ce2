/*
 * Checks what a load does with buildings that were saved on a shared cell, at the edit height or
 * on a plot for sale. The first three tests play it through GameDriver with keys, clicks and
 * drags, then save, quit and reopen on the same folder. The two theories write the records
 * straight into the "scene1" setting before the scene opens. Both ways end by reading the
 * buildings from CityRegistry and the message from the NoticeBanner. A restart replaces _game, so
 * buildings fetched before it belong to the old world and the new ones must be looked up again.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.City;
using Tilepark.Game.Economy;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tests.City;

/// <summary>
/// An edit left open at a save, played through the real city with a file store and a restart:
/// whatever was saved, no two buildings come back on one cell, and none at the edit height.
/// </summary>
public class OverlapCheckTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no two cases share a save folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("tilepark-cells").FullName;
    /// <summary>
    /// Handed to each game that Start opens, so the time between quitting and reopening does not
    /// depend on how fast the test runs.
    /// </summary>
    private readonly ManualClock _clock = new(new DateTime(2026, 7, 1, 10, 0, 0, DateTimeKind.Utc));
    private GameDriver _game = null!;

    /// <summary>
    /// Cell centres along one row with a free cell between neighbours, so a displaced tree has room
    /// right beside its place.
    /// </summary>
    private static readonly Vector3 CellA = new(1.5f, 0f, -2.5f), CellB = new(3.5f, 0f, -2.5f), CellC = new(5.5f, 0f, -2.5f);

    public void Dispose()
    {
        // The game is closed before its folder is deleted. It is null if a test failed before
        // opening one.
        _game?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Looked up through _game at each use, so after a restart it gives the new world.
    /// </summary>
    private World world => _game.world;

    private BuildController city => _game.Get<BuildController>();

    private void Start()
    {
        // The old game is let go before the next one opens the same folder and reads what it
        // saved.
        _game?.Dispose();
        _game = new GameDriver(_folder, _clock).Open("scene1");
    }

    /// <summary>F5, quit (which saves again), and the game started anew on the same folder.</summary>
    private void SaveQuitReopen()
    {
        _game.Press(KeyCode.F5);
        _game.Quit();
        Start();
    }

    /// <summary>
    /// The point to tap or grab a building by, a little above its base.
    /// </summary>
    private static Vector3 Above(Building b) => b.transform.position + new Vector3(0f, 0.3f, 0f);

    /// <summary>E, the first tree card, and the preview dragged onto a cell; the preview is left open.</summary>
    private Decoration PreviewTreeAt(Vector3 cell)
    {
        // Picks an unlocked card of index 35. The preview then becomes the city's current
        // building, and it is dragged from wherever it appeared.
        _game.Press(KeyCode.E);
        BtnBuild card = world.FindObjectsOfType<BtnBuild>().First(b => b.index == 35 && !b.isLock);
        _game.Click(card);
        var tree = Assert.IsType<Decoration>(city.currentBuilding);
        _game.Drag(Above(tree), cell);
        return tree;
    }

    private Decoration FinishedTreeAt(Vector3 cell)
    {
        Decoration tree = PreviewTreeAt(cell);
        _game.Click("Confirm");
        // Still having a current building here would mean that the confirm was refused because the
        // tree does not fit.
        Assert.Null(city.currentBuilding);
        // Turns the building time into frames at 30 a second, with 30 more to spare: 10 seconds
        // would give 330 frames.
        _game.Frames((int)(tree.buildingSecond * 30f) + 30);
        Assert.Equal(BuildingState.OLD, tree.stat);
        return tree;
    }

    /// <summary>
    /// The outline's colour is how the player sees whether the building fits where it stands.
    /// </summary>
    private Color Fit(Building b) => b.GetComponent<Outline>()!.color;

    private string ShownNotice()
    {
        NoticeBanner banner = world.FindObjectsOfType<NoticeBanner>().Single();
        // Checked before the text is read, so a label on a hidden banner does not count as a
        // notice.
        Assert.True(banner.showing);
        return banner.label!.text;
    }

    /// <summary>Every building on the ground at the put-down height, and no cell under two of them.</summary>
    private List<Building> AssertApartOnTheGround(int count)
    {
        List<Building> all = CityRegistry.Of(world).buildings.ToList();
        Assert.Equal(count, all.Count);
        foreach (Building b in all)
        {
            Assert.Equal(BuildController.onY, b.transform.position.Y, 4);
        }
        // Comparing positions is enough for trees that take one cell each. Larger footprints can
        // overlap with different middles, which is why the theory below compares cells.
        Assert.Equal(count, all.Select(b => (b.transform.position.X, b.transform.position.Z)).Distinct().Count());
        return all;
    }

    [Fact]
    public void A_preview_saved_onto_a_tree_comes_back_on_the_nearest_free_cell_and_the_player_is_told()
    {
        Start();
        Decoration first = FinishedTreeAt(CellA);
        Decoration preview = PreviewTreeAt(CellA);
        Assert.Equal(Building.NoFitColor, Fit(preview));
        SaveQuitReopen();

        List<Building> back = AssertApartOnTheGround(2);
        Assert.Contains(back, b => b.transform.position.X == CellA.X && b.transform.position.Z == CellA.Z && b.stat == BuildingState.OLD);
        Building moved = back.Single(b => b.stat != BuildingState.OLD);
        // The cells around CellA lie at 1 or, diagonally, about 1.41, so both pass, while a tree
        // two cells away at 2 fails.
        Assert.True(Vector3.Distance(moved.transform.position, CellA) < 1.5f, $"moved far, to {moved.transform.position}");
        Assert.Contains("moved to the nearest free place", ShownNotice());
        Assert.NotNull(first);
    }

    [Fact]
    public void A_tree_moved_onto_another_and_saved_does_not_come_back_on_it()
    {
        Start();
        Decoration a = FinishedTreeAt(CellA);
        Decoration b = FinishedTreeAt(CellB);
        _game.Tap(Above(a));
        Assert.Same(a, city.currentBuilding);
        // Dropped on b's cell and left open, so the save holds two finished trees on one cell.
        _game.Drag(Above(a), CellB);
        Assert.Equal(Building.NoFitColor, Fit(a));
        SaveQuitReopen();

        List<Building> back = AssertApartOnTheGround(2);
        // The tree that was never touched keeps its cell; the moved one is put beside it.
        Assert.Contains(back, t => t.transform.position.X == CellB.X && t.transform.position.Z == CellB.Z);
        Assert.Contains("moved to the nearest free place", ShownNotice());
        Assert.NotNull(b);
    }

    [Fact]
    public void A_tree_moved_to_a_free_cell_and_saved_comes_back_there_on_the_ground_and_keeps_new_trees_off()
    {
        Start();
        Decoration a = FinishedTreeAt(CellA);
        _game.Tap(Above(a));
        _game.Drag(Above(a), CellC);
        Assert.Equal(Building.FitColor, Fit(a));
        SaveQuitReopen();

        Building back = Assert.Single(AssertApartOnTheGround(1));
        // Compared with the height included: the tree was saved while open for editing, yet must
        // come back at the put-down height.
        Assert.Equal(new Vector3(CellC.X, BuildController.onY, CellC.Z), back.transform.position);
        // Bringing a building down to the ground on its own cell is no move, so the player is told
        // nothing.
        Assert.False(world.FindObjectsOfType<NoticeBanner>().Single().showing);

        Decoration newTree = PreviewTreeAt(CellC);
        Assert.Equal(Building.NoFitColor, Fit(newTree));
        Assert.False(newTree.IsEnoughMesh());

        // However a building came to stand at the edit height, the fit test still sees it.
        back.transform.position = new Vector3(CellC.X, BuildController.changedY, CellC.Z);
        Assert.False(newTree.IsEnoughMesh());
        Assert.Equal(Building.FitMessage(Building.FitProblem.Taken), Building.FitMessage(newTree.ExplainFit()));
        _game.Click("Confirm");
        // The refused confirm leaves the preview open.
        Assert.Same(newTree, city.currentBuilding);
    }

    /// <summary>
    /// Coordinates are written as quoted text, and the invariant culture keeps the decimal point
    /// where the machine's own settings would use a comma.
    /// </summary>
    private static string Json((int index, float x, float y, float z, string stat) r) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{{\"index\":{r.index},\"sPosition\":{{\"x\":\"{r.x}\",\"y\":\"{r.y}\",\"z\":\"{r.z}\"}},\"stat\":\"{r.stat}\"}}");

    /// <summary>The cells under a building's footprint, as the city's grid counts them.</summary>
    private static List<(int, int)> Cells(Building b)
    {
        CityGrid grid = CityRegistry.Of(b.world!).grid;
        float m = grid.cellSize;
        (int nx, int nz) = CityGrid.Span(b.transform, m);
        Vector3 p = b.transform.position;
        var cells = new List<(int, int)>();
        for (int i = 0; i < nx; i++)
        {
            for (int j = 0; j < nz; j++)
            {
                // Starts at the footprint's low edge, goes half a cell in to the first centre,
                // then one cell per step. With cells of size 1, a span of 2 and a middle at 1, the
                // centres are 0.5 and 1.5. A centre outside the grid fails the test.
                Assert.True(grid.TryCellOf(new Vector3(p.X - nx * m / 2f + m / 2f + m * i, 0f, p.Z - nz * m / 2f + m / 2f + m * j), out int ci, out int cj));
                cells.Add((ci, cj));
            }
        }
        return cells;
    }

    /// <summary>
    /// Height 0.01 is a building put down and 0.02 one left in editing. Of three trees on one cell
    /// one may stay, so two must move; the test checks how many moved, not which.
    /// </summary>
    public static TheoryData<string, (int, float, float, float, string)[], int> SharedCells => new()
    {
        // what, the records in save order, how many of them must move
        { "two trees on one cell", [(35, 0.5f, 0.01f, 0.5f, "OLD"), (35, 0.5f, 0.01f, 0.5f, "OLD")], 1 },
        { "a tree left at the edit height on a free cell", [(35, 0.5f, 0.02f, 0.5f, "OLD")], 0 },
        { "a villa, then a tree inside it", [(29, 1f, 0.01f, 1f, "OLD"), (35, 0.5f, 0.01f, 0.5f, "OLD")], 1 },
        { "a tree, then a villa over it", [(35, 0.5f, 0.01f, 0.5f, "OLD"), (29, 1f, 0.01f, 1f, "OLD")], 1 },
        { "a villa and a tree apart", [(29, 1f, 0.01f, 1f, "OLD"), (35, 2.5f, 0.01f, 0.5f, "OLD")], 0 },
        { "a preview on a road tile", [(1, 0.5f, 0.01f, 0.5f, "OLD"), (38, 0.5f, 0.02f, 0.5f, "NEW")], 1 },
        { "a lifted tree saved over a later one", [(35, 0.5f, 0.02f, 0.5f, "OLD"), (36, 0.5f, 0.01f, 0.5f, "OLD")], 1 },
        { "three trees on one cell", [(35, 0.5f, 0.01f, 0.5f, "OLD"), (36, 0.5f, 0.01f, 0.5f, "OLD"), (35, 0.5f, 0.02f, 0.5f, "BUILDING")], 2 },
    };

    [Theory]
    [MemberData(nameof(SharedCells))]
    public void A_load_leaves_no_cell_under_two_buildings_and_none_at_the_edit_height(string what, (int, float, float, float, string)[] records, int moved)
    {
        _game = new GameDriver();
        // Must be in the settings before Open, since opening the scene loads the city.
        world.settings.SetString("scene1", "[" + string.Join(",", records.Select(Json)) + "]");
        _game.Open("scene1");
        List<Building> all = CityRegistry.Of(world).buildings.ToList();
        Assert.Equal(records.Length, all.Count);
        var seen = new HashSet<(int, int)>();
        foreach (Building b in all)
        {
            Assert.Equal(BuildController.onY, b.transform.position.Y, 4);
            foreach ((int, int) c in Cells(b))
            {
                // Add returns false for a cell already taken, so the failure names the second
                // building on it.
                Assert.True(seen.Add(c), $"{what}: {b.buildingName} at {b.transform.position} shares cell {c}");
            }
        }
        // Matches the k-th building to the k-th record, so it relies on the registry keeping the
        // order of the save. Exact comparison works because an unmoved building keeps its halves
        // and whole numbers unchanged.
        int away = all.Where((b, k) => b.transform.position.X != records[k].Item2 || b.transform.position.Z != records[k].Item4).Count();
        Assert.Equal(moved, away);
        // Gives the notice time to appear before the banner is read.
        _game.Frames(2);
        if (moved > 0)
        {
            Assert.Contains(moved == 1 ? "One building was saved" : $"{moved} buildings were saved", ShownNotice());
        }
        else
        {
            Assert.False(world.FindObjectsOfType<NoticeBanner>().Single().showing);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_preview_saved_on_a_plot_stays_once_the_plot_is_bought_and_moves_off_one_for_sale(bool bought)
    {
        // The first game serves only to find where the scene's plots lie; the second starts fresh
        // and loads the preview.
        _game = new GameDriver();
        // The plots are the scene's own; the first one's middle is where the preview was left.
        _game.Open("scene1");
        Vector3 plot = world.FindObjectsOfType<FloorLocker>().First().transform.position;
        Vector3 cell = new(plot.X + 0.5f, 0.02f, plot.Z + 0.5f);
        _game.Dispose();
        _game = new GameDriver();
        if (bought)
        {
            // The plot's purchase is stored under its position cut to whole numbers, with "Y" for
            // bought. It has to be set before Open, or the plot would still be for sale when the
            // preview is placed.
            world.settings.SetString(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"scene1FloorLocker{(int)plot.X}_{(int)plot.Y}_{(int)plot.Z}"), "Y");
        }
        world.settings.SetString("scene1", "[" + Json((35, cell.X, cell.Y, cell.Z, "NEW")) + "]");
        _game.Open("scene1");
        Vector3 at = Assert.Single(CityRegistry.Of(world).buildings).transform.position;
        // Counts as on the plot when less than 5 from its middle along both axes.
        bool onPlot = MathF.Abs(at.X - plot.X) < 5f && MathF.Abs(at.Z - plot.Z) < 5f;
        Assert.Equal(bought, onPlot);
        // On a bought plot the preview keeps its exact cell; on one for sale it must have left
        // both the cell and the plot.
        Assert.Equal(bought, at.X == cell.X && at.Z == cell.Z);
    }
}
