/*
 * Tests route finding on small maps drawn as text. Draw turns the rows into a WalkMap and returns
 * the cell numbers of S and G; Route runs FindPath between them and cuts the result out of a
 * larger buffer. The tests then check that routes are connected and open, that impossible or
 * overlong ones come back empty, and that pavement is preferred among equally short ways.
 */
using System.Numerics;
using Tilepark.Game.Visitors;

namespace Tilepark.Game.Tests.Visitors;

public class WalkMapTests
{
    /// <summary>A map drawn as rows from the first (j = 0): '.' open, '=' pavement, '#' blocked; S and G open, the start and goal.</summary>
    private static (WalkMap map, int start, int goal) Draw(params string[] rows)
    {
        var map = new WalkMap();
        // Reset comes first because Index and Set need the map's size. The first row sets the
        // width, so all rows must be equally long.
        map.Reset(rows[0].Length, rows.Length, Vector2.Zero, 1f);
        int start = -1, goal = -1;
        for (int j = 0; j < rows.Length; j++)
        {
            for (int i = 0; i < rows[j].Length; i++)
            {
                char ch = rows[j][i];
                int c = map.Index(i, j);
                map.Set(c, ch switch { '#' => Footing.Blocked, '=' => Footing.Pavement, _ => Footing.Path });
                if (ch == 'S')
                {
                    start = c;
                }
                if (ch == 'G')
                {
                    goal = c;
                }
            }
        }
        return (map, start, goal);
    }

    private static int[] Route(WalkMap map, int start, int goal, int max = 200)
    {
        // The route is written from index 5 on, so these tests also cover a start offset into a
        // shared buffer. FindPath returns the number of cells, both ends included, or a negative
        // number for no route.
        var path = new int[max + 5];
        int n = map.FindPath(start, goal, path, 5, max);
        return n < 0 ? Array.Empty<int>() : path[5..(5 + n)];
    }

    [Theory]
    [InlineData("S.#...|..#.#.|..#.#G|....#.")]
    [InlineData("S#....|.#.##.|.#.#G.|...#..")]
    [InlineData("S.....|#####.|G.....|......")]
    public void A_route_steps_cell_by_cell_from_start_to_goal_and_never_onto_a_blocked_cell(string rows)
    {
        (WalkMap map, int start, int goal) = Draw(rows.Split('|'));

        int[] route = Route(map, start, goal);

        Assert.NotEmpty(route);
        Assert.Equal(start, route[0]);
        Assert.Equal(goal, route[^1]);
        Assert.All(route, c => Assert.True(map.Walkable(c)));
        for (int k = 1; k < route.Length; k++)
        {
            int a = route[k - 1], b = route[k];
            // Column and row are taken apart before measuring because neighbouring numbers needn't
            // be neighbouring cells: with 6 columns, 5 ends one row and 6 begins the next, a
            // distance of 6.
            Assert.Equal(1, Math.Abs(a % map.cols - b % map.cols) + Math.Abs(a / map.cols - b / map.cols));
        }
    }

    [Fact]
    public void A_walled_in_goal_a_blocked_end_or_a_way_longer_than_allowed_gives_no_route()
    {
        (WalkMap map, int start, int goal) = Draw("S..#...", "...#.G.", "...#...");
        Assert.Empty(Route(map, start, goal));
        // Here the goal is itself a wall cell.
        Assert.Empty(Route(map, start, map.Index(3, 0)));

        (map, start, goal) = Draw("S.........G");
        Assert.Empty(Route(map, start, goal, max: 5));
        // The limit counts cells, not steps: S, nine open cells and G make 11, which just fits.
        Assert.Equal(11, Route(map, start, goal, max: 11).Length);
    }

    [Fact]
    public void Of_ways_as_short_people_take_the_one_along_the_pavement()
    {
        // Every way from S down to G is seven steps; the cheapest reaches the pavement at once and keeps to it.
        (WalkMap map, int start, int goal) = Draw("S.....", "......", "=====G");

        int[] route = Route(map, start, goal);

        Assert.Equal(8, route.Length);
        // Straight down passes S and one open cell, then five pavement cells and G, so 6 of 8
        // count. G is drawn as plain path and has to be added by name.
        Assert.Equal(6, route.Count(c => map.FootingAt(c) == Footing.Pavement || c == goal));
    }
}
