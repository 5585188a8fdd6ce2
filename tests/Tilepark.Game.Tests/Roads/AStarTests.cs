using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;
using Tilepark.Game.Roads;

namespace Tilepark.Game.Tests.Roads;

public class AStarTests
{
    private sealed class LogLines : ILogSink
    {
        public readonly List<string> lines = new();

        public void Write(LogLevel level, string line) => lines.Add(line);
    }

    private static (RoadNet net, AStar search) Search()
    {
        var net = new RoadNet();
        AStar search = net.world.CreateObject("astar").AddComponent<AStar>();
        return (net, search);
    }

    private static string[] Names(IEnumerable<GameObject> objs, List<Road> tiles) =>
        objs.Select(o => "T" + tiles.FindIndex(t => t.gameObject == o)).ToArray();

    [Fact]
    public void On_a_line_of_five_the_search_closes_four_tiles_and_stops_when_the_fifth_is_open()
    {
        (RoadNet net, AStar search) = Search();
        List<Road> e = net.Line(0, 0, 5);
        search.startObj = e[0].gameObject;
        search.endObj = e[4].gameObject;
        search.GetCloseList();
        Assert.Equal(new[] { "T0", "T1", "T2", "T3" }, Names(search.closelist.Keys, e));
        Assert.Equal(new[] { "T4" }, Names(search.openlist.Keys, e));

        // Each step costs one tile (10), not the way so far; h counts the tiles left.
        RoadNode end = search.openlist[e[4].gameObject];
        Assert.Equal((10f, 0f, 10f), (end.g, end.h, end.f));
        RoadNode start = search.closelist[e[0].gameObject];
        Assert.Equal((0f, 0f, 0f), (start.g, start.h, start.f));
        var chain = new List<GameObject>();
        for (RoadNode? n = end; n != null; n = n.parent)
        {
            chain.Add(n.nodeObj);
        }
        Assert.Equal(new[] { "T4", "T3", "T2", "T1", "T0" }, Names(chain, e));
    }

    [Fact]
    public void Neighbours_are_probed_along_plus_z_minus_z_minus_x_plus_x()
    {
        (RoadNet net, AStar search) = Search();
        // Laid in another order than the probe's, so the order can only come from the probe.
        List<Road> t = net.Lay((0, 0), (1, 0), (-1, 0), (0, -1), (0, 1));
        var log = new LogLines();
        net.world.log.AddSink(log);
        List<GameObject> found = search.GetNeibors(t[0].gameObject);
        Assert.Equal(new[] { "T4", "T3", "T2", "T1" }, Names(found, t));
        Assert.Equal(4, log.lines.Count(l => l.Contains("hit.collider:" + t[1].gameObject.name, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_building_over_a_neighbouring_cell_hides_the_road_tile_under_it()
    {
        (RoadNet net, AStar search) = Search();
        List<Road> t = net.Lay((0, 0), (1, 0), (-1, 0));
        Assert.Equal(2, search.GetNeibors(t[0].gameObject).Count);
        // A building lifted for editing stands just over the road tile at +x: the ray meets it first.
        net.city.Place<Building>(1, 1, RoadNet.Centre(1, 0).X, RoadNet.Centre(1, 0).Z, lifted: true);
        Assert.Equal(new[] { "T2" }, Names(search.GetNeibors(t[0].gameObject), t));
        Assert.Null(search.GetRoadObject(RoadNet.Centre(1, 0) + new Vector3(0f, BuildController.changedY, 0f)));
        Assert.Null(search.GetRoadObject(RoadNet.Centre(5, 5)));
    }

    [Theory]
    // f of the open nodes in enumeration order, and which one GetMin takes.
    [InlineData(new[] { 20f, 20f }, 1)]
    [InlineData(new[] { 30f, 20f, 20f }, 2)]
    [InlineData(new[] { 20f, 20f, 30f }, 1)]
    [InlineData(new[] { 10f, 20f, 20f }, 0)]
    [InlineData(new[] { 2e9f }, -1)] // nothing under the running start of 1e9
    [InlineData(new float[0], -1)]
    public void Of_equal_costs_the_node_met_last_is_expanded_first(float[] costs, int expected)
    {
        (RoadNet net, AStar search) = Search();
        var nodes = new List<RoadNode>();
        GameObject end = net.world.CreateObject("end");
        foreach (float f in costs)
        {
            var node = new RoadNode(net.world.CreateObject("n"), null, end) { f = f };
            search.openlist.Add(node.nodeObj, node);
            nodes.Add(node);
        }
        Assert.Same(expected < 0 ? null : nodes[expected], search.GetMin());
    }

    [Fact]
    public void Equal_costs_in_a_real_search_expand_the_later_open_tile()
    {
        (RoadNet net, AStar search) = Search();
        // From the middle of a column the probe opens +z then -z, each one step away and as far from
        // an end off to the +x side (not a road, so never reached): f ties at 10 + 30.
        List<Road> t = net.Lay((0, 0), (0, 1), (0, -1));
        GameObject end = net.world.CreateObject("end");
        end.transform.position = RoadNet.Centre(2, 0);
        search.startObj = t[0].gameObject;
        search.endObj = end;
        search.GetCloseList();
        // Start closed first, then -z (met later) before +z: the closed set keeps that order.
        Assert.Equal(new[] { "T0", "T2", "T1" }, Names(search.closelist.Keys, t));
        Assert.Empty(search.openlist);
    }

    [Fact]
    public void A_search_from_a_tile_to_itself_ends_at_once()
    {
        (RoadNet net, AStar search) = Search();
        List<Road> t = net.Line(0, 0, 3);
        search.startObj = search.endObj = t[1].gameObject;
        search.GetCloseList();
        Assert.Equal(t[1].gameObject, Assert.Single(search.openlist.Keys));
        Assert.Empty(search.closelist);
    }

    [Fact]
    public void A_press_outlines_open_tiles_blue_and_closed_ones_yellow_and_a_second_press_repaints_the_same()
    {
        (RoadNet net, AStar search) = Search();
        search.Press(); // no tiles yet: nothing to search, nothing breaks
        Assert.Empty(search.closelist);

        List<Road> e = net.Lay((0, 0), (1, 0), (2, 0), (3, 0), (2, 1));
        net.city.f.Steps(1);
        search.Press();
        // Without tiles set by hand, the first and the last tile laid.
        Assert.Equal((e[0].gameObject, e[4].gameObject), (search.startObj, search.endObj));
        for (int pass = 0; pass < 2; pass++)
        {
            Assert.Equal(new[] { "T0", "T1", "T2" }, Names(search.closelist.Keys, e));
            Assert.Equal(new[] { "T4", "T3" }, Names(search.openlist.Keys, e));
            foreach (Road r in e)
            {
                Outline o = r.GetComponent<Outline>()!;
                Assert.True(o.enabled);
                Assert.Equal(search.closelist.ContainsKey(r.gameObject) ? AStar.ClosedColor : AStar.OpenColor, o.color);
            }
            search.Press();
        }

        // A route that ran dry leaves the start closed; pressing again adds nothing and does not throw.
        (RoadNet net2, AStar lonely) = Search();
        List<Road> apart = net2.Lay((0, 0), (3, 3));
        lonely.startObj = apart[0].gameObject;
        lonely.endObj = apart[1].gameObject;
        lonely.Press();
        lonely.Press();
        Assert.Equal(apart[0].gameObject, Assert.Single(lonely.closelist.Keys));
        Assert.Empty(lonely.openlist);
    }
}
