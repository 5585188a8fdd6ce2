/*
 * Plays the game through GameDriver and gathers the texts it shows into one sorted set, which is
 * then looked up in the language tables. The tests call Collect after their steps, because a text
 * may be on the screen only for a moment, and AssertCovered last. Buttons are remembered by name
 * and index, not by reference, because the scene is opened again between presses.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.City;
using Tilepark.Game.Guide;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tests.Kernel;

/// <summary>
/// Every text a player can meet has words in every shipped language: the scenes are played
/// through their buttons (each one, and each one a first press brings up) and every drawn label,
/// 3D text and GUI text, with the queued messages, is looked up in each table.
/// </summary>
public sealed class LanguageCoverageTests
{
    /// <summary>Buttons that leave the game or the scene's world rather than show something.</summary>
    private static readonly HashSet<string> NotPressed = new() { "QuitButton" };

    [Theory]
    [InlineData("start")]
    [InlineData("start-parks-demo")]
    [InlineData("main")]
    [InlineData("scene1")]
    [InlineData("summer")]
    [InlineData("winter")]
    public void Every_text_a_scene_shows_is_in_every_table(string scene)
    {
        var seen = new SortedSet<string>(StringComparer.Ordinal);
        using var game = new GameDriver();
        Open(game, scene);
        Collect(game, seen);
        List<(string name, int index)> first = VisibleButtons(game);
        foreach ((string name, int index) a in first)
        {
            // Each press starts from a freshly opened scene, so what an earlier button opened or
            // closed cannot hide this one.
            Open(game, scene);
            Press(game, a, seen);
            // Pairs are compared, not names alone: if ("Close", 0) was there at first, a second
            // "Close" brought up by the press is ("Close", 1) and still counts as new.
            var before = new HashSet<(string, int)>(first);
            foreach ((string name, int index) b in VisibleButtons(game).Where(b => !before.Contains(b)))
            {
                // The second button exists only in the state the first press left, so that state
                // is built again before each b.
                Open(game, scene);
                Press(game, a, seen);
                Press(game, b, seen);
            }
        }
        AssertCovered(seen);
    }

    [Fact]
    public void The_panels_of_the_keys_show_words_in_every_table()
    {
        var seen = new SortedSet<string>(StringComparer.Ordinal);
        using var game = new GameDriver();
        Open(game, "scene1");
        foreach (KeyCode key in new[] { KeyCode.F1, KeyCode.F2, KeyCode.F3, KeyCode.P, KeyCode.F10 })
        {
            game.Press(key);
            game.Frames(3);
            Collect(game, seen);
            // The panel is closed before the next key, so that each key is pressed from the plain
            // scene.
            game.Press(KeyCode.Escape);
            game.Frames(2);
        }
        game.Click("SettingsButton");
        game.Frames(2);
        Collect(game, seen);
        Comforts.GuiClicks.ClickButton(game, "Key bindings");
        Collect(game, seen);
        AssertCovered(seen);
    }

    [Fact]
    public void Placing_each_first_building_and_its_info_card_and_a_plot_question_show_words_in_every_table()
    {
        var seen = new SortedSet<string>(StringComparer.Ordinal);
        using var game = new GameDriver();
        // The guided start would steer this run's clicks; its own hints are covered by the scenes' run.
        game.world.settings.SetInt(GuidedStart.Key, (int)GuideStep.Done);
        Open(game, "scene1");
        Vector3[] spots = { new(-2.5f, 0f, 1.5f), new(1.5f, 0f, 1.5f), new(1.5f, 0f, -2.5f), new(-2.5f, 0f, -2.5f) };
        int placed = 0;
        foreach (string panel in new[] { "BuildButton", "DecorateButton" })
        {
            game.Click(panel);
            // Indexes are kept, not the cards: the panel is closed and opened again for each
            // building, and the card is looked up afresh by its index.
            int[] open = game.world.FindObjectsOfType<BtnBuild>().Where(b => !b.isLock && b.isActiveAndEnabled).Select(b => b.index).ToArray();
            game.Press(KeyCode.Escape);
            foreach (int index in open)
            {
                game.Click(panel);
                game.Click(game.world.FindObjectsOfType<BtnBuild>().First(b => b.index == index && b.isActiveAndEnabled));
                Collect(game, seen);
                // Taken before Confirm, while the building is still the current one; the tap on
                // the placed building below needs it.
                Building b = game.Get<BuildController>().currentBuilding!;
                // The spots are used in turn across both panels: the fifth building has placed at
                // 4, and 4 % 4 leads back to the first spot.
                Vector3 spot = spots[placed++ % spots.Length];
                game.Drag(b.transform.position + new Vector3(0f, 0.3f, 0f), spot);
                Collect(game, seen);
                game.Click("Confirm");
                Collect(game, seen);
                game.Frames(40);
                game.Tap(b.transform.position + new Vector3(0f, 0.4f, 0f));
                game.Frames(3);
                Collect(game, seen);
                // Not every info card has a visible upgrade button, so this step is taken only
                // where there is one.
                if (game.world.FindObjectsOfType<Button>().FirstOrDefault(u => u.name == "Upgrade" && u.isVisible) is { } upgrade)
                {
                    game.Click(upgrade);
                    game.Frames(3);
                    Collect(game, seen);
                }
                game.Press(KeyCode.Escape);
                game.Frames(2);
            }
        }
        // With no open cards the loops would do nothing and the test would pass without having
        // looked at a building.
        Assert.True(placed >= 3, "Fewer catalogue cards were open than a new park has.");
        Vector2 centre = new(game.world.screen.width / 2f, game.world.screen.height / 2f);
        // The plot nearest the middle of the screen is picked, as the tap goes through the screen
        // and has to land on it.
        FloorLocker plot = game.world.FindObjectsOfType<FloorLocker>().MinBy(p => Vector2.Distance(game.OnScreen(p.transform.position), centre))!;
        game.Tap(plot.transform.position);
        game.Frames(3);
        Collect(game, seen);
        // Proves that the tap brought up the question; a tap that missed would leave its text out
        // of the set and the coverage check would still pass.
        Assert.Contains(seen, t => t.StartsWith("Is You Want Un Lock", StringComparison.Ordinal));
        AssertCovered(seen);
    }

    private static void Open(GameDriver game, string scene)
    {
        game.Open(scene);
        game.Frames(5);
    }

    /// <summary>
    /// Finds the button again in the scene as it is now. The filter must agree with the one in
    /// VisibleButtons, or the index would point to another button of the same name.
    /// </summary>
    private static void Press(GameDriver game, (string name, int index) button, SortedSet<string> seen)
    {
        Button[] named = game.world.FindObjectsOfType<Button>().Where(b => b.name == button.name && b.isVisible && b.interactable).ToArray();
        // A reopened scene may show fewer buttons of this name than when the list was made; the
        // press is then skipped.
        if (button.index >= named.Length)
        {
            return;
        }
        game.Click(named[button.index]);
        // Read at once and again ten frames later, to catch both a text that soon goes and one
        // that comes late.
        Collect(game, seen);
        game.Frames(10);
        Collect(game, seen);
    }

    /// <summary>
    /// Numbers the buttons within each name: two visible "Close" buttons give ("Close", 0) and
    /// ("Close", 1). The result is a finished list, so callers can reopen the scene while walking
    /// it.
    /// </summary>
    private static List<(string name, int index)> VisibleButtons(GameDriver game) =>
        game.world.FindObjectsOfType<Button>()
            .Where(b => b.isVisible && b.interactable && !NotPressed.Contains(b.name))
            .GroupBy(b => b.name)
            .SelectMany(g => g.Select((_, i) => (g.Key, i)))
            .ToList();

    /// <summary>What is on the screen now, and what waits to come on it.</summary>
    private static void Collect(GameDriver game, SortedSet<string> seen)
    {
        World world = game.world;
        var widgets = new List<Widget>();
        world.ui.GetDrawList(widgets);
        foreach (Widget w in widgets)
        {
            // A park's name is the player's: it has no entry and is drawn as it is.
            if (w is Label { asTyped: false } l)
            {
                seen.Add(l.text);
            }
        }
        foreach (TextMesh t in world.FindObjectsOfType<TextMesh>())
        {
            if (t.gameObject.activeInHierarchy)
            {
                seen.Add(t.text);
            }
        }
        foreach (GuiItem i in world.ui.gui.items)
        {
            seen.Add(i.text);
        }
        // Messages still waiting in the queue are taken too, so the test need not run until each
        // has had its turn.
        foreach (string m in LabelShortMessage.messages)
        {
            seen.Add(m);
        }
    }

    private static void AssertCovered(IEnumerable<string> seen)
    {
        // Gaps are gathered over all tables before the assert, so one failing run lists everything
        // there is to add.
        var missing = new List<string>();
        foreach (LanguageTable table in LanguageTable.LoadAll())
        {
            foreach (string text in seen.Where(t => !table.Covers(t)))
            {
                missing.Add($"{table.code}: {Escape(text)}");
            }
        }
        Assert.True(missing.Count == 0, "Texts with no entry in a language table (add <t s=\"...\"> to Resources/lang.CODE.xml):\n" + string.Join("\n", missing));
    }

    /// <summary>
    /// Keeps a text with line breaks on one line of the failure message.
    /// </summary>
    private static string Escape(string text) => text.Replace("\n", "\\n", StringComparison.Ordinal);
}
