/*
 * Exercises ModeStack, where the mode on top sets the drag state and gesture handler the city
 * reports and is the one asked about Back, OK and Home. The city view lies at the bottom and stays
 * there, so a count of 1 means that nothing else runs. The fixture tests enter and leave modes by
 * hand; the last test plays a real scene, where the keys and the question box do it.
 */
using Tilepark.Engine;
using Tilepark.Game.Kernel;
using Tilepark.Game.Roads;

namespace Tilepark.Game.Tests.Kernel;

public class ModeStackTests
{
    /// <summary>
    /// Needs no members of its own: the tests only check that the city reports this very object.
    /// </summary>
    private sealed class Noting : IGestureHandler
    {
    }

    /// <summary>A mode that notes which of its keys were asked and takes only the ones it is told to.</summary>
    private sealed class Keyed : GameMode
    {
        public readonly List<string> asked = new();
        public bool takes = true;

        public Keyed(DragState state, IGestureHandler? gestures = null) : base(state, gestures)
        {
        }

        public override bool Back() => Note("back");

        public override bool Ok() => Note("ok");

        public override bool Home() => Note("home");

        /// <summary>
        /// Notes the key even when it is refused, so a test can tell a mode that was asked and said
        /// no from one that was not asked.
        /// </summary>
        private bool Note(string key)
        {
            asked.Add(key);
            return takes;
        }
    }

    /// <summary>
    /// The stack is looked up through the fixture's world, so it is the one this city reports from.
    /// </summary>
    private static (GameFixture f, BuildController city, ModeStack modes) City()
    {
        var f = new GameFixture();
        var city = f.AddCity("city");
        return (f, city, ModeStack.Of(f.world));
    }

    [Fact]
    public void Leaving_gives_the_screen_back_to_the_mode_beneath_and_the_city_reports_the_top_ones_state_and_handler()
    {
        (_, BuildController city, ModeStack modes) = City();
        var laying = new Noting();
        var road = new GameMode(DragState.ROAD, laying);
        var box = new GameMode(DragState.PANEL);
        Assert.Same(modes.cityView, modes.top);
        Assert.Equal((DragState.CAMERA, (IGestureHandler?)null), (city.dragState, city.mode));

        modes.Enter(road);
        Assert.Equal((DragState.ROAD, (IGestureHandler?)laying), (city.dragState, city.mode));
        modes.Enter(box);
        // The box has no handler, and the city reports none: the road's handler does not show
        // through from beneath.
        Assert.Equal((DragState.PANEL, (IGestureHandler?)null), (city.dragState, city.mode));
        modes.Exit(box);
        Assert.Equal((DragState.ROAD, (IGestureHandler?)laying), (city.dragState, city.mode));
        modes.Exit(road);
        Assert.Equal((DragState.CAMERA, (IGestureHandler?)null), (city.dragState, city.mode));
        Assert.Equal(1, modes.count);
    }

    [Fact]
    public void Ending_a_mode_under_another_takes_only_that_one_and_the_city_view_never_leaves()
    {
        (_, BuildController city, ModeStack modes) = City();
        var road = new GameMode(DragState.ROAD);
        var box = new GameMode(DragState.PANEL);
        modes.Enter(road);
        modes.Enter(box);

        modes.Exit(road);
        Assert.Same(box, modes.top);
        Assert.False(modes.IsRunning(road));
        // The two left are the city view and the box.
        Assert.Equal(2, modes.count);

        // Ending what is not running, or the city view itself, changes nothing.
        modes.Exit(road);
        modes.Exit(modes.cityView);
        modes.Enter(modes.cityView);
        Assert.Equal((2, DragState.PANEL), (modes.count, city.dragState));
        modes.Exit(box);
        Assert.Equal((1, DragState.CAMERA), (modes.count, city.dragState));
    }

