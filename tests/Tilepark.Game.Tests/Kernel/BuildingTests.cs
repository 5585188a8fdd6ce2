/*
 * Tests a building's life in a small city: construction and upgrade times, snapping to cells,
 * fitting on the ground, selection and dragging. CityFixture supplies the world, ground, coins and
 * UI objects, and its Place puts down a building, lifted when it is to be edited. Positions follow
 * one grid: cells are one unit wide with centres at halves such as 0.5, and an edited building
 * floats at a height of 0.02. Time moves only through stepped frames or a start time set in the
 * past.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Core;
using Tilepark.Game.Economy;
using Tilepark.Game.Kernel;
using Tilepark.Game.Tests.City;

namespace Tilepark.Game.Tests.Kernel;

public class BuildingTests
{
    /// <summary>
    /// Snapped positions come out of float arithmetic, so they are compared within a small distance
    /// instead of exactly.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Construction_ends_in_the_first_frame_past_its_seconds_with_the_count_down_showing()
    {
        var c = new CityFixture();
        HouseBuilding h = c.Place<HouseBuilding>(1, 1, 0.5f, 0.5f);
        GameObject holder = c.world.CreateObject("holder", h.transform);
        GameObject text = c.world.CreateObject("text", holder.transform);
        h.textTime = text.AddComponent<TextMesh>();
        // Hidden at first, so text is collected only once the building itself shows the
        // count-down.
        text.SetActive(false);
        h.stat = BuildingState.BUILDING;
        h.buildingSecond = 10f;

        var shown = new HashSet<string>();
        int frames = 0;
        // The limit of 100 frames lets a construction that never ends fail the test instead of
        // hanging it.
        while (h.stat == BuildingState.BUILDING && frames < 100)
        {
            c.f.Steps(1, 0.25f);
            frames++;
            if (text.activeSelf)
            {
                shown.Add(h.textTime.text);
            }
        }
        Assert.Equal(41, frames); // 10 s is reached after 40 frames; the state changes when it is passed
        Assert.Equal(BuildingState.OLD, h.stat);
        Assert.False(text.activeSelf);
        // The seconds are shown with two digits, from "09" early on down to "00" near the end.
        Assert.Contains("09", shown);
        Assert.Contains("00", shown);
    }

    [Fact]
    public void An_upgrade_whose_time_passed_while_closed_finishes_in_the_first_frame()
    {
        var c = new CityFixture();
        HouseBuilding h = c.Place<HouseBuilding>(1, 1, 0.5f, 0.5f, setup: b =>
        {
            b.upgradeInfos = new[] { new UpgradeInfo(100, 60) };
            b.houseLevelInfos = new[] { new HouseLevelInfo(11), new HouseLevelInfo(20) };
        });
        h.stat = BuildingState.UPGRADING;
        // The upgrade takes 60 s and began two minutes ago, so it is overdue before the first
        // frame runs.
        h.upgradeStartTime = Texts.DateTimeText(c.world.clock.LocalNow.AddMinutes(-2));
        c.f.Steps(1);
        // Finishing raises the level from 0 to 1 and clears the start time. With a single upgrade
        // defined, level 1 is already the highest.
        Assert.Equal((BuildingState.OLD, 1, ""), (h.stat, h.lv, h.upgradeStartTime));
        Assert.True(h.IsMaxGrade());
    }

    [Fact]
    public void Upgrade_refusals_queue_their_messages_in_order()
    {
        var c = new CityFixture();
        // The cost of 20000 is above the 10000 coins the city starts with.
        HouseBuilding h = c.Place<HouseBuilding>(1, 1, 0.5f, 0.5f, setup: b => b.upgradeInfos = new[] { new UpgradeInfo(20000, 60) });
        h.Upgrade();
        // A single refused call queues both messages, and the state stays OLD.
        Assert.Equal(new[] { "No enough coins!", "Not enough coins." }, LabelShortMessage.messages);
        Assert.Equal(BuildingState.OLD, h.stat);

        LabelShortMessage.messages.Clear();
        // The level is also the index of the next upgrade. With one entry, level 1 has none left,
        // so the refusal comes whatever the coins.
        h.lv = 1;
        h.Upgrade();
        Assert.Equal(new[] { "Can't upgrade again." }, LabelShortMessage.messages);
        // Neither refusal has taken coins, so the accepted upgrade below leaves 10000 - 300 =
        // 9700.
        Assert.Equal(10000, CoinController.coins);

        h.lv = 0;
        h.upgradeInfos![0].upgradeCost = 300;
        h.Upgrade();
        Assert.Equal((BuildingState.UPGRADING, 9700), (h.stat, CoinController.coins));
        Assert.InRange(h.UpgradRemainTime(), 59.9, 60.0);
    }

    [Fact]
    public void Cell_centres_and_snapping_of_one_and_two_cell_buildings()
    {
        var c = new CityFixture();
        Assert.Equal(new Vector3(-4.5f, 0f, -4.5f), Building.GetMeshCenter(new Vector3(-4.9f, 0f, -4.9f)));
        HouseBuilding one = c.Place<HouseBuilding>(1, 1, -4.5f, -4.5f, lifted: true);
        // The point lies in the cell from 1 to 2 along x and from -4 to -3 along z, so a one-cell
        // building lands on 1.5 and -3.5.
        one.SetPosition(new Vector3(1.2f, 0f, -3.9f));
        Near(new Vector3(1.5f, 0.02f, -3.5f), one.transform.position);

        HouseBuilding two = c.Place<HouseBuilding>(2, 2, 3.5f, 3.5f, lifted: true);
        two.SetPosition(new Vector3(1.2f, 0f, -3.9f));
        // An even size is centred on a line between cells: the same cell as above plus half a unit
        // gives 2 and -3.
        Near(new Vector3(2f, 0.02f, -3f), two.transform.position);
        // The minimum is the centre of the lowest cell, not the building's corner: 2 - 0.5 = 1.5.
        Near(new Vector3(1.5f, 0.02f, -3.5f), two.GetWorldMin());
    }

    [Theory]
    [InlineData(-2f, -2.5f)] // (p - F) / m = 2.5: halves go to the even neighbour, k = 2
    [InlineData(-1f, -0.5f)] // 3.5 goes to 4
    [InlineData(0.2f, 0.5f)]
    [InlineData(4.99f, 4.5f)]
    public void Snapping_rounds_halves_to_even(float x, float expected)
    {
        _ = new CityFixture();
        // The first centre is at -4.5 and the step is 1. For 0.2, 4.7 rounds to 5 and gives 0.5;
        // for 4.99, 9.49 rounds to 9 and gives 4.5, so the point stays on the last cell.
        Assert.Equal(expected, Building.GetMeshCenter(new Vector3(x, 0f, 0.5f)).X);
    }

    [Fact]
    public void Snapping_off_the_ground_or_onto_a_non_ground_object()
    {
        var c = new CityFixture();
        // The two failures differ: a point with no ground below gives One, a point on another
        // object gives Zero. Neither is a cell centre.
        Assert.Equal(Vector3.One, Building.GetMeshCenter(new Vector3(50f, 0f, 50f)));
        c.Place<HouseBuilding>(1, 1, 0.5f, 0.5f);
        Assert.Equal(Vector3.Zero, Building.GetMeshCenter(new Vector3(0.5f, 0.02f, 0.5f)));
    }

    [Theory]
    [InlineData("Floor_Water", "Floor_Water", true)]
    [InlineData("Floor_Water", "Floor", true)]
    [InlineData("Floor", "Floor_Water", false)]
    [InlineData("Floor,Floor_Snow", "Floor_Snow", true)]
    public void Ground_kinds_match_by_name_inside_the_allowed_list(string allowed, string ground, bool fits)
    {
        var c = new CityFixture();
        // The extra ground lies around x = 20, apart from the city's own, so only its name decides
        // the result.
        c.Ground(ground, new Vector3(20f, 0f, 0f));
        HouseBuilding h = c.Place<HouseBuilding>(1, 1, 20.5f, 0.5f, lifted: true, setup: b => b.floorNamelst = allowed);
        // The ground's name must occur within the allowed text, not the reverse: "Floor_Water"
        // contains "Floor", but "Floor" does not contain "Floor_Water".
        Assert.Equal(fits, h.IsEnoughMesh());
        Assert.Equal(fits ? Building.FitColor : Building.NoFitColor, h.GetComponent<Outline>()!.color);
    }

    [Fact]
    public void Occupied_cells_and_the_ground_edge_make_a_building_red()
    {
        var c = new CityFixture();
        c.Place<HouseBuilding>(1, 1, 0.5f, 0.5f);
        HouseBuilding edited = c.Place<HouseBuilding>(2, 1, -0.5f, 0.5f, lifted: true);
        Assert.False(edited.IsEnoughMesh()); // its second cell is the placed house's
        // Centred at x = -1, it covers the cells at -1.5 and -0.5 in the next row, which are free.
        edited.transform.position = new Vector3(-1f, 0.02f, 1.5f);
        Assert.True(edited.IsEnoughMesh());
        // Centred at x = 5, it covers the cells at 4.5 and 5.5, and the ground ends at 5.
        edited.transform.position = new Vector3(4.5f + 0.5f, 0.02f, 1.5f);
        Assert.False(edited.IsEnoughMesh()); // half over the edge
    }

    [Fact]
    public void A_turned_three_by_two_tests_two_cells_along_x_and_three_along_z()
    {
        var c = new CityFixture();
        HouseBuilding h = c.Place<HouseBuilding>(3, 2, 0.5f, 0.5f, lifted: true);
        h.transform.rotation = MathUtil.Euler(0f, 90f, 0f);
        // After the quarter turn the centre (1, 1.5) covers x cells 0.5 and 1.5 and z cells 0.5,
        // 1.5 and 2.5.
        h.transform.position = new Vector3(1f, 0.02f, 1.5f);
        Assert.True(h.IsEnoughMesh());
        // Turning leaves width and length as they were, so code that needs the covered cells must
        // take the rotation into account.
        Assert.Equal((3, 2), (h.width, h.length));
        Near(new Vector3(0.5f, 0.02f, 0.5f), h.GetWorldMin());
        // A house two cells up along z blocks the turned footprint's third row, not a third column.
        c.Place<HouseBuilding>(1, 1, 0.5f, 2.5f);
        Assert.False(h.IsEnoughMesh());
    }

    [Fact]
    public void A_tap_selects_a_placed_building_only_when_nothing_else_is_edited()
    {
        var c = new CityFixture();
        HouseBuilding a = c.Place<HouseBuilding>(1, 1, 0.5f, 0.5f, setup: b => b.upgradeInfos = new[] { new UpgradeInfo(1, 1) });
        HouseBuilding b = c.Place<HouseBuilding>(1, 1, 2.5f, 0.5f);
        a.OnSimpleTap();
        Assert.Same(a, c.city.currentBuilding);
        Assert.True(a.isOpera);
        Assert.Equal(0.02f, a.transform.position.Y, 4);
        Assert.False(c.uiMain.activeSelf);
        Assert.True(c.uiOpera.activeSelf && c.uiOld.activeSelf && c.uiUpgrade.activeSelf);

        // The building being edited keeps the selection; a tap on another one is ignored until
        // that edit ends.
        b.OnSimpleTap();
        Assert.Same(a, c.city.currentBuilding);
        Assert.False(b.isOpera);
    }

    [Fact]
    public void A_drag_on_the_edited_building_moves_it_over_the_ground()
    {
        var c = new CityFixture();
        Camera cam = c.CameraAbove(new Vector3(0f, 0f, 0f));
        HouseBuilding h = c.Place<HouseBuilding>(1, 1, -4.5f, -4.5f, lifted: true);
        // The drag takes screen coordinates, so the wanted ground point is projected through the
        // camera first. The point (2.2, 1.7) then snaps to the cell centre (2.5, 1.5).
        Vector3 target = cam.WorldToScreenPoint(new Vector3(2.2f, 0f, 1.7f));
        h.OnDrag(new Vector2(target.X, target.Y));
        Near(new Vector3(2.5f, 0.02f, 1.5f), h.transform.position);

        // With isOpera off the same kind of drag must leave the building where it is.
        h.isOpera = false;
        Vector3 elsewhere = cam.WorldToScreenPoint(new Vector3(-3f, 0f, -3f));
        h.OnDrag(new Vector2(elsewhere.X, elsewhere.Y));
        Near(new Vector3(2.5f, 0.02f, 1.5f), h.transform.position);
    }
}
