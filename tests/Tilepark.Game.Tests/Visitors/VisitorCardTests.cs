/*
 * Tests what the visitor card says and how it opens and closes. The first two tests call the text
 * functions directly, one with a building made in an empty world, the other with bare joy values
 * and visitor numbers. The last drives a whole seeded game: it lets the crowd walk, pauses it,
 * finds a walker that a click would hit, and compares the card's text with what the simulation
 * reports for that visitor.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Headless;
using Tilepark.Game.Kernel;
using Tilepark.Game.Visitors;

namespace Tilepark.Game.Tests.Visitors;

public class VisitorCardTests
{
    [Theory]
    [InlineData(VisitorState.AtHome, false, "At home")]
    [InlineData(VisitorState.Going, false, "Going to Ice Cream")]
    [InlineData(VisitorState.Going, true, "Going to work at Ice Cream")]
    [InlineData(VisitorState.Inside, true, "Working at Ice Cream")]
    [InlineData(VisitorState.Inside, false, "Inside Ice Cream")]
    [InlineData(VisitorState.Queuing, false, "Waiting for Ice Cream")]
    [InlineData(VisitorState.Riding, false, "Riding Ice Cream")]
    [InlineData(VisitorState.GoingHome, true, "Going home")]
    public void The_card_says_where_a_visitor_is_going(VisitorState state, bool worker, string expected)
    {
        var world = new World();
        Building shop = world.CreateObject("shop").AddComponent<Building>();
        shop.buildingName = "Ice Cream";
        Assert.Equal(expected, VisitorTexts.Going(state, shop, worker));
        Assert.Equal("Lives at Ice Cream", VisitorTexts.Lives(shop));
        // A visitor with no house still gets a line: null gives the NoHome wording after the same
        // prefix.
        Assert.Equal("Lives at " + VisitorTexts.NoHome, VisitorTexts.Lives(null));
    }

    [Fact]
    public void A_thought_comes_from_the_joy_band_and_differs_between_visitors()
    {
        // The three joy values stand for one band each, and the second argument is the visitor's
        // number, which picks a text within the band.
        string[] glum = Enumerable.Range(0, 6).Select(i => VisitorTexts.Thought(0.5f, i)).ToArray();
        string[] fine = Enumerable.Range(0, 6).Select(i => VisitorTexts.Thought(0.8f, i)).ToArray();
        string[] glad = Enumerable.Range(0, 6).Select(i => VisitorTexts.Thought(1f, i)).ToArray();
        Assert.True(glum.Distinct().Count() > 1 && fine.Distinct().Count() > 1 && glad.Distinct().Count() > 1);
        // Each pair of bands is intersected, so a text shared by any two of them fails the test.
        Assert.Empty(glum.Intersect(fine).Concat(fine.Intersect(glad)).Concat(glum.Intersect(glad)));
        // Joy far below the glum sample still lands in the glum band, with the same pick for
        // visitor 3.
        Assert.Equal(VisitorTexts.Thought(0.5f, 3), VisitorTexts.Thought(-1f, 3));
    }

    [Fact]
    public void A_click_on_a_visitor_opens_their_card_and_escape_or_a_click_elsewhere_closes_it()
    {
        using var game = new GameDriver();
        CitySeeder.RegisterGrassCity(game.world, "seeded", 4, 4);
        game.Open("seeded");
        game.host.SeedCity(200);
        CitySeeder.MoveIn(game.world);
        game.Frames(300);
        // Pausing keeps the chosen walker in place, so the point worked out below still hits them
        // after the frames that the clicks and the key press take.
        game.world.timeScale = 0f;
        VisitorCrowd sim = game.Get<VisitorSystem>().sim;
        VisitorCard card = game.Get<VisitorCard>();
        Camera cam = game.world.mainCamera!;
        // A walker the click finds: on screen and nearest to its own middle.
        int who = Enumerable.Range(0, sim.count).First(i =>
        {
            CrowdMember m = sim.crowd.members[i];
            Vector3 s = cam.WorldToScreenPoint(m.position + new Vector3(0f, sim.crowd.looks[m.look].height * 0.5f, 0f));
            // The walker must be in front of the camera and well inside the view, and the picker
            // must return this same index, since a neighbour overlapping on screen would take the
            // click. If nobody qualifies, First throws and the test fails here.
            return m.visible && m.pose == CrowdPose.Walk && s.Z > 0f && s.X > 50f && s.X < 1230f && s.Y > 120f && s.Y < 560f
                && VisitorPicking.Nearest(sim.crowd, cam, new Vector2(s.X, s.Y), VisitorPicking.Radius) == i;
        });
        CrowdMember member = sim.crowd.members[who];
        Vector3 middle = member.position + new Vector3(0f, sim.crowd.looks[member.look].height * 0.5f, 0f);

        game.QuickClick(middle);

        Assert.True(card.shown);
        Assert.Equal(who, card.who);
        Assert.Equal(VisitorTexts.Lives(sim.HomeOf(who)), card.lives!.text);
        Assert.Equal(VisitorTexts.Going(sim.StateOf(who), sim.TargetOf(who), sim.IsWorker(who)), card.going!.text);
        // The visitor's joy isn't known here, so the thought may be any of those that numbers 0 to
        // 2 give in the three bands.
        Assert.Contains(card.thought!.text, Enumerable.Range(0, 3).SelectMany(k => new[] { VisitorTexts.Thought(0.5f, k), VisitorTexts.Thought(0.8f, k), VisitorTexts.Thought(1f, k) }));
        // The click belongs to the visitor alone: no building may be selected by it.
        Assert.Null(BuildController.instant!.currentBuilding);

        game.Press(KeyCode.Escape);
        Assert.False(card.shown);
        Assert.False(Overlays.Of(game.world).anyOpen);

        game.QuickClick(middle);
        Assert.True(card.shown);
        // Off to one side where nobody walks: the sky over the sea.
        game.QuickClick(new Vector2(640f, 715f));
        Assert.False(card.shown);
    }
}
