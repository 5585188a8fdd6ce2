/*
 * Drives the title scene's park list with clicks, keys and typed text, over an in-memory shelf
 * that holds Alpha, Beta and Gamma. Title puts the shelf into the world before it opens the start
 * scene, because without a shelf the scene has no ParkList. Tests then compare the list's state
 * with what the shelf recorded and with Config.nextScene. That field is static, so Title clears it
 * to keep an earlier game's choice from satisfying a check.
 */
using Tilepark.Engine;
using Tilepark.Game.Kernel;
using Tilepark.Game.Scenes;

namespace Tilepark.Game.Tests.Scenes;

public class ParkListTests
{
    private static readonly DateTime Now = new(2026, 7, 1, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>Three parks in memory; remembers what the title asked of it.</summary>
    private sealed class FakeShelf : IParkShelf
    {
        public readonly List<ParkInfo> parks = new();
        public readonly Dictionary<string, ParkSummary> summaries = new();
        public readonly List<string> opened = new();
        /// <summary>
        /// Null lets Open succeed; any other text makes it fail with that text as the reason.
        /// </summary>
        public string? refusal;

        public FakeShelf()
        {
            // The first four numbers come back in the row's figures as level, coins, buildings and
            // islands bought, so changing them changes the expected texts.
            Add("Alpha", 1, new ParkSummary(7, 12480, 46, 2, Now.AddHours(-1), null));
            Add("Beta", 2, new ParkSummary(3, 2300, 12, 0, Now.AddDays(-3), null));
            Add("Gamma", 3, new ParkSummary(11, 40210, 88, 1, Now.AddDays(-9), null));
            current = parks[0];
        }

        /// <summary>
        /// Summaries are keyed by folder, which Rename leaves alone, so a renamed park keeps its
        /// figures.
        /// </summary>
        private ParkInfo Add(string name, int n, ParkSummary summary)
        {
            var p = new ParkInfo(name, "f" + n, "/nowhere/f" + n, Now.AddDays(-20), summary.lastPlayedUtc);
            parks.Add(p);
            summaries[p.folder] = summary;
            return p;
        }

        public ParkInfo current { get; private set; }

        /// <summary>
        /// Returns a copy, so a list the title already holds does not change until it asks again.
        /// </summary>
        public IReadOnlyList<ParkInfo> List() => parks.ToList();

        public ParkSummary Summary(ParkInfo park) => summaries[park.folder];

        public bool Open(ParkInfo park, out string? why)
        {
            // The attempt is recorded before the refusal is looked at, so refused parks appear in
            // opened too, while current moves only on success.
            opened.Add(park.name);
            why = refusal;
            if (refusal != null)
            {
                return false;
            }
            current = park;
            return true;
        }

        public ParkInfo Create(string name)
        {
            Check(name, null);
            return Add(name, parks.Count + 1, new ParkSummary(1, 1000, 0, 0, Now, null));
        }

        public ParkInfo Rename(ParkInfo park, string newName)
        {
            Check(newName, park.folder);
            // The park is found by folder and replaced at the same index, so a rename does not
            // reorder the list.
            int i = parks.FindIndex(p => p.folder == park.folder);
            parks[i] = parks[i] with { name = newName };
            return parks[i];
        }

        public void Delete(ParkInfo park)
        {
            // The title has to refuse this case itself; a request that gets this far fails the
            // test.
            Assert.NotEqual(current.folder, park.folder);
            parks.RemoveAll(p => p.folder == park.folder);
        }

        /// <summary>
        /// A malformed name must be stopped before it reaches the shelf, so it fails the test here,
        /// while a taken name is an ordinary refusal. The except folder lets a park keep its own
        /// name or change only its case.
        /// </summary>
        private void Check(string name, string? except)
        {
            Assert.Null(ParkFolders.NameProblem(name));
            if (parks.Any(p => p.folder != except && string.Equals(p.name, name, StringComparison.OrdinalIgnoreCase)))
            {
                // ArgumentException appends the parameter's name to its message, but the tests
                // expect the dialog to show the sentence without it.
                throw new ArgumentException($"There is a park named \"{name}\" already.", nameof(name));
            }
        }
    }

    /// <summary>
    /// Each call starts a separate game that the caller must dispose, which is why tests calling it
    /// repeatedly hold several using variables.
    /// </summary>
    private static (GameDriver game, FakeShelf shelf, ParkList list) Title()
    {
        var game = new GameDriver();
        var shelf = new FakeShelf();
        ParkShelf.Put(game.world, shelf);
        game.Open(StartScene.Name);
        Config.nextScene = "";
        return (game, shelf, game.Get<ParkList>());
    }

    private static void Type(GameDriver game, string text)
    {
        game.world.input.TypeText(text);
        game.Frames(1);
    }

    /// <summary>
    /// Removes one character per key press, so n must be the length of the text to empty the field.
    /// </summary>
    private static void Erase(GameDriver game, int n)
    {
        for (int i = 0; i < n; i++)
        {
            game.Press(KeyCode.Backspace);
        }
    }

    [Fact]
    public void The_list_shows_each_park_with_its_figures_and_marks_the_one_being_played()
    {
        var (game, _, list) = Title();
        using GameDriver _ = game;
        ParkRow[] rows = list.rows;
        Assert.Equal(new[] { "Alpha", "Beta", "Gamma" }, rows.Take(3).Select(r => r.name.text));
        Assert.Equal("Level 7, 12480 coins, 46 buildings, 2 islands bought", rows[0].figures.text);
        Assert.Equal("Level 11, 40210 coins, 88 buildings, 1 islands bought", rows[2].figures.text);
        // The rest of the text depends on the current time and the local zone; the LastPlayed test
        // covers it.
        Assert.StartsWith("Last played", rows[1].played.text);
        Assert.Equal(new[] { true, false, false }, rows.Take(3).Select(r => r.current.gameObject.activeInHierarchy));
        // Rows are fixed controls, so with three parks the fourth is hidden rather than absent,
        // and a single page needs no page label.
        Assert.False(rows[3].button.gameObject.activeSelf);
        Assert.False(list.pageLabel.gameObject.activeSelf);
        Assert.All(rows.Take(3), r => Assert.False(r.picture.gameObject.activeSelf));
        Assert.Equal(0, list.chosen);
    }

    [Fact]
    public void Play_opens_the_chosen_park_then_goes_to_the_map_by_click_double_click_or_keys()
    {
        var (game, shelf, list) = Title();
        using GameDriver _ = game;
        game.Click(list.rows[1].button);
        Assert.Equal(1, list.chosen);
        // A single click only chooses; nothing is opened until Play, Return or a second tap.
        Assert.Empty(shelf.opened);
        game.Click("PlayButton");
        Assert.Equal(new[] { "Beta" }, shelf.opened);
        Assert.Equal(MenuScene.Name, Config.nextScene);

        (game, shelf, list) = Title();
        using GameDriver second = game;
        // From row 0, three presses stop at the last row, 2, instead of wrapping; Up then gives
        // row 1, so Return opens Beta.
        game.Press(KeyCode.Down);
        game.Press(KeyCode.Down);
        game.Press(KeyCode.Down);
        Assert.Equal(2, list.chosen);
        game.Press(KeyCode.Up);
        game.Press(KeyCode.Return);
        Assert.Equal(new[] { "Beta" }, shelf.opened);

        (game, shelf, list) = Title();
        using GameDriver third = game;
        game.Tap(list.rows[2].button.screenRect.center);
        game.Tap(list.rows[2].button.screenRect.center);
        Assert.Equal(new[] { "Gamma" }, shelf.opened);
    }

    [Fact]
    public void The_park_being_played_goes_on_without_being_opened_again_and_a_refusal_shows_its_reason()
    {
        var (game, shelf, list) = Title();
        using GameDriver _ = game;
        // Alpha is both current and chosen when the scene opens, so Play goes to the map without
        // asking the shelf.
        game.Click("PlayButton");
        Assert.Empty(shelf.opened);
        Assert.Equal(MenuScene.Name, Config.nextScene);

        Config.nextScene = "";
        game.Open(StartScene.Name);
        // Opening the scene again builds a new ParkList, so the earlier reference must be replaced
        // before it is used.
        list = game.Get<ParkList>();
        shelf.refusal = "Another game has this park open.";
        game.Click(list.rows[2].button);
        game.Click("PlayButton");
        Assert.Equal(new[] { "Gamma" }, shelf.opened);
        Assert.Equal("Another game has this park open.", list.note.text);
        Assert.Equal("", Config.nextScene);
    }

    /// <summary>
    /// The first two reasons must come from the title's side, since the shelf asserts that names
    /// are well formed. The third is the shelf's own refusal, and "beta" meets it because names are
    /// compared without regard to case.
    /// </summary>
    [Theory]
    [InlineData("", "A park needs a name.")]
    [InlineData(" Delta", "A park's name cannot start or end with a space.")]
    [InlineData("beta", "There is a park named \"beta\" already.")]
    public void New_park_refuses_a_bad_or_taken_name_with_its_reason_and_keeps_the_box(string name, string reason)
    {
        var (game, shelf, list) = Title();
        using GameDriver _ = game;
        game.Click("NewParkButton");
        Assert.True(list.dialog.gameObject.activeSelf);
        Type(game, name);
        game.Press(KeyCode.Return);
        Assert.Equal(reason, list.dialog.problem.text);
        Assert.True(list.dialog.gameObject.activeSelf);
        Assert.Equal(3, shelf.parks.Count);

        // Corrected, the name is taken and the new park is chosen.
        Erase(game, name.Length);
        Type(game, "Delta");
        game.Click("OkButton");
        Assert.False(list.dialog.gameObject.activeSelf);
        Assert.Equal("Delta", list.chosenPark!.name);
        Assert.Null(game.world.input.textFocus);
    }

    [Fact]
    public void Rename_starts_from_the_old_name_refuses_a_taken_one_and_escape_cancels()
    {
        var (game, shelf, list) = Title();
        using GameDriver _ = game;
        game.Click(list.rows[1].button);
        game.Click("RenameParkButton");
        Assert.Equal("Beta", list.dialog.field.text);
        Erase(game, 4);
        Type(game, "Gamma");
        game.Press(KeyCode.Return);
        Assert.Equal("There is a park named \"Gamma\" already.", list.dialog.problem.text);
        game.Press(KeyCode.Escape);
        Assert.False(list.dialog.gameObject.activeSelf);
        Assert.Equal("Beta", shelf.parks[1].name);

        game.Click("RenameParkButton");
        // The field opens with the old name and typing adds to its end, so "Beta" becomes "Beta
        // two" without erasing.
        Type(game, " two");
        game.Press(KeyCode.Return);
        Assert.False(list.dialog.gameObject.activeSelf);
        Assert.Equal("Beta two", list.rows[1].name.text);
        Assert.Equal(1, list.chosen);
    }

    [Fact]
    public void Delete_asks_first_and_is_refused_for_the_park_being_played()
    {
        var (game, shelf, list) = Title();
        using GameDriver _ = game;
        // Nothing has been clicked yet, so the choice is still Alpha, the park being played; the
        // refusal is a note and the question box stays closed.
        game.Click("DeleteParkButton");
        Assert.Equal("The park being played cannot be deleted.", list.note.text);
        Assert.False(list.box.gameObject.activeSelf);

        game.Click(list.rows[2].button);
        game.Press(KeyCode.Delete);
        Assert.True(list.box.gameObject.activeSelf);
        Assert.Equal("Delete Gamma? Its files are kept aside for 30 days.", list.box.label!.text);
        game.Click("No");
        game.Frames(1);
        Assert.Equal(3, shelf.parks.Count);

        game.Click("DeleteParkButton");
        game.Click("Yes");
        game.Frames(1);
        Assert.Equal(new[] { "Alpha", "Beta" }, shelf.parks.Select(p => p.name));
        Assert.Equal(new[] { "Alpha", "Beta" }, list.parks.Select(p => p.name));
        Assert.False(list.rows[2].button.gameObject.activeSelf);
    }

    [Fact]
    public void A_long_list_pages_and_the_keys_follow_the_choice_across_pages()
    {
        var (game, shelf, list) = Title();
        using GameDriver _ = game;
        // Three more parks make six. With four rows to a page, the second page holds the last two,
        // More 1 and More 2.
        for (int i = 0; i < 3; i++)
        {
            shelf.Create("More " + i);
        }
        // The parks were added directly on the shelf, so the list must be told to read it again.
        list.Refresh();
        Assert.Equal(2, list.pages);
        Assert.Equal("Page 1 of 2", list.pageLabel.text);
        Assert.False(list.previous.interactable);
        game.Click("NextPageButton");
        Assert.Equal(1, list.page);
        Assert.Equal(new[] { "More 1", "More 2" }, list.rows.Where(r => r.button.gameObject.activeSelf).Select(r => r.name.text));
        // Turning the page moved the choice to its first park, index 4; Up goes to index 3, More
        // 0, which brings page 0 back. Pages count from zero here but from one in the label.
        game.Press(KeyCode.Up);
        Assert.Equal(0, list.page);
        Assert.Equal("More 0", list.chosenPark!.name);
    }

    [Fact]
    public void Without_a_shelf_the_title_has_no_list()
    {
        using GameDriver game = new GameDriver().Open(StartScene.Name);
        Assert.Empty(game.world.FindObjectsOfType<ParkList>());
        // With no list to play from, the Play button carries BtnPlay instead.
        Assert.NotNull(game.Button("PlayButton").GetComponent<BtnPlay>());
        Assert.Contains(game.world.FindObjectsOfType<Label>(), l => l.text == "Build the park of your dreams");
    }

    [Theory]
    [InlineData(0, 30, "Last played today at {0:HH:mm}")]
    [InlineData(1, 0, "Last played yesterday at {0:HH:mm}")]
    [InlineData(40, 0, "Last played {0:yyyy-MM-dd HH:mm}")]
    public void Last_played_reads_in_local_time(int daysAgo, int minutesAgo, string shown)
    {
        // Local noon leaves room on both sides, so thirty minutes back is still today and one day
        // back is yesterday in any time zone.
        DateTime now = new DateTime(2026, 7, 1, 12, 0, 0, DateTimeKind.Local).ToUniversalTime();
        DateTime then = now.AddDays(-daysAgo).AddMinutes(-minutesAgo);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, shown, then.ToLocalTime()), ParkList.LastPlayed(then, now));
        // A default DateTime stands for a park that has never been played.
        Assert.Equal("Not played yet", ParkList.LastPlayed(default, now));
    }
}
