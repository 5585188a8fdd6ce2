/*
 * Tests the visitor simulation inside a running headless game, mostly in a seeded park that Park
 * builds and lets run until people are out. The tests read the crowd's members, states and targets
 * and hold them against the walk map, the city's buildings and the seats of rides. Several run two
 * parks side by side, which works because equal seeding and equal frames give equal crowds. Where
 * a check could pass on an empty crowd, a minimum count is asserted as well.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Headless;
using Tilepark.Game.Kernel;
using Tilepark.Game.Visitors;

namespace Tilepark.Game.Tests.Visitors;

public class VisitorCrowdTests
{
    /// <summary>A lived-in grass park of 200 buildings with its visitors out and about.</summary>
    private static GameDriver Park(int frames = 300)
    {
        // The order matters: the city is registered before it is opened by name, then built up,
        // then filled with residents, and only then do frames run, so that visitors have homes to
        // come from. The caller owns the driver and disposes it.
        var game = new GameDriver();
        CitySeeder.RegisterGrassCity(game.world, "seeded", 4, 4);
        game.Open("seeded");
        game.host.SeedCity(200);
        CitySeeder.MoveIn(game.world);
        game.Frames(frames);
        return game;
    }

    private static VisitorCrowd Sim(GameDriver game) => game.Get<VisitorSystem>().sim;

    [Fact]
    public void Walkers_keep_to_open_cells_and_pavements_and_the_same_seed_walks_the_same_ways()
    {
        using GameDriver a = Park(), b = Park();
        VisitorCrowd sa = Sim(a), sb = Sim(b);
        // With hardly anybody out, the comparisons below would pass without testing much.
        Assert.True(sa.walking > 20, $"only {sa.walking} out");
        int seen = 0;
        for (int frame = 0; frame < 20; frame++)
        {
            a.Frames(6);
            b.Frames(6);
            Assert.Equal(sa.count, sb.count);
            for (int i = 0; i < sa.count; i++)
            {
                CrowdMember m = sa.crowd.members[i];
                // Positions are compared exactly, with no tolerance, so the two runs must make the
                // same choices in the same order.
                Assert.Equal((m.visible, m.position, m.pose), (sb.crowd.members[i].visible, sb.crowd.members[i].position, sb.crowd.members[i].pose));
                if (m.visible && m.pose == CrowdPose.Walk)
                {
                    seen++;
                    // Only visible walkers are held to the map; a rider is placed by their seat
                    // instead.
                    Assert.True(sa.map.Walkable(sa.map.CellAt(m.position)), $"visitor {i} at {m.position} stands on a blocked cell");
                }
            }
        }
        Assert.True(seen > 100);
        // Where a building stands the map is blocked, and roads are pavement.
        CityGrid grid = CityRegistry.Of(a.world).grid;
        foreach (Building bld in CityRegistry.Of(a.world).buildings)
        {
            Assert.True(grid.TryCellOf(bld.transform.position, out int i, out int j));
            Assert.Equal(bld.kind == BuildingKind.Road ? Footing.Pavement : Footing.Blocked, sa.map.FootingAt(sa.map.Index(i, j)));
        }
    }

    [Fact]
    public void Water_and_plots_for_sale_are_never_walked_on()
    {
        using var game = new GameDriver();
        game.Open("summer");
        VisitorCrowd sim = Sim(game);
        CityGrid grid = CityRegistry.Of(game.world).grid;
        int water = 0;
        foreach (Floor tile in grid.tiles)
        {
            bool wet = tile.gameObject.name == "Floor_Water";
            // The point looked up lies half a unit in from the tile's position on both axes: a
            // tile at (3, 0, 4) is looked up at (3.5, 0, 4.5).
            Assert.True(grid.TryCellOf(tile.transform.position + new Vector3(0.5f, 0f, 0.5f), out int i, out int j));
            if (wet)
            {
                water++;
                Assert.Equal(Footing.Blocked, sim.map.FootingAt(sim.map.Index(i, j)));
            }
            else if (grid.IsCovered(i, j))
            {
                Assert.False(sim.map.Walkable(sim.map.Index(i, j)));
            }
        }
        // Without a water tile in the city the loop would have proved nothing about water.
        Assert.True(water > 0);
    }

    [Fact]
    public void A_paused_game_holds_everyone_still_and_a_faster_one_moves_them_further()
    {
        using GameDriver game = Park();
        VisitorCrowd sim = Sim(game);
        CrowdMember[] before = sim.crowd.members[..sim.count];
        game.world.timeScale = 0f;
        game.Frames(30);
        // Comparing whole slices also catches a visitor added or removed during the pause.
        Assert.Equal(before, sim.crowd.members[..sim.count]);

        using GameDriver slow = Park(), fast = Park();
        // Both parks start from the same state, so three frames at speed 1 and one at speed 3
        // cover the same game time.
        fast.world.timeScale = 3f;
        slow.Frames(3);
        fast.Frames(1);
        // Three frames at one speed are one at three times the speed, to the step's rounding.
        for (int i = 0; i < Sim(slow).count; i++)
        {
            // A visitor who changed state in either park is left out, as the change may fall at a
            // different moment within the larger step.
            if (Sim(slow).StateOf(i) == VisitorState.Going && Sim(fast).StateOf(i) == VisitorState.Going)
            {
                Assert.True(Vector3.Distance(Sim(slow).crowd.members[i].position, Sim(fast).crowd.members[i].position) < 0.05f);
            }
        }
    }

    /// <summary>
    /// The rows fit a share that is 20% up to joy 0.5 and climbs evenly to 60% at joy 1: at 0.75,
    /// halfway, 100 residents give 40. For 100,000 residents 60% would be 60,000, so the cap
    /// decides.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 0)]
    [InlineData(100, 0.5f, 20)]
    [InlineData(100, 0.4f, 20)]
    [InlineData(100, 0.75f, 40)]
    [InlineData(100, 1f, 60)]
    [InlineData(1000, 1f, 600)]
    [InlineData(100_000, 1f, VisitorCrowd.Cap)]
    public void The_crowd_is_a_capped_share_of_the_residents_that_grows_with_joy(int residents, float joy, int expected) =>
        Assert.Equal(expected, VisitorCrowd.TargetFor(residents, joy));

    [Fact]
    public void The_crowd_follows_the_lived_in_houses_and_leaves_as_they_empty()
    {
        using GameDriver game = Park();
        VisitorCrowd sim = Sim(game);
        Assert.Equal(VisitorCrowd.TargetFor(sim.residents, sim.joy), sim.target);
        // The crowd may trail its target by up to 20 but may not exceed it.
        Assert.InRange(sim.count, sim.target - 20, sim.target);
        Assert.True(sim.target > 50);

        // The houses empty (the population's round fills them again, one every two seconds).
        int before = sim.target;
        foreach (Building house in CityRegistry.Of(game.world).OfKind(BuildingKind.House))
        {
            house.peopleNow = 0;
        }
        game.Frames(1200);
        Assert.True(sim.target < before / 2, $"{sim.target} of {before}");
        // The target drops at once with the residents while people already out take time to go,
        // hence the allowance of 60.
        Assert.True(sim.count <= sim.target + 60, $"{sim.count} still out for {sim.target}");
    }

    [Fact]
    public void Riders_sit_in_the_seats_of_their_ride_and_move_with_them()
    {
        using GameDriver game = Park(600);
        VisitorCrowd sim = Sim(game);
        int rider = Enumerable.Range(0, sim.count).First(i => sim.StateOf(i) == VisitorState.Riding);
        IRideSeats seats = sim.TargetOf(rider)!.GetComponent<IRideSeats>()!;
        // The ride may end during these frames, and the seat rule holds only while the visitor is
        // riding, so the state is checked before each round.
        for (int frame = 0; frame < 3 && sim.StateOf(rider) == VisitorState.Riding; frame++)
        {
            CrowdMember m = sim.crowd.members[rider];
            Assert.Equal((CrowdPose.Sit, true), (m.pose, m.visible));
            // Any seat of the ride will do, as the test doesn't know which one was given.
            // Repeating this after each frame shows the rider following a moving seat.
            Assert.Contains(Enumerable.Range(0, seats.seatCount), s => Vector3.Distance(seats.Seat(s).position, m.position) < 1e-4f);
            game.Frames(1);
        }
        // No two riders share a seat.
        var taken = Enumerable.Range(0, sim.count).Where(i => sim.StateOf(i) == VisitorState.Riding).Select(i => sim.crowd.members[i].position).ToList();
        // Riders in one seat would have identical positions, so a duplicate position means a
        // shared seat.
        Assert.Equal(taken.Count, taken.Distinct().Count());
    }

    [Fact]
    public void Reading_the_park_again_leaves_walkers_on_their_way_and_riders_in_their_seats()
    {
        using GameDriver game = Park(600);
        VisitorCrowd sim = Sim(game);
        CityRegistry registry = CityRegistry.Of(game.world);
        // ToArray takes the states now; a lazy query would be read after the rebuild and compare
        // the new states with themselves.
        VisitorState[] before = Enumerable.Range(0, sim.count).Select(sim.StateOf).ToArray();
        Building?[] goals = Enumerable.Range(0, sim.count).Select(sim.TargetOf).ToArray();

        // No frame runs between the two readings, so any difference comes from the rebuild itself.
        sim.Rebuild(registry.grid, registry);

        Assert.Equal(before, Enumerable.Range(0, sim.count).Select(sim.StateOf));
        Assert.Equal(goals, Enumerable.Range(0, sim.count).Select(sim.TargetOf));
        // Makes sure riders were among those compared.
        Assert.Contains(before, s => s == VisitorState.Riding);
    }
}
