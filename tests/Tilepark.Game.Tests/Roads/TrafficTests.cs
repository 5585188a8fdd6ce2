/*
 * Tests the traffic rules on small seeded road nets: when a car may start, which tiles its walk
 * takes, which points that walk becomes, and how the car then drives and shows its coin. A RoadNet
 * supplies the world, the tiles and the car controller, and a step is usually run after laying
 * tiles before the controller is asked. CreateCar follows the same chain that is tested piece by
 * piece here, from GetRoads through ComputePath to a PathTween. Randomness is handled by
 * reseeding, by fixing the walk length, or by wide bounds over many draws.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;
using Tilepark.Game.Roads;

namespace Tilepark.Game.Tests.Roads;

public class TrafficTests
{
    private const float Eps = 1e-3f;

    /// <summary>
    /// The tag and the component are both there, so it counts as a car on the road, but it has no
    /// route to drive.
    /// </summary>
    private static GameObject FakeCar(World world)
    {
        GameObject obj = world.CreateObject("car");
        obj.tag = "Car";
        obj.AddComponent<Car>();
        return obj;
    }

    [Theory]
    // tiles, cars alive, lowest and highest t: q = tiles / 5, t from q - 3 to q + 2.
    [InlineData(24, 3, 1, 6)] // spawns when t is 4, 5 or 6
    [InlineData(24, 0, 1, 6)]
    [InlineData(19, 0, 0, 5)]
    [InlineData(5, 0, -2, 3)]
    [InlineData(40, 7, 5, 10)]
    public void A_car_starts_while_fewer_cars_drive_than_the_drawn_limit(int tiles, int alive, int lowest, int highest)
    {
        var net = new RoadNet();
        net.Line(-5, -5, Math.Min(tiles, 10));
        // Rows of at most ten are added until the number is met, two cells apart so that they do
        // not touch: 24 tiles become 10, 10 and 4.
        for (int row = 1; net.city.world.FindObjectsOfType<Road>().Length < tiles; row++)
        {
            net.Line(-5, -5 + 2 * row, Math.Min(tiles - net.world.FindObjectsOfType<Road>().Length, 10));
        }
        net.city.f.Steps(1);
        for (int i = 0; i < alive; i++)
        {
            FakeCar(net.world);
        }
        net.city.f.Steps(1);
        Assert.Equal(tiles, CityRegistry.Of(net.world).roads.Count);

        int yes = 0;
        for (int seed = 0; seed < 300; seed++)
        {
            net.world.random.Reseed(seed);
            // A second source with the same seed gives the number the controller is about to draw.
            // This holds only while IsCreateCar takes its limit as the first draw and over the
            // same range.
            int t = new RandomSource(seed).Range(lowest, highest + 1);
            bool spawn = net.cars.IsCreateCar();
            Assert.Equal(alive < t, spawn);
            yes += spawn ? 1 : 0;
        }
        // Both answers come up whenever the limit's range straddles the count.
        Assert.Equal(alive >= lowest && alive < highest, yes > 0 && yes < 300);
    }

    [Fact]
    public void Cars_tagged_otherwise_are_not_counted_and_a_spawn_attempt_comes_every_ten_seconds()
    {
        var net = new RoadNet();
        net.Line(-5, 0, 10);
        for (int i = 0; i < 6; i++)
        {
            // The Car component stays and only the tag changes, so the count must go by the tag.
            FakeCar(net.world).tag = "Untagged";
        }
        net.city.f.Steps(1);
        Assert.Equal(0, CityRegistry.Of(net.world).CountCarsTagged());
        // The attempt comes once the clock is past ten seconds, never at ten, and restarts it.
        net.cars.time = 0f;
        // 40 steps of 0.25 s add up to exactly 10 in a float, so the boundary itself is tested.
        net.Steps(40, 0.25f);
        Assert.Empty(net.world.FindGameObjectsWithTag("Car"));
        Assert.Equal(10f, net.cars.time);
        net.Steps(1, 0.25f);
        // The clock is checked and not a new car, because for ten tiles the limit runs from -1 to
        // 4 and the attempt may be refused.
        Assert.Equal(0f, net.cars.time);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void Fewer_than_five_tiles_give_no_route_and_no_car(int tiles, bool route)
    {
        var net = new RoadNet();
        net.Line(0, 0, tiles);
        net.city.f.Steps(1);
        // Too few tiles give null, which is not the same as the empty path of an isolated tile.
        Assert.Equal(route, net.cars.CreatePath() != null);
        net.cars.CreateCar();
        net.city.f.Steps(1);
        Assert.Equal(route, net.world.FindObjectsOfType<Car>().Length == 1);
    }

    [Fact]
    public void A_walk_of_seven_from_the_end_of_a_line_of_five_turns_back_and_returns_in_the_other_lane()
    {
        var net = new RoadNet();
        List<Road> e = net.Line(0, 0, 5);
        net.city.f.Steps(1);
        // Equal bounds take the chance out of the walk's length.
        net.cars.minLength = net.cars.maxLength = 7;

        List<Road?> walk = net.cars.GetRoads(e[0]);
        // At the dead end the walk may go back the way it came: five tiles out and two back make
        // seven.
        Assert.Equal(new Road?[] { e[0], e[1], e[2], e[3], e[4], e[3], e[2] }, walk);

        List<Vector3> path = net.cars.ComputePath(walk);
        // Out along +x in the lane at -z (two points a tile, E4's right pair from AddRound), back
        // along -x at +z (E4's left pair, then E3 and E2).
        Assert.Equal(16, path.Count);
        float z = RoadNet.Centre(0, 0).Z;
        for (int i = 0; i < path.Count; i++)
        {
            bool outbound = i < 10;
            Assert.Equal(outbound ? z - 0.25f : z + 0.25f, path[i].Z, 3);
            // Point 10 is left out because there the car crosses to the other lane and does not
            // move along x.
            if (i > 0 && i != 10)
            {
                Assert.True(outbound ? path[i].X > path[i - 1].X : path[i].X < path[i - 1].X, $"point {i} goes the wrong way");
            }
        }
        var round = new List<Vector3>();
        e[4].AddRound(e[3].transform.position, e[4].transform.position, round);
        // The four tiles before the end take points 0 to 7, so the turn starts at point 8.
        Assert.Equal(round, path.Skip(8).Take(4));
    }

    [Fact]
    public void An_isolated_first_tile_gives_an_empty_end_no_points_and_no_car()
    {
        var net = new RoadNet();
        // Five tiles, none next to another (diagonal cells are not connected).
        List<Road> tiles = net.Lay((0, 0), (1, 1), (2, 2), (3, 3), (-2, 0));
        net.city.f.Steps(1);
        List<Road?> walk = net.cars.GetRoads(tiles[0]);
        Assert.Equal(new Road?[] { tiles[0], null }, walk);
        Assert.Empty(net.cars.ComputePath(walk));
        // Five tiles pass the minimum, so a path is returned, but it has no points whichever tile
        // the walk starts from.
        Assert.Empty(net.cars.CreatePath()!);
        net.cars.CreateCar();
        net.city.f.Steps(1);
        Assert.Empty(net.world.FindObjectsOfType<Car>());
    }

    [Fact]
    public void Through_a_crossing_a_car_goes_on_to_any_of_the_three_other_sides_never_back()
    {
        var net = new RoadNet();
        List<Road> t = net.Lay((0, 0), (0, 1), (1, 0), (0, -1), (-1, 0));
        // The list follows the order of the cells given, so index 3 is the tile at (0,-1).
        Road centre = t[0], south = t[3];
        net.city.f.Steps(1);
        var counts = new Dictionary<Road, int>();
        const int Draws = 3000;
        for (int i = 0; i < Draws; i++)
        {
            Road next = net.cars.GetNextRoad(centre, south)!;
            counts[next] = counts.GetValueOrDefault(next) + 1;
        }
        Assert.False(counts.ContainsKey(south));
        Assert.False(counts.ContainsKey(centre));
        Assert.Equal(3, counts.Count);
        // An even split gives 1000 each. The spread of such a count is about 26, so 120 leaves
        // wide room for chance.
        Assert.All(counts.Values, n => Assert.InRange(n, Draws / 3 - 120, Draws / 3 + 120));

        // The first step of a walk may take any side.
        var first = new HashSet<Road>();
        for (int i = 0; i < 200; i++)
        {
            first.Add(net.cars.GetNextRoad(centre, null)!);
        }
        // With no previous tile nothing is excluded, so all four neighbours must turn up.
        Assert.Equal(4, first.Count);
    }

    [Theory]
    // C to the right of the line A -> B (travel along +z, right is +x): one point, the inner corner.
    [InlineData(1, "0.25,-0.25")]
    // C to the left: along the right-hand lane, then across to the far left-hand point.
    [InlineData(-1, "0.25,-0.25 0.25,0.25 -0.25,0.25")]
    // Straight on: the right-hand lane.
    [InlineData(0, "0.25,-0.25 0.25,0.25")]
    public void A_turn_at_the_middle_tile_takes_one_point_to_the_right_and_three_to_the_left(int cx, string expected)
    {
        var net = new RoadNet();
        // The third cell is beside the middle one for a turn, or at (0,2) for straight on.
        List<Road> t = net.Lay((0, 0), (0, 1), (cx, cx == 0 ? 2 : 1));
        var walk = new List<Road?>(t);
        var points = new List<Vector3>();
        net.cars.GetPoints(1, walk, points);
        Vector3 b = t[1].transform.position;
        // Points are taken relative to the middle tile, so the expected text does not depend on
        // where the net lies.
        string got = string.Join(" ", points.Select(p => $"{Round(p.X - b.X)},{Round(p.Z - b.Z)}"));
        Assert.Equal(expected, got);
    }

    /// <summary>
    /// The fixed culture keeps the decimal point, which a local one might write as a comma and so
    /// break the comparison.
    /// </summary>
    private static string Round(float v) => MathF.Round(v, 2).ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void A_walk_of_two_tiles_gives_both_right_hand_lanes_for_its_direction_and_one_tile_all_four_points()
    {
        var net = new RoadNet();
        List<Road> t = net.Lay((0, 0), (1, 0));
        var points = new List<Vector3>();
        var walk = new List<Road?> { t[0], t[1] };
        net.cars.GetPoints(0, walk, points);
        // GetPoints adds to the list it is given, so the two calls together leave two points for
        // each tile.
        net.cars.GetPoints(1, walk, points);
        Assert.Equal(4, points.Count);
        Assert.All(points, p => Assert.Equal(t[0].transform.position.Z - 0.25f, p.Z, 3));

        points.Clear();
        // A single tile has no direction of travel to choose a lane by, so it gives all four.
        net.cars.GetPoints(0, new List<Road?> { t[0] }, points);
        Assert.Equal(4, points.Count);
    }

    [Theory]
    // shown at the draw, k, shown after: a shown marker hides below 50, a hidden one shows below 10.
    [InlineData(true, 0, false)]
    [InlineData(true, 5, false)]
    [InlineData(true, 49, false)]
    [InlineData(true, 50, true)]
    [InlineData(true, 99, true)]
    [InlineData(false, 0, true)]
    [InlineData(false, 9, true)]
    [InlineData(false, 10, false)]
    [InlineData(false, 49, false)]
    public void A_coin_marker_draw_hides_or_shows_it(bool shown, int k, bool after)
    {
        var net = new RoadNet();
        Car car = net.world.Instantiate(net.cars.carPrefabs[0]!).GetComponent<Car>()!;
        car.coinObj!.SetActive(shown);
        // The draw is passed in, so the edges can be hit exactly. The same number can act both
        // ways: 5 hides a shown marker and shows a hidden one.
        car.DrawCoin(k);
        Assert.Equal(after, car.coinObj.activeSelf);
    }

    [Fact]
    public void The_coin_clock_draws_every_ten_seconds_a_shown_marker_staying_half_the_time_and_a_hidden_one_showing_a_tenth()
    {
        var net = new RoadNet();
        net.cars.enabled = false;
        var cars = new List<Car>();
        for (int i = 0; i < 400; i++)
        {
            Car car = net.world.Instantiate(net.cars.carPrefabs[i % net.cars.carPrefabs.Length]!).GetComponent<Car>()!;
            // Even cars start with the marker shown and odd ones without, 200 of each.
            car.coinObj!.SetActive(i % 2 == 0);
            cars.Add(car);
        }
        net.Steps(40, 0.25f); // 10 s: not yet past the period
        Assert.All(cars, (c, i) => Assert.Equal(i % 2 == 0, c.coinObj!.activeSelf));
        net.Steps(1, 0.25f);
        int shownStayed = cars.Where((c, i) => i % 2 == 0 && c.coinObj!.activeSelf).Count();
        int hiddenShown = cars.Where((c, i) => i % 2 == 1 && c.coinObj!.activeSelf).Count();
        // The expected 100 has a spread of about 7, so the bounds are some four spreads away.
        Assert.InRange(shownStayed, 70, 130); // of 200, about a half
        Assert.InRange(hiddenShown, 6, 40); // of 200, about a tenth
    }

    [Fact]
    public void A_car_keeps_right_faces_its_way_and_is_removed_at_the_end_of_its_route()
    {
        var net = new RoadNet();
        List<Road> line = net.Line(-3, 0, 6);
        net.city.f.Steps(1);
        net.cars.CreateCar();
        net.cars.enabled = false;
        net.city.f.Steps(1);
        Car car = Assert.Single(net.world.FindObjectsOfType<Car>());
        PathTween tween = car.GetComponent<PathTween>()!;
        Assert.True(tween.isRunning);
        Assert.Equal(0.3f, tween.speed);
        float centreZ = line[0].transform.position.Z;
        int checkedSteps = 0;
        // The cap ends the test if the car should never arrive.
        for (int i = 0; i < 2000 && !car.gameObject.isDestroyed; i++)
        {
            Vector3 p = car.transform.position, f = car.transform.forward;
            // Checked only while the car points along x; during the turn at an end it is between
            // the lanes.
            if (MathF.Abs(f.X) > 0.999f)
            {
                // Along +x the right-hand lane is at -z; along -x at +z.
                Assert.Equal(centreZ - 0.25f * MathF.Sign(f.X), p.Z, 2);
                checkedSteps++;
            }
            net.Steps(1);
        }
        Assert.True(car.gameObject.isDestroyed);
        // Proves that the lane check inside the loop really ran.
        Assert.True(checkedSteps > 20);
        Assert.Empty(CityRegistry.Of(net.world).cars);
    }

    [Fact]
    public void A_car_starts_at_the_first_point_facing_the_second_and_keeps_its_path_when_tiles_go()
    {
        var net = new RoadNet();
        List<Road> line = net.Line(0, 0, 5);
        net.city.f.Steps(1);
        net.world.random.Reseed(3);
        Vector3[] path = net.cars.CreatePath()!;
        // The same seed again, so CreateCar draws the very route that CreatePath has just
        // returned.
        net.world.random.Reseed(3);
        net.cars.CreateCar();
        net.cars.enabled = false;
        Car car = Assert.Single(net.world.FindObjectsOfType<Car>());
        Assert.Equal(path[0], car.transform.position);
        Vector3 toSecond = Vector3.Normalize(path[1] - path[0]);
        // Above 0.99 means the car faces the second point to within about 8 degrees.
        Assert.True(Vector3.Dot(toSecond, car.transform.forward) > 0.99f);

        foreach (Road r in line)
        {
            net.world.Destroy(r.gameObject);
        }
        net.Steps(40);
        // The route was worked out at the start, so the car drives on with no tiles left beneath
        // it.
        Assert.False(car.gameObject.isDestroyed);
        Assert.True(car.GetComponent<PathTween>()!.isRunning);
    }
}
