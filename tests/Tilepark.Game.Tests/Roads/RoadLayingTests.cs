/*
 * Plays road laying through a running city and reads back which tile stands on a cell, what shape
 * it has and which way it faces. A test builds a RoadCity, enters road mode, lays cells, then
 * confirms or cancels by button, key or direct call and compares the tiles and the interface.
 * Laying needs road mode first, and both ways out of it return to the camera state, so a second
 * round has to enter it again. After a cancel or a demolition a frame is run before the live tiles
 * are counted. The coin and experience totals and the neighbour order are static, so they are not
 * tied to one city.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.City;
using Tilepark.Game.Core;
using Tilepark.Game.Kernel;
using Tilepark.Game.Roads;
using Tilepark.Game.Tasks;
using Tilepark.Game.Tests.Tasks;

namespace Tilepark.Game.Tests.Roads;

/// <summary>Road laying in the real city: tile kinds and facings, commit and cancel, and the mended faults.</summary>
public class RoadLayingTests
{
    /// <summary>Every order a neighbour list of up to five can come in that the shift produces, the physics' own first.</summary>
    private static readonly int[] Orders = [0, 1, 2, 3, 4, -1, -2, -3, -4, -5];

    /// <summary>
    /// Cells laid in order, then the shape of each cell's tile: S straight, B bend, T T-junction,
    /// X crossing, with the direction it faces (a sign-free axis, "|z", where the rules let the
    /// query order decide which way a straight looks).
    /// </summary>
    [Theory]
    [InlineData("lone tile: a straight with the controller's rotation", "0,0", "0,0=S+z")]
    [InlineData("pair: each faces the other", "0,0 0,1", "0,0=S+z 0,1=S-z")]
    [InlineData("pair along x", "0,0 1,0", "0,0=S+x 1,0=S-x")]
    [InlineData("bend: C faces B; B bends to face C with A on its right", "0,0 0,1 1,1", "0,0=S+z 0,1=B+x 1,1=S-x")]
    [InlineData("bend the other way round", "1,1 0,1 0,0", "1,1=S-x 0,1=B+x 0,0=S+z")]
    [InlineData("a tile laid between two makes the bend itself", "0,1 1,0 1,1", "1,1=B-z 0,1=S+x 1,0=S+z")]
    [InlineData("T: S faces X, X faces the stem S", "-1,0 0,0 1,0 0,-1", "0,-1=S+z 0,0=T-z -1,0=S|x 1,0=S|x")]
    [InlineData("T from the stem side first", "0,-1 0,0 -1,0 1,0", "0,-1=S+z 0,0=T-z")]
    [InlineData("then N makes X a crossing", "-1,0 0,0 1,0 0,-1 0,1", "0,0=X 0,1=S-z 0,-1=S+z")]
    [InlineData("a crossing laid last, into the middle of four", "-1,0 1,0 0,-1 0,1 0,0", "0,0=X -1,0=S+x 1,0=S-x 0,1=S-z 0,-1=S+z")]
    [InlineData("gap fill: straight along the line, both neighbours face it", "0,0 0,2 0,1", "0,1=S|z 0,0=S+z 0,2=S-z")]
    [InlineData("diagonal cells are not connected", "0,0 1,1", "0,0=S+z 1,1=S+z")]
    [InlineData("a square loop is four bends", "0,0 0,1 1,1 1,0", "0,0=B+z 0,1=B+x 1,1=B-z 1,0=B-x")]
    public void Tile_kinds_and_facings_follow_the_neighbours_whatever_the_query_order(string what, string laid, string expected)
    {
        // One city serves the whole list of orders, so each pass must hand the next an empty city
        // that is in road mode.
        using var c = new RoadCity();
        c.StartRoadMode();
        foreach (int order in Orders)
        {
            // Set before laying, because the shapes are worked out from the neighbour query while
            // the tiles go down.
            RoadController.neighbourOrderShift = order;
            c.Lay(laid);
            foreach (string e in expected.Split(' '))
            {
                // "0,1=B+x" splits into the cell "0,1" and the shape "B+x": kind, sign, axis. A
                // crossing is the bare letter X, as it has no facing to compare.
                string[] kv = e.Split('=');
                (int x, int z) = RoadCity.Cells(kv[0]).Single();
                // The tile is looked up by its cell and not remembered from the laying, since a
                // later neighbour can replace it with a tile of another kind.
                Road r = c.At(x, z);
                string shape = c.Shape(r);
                // Where the expectation leaves the direction open, the sign of the actual shape is
                // blanked too: both "S+x" and "S-x" become "S|x" and match. The kind and the axis
                // still have to be right.
                if (kv[1].Contains('|'))
                {
                    shape = shape[0] + "|" + shape[2];
                }
                Assert.True(kv[1] == shape, $"{what}, order {order}: {kv[0]} is {shape}, not {kv[1]}");
            }
            // Whatever the case, the model of every tile opens onto exactly its neighbours (a
            // straight may end in nothing).
            foreach (Road r in c.live)
            {
                // Joins knows only the kind, not the rotation, so both sets of sides are in the
                // tile's own frame and can be compared bit by bit.
                RoadSides joins = RoadController.Joins(c.roads.KindOf(r)), near = c.NeighbourSides(r);
                // No neighbour may stand on a closed side: any bit in near that is missing from
                // joins fails.
                Assert.True((near & ~joins) == 0, $"{what}, order {order}: a {c.Shape(r)} has neighbours on {near}");
                // A bend, T or crossing must also have a neighbour on each side it opens to. A
                // straight is let off, since a lone tile has none and the end of a line has one.
                Assert.True(c.roads.KindOf(r) == RoadController.Straight || near == joins, $"{what}, order {order}: a {c.Shape(r)} has neighbours on {near}");
            }
            // A replaced tile that stayed in the world would push this count above the number of
            // cells laid.
            Assert.Equal(RoadCity.Cells(laid).Count(), c.live.Count);
            // Sorting both lists by hash code compares them as sets of the same objects, whatever
            // order each is kept in.
            Assert.Equal(c.live.OrderBy(r => r.GetHashCode()), c.roads.currentRoads.OrderBy(r => r.GetHashCode()));
            c.roads.Cancel();
            // The cancelled tiles are counted as gone only after a frame has run.
            c.game.Frames(1);
            Assert.Empty(c.live);
            // Cancel has left road mode, so it is entered again for the next order.
            c.StartRoadMode();
        }
    }

    [Fact]
    public void Committing_five_tiles_settles_them_for_free_with_one_task_event_each()
    {
        using var c = new RoadCity();
        // The recorder has to be in place before the confirm click, or the events would go
        // unheard.
        RecordingTask tasks = RecordingTask.On(c.game.Get<TaskManager>());
        // The totals are static and may start at any value, so the test compares before with
        // after.
        int coins = CoinController.coins, exp = CoinController.exp;
        c.StartRoadMode();
        Assert.Equal(DragState.ROAD, c.city.dragState);
        Assert.False(c.city.uiMain!.activeSelf);
        Assert.True(c.game.Button("ConfirmRoads").isVisible && c.game.Button("CancelRoads").isVisible);
        Assert.True(MycityController.instant!.meshes.All(m => m.activeSelf));

        c.Lay("0,0 0,1 1,1 2,1 2,2");
        Assert.Equal(5, c.roads.currentRoads.Count);
        // A pending tile is NEW and still being operated on; the commit below must flip both.
        Assert.All(c.roads.currentRoads, r => Assert.Equal((BuildingState.NEW, true), (r.stat, r.isOpera)));
        c.game.Click("ConfirmRoads");

        // Comparing the whole list proves one event for each tile, and also that no other event
        // was heard.
        Assert.Equal(Enumerable.Repeat("BUILD_ROAD", 5), tasks.heard);
        Assert.Equal((coins, exp), (CoinController.coins, CoinController.exp));
        Assert.Empty(c.roads.currentRoads);
        Assert.All(c.live, r =>
        {
            Assert.Equal((BuildingState.OLD, false), (r.stat, r.isOpera));
            Assert.Equal(BuildController.onY, r.transform.position.Y, 4);
            // A tile without an Outline counts as not outlined, while the next check needs the
            // MeshRenderer to exist and be off.
            Assert.False(r.GetComponent<Outline>()?.enabled ?? false);
            Assert.False(r.GetComponent<MeshRenderer>()!.enabled);
        });
        // Assert.All passes on an empty list, so this count is what shows that the five tiles
        // checked above were there.
        Assert.Equal(5, c.live.Count);
        Assert.Equal(DragState.CAMERA, c.city.dragState);
        Assert.True(c.city.uiMain.activeSelf);
        Assert.False(c.roads.uiOpera!.activeSelf);
        Assert.True(MycityController.instant.meshes.All(m => !m.activeSelf));
    }

    [Fact]
    public void Cancelling_removes_every_pending_tile_and_committed_neighbours_take_back_their_shape()
    {
        using var c = new RoadCity();
        c.StartRoadMode();
        // This leaves a committed straight line along x, with (0,0) in the middle as the tile to
        // be branched from.
        c.Lay("-1,0 0,0 1,0");
        c.game.Click("ConfirmRoads");

        // New tiles branch off the committed road and bend: the committed middle becomes a T,
        // and pending tiles are replaced while others are laid.
        c.StartRoadMode();
        c.Lay("0,1 0,2 1,2 1,3");
        // The new tile at (0,1) gives the committed middle a third neighbour, on +z, so it becomes
        // a T facing the stem.
        Assert.Equal("T+z", c.Shape(c.At(0, 0)));
        Assert.Equal("B+x", c.Shape(c.At(0, 2)));
        // Replacing a pending tile must swap it in the list, not add to it: four cells were laid
        // and four are pending.
        Assert.Equal(4, c.roads.currentRoads.Count);
        c.game.Click("CancelRoads");
        c.game.Frames(1);

        Assert.Empty(c.roads.currentRoads);
        Assert.Equal(3, c.live.Count);
        Assert.All(c.live, r => Assert.Equal(BuildingState.OLD, r.stat));
        // Cuts out the sign and puts "|" in its place, so "S-x" becomes "Sx" and then "S|x". With
        // the branch gone, the middle must be a straight along x again, whichever way it looks.
        Assert.Equal("S|x", c.Shape(c.At(0, 0)).Remove(1, 1).Insert(1, "|"));
        Assert.Equal(DragState.CAMERA, c.city.dragState);
        Assert.True(c.city.uiMain!.activeSelf);
        Assert.False(c.roads.uiOpera!.activeSelf);
    }

    /// <summary>
    /// Both keys must leave road mode; they differ in what stays. Return keeps the three tiles as
    /// OLD, while Escape leaves none, so there the count is the real check and the state check has
    /// nothing to look at.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Return, 3)]
    [InlineData(KeyCode.Escape, 0)]
    public void Enter_confirms_and_Escape_cancels_road_laying(KeyCode key, int left)
    {
        using var c = new RoadCity();
        c.StartRoadMode();
        c.Lay("0,0 0,1 0,2");
        c.game.Press(key);
        c.game.Frames(1);

        Assert.Equal(left, c.live.Count);
        Assert.All(c.live, r => Assert.Equal(BuildingState.OLD, r.stat));
        Assert.Empty(c.roads.currentRoads);
        Assert.Equal(DragState.CAMERA, c.city.dragState);
        Assert.True(c.city.uiMain!.activeSelf);
    }

    /// <summary>
    /// The names are also the keys of the switch in the test below. A name without a case there
    /// would run with no set-up, as a touch on free ground outside road mode.
    /// </summary>
    public static TheoryData<string> TouchesThatLayNothing => new()
    {
        "outside road mode",
        "on a tile already there",
        "on a plot for sale",
        "on a building",
        "off the ground",
    };

    [Theory]
    [MemberData(nameof(TouchesThatLayNothing))]
    public void A_touch_lays_nothing_unless_the_ground_of_a_free_cell_is_hit_first_in_road_mode(string touch)
    {
        using var c = new RoadCity();
        // By default the touch aims at the free cell (0,0), so in the first case nothing but the
        // missing road mode can stop a tile.
        Vector2 at = c.game.OnScreen(RoadCity.Centre(0, 0));
        int before = 0;
        switch (touch)
        {
            case "outside road mode":
                break;
            case "on a tile already there":
                c.StartRoadMode();
                c.Lay(0, 0);
                // The tile laid here as set-up is counted in the final check, so the expected
                // number is one and not zero.
                before = 1;
                break;
            case "on a plot for sale":
                c.StartRoadMode();
                FloorLocker plot = c.world.FindObjectsOfType<FloorLocker>().First();
                at = c.game.OnScreen(plot.transform.position + new Vector3(0.5f, 0f, 0.5f));
                break;
            case "on a building":
                // The building goes up before road mode is entered. It does not change the
                // expected count, because live holds road tiles.
                c.city.CreateBuilding(new SaveInfoType { index = 21, sPosition = new SVector3(RoadCity.Centre(0, 0) + new Vector3(0f, BuildController.onY, 0f)), stat = "OLD" });
                c.StartRoadMode();
                // Aims 0.3 above the ground, at the body of the building, and not at the cell
                // beneath it.
                at = c.game.OnScreen(RoadCity.Centre(0, 0) + new Vector3(0f, 0.3f, 0f));
                break;
            case "off the ground":
                c.StartRoadMode();
                at = new Vector2(640f, 715f); // the sky
                break;
        }
        // The same point is tried twice, as a click through the input and then straight on the
        // controller, so the controller has to refuse by itself and cannot lean on the input
        // handling.
        c.game.QuickClick(at);
        c.roads.CreateRoadOnHit(at);
        Assert.Equal(before, c.live.Count);
    }

    [Fact]
    public void Dragging_lays_a_connected_road_over_every_cell_crossed_and_a_diagonal_jump_is_filled()
    {
        using var c = new RoadCity();
        c.StartRoadMode();
        // Slow along a row, then a single jump of three cells across and two up.
        c.game.Drag(RoadCity.Centre(-3, 0), RoadCity.Centre(1, 0), steps: 12, mouse: true);
        // The row runs from x = -3 to x = 1, which is five cells. Twelve steps over four cells put
        // several steps in each, so cells touched again must not add tiles.
        Assert.Equal(5, c.live.Count);
        c.game.Drag(RoadCity.Centre(1, 0), RoadCity.Centre(4, 2), steps: 1, mouse: true);
        // Three across and two up need 3 + 2 = 5 more tiles if each shares an edge with the one
        // before; a plain diagonal would lay fewer and leave gaps.
        Assert.Equal(10, c.live.Count);
        // Every tile is reached from the first through edge-adjacent steps.
        var cells = c.live.Select(r => ((int)MathF.Floor(r.transform.position.X), (int)MathF.Floor(r.transform.position.Z))).ToHashSet();
        // A flood fill from the first cell of the drag; cells it cannot reach would show up as a
        // difference between the two sets.
        var reached = new HashSet<(int, int)> { (-3, 0) };
        var todo = new Queue<(int x, int z)>(reached);
        while (todo.TryDequeue(out var p))
        {
            foreach (var n in new[] { (p.x + 1, p.z), (p.x - 1, p.z), (p.x, p.z + 1), (p.x, p.z - 1) })
            {
                // Add returns false for a cell already reached, so each cell is queued once and
                // the loop ends.
                if (cells.Contains(n) && reached.Add(n))
                {
                    todo.Enqueue(n);
                }
            }
        }
        Assert.Equal(cells, reached);
        Assert.Contains((4, 2), cells);

        // A drag that starts on a pending tile lays on: the tile does not follow it, it turns
        // into the bend the new tiles make of it.
        c.game.Drag(RoadCity.Centre(-3, 0), RoadCity.Centre(-3, 2), steps: 6, mouse: true);
        // Two new cells, (-3,1) and (-3,2), on top of ten; the start cell is replaced and not
        // counted twice.
        Assert.Equal(12, c.live.Count);
        // The start tile now has neighbours on +z and +x. A bend opens ahead and to its right, so
        // it faces +z.
        Assert.Equal("B+z", c.Shape(c.At(-3, 0)));
        Assert.Equal("S-z", c.Shape(c.At(-3, 2)));
    }

    [Fact]
    public void Presses_on_the_road_panel_lay_nothing_and_the_camera_still_moves_and_zooms()
    {
        using var c = new RoadCity();
        c.StartRoadMode();
        Button confirm = c.game.Button("ConfirmRoads");
        // The buttons sit directly on the panel, so the parent of one gives the panel's rectangle
        // on the screen.
        Rect bar = confirm.transform.parent!.gameObject.GetComponent<Sprite>()!.screenRect;
        // A drag from the panel's hint over the ground, and a click on the panel beside the buttons.
        c.game.Drag(new Vector2(bar.x + 40f, bar.center.Y), c.game.OnScreen(RoadCity.Centre(0, 2)), steps: 8, mouse: true);
        c.game.QuickClick(new Vector2(bar.x + 60f, bar.center.Y));
        // The drag ended over open ground, so where the press began decides who owns the whole
        // gesture.
        Assert.Empty(c.live);
        Assert.Equal(DragState.ROAD, c.city.dragState);

        // A drag from the ground that runs over the panel lays nothing under it.
        Vector2 ground = c.game.OnScreen(RoadCity.Centre(0, 1));
        // Keeps the screen X and moves only in Y, so the pointer starts over the ground and runs
        // into the panel.
        c.game.Drag(ground, new Vector2(ground.X, bar.center.Y), steps: 20, mouse: true);
        Assert.NotEmpty(c.live);
        // The point tested is half a cell along +z from the centre, on the tile's edge, so a tile
        // partly covered by the panel is still allowed.
        Assert.All(c.live, r => Assert.False(bar.Contains(c.game.OnScreen(r.transform.position + new Vector3(0f, 0f, 0.5f))), "a tile wholly under the panel"));

        // The right button drags the view, the wheel zooms, the keys pan: no tile is laid.
        int laid = c.live.Count;
        Camera cam = c.world.mainCamera!;
        Vector3 before = cam.transform.position;
        // Pulling the view 200 pixels to the left moves the camera towards +x; its height must not
        // change.
        c.game.RightDrag(new Vector2(700f, 400f), new Vector2(500f, 400f));
        Assert.True(cam.transform.position.X > before.X + 0.5f, "the right drag did not pan");
        Assert.Equal(before.Y, cam.transform.position.Y, 4);
        before = cam.transform.position;
        // The pointer is put over the open view, away from the panel, before the wheel is turned;
        // a positive delta brings the camera down.
        c.world.input.mousePosition = new Vector2(640f, 400f);
        c.world.input.pinchDelta = 6f;
        c.game.Frames(2);
        Assert.True(cam.transform.position.Y < before.Y, "the wheel did not zoom");
        before = cam.transform.position;
        c.world.input.PressKey(KeyCode.Up);
        c.game.Frames(10);
        c.world.input.ReleaseKey(KeyCode.Up);
        c.game.Frames(1);
        Assert.True(cam.transform.position.Z > before.Z, "the key did not pan");
        Assert.Equal(laid, c.live.Count);
        Assert.Equal(DragState.ROAD, c.city.dragState);
    }

    [Fact]
    public void Tiles_saved_while_pending_come_back_pending_in_road_mode_and_can_be_committed()
    {
        // The three cities below share this folder, each loading what the one before it saved on
        // Quit.
        string folder = Directory.CreateTempSubdirectory("tilepark-roads").FullName;
        try
        {
            var clock = new ManualClock(new DateTime(2026, 7, 1, 10, 0, 0, DateTimeKind.Utc));
            using (var c = new RoadCity(folder, clock))
            {
                c.StartRoadMode();
                c.Lay("0,0 0,1 1,1");
                // Quits without confirming, so the tiles are saved while still pending.
                c.game.Quit();
            }
            using (var c = new RoadCity(folder, clock))
            {
                // StartRoadMode is not called here: loading pending tiles must by itself restore
                // road mode and its panel.
                Assert.Equal(3, c.roads.currentRoads.Count);
                Assert.Equal(DragState.ROAD, c.city.dragState);
                Assert.True(c.game.Button("ConfirmRoads").isVisible);
                Assert.False(c.city.uiMain!.activeSelf);
                Assert.Equal("B+x", c.Shape(c.At(0, 1)));
                c.Lay(2, 1);
                RecordingTask tasks = RecordingTask.On(c.game.Get<TaskManager>());
                c.game.Click("ConfirmRoads");
                // Three restored tiles and the one just laid are settled together, so a reloaded
                // tile counts for the task like a fresh one.
                Assert.Equal(4, tasks.heard.Count(e => e == "BUILD_ROAD"));
                Assert.All(c.live, r => Assert.Equal(BuildingState.OLD, r.stat));
                c.game.Quit();
            }
            using (var c = new RoadCity(folder, clock))
            {
                // Committed roads come back as they were, outside road mode.
                Assert.Empty(c.roads.currentRoads);
                Assert.Equal(DragState.CAMERA, c.city.dragState);
                Assert.Equal(4, c.live.Count);
                // Tile (1,1) was an end when first saved. With (2,1) laid beside it, it lies
                // between two neighbours along x, so either sign is right.
                Assert.Equal(["S+z", "B+x", "S|x", "S-x"], new[] { c.Shape(c.At(0, 0)), c.Shape(c.At(0, 1)), c.Shape(c.At(1, 1)).Remove(1, 1).Insert(1, "|"), c.Shape(c.At(2, 1)) });
                Assert.All(c.live, r => Assert.Equal((BuildingState.OLD, false), (r.stat, r.isOpera)));
            }
        }
        finally
        {
            // Runs after the using blocks have disposed their cities, also when a check fails.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Demolishing one tile of a committed network: the neighbours it leaves take their shape from what is left.</summary>
    [Theory]
    [InlineData("end of a pair: the other keeps its line", "0,0 0,1", "0,1", "0,0=S|z")]
    [InlineData("stem of a T: a straight along the main road", "-1,0 0,0 1,0 0,-1", "0,-1", "0,0=S|x")]
    [InlineData("arm of a T: a bend", "-1,0 0,0 1,0 0,-1", "-1,0", "0,0=B+x 1,0=S-x")]
    [InlineData("arm of a crossing: a T facing the opposite arm", "-1,0 0,0 1,0 0,-1 0,1", "0,1", "0,0=T-z")]
    [InlineData("middle of a bend: two lone ends", "0,0 0,1 1,1", "0,1", "0,0=S|z 1,1=S|x")]
    public void Demolishing_a_tile_reshapes_the_neighbours_it_leaves(string what, string laid, string demolished, string expected)
    {
        using var c = new RoadCity();
        c.StartRoadMode();
        c.Lay(laid);
        c.game.Click("ConfirmRoads");
        (int dx, int dz) = RoadCity.Cells(demolished).Single();
        // The reference is taken now, because after the demolition the cell no longer has a tile
        // to look up.
        Road gone = c.At(dx, dz);

        c.game.Tap(gone.transform.position, mouse: true);
        Assert.Same(gone, c.city.currentBuilding);
        c.game.Click("Demolish");
        // Demolish only asks; the tile goes once the question is answered with Yes.
        c.game.Click("Yes");
        c.game.Frames(1);

        Assert.False(gone.IsAlive());
        // Only tiles that stay are listed. When the arm (-1,0) of the T goes, (0,0) keeps
        // neighbours on +x and -z, which is a bend facing +x with -z on its right.
        foreach (string e in expected.Split(' '))
        {
            string[] kv = e.Split('=');
            (int x, int z) = RoadCity.Cells(kv[0]).Single();
            string shape = c.Shape(c.At(x, z));
            if (kv[1].Contains('|'))
            {
                shape = shape[0] + "|" + shape[2];
            }
            Assert.True(kv[1] == shape, $"{what}: {kv[0]} is {shape}, not {kv[1]}");
        }
        Assert.All(c.live, r => Assert.Equal((BuildingState.OLD, false), (r.stat, r.isOpera)));
        Assert.Equal(DragState.CAMERA, c.city.dragState);
    }

    /// <summary>A committed tile is chosen for its demolish button only: drags, clicks on the ground and the turn leave it as laid.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_laid_road_tile_keeps_its_place_and_shape_when_tapped_dragged_and_turned(bool mouse)
    {
        using var c = new RoadCity();
        c.StartRoadMode();
        c.Lay("0,0 0,1 1,1");
        c.game.Click("ConfirmRoads");
        Road bend = c.At(0, 1);
        // Position and shape are copied as values, so later changes to the tiles cannot alter this
        // record.
        var before = c.live.Select(r => (r.transform.position, c.Shape(r))).ToList();

        c.game.Tap(bend.transform.position, mouse);
        Assert.Same(bend, c.city.currentBuilding);
        Assert.True(c.game.Button("Demolish").isVisible);
        GameObject rotate = c.city.uiRotateBtn!;
        // The turn button stays hidden for a chosen road tile, which is why its handler has to be
        // called directly below.
        Assert.False(rotate.activeInHierarchy);
        // Starts on the chosen tile, which is the gesture that could carry it off to (3,3); the
        // tap after it tries to move it to free ground.
        c.game.Drag(bend.transform.position, RoadCity.Centre(3, 3), mouse: mouse);
        c.game.Tap(RoadCity.Centre(-2, 2), mouse);
        rotate.GetComponent<BtnRot>()!.OnClick(); // as the turn key would, were the button shown
        c.game.Click("Confirm");

        Assert.Null(c.city.currentBuilding);
        // The lists are compared in order, so a tile that was moved, turned or swapped for another
        // kind shows up.
        Assert.Equal(before, c.live.Select(r => (r.transform.position, c.Shape(r))).ToList());
        Assert.All(c.live, r => Assert.Equal((BuildingState.OLD, false), (r.stat, r.isOpera)));
    }
}
