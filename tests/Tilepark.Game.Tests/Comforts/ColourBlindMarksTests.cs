/*
 * Plays through building and decorating with the mouse and compares the colours shown with the
 * palette chosen in Settings. One test places a house and previews a second on the same cell, in
 * both palettes, to see the outline, the marked cells and their crosses. The other switches to the
 * safe palette and taps a decoration to see the colours of its joy reach. Both go through the real
 * buttons, so the palette must be chosen before the preview or the tap.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.City;
using Tilepark.Game.Comforts;
using Tilepark.Game.Economy;
using Tilepark.Game.Kernel;
using static Tilepark.Game.Tests.Comforts.GuiClicks;

namespace Tilepark.Game.Tests.Comforts;

/// <summary>The placing marks and the joy reach in the usual and in the colour-blind safe palette, chosen in Settings.</summary>
public class ColourBlindMarksTests
{
    /// <summary>
    /// Both houses are dragged here: the cell is free for the first and taken for the second. The
    /// cell three units to its left has to be free as well, since the second house ends there.
    /// </summary>
    private static readonly Vector3 Cell = new(1.5f, 0f, -2.5f);

    /// <summary>
    /// The row's button shows the present state, so looking for "Off" also proves that the usual
    /// palette was active. Escape closes the screen again so that the clicks that follow reach the
    /// city.
    /// </summary>
    private static void ChooseSafe(GameDriver game)
    {
        game.Click("SettingsButton");
        ClickRow(game, "Colour-blind safe marks", "Off");
        Assert.Equal(1, game.world.settings.GetInt(GameSettings.ColourBlindMarks));
        game.Press(KeyCode.Escape);
    }

    /// <summary>
    /// Leaves the house unconfirmed, so the caller can look at its outline or press Confirm. The
    /// drag starts 0.3 above the building's base to take hold of the house and not the ground.
    /// </summary>
    private static Building Preview(GameDriver game, Vector3 onto)
    {
        game.Click("BuildButton");
        BtnBuild card = game.world.FindObjectsOfType<BtnBuild>().First(b => b.index == 21 && !b.isLock);
        game.Click(card);
        Building b = BuildController.instant!.currentBuilding!;
        game.Drag(b.transform.position + new Vector3(0f, 0.3f, 0f), onto);
        return b;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_house_over_a_taken_cell_is_outlined_and_its_cells_marked_in_the_chosen_palette_each_with_a_cross(bool safe)
    {
        using var game = new GameDriver();
        game.Open("scene1");
        if (safe)
        {
            ChooseSafe(game);
        }
        Building first = Preview(game, Cell);
        Assert.Equal(safe ? MarkPalette.SafeFits : Palette.Fits, first.GetComponent<Outline>()!.color);
        // Confirming makes the cell taken; without it the second preview would have nothing to
        // collide with.
        game.Click("Confirm");

        Building second = Preview(game, Cell);
        Assert.Equal(safe ? MarkPalette.SafeDoesNotFit : Palette.DoesNotFit, second.GetComponent<Outline>()!.color);
        FootprintMarks marks = game.Get<FootprintMarks>();
        // With no marks the loop below would pass without checking anything.
        Assert.True(marks.shown > 0);
        for (int i = 0; i < marks.shown; i++)
        {
            (MeshRenderer square, GameObject cross) = marks.Mark(i);
            Assert.Equal(safe ? MarkPalette.SafeCellInTheWay : Palette.CellInTheWay, square.color);
            // The cross lies on the marked cell, over its square and over what stands there, in a colour of its own.
            Assert.True(cross.activeInHierarchy);
            // Four decimal places are compared, since the positions are floats.
            Assert.Equal(square.transform.position.X, cross.transform.position.X, 4);
            Assert.Equal(square.transform.position.Z, cross.transform.position.Z, 4);
            Assert.True(cross.transform.position.Y > square.transform.position.Y + 0.2f);
            MeshRenderer[] bars = cross.GetComponentsInChildren<MeshRenderer>();
            Assert.Equal(2, bars.Length);
            Assert.All(bars, b => Assert.Equal(FootprintMarks.CrossColor, b.color));
        }
        // Moved onto free ground, the marks and their crosses go.
        game.Drag(second.transform.position + new Vector3(0f, 0.3f, 0f), Cell + new Vector3(-3f, 0f, 0f));
        // marks is the object fetched before the drag, so its count must follow the preview as it
        // moves.
        Assert.Equal(0, marks.shown);
        Assert.DoesNotContain(game.world.objects, o => o.name == "Cross" && o.activeInHierarchy);
    }

    [Fact]
    public void With_the_safe_palette_the_joy_reach_shows_in_its_own_colours()
    {
        using var game = new GameDriver();
        game.Open("views-demo");
        game.Frames(10);
        ChooseSafe(game);
        JoyReach reach = game.Get<JoyReach>();
        // Half the screen's width and height, the point from which the candidates are measured.
        var middle = new Vector2(game.world.screen.width, game.world.screen.height) / 2f;
        var reached = new List<Building>();
        // A decoration that reaches no building would light nothing, so those are left out. Of the
        // rest, the one drawn nearest the middle of the screen is taken, which keeps the tap well
        // inside the view.
        Decoration tree = CityRegistry.Of(game.world).decorations
            .Where(d => { reach.Measure(d, reached); return reached.Count > 0; })
            .MinBy(d => Vector2.Distance(game.OnScreen(d.transform.position), middle))!;
        game.Tap(tree.transform.position + new Vector3(0f, 0.3f, 0f));
        game.Frames(1);
        Assert.Same(tree, reach.showingFor);
        Assert.Equal(MarkPalette.SafeJoyReachDisc, reach.disc!.GetComponent<MeshRenderer>()!.color);
        // Assert.All passes on an empty list, so the lit buildings are first shown to exist.
        Assert.NotEmpty(reach.lit);
        Assert.All(reach.lit, b => Assert.Equal(MarkPalette.SafeJoyReachLit, b.GetComponent<Outline>()!.color));
    }
}
