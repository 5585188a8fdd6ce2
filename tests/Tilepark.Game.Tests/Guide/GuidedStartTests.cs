/*
 * Plays the opening of a park through the headless game and checks which step the guide is on and
 * which rectangle it rings after each player action. Start opens the game on a folder and clock
 * that outlive it, so calling it again after Quit acts as a restart from the save. The helpers
 * Card and Put work on the current game and need Start to have run first.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.City;
using Tilepark.Game.Economy;
using Tilepark.Game.Guide;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tests.Guide;

/// <summary>The guided start played through the real city: each hint rings the control the player uses next.</summary>
public class GuidedStartTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has its own folder,
    /// shared only by the games it starts itself.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("tilepark-guide").FullName;
    private readonly ManualClock _clock = new(new DateTime(2026, 7, 1, 10, 0, 0, DateTimeKind.Utc));
    private GameDriver _game = null!;

    public void Dispose()
    {
        // The game is closed before its data folder is deleted. The null check covers a test that
        // failed before Start made a game.
        _game?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Replaces the running game, so a GuidedStart or building fetched earlier belongs to a
    /// disposed world. Tests that carry progress over call Quit first, since that saves.
    /// </summary>
    private GuidedStart Start()
    {
        _game?.Dispose();
        _game = new GameDriver(_folder, _clock).Open("scene1");
        return _game.Get<GuidedStart>();
    }

    private void AssertRings(GuidedStart guide, Widget widget)
    {
        Assert.True(guide.showing);
        // The target is nullable; NotNull unwraps it, and the ring must then match the widget's
        // rectangle exactly.
        Rect ring = Assert.NotNull(guide.target);
        Assert.Equal(widget.screenRect, ring);
    }

    private BtnBuild Card(int index) => _game.world.FindObjectsOfType<BtnBuild>().First(b => b.index == index && !b.isLock);

    /// <summary>Picks a card, moves its preview to a free cell with a click and confirms it.</summary>
    private T Put<T>(int card, Vector3 at) where T : Building
    {
        _game.Click("BuildButton");
        _game.Click(Card(card));
        _game.Tap(at, mouse: true);
        _game.Click("Confirm");
        // Leaving out the NEW state skips a building that is still only a preview. The position is
        // matched within 1 unit, and Single throws if no building or more than one fits.
        return _game.world.FindObjectsOfType<T>().Single(b => b.stat != BuildingState.NEW && Vector3.Distance(b.transform.position, at) < 1f);
    }

    [Fact]
    public void The_hints_follow_the_first_house_the_first_coin_and_the_first_road()
    {
        GuidedStart guide = Start();
        Assert.Equal(GuideStep.Build, guide.step);
        AssertRings(guide, _game.Button("BuildButton"));

        _game.Click("BuildButton");
        Assert.Equal(GuideStep.Card, guide.step);
        AssertRings(guide, Card(21).GetComponent<Button>()!);

        // Closing the catalogue goes back a hint; opening it again comes forward.
        _game.Press(KeyCode.Escape);
        Assert.Equal(GuideStep.Build, guide.step);
        _game.Click("BuildButton");

        _game.Click(Card(21));
        Assert.Equal(GuideStep.Ground, guide.step);
        Assert.NotNull(guide.target);

        _game.Tap(new Vector3(3.5f, 0f, -3.5f), mouse: true);
        Assert.Equal(GuideStep.Ok, guide.step);
        AssertRings(guide, _game.Button("Confirm"));

        _game.Click("Confirm");
        Assert.Equal(GuideStep.Coin, guide.step);
        // The step is stored as an int as soon as it is reached, and a restart reads it back.
        Assert.Equal(GuideStep.Coin, (GuideStep)_game.world.settings.GetInt(GuidedStart.Key));

        // A shop with staff fills and shows its coin; the hint rings the coin until it is clicked.
        AssertRings(guide, _game.Button("BuildButton"));
        _game.Click("BuildButton");
        _game.Click(Card(0));
        // The step stays at Coin while the ring moves from the build button to Confirm, which is
        // ringed here even before the tap moves the preview.
        AssertRings(guide, _game.Button("Confirm"));
        _game.Tap(new Vector3(-2.5f, 0f, -3.5f), mouse: true);
        _game.Click("Confirm");
        BusinessBuilding stand = _game.Get<BusinessBuilding>();
        Assert.Equal(GuideStep.Coin, guide.step);
        // Each round advances the clock by 30 and then runs 60 frames, two seconds of game time,
        // so the stand can act on the new time. It stops once the coin is active, or after 40
        // rounds, so a stand that never fills fails the test instead of hanging it.
        for (int i = 0; i < 40 && !stand.goldObj!.activeInHierarchy; i++)
        {
            _clock.Advance(30);
            _game.Frames(60);
        }
        Assert.True(stand.goldObj!.activeInHierarchy, "The stand never filled.");
        Assert.Equal(GuideStep.Coin, guide.step);
        Assert.NotNull(guide.target);
        // The coin is an object in the scene, not a widget with a rectangle to compare, so its
        // projected position has to fall inside the ring.
        Assert.True(guide.target!.Value.Contains(_game.OnScreen(stand.goldObj.transform.position)));
        _game.Tap(stand.goldObj.transform.position, mouse: true);
        Assert.Equal(GuideStep.Road, guide.step);
        AssertRings(guide, _game.Button("RoadButton"));

        _game.Click("RoadButton");
        _game.Tap(new Vector3(0.5f, 0f, -1.5f), mouse: true);
        _game.Click("ConfirmRoads");
        Assert.Equal(GuideStep.Done, guide.step);
        Assert.False(guide.showing);
    }

    [Fact]
    public void A_dismissed_guide_stays_gone_after_a_restart_and_a_played_park_never_shows_one()
    {
        GuidedStart guide = Start();
        Assert.True(guide.showing);
        _game.Click("GuideClose");
        Assert.False(guide.showing);
        _game.Quit();
        Assert.False(Start().showing);

        // A park with a house in it, and no guide stored: a player from before the guide.
        _game.world.settings.DeleteKey(GuidedStart.Key);
        Put<HouseBuilding>(21, new Vector3(3.5f, 0f, -3.5f));
        _game.Quit();
        // Fetched again because the earlier guide belonged to the game that Start has just
        // disposed.
        guide = Start();
        Assert.False(guide.showing);
        Assert.Equal(GuideStep.Done, guide.step);
    }

    [Fact]
    public void A_restart_in_the_middle_carries_on_from_the_step_reached_and_the_house_counts_down_in_seconds()
    {
        Start();
        HouseBuilding house = Put<HouseBuilding>(21, new Vector3(3.5f, 0f, -3.5f));
        // Its countdown keeps the clock reading the rules read and is drawn with its unit.
        _game.Frames(2);
        Assert.Matches(@"^\d\d$", house.textTime!.text);
        // Drops leading zeros but keeps one digit: "07" gives "7 s", and "00" is trimmed to
        // nothing and padded back to "0 s".
        Assert.Equal(house.textTime.text.TrimStart('0').PadLeft(1, '0') + " s", house.textTime.shownText);
        _game.Quit();
        GuidedStart guide = Start();
        // Placing the house took the first game to Coin, so a guide that began again would report
        // Build here.
        Assert.Equal(GuideStep.Coin, guide.step);
        Assert.True(guide.showing);
    }
}