    [Fact]
    public void A_mode_entered_again_moves_to_the_top_and_runs_once()
    {
        (_, _, ModeStack modes) = City();
        var road = new GameMode(DragState.ROAD);
        var view = new GameMode(DragState.VR);
        modes.Enter(road);
        modes.Enter(view);
        // Entering the mode that is already on top adds nothing; the next line then moves road up
        // from under it.
        modes.Enter(view);
        modes.Enter(road);
        // Four entries leave three modes: the city view, view and road, each once.
        Assert.Equal((3, road), (modes.count, modes.top));
        modes.Exit(road);
        Assert.Same(view, modes.top);
    }

    [Fact]
    public void Panels_share_one_mode_so_one_close_gives_back_what_they_covered()
    {
        (_, BuildController city, ModeStack modes) = City();
        var road = new GameMode(DragState.ROAD);
        modes.Enter(road);
        modes.SetPanel(true);
        // The second panel adds no entry, so the count is 3 (city view, road, panel) and a single
        // close uncovers the road.
        modes.SetPanel(true);
        Assert.Equal((3, DragState.PANEL), (modes.count, city.dragState));
        modes.SetPanel(false);
        Assert.Equal(DragState.ROAD, city.dragState);
        // A close with no panel open is harmless.
        modes.SetPanel(false);
        Assert.Same(road, modes.top);
    }

    [Theory]
    [InlineData("back")]
    [InlineData("ok")]
    [InlineData("home")]
    public void Back_OK_and_Home_go_to_the_top_mode_only_and_the_city_view_takes_none(string key)
    {
        (_, _, ModeStack modes) = City();
        // The method is picked before any mode is entered, yet each press asks the mode on top at
        // that moment.
        Func<bool> press = key switch
        {
            "back" => modes.Back,
            "ok" => modes.Ok,
            _ => modes.Home,
        };
        // Only the city view runs here, so the key is left for others to use.
        Assert.False(press());

        var below = new Keyed(DragState.ROAD);
        var above = new Keyed(DragState.PANEL) { takes = false };
        modes.Enter(below);
        modes.Enter(above);
        // The top mode's "no" is the answer: the key does not fall to the mode beneath.
        Assert.False(press());
        above.takes = true;
        Assert.True(press());
        // Asked twice: once when it refused and once when it took the key.
        Assert.Equal(new[] { key, key }, above.asked);
        Assert.Empty(below.asked);
    }

    [Fact]
    public void A_new_city_starts_in_the_city_view()
    {
        (GameFixture f, _, ModeStack modes) = City();
        modes.Enter(new GameMode(DragState.VR));
        // A second city in the same world resets the stack that is already held in modes, so the
        // VR mode is gone without an Exit.
        var next = f.AddCity("next city");
        Assert.Equal((1, DragState.CAMERA), (modes.count, next.dragState));
    }

    [Fact]
    public void In_the_city_the_back_key_answers_the_question_before_road_mode_and_OK_commits_only_once_the_box_is_gone()
    {
        using var game = new GameDriver().Open("scene1");
        BuildController city = BuildController.instant!;
        ModeStack modes = ModeStack.Of(game.world);
        game.Press(KeyCode.N);
        GameMode road = modes.top;
        Assert.Same(RoadController.instant!.roadMode, road);
        GameObject box = MycityController.instant!.tankuang!.gameObject;
        // Showing the box is enough to put its panel mode on top; the test enters no mode itself.
        box.SetActive(true);
        Assert.Equal(DragState.PANEL, city.dragState);

        game.Press(KeyCode.Return);
        // The question is on top and takes no OK: road mode is still waiting under it.
        Assert.True(box.activeSelf);
        Assert.True(modes.IsRunning(road));
        game.Press(KeyCode.Escape);
        Assert.False(box.activeSelf);
        Assert.Equal(DragState.ROAD, city.dragState);

        // Road mode is on top again, so the same key that did nothing under the box now ends it,
        // leaving the city view alone.
        game.Press(KeyCode.Return);
        Assert.Equal((1, DragState.CAMERA), (modes.count, city.dragState));
        Assert.True(city.uiMain!.activeSelf);
    }
}
