/*
 * Checks which lane points a Road tile appends to a run for each kind of passage, and in what
 * order, given the point travel comes from (p1) and the tile's centre (p2). Tile builds a road
 * from points in a chosen stored order, Run calls the operation by name, and Names turns the
 * result back into letters to compare with the expected string. The side test LeftOrRight is
 * checked by itself first, as the expected runs are sets of right-hand and left-hand points.
 */
using System.Numerics;
using Tilepark.Game.Roads;

namespace Tilepark.Game.Tests.Roads;

public class LanePointTests
{
    // The worked tile: centre (0,0,0), points stored A, B, C, D at the quarters.
    private static readonly Vector3 A = new(-0.25f, 0f, -0.25f), B = new(0.25f, 0f, -0.25f),
        C = new(0.25f, 0f, 0.25f), D = new(-0.25f, 0f, 0.25f);

    /// <summary>
    /// The order of the arguments becomes the stored order, which some results depend on. Markers
    /// are children placed by local position, so they follow the tile when it moves or turns.
    /// </summary>
    private static Road Tile(params Vector3[] at)
    {
        var fx = new GameFixture();
        var root = fx.world.CreateObject("tile");
        Road road = root.AddComponent<Road>();
        road.points = at.Select((p, i) =>
        {
            var marker = fx.world.CreateObject("P" + i);
            marker.transform.SetParent(root.transform, false);
            marker.transform.localPosition = p;
            return marker.transform;
        }).ToArray();
        return road;
    }

    /// <summary>
    /// Compares exact positions, so it suits only a tile at the origin without rotation. A stray
    /// point shows as "?" instead of vanishing.
    /// </summary>
    private static string Names(List<Vector3> run) => string.Concat(run.Select(p =>
        p == A ? "A" : p == B ? "B" : p == C ? "C" : p == D ? "D" : "?"));

    /// <summary>
    /// Travel is along +z, so the result is the sideways offset: positive right, negative left.
    /// 0.04 gives 0 and 0.06 comes back whole, so the band ends between them.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0f, -0.25f, 0.25f)] // B, right of travel along +z
    [InlineData(-0.25f, 0f, -0.25f, -0.25f)] // A, left
    [InlineData(0.04f, 0f, 0f, 0f)] // inside the dead band
    [InlineData(0.06f, 0f, 0f, 0.06f)]
    public void Side_test_signs_and_dead_band(float x, float y, float z, float expected)
    {
        float r = Road.LeftOrRight(new Vector3(0, 0, -1), Vector3.Zero, new Vector3(x, y, z));
        Assert.Equal(expected, r, 4);
    }

    /// <summary>
    /// Travelling along +z, B and C are on the right and are met in that order; D and A follow on
    /// the way back. AddTurnRight stops after B, AddTurnLeft after D. Add4 ignores travel and uses
    /// the stored order.
    /// </summary>
    [Theory]
    [InlineData("AddRight", 0f, -1f, "BC")]
    [InlineData("AddTurnRight", 0f, -1f, "B")]
    [InlineData("AddTurnLeft", 0f, -1f, "BCD")]
    [InlineData("AddRound", 0f, -1f, "BCDA")]
    [InlineData("Add4", 0f, -1f, "ABCD")]
    [InlineData("AddRight", 1f, 0f, "CD")] // entered from +x, travelling along -x
    [InlineData("AddRight", 0f, 1f, "DA")] // travelling along -z
    [InlineData("AddRound", -1f, 0f, "ABCD")] // travelling along +x: right set A, B; then C, D back
    // p1 equal to p2: no side, so everything is the left set, ordered later-stored first.
    [InlineData("AddRight", 0f, 0f, "")]
    [InlineData("AddTurnRight", 0f, 0f, "")]
    [InlineData("AddTurnLeft", 0f, 0f, "")]
    [InlineData("AddRound", 0f, 0f, "ABCD")]
    public void Runs_of_the_worked_tile(string op, float fromX, float fromZ, string expected)
    {
        Road road = Tile(A, B, C, D);
        var from = new Vector3(fromX, 0f, fromZ);
        var run = new List<Vector3> { };
        Run(road, op, from, Vector3.Zero, run);
        Assert.Equal(expected, Names(run));
    }

    [Fact]
    public void Three_points_on_the_right_use_the_stored_order_or_nothing()
    {
        // A third point on the right, level with the centre. Sorted along travel the three would
        // be B, e, C, so the expected C, B, e can only be the stored order.
        var e = new Vector3(0.3f, 0f, 0f);
        Road road = Tile(C, B, e, A);
        var from = new Vector3(0, 0, -1);
        var run = new List<Vector3>();
        road.AddRight(from, Vector3.Zero, run);
        Assert.Equal(new[] { C, B, e }, run);
        run.Clear();
        road.AddTurnRight(from, Vector3.Zero, run);
        road.AddTurnLeft(from, Vector3.Zero, run);
        Assert.Empty(run); // AddTurnLeft's left set is the single A: nothing either
    }

    [Fact]
    public void Runs_append_and_a_tile_without_points_adds_nothing()
    {
        // The point already in the list shows that runs are added to it without clearing it.
        var run = new List<Vector3> { new(9, 9, 9) };
        Road empty = Tile();
        foreach (string op in new[] { "Add4", "AddRight", "AddTurnRight", "AddTurnLeft", "AddRound" })
        {
            Run(empty, op, new Vector3(0, 0, -1), Vector3.Zero, run);
        }
        Assert.Single(run);
        Tile(A, B, C, D).AddRight(new Vector3(0, 0, -1), Vector3.Zero, run);
        Assert.Equal(new[] { new Vector3(9, 9, 9), B, C }, run);
    }

    [Fact]
    public void Lane_points_follow_the_tile_when_it_turns()
    {
        Road road = Tile(A, B, C, D);
        road.transform.position = new Vector3(5f, 0f, 5f);
        // The quarter turn carries C to (5.25, 4.75) and D to (5.25, 5.25) in x and z, so the
        // right-hand lane is now C, D instead of B, C.
        road.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var run = new List<Vector3>();
        road.AddRight(new Vector3(5f, 0f, 4f), new Vector3(5f, 0f, 5f), run);
        Assert.Equal(2, run.Count);
        Assert.All(run, p => Assert.Equal(5.25f, p.X, 3)); // still the right-hand lane
        Assert.True(run[0].Z < run[1].Z);
    }

    /// <summary>
    /// A name without a case adds nothing, which looks like an empty run; a new operation needs its
    /// case here before its rows prove anything.
    /// </summary>
    private static void Run(Road road, string op, Vector3 p1, Vector3 p2, List<Vector3> run)
    {
        switch (op)
        {
            case "Add4": road.Add4(run); break;
            case "AddRight": road.AddRight(p1, p2, run); break;
            case "AddTurnRight": road.AddTurnRight(p1, p2, run); break;
            case "AddTurnLeft": road.AddTurnLeft(p1, p2, run); break;
            case "AddRound": road.AddRound(p1, p2, run); break;
        }
    }
}
