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
    private readonly string _folder = Directory.CreateTempSubdirectory("tilepark-cells").FullName;
    private readonly ManualClock _clock = new(new DateTime(2026, 7, 1, 10, 0, 0, DateTimeKind.Utc));
    private GameDriver _game = null!;

    private static readonly Vector3 CellA = new(1.5f, 0f, -2.5f), CellB = new(3.5f, 0f, -2.5f), CellC = new(5.5f, 0f, -2.5f);

    public void Dispose()
    {
        _game?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private World world => _game.world;

    private BuildController city => _game.Get<BuildController>();

    private void Start()
    {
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

    private static Vector3 Above(Building b) => b.transform.position + new Vector3(0f, 0.3f, 0f);

    /// <summary>E, the first tree card, and the preview dragged onto a cell; the preview is left open.</summary>
    private Decoration PreviewTreeAt(Vector3 cell)
    {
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
        Assert.Null(city.currentBuilding);
        _game.Frames((int)(tree.buildingSecond * 30f) + 30);
        Assert.Equal(BuildingState.OLD, tree.stat);
        return tree;
    }

    private Color Fit(Building b) => b.GetComponent<Outline>()!.color;

    private string ShownNotice()
    {
        NoticeBanner banner = world.FindObjectsOfType<NoticeBanner>().Single();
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
        Assert.Equal(new Vector3(CellC.X, BuildController.onY, CellC.Z), back.transform.position);
        Assert.False(world.FindObjectsOfType<NoticeBanner>().Single().showing);

        Decoration newTree = PreviewTreeAt(CellC);
        Assert.Equal(Building.NoFitColor, Fit(newTree));
        Assert.False(newTree.IsEnoughMesh());

        // However a building came to stand at the edit height, the fit test still sees it.
        back.transform.position = new Vector3(CellC.X, BuildController.changedY, CellC.Z);
        Assert.False(newTree.IsEnoughMesh());
        Assert.Equal(Building.FitMessage(Building.FitProblem.Taken), Building.FitMessage(newTree.ExplainFit()));
        _game.Click("Confirm");
        Assert.Same(newTree, city.currentBuilding);
    }
}
