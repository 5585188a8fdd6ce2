/*
 * Stages each showcase kind in a headless game and checks the park that results, then checks that
 * an unknown kind is refused. Prepare runs before the scene opens and Stage only after a few
 * frames, and the checks wait two frames more so the staged park has settled.
 */
using Tilepark.Game.Headless;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tests.Headless;

public class ShowcaseTests
{
    [Theory]
    [InlineData("park", DragState.CAMERA)]
    [InlineData("placing", DragState.CAMERA)]
    [InlineData("ride", DragState.VR)]
    public void A_staged_park_stands_on_free_cells_and_opens_its_view(string kind, DragState state)
    {
        using var game = new GameDriver();
        Showcase.Prepare(game.world);
        game.Open("scene1").Frames(3);
        Showcase.Stage(game.world, kind);
        game.Frames(2);

        CityRegistry city = CityRegistry.Of(game.world);
        Assert.True(city.OfKind(BuildingKind.Road).Count >= 30, "the loop of road");
        Assert.True(city.OfKind(BuildingKind.House).Count >= 4 && city.OfKind(BuildingKind.Business).Count >= 5);
        foreach (Building b in city.buildings)
        {
            // A building still NEW is the one being placed and has no final cells yet, so only the
            // others must fit.
            if (b.stat != BuildingState.NEW)
            {
                Assert.Equal(Building.FitProblem.None, b.ExplainFit());
            }
        }
        Assert.Equal(state, BuildController.instant!.dragState);
        // The pattern is also false for null, so the other kinds may leave no current building.
        Assert.Equal(kind == "placing", BuildController.instant.currentBuilding is { stat: BuildingState.NEW });
    }

    [Fact]
    public void An_unknown_showcase_is_refused_with_the_known_ones()
    {
        using var game = new GameDriver();
        game.Open("scene1").Frames(2);
        var ex = Assert.Throws<ArgumentException>(() => Showcase.Stage(game.world, "fireworks"));
        Assert.Contains("park, placing, ride, street", ex.Message);
    }
}
