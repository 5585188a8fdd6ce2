/*
 * Shows the saved parks on the title screen and carries out what the player asks of them through
 * the shelf. ParkList holds the parks last read and one chosen index; the page is worked out from
 * that index, so every move goes through Choose or Refresh, and both end in ShowPage, which
 * refills the rows. Clicks arrive from ParkRow by row number and keys in Update, which stands
 * still while a dialog is up. Create, rename and delete change the shelf first and then call
 * Refresh, as the list is not updated in place. ParkPictures supplies the row images and remembers
 * them by file.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Scenes;

/// <summary>
/// The parks on the title screen: a page of rows (picture, name, figures, last played), the
/// buttons that play, make, rename and delete them, and the keys for the same. Built only where
/// the host has put a shelf in the world.
/// </summary>
public sealed class ParkList : Component
{
    /// <summary>
    /// The layout depends on this number: rows are 92 apart, so the fourth ends 374 below the
    /// panel's top, just above the note at 380. More rows need a taller panel and a lower note.
    /// </summary>
    public const int RowsPerPage = 4;

    /// <summary>
    /// Has to be set before Refresh, which reads it at once.
    /// </summary>
    public IParkShelf shelf = null!;
    public string nextScene = MenuScene.Name;

    /// <summary>The parks as last read from the shelf, the one played last first.</summary>
    public IReadOnlyList<ParkInfo> parks => _parks;

    /// <summary>The index of the chosen park in <see cref="parks"/>.</summary>
    public int chosen { get; private set; }

    /// <summary>
    /// Follows from the chosen index and is not stored, so the chosen park is on the page shown.
    /// Index 5 gives page 1, counted from 0.
    /// </summary>
    public int page => chosen / RowsPerPage;

    /// <summary>
    /// Rounds up: 9 parks give (9 + 3) / 4 = 3 pages. An empty list still counts as one page, which
    /// keeps TurnPage's clamp range valid.
    /// </summary>
    public int pages => Math.Max(1, (_parks.Count + RowsPerPage - 1) / RowsPerPage);

    /// <summary>
    /// Null when the list is empty, since chosen then rests at 0; callers check for that.
    /// </summary>
    public ParkInfo? chosenPark => chosen < _parks.Count ? _parks[chosen] : null;

    internal readonly ParkRow[] rows = new ParkRow[RowsPerPage];
    internal Label note = null!;
    internal Label pageLabel = null!;
    internal Button previous = null!, next = null!;
    internal NameDialog dialog = null!;
    internal Tankuang box = null!;

    /// <summary>
    /// Replaced as a whole by Refresh, after which an index from before may mean another park.
    /// </summary>
    private List<ParkInfo> _parks = new();
    /// <summary>
    /// The row of the last single click, or -1 when the next click has to start a new pair.
    /// </summary>
    private int _lastClickedRow = -1;
    /// <summary>
    /// Starting at negative infinity makes the first click's gap endless, so it cannot count as a
    /// second one.
    /// </summary>
    private float _lastClickTime = float.NegativeInfinity;

    /// <summary>Builds the list on the title's canvas; the caller has checked there is a shelf.</summary>
    public static ParkList Build(World world, Transform canvas, IParkShelf shelf)
    {
        GameObject holder = world.CreateObject("Parks", canvas);
        var list = new ParkList { shelf = shelf };
        Sprite panel = Ui.Panel(holder.transform, "ParksPanel", Ui.PanelDark.WithAlpha(0.96f), 16f)
            .At(Ui.TopCenter, new Vector2(0.5f, 1f), new Vector2(0f, -112f), new Vector2(1040f, 500f));
        for (int i = 0; i < RowsPerPage; i++)
        {
            // Each row gets the list itself, to report its clicks to RowClicked.
            list.rows[i] = ParkRow.Build(panel.transform, i, list);
        }
        list.note = Ui.Text(panel.transform, "ParkNote", "", 22f, Palette.Butter, TextAlign.Center, bold: true)
            .At(Ui.TopCenter, new Vector2(0.5f, 1f), new Vector2(0f, -380f), new Vector2(1000f, 34f));

        Ui.Button(panel.transform, "NewParkButton", "New park", Ui.Green, list.AskNew, 22f)
            .At(Ui.BottomLeft, Vector2.Zero, new Vector2(14f, 14f), new Vector2(170f, 56f));
        Ui.Button(panel.transform, "RenameParkButton", "Rename", Ui.Blue, list.AskRename, 22f)
            .At(Ui.BottomLeft, Vector2.Zero, new Vector2(196f, 14f), new Vector2(150f, 56f));
        Ui.Button(panel.transform, "DeleteParkButton", "Delete park", Ui.Red, list.AskDelete, 22f)
            .At(Ui.BottomLeft, Vector2.Zero, new Vector2(358f, 14f), new Vector2(170f, 56f));
        // The page controls are laid out from the right edge: this button covers 14 to 78, the
        // label 86 to 266 and the back button 274 to 338. A change to one width moves the others.
        list.next = Ui.Button(panel.transform, "NextPageButton", ">", Ui.Blue, () => list.TurnPage(1), 26f)
            .At(Ui.BottomRight, new Vector2(1f, 0f), new Vector2(-14f, 14f), new Vector2(64f, 56f));
        list.pageLabel = Ui.Text(panel.transform, "PageLabel", "", 22f, Palette.White, TextAlign.Center, bold: true)
            .At(Ui.BottomRight, new Vector2(1f, 0f), new Vector2(-86f, 14f), new Vector2(180f, 56f));
        list.previous = Ui.Button(panel.transform, "PreviousPageButton", "<", Ui.Blue, () => list.TurnPage(-1), 26f)
            .At(Ui.BottomRight, new Vector2(1f, 0f), new Vector2(-274f, 14f), new Vector2(64f, 56f));

        Button play = Ui.Button(canvas, "PlayButton", "Play", Ui.Orange, list.Play, 32f)
            .At(Ui.BottomCenter, new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(300f, 76f));
        play.gameObject.name = "PlayButton";

        // The dialogs have a canvas of their own with a higher sort order, so that they lie over
        // the list.
        GameObject dialogCanvas = Ui.Canvas(world, "ParkDialogs", sortOrder: 20);
        list.dialog = NameDialog.Build(world, dialogCanvas.transform);
        list.box = Hud.BuildBox(world, dialogCanvas.transform, null);
        // Added once the dialog and the box are set, because Update asks both of them through
        // Busy.
        holder.AddComponent(list);
        // Comes last, since it fills the rows, the page label and the page buttons made above.
        list.Refresh();
        return list;
    }

    /// <summary>Reads the parks again and shows the page of the chosen one; the current park is chosen when none is named.</summary>
    public void Refresh(string? choose = null)
    {
        // The choice is remembered by folder and not by index, because the order can change
        // between two reads. A named folder wins, then the park chosen so far, then the one being
        // played.
        string? keep = choose ?? chosenPark?.folder ?? shelf.current.folder;
        _parks = new List<ParkInfo>(shelf.List());
        int at = _parks.FindIndex(p => p.folder == keep);
        // When the folder is gone, the choice stays at the same place in the list or moves to the
        // new end: with index 4 chosen and four parks left, it becomes 3. For an empty list it
        // becomes 0.
        chosen = at >= 0 ? at : Math.Clamp(chosen, 0, Math.Max(0, _parks.Count - 1));
        ShowPage();
    }

    public void Choose(int index)
    {
        // An index outside the list changes nothing. The Down key on an empty list asks for -1 and
        // ends here.
        if (index < 0 || index >= _parks.Count)
        {
            return;
        }
        chosen = index;
        ShowPage();
    }

    /// <summary>Opens the chosen park, where it is not the one being played, and goes on to the island map.</summary>
    public void Play()
    {
        ParkInfo? park = chosenPark;
        if (park == null)
        {
            return;
        }
        // The park being played is already open, so it goes straight to the map without a call to
        // the shelf.
        if (park.folder != shelf.current.folder)
        {
            string? refusal;
            bool opened;
            try
            {
                opened = shelf.Open(park, out refusal);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                // A failure of the file system is handled like a refusal: the player stays on the
                // title and reads the reason in the note.
                opened = false;
                refusal = ex.Message;
            }
            if (!opened)
            {
                Say(refusal ?? "This park cannot be opened now.");
                return;
            }
        }
        SceneChange.LoadLevel(nextScene);
    }

    public void AskNew()
    {
        if (Busy())
        {
            return;
        }
        dialog.Ask("Name of the new park", "", name =>
        {
            // If this throws one of the kinds the dialog catches, such as for a taken name, the
            // two lines after it do not run and the box stays up with the reason.
            ParkInfo made = shelf.Create(name);
            // Refreshing with the new folder chooses the new park and turns to its page.
            Refresh(made.folder);
            Say("Park made: {s}".Replace("{s}", made.name, StringComparison.Ordinal));
        });
    }

    public void AskRename()
    {
        // Taken now and used by the function below, so the answer applies to the park named in the
        // question.
        ParkInfo? park = chosenPark;
        if (park == null || Busy())
        {
            return;
        }
        dialog.Ask("New name for {s}".Replace("{s}", park.name, StringComparison.Ordinal), park.name, name =>
        {
            ParkInfo renamed = shelf.Rename(park, name);
            // Uses the folder of the returned park, since the one held from before the rename may
            // no longer match.
            Refresh(renamed.folder);
        });
    }

    public void AskDelete()
    {
        ParkInfo? park = chosenPark;
        if (park == null || Busy())
        {
            return;
        }
        // Checked before the question is asked, so the player is not asked to confirm something
        // that will be refused.
        if (park.folder == shelf.current.folder)
        {
            Say("The park being played cannot be deleted.");
            return;
        }
        // A coroutine, because the answer in the box comes frames later.
        StartCoroutine(Delete(park));
    }

    private IEnumerator Delete(ParkInfo park)
    {
        var question = new TBool("Delete {s}? Its files are kept aside for 30 days.".Replace("{s}", park.name, StringComparison.Ordinal));
        // Waits until the box is done; the answer is then in the question object. The wait stands
        // outside the try below, as C# does not allow a yield in a try block that has a catch.
        yield return box.MsgBox(question);
        if (!question.isYes)
        {
            yield break;
        }
        try
        {
            shelf.Delete(park);
            Say("Deleted: {s}".Replace("{s}", park.name, StringComparison.Ordinal));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            Say(NameDialog.Reason(ex));
        }
        // Runs after a failure too, so the list shows what the shelf really holds. After a
        // deletion the folder is not found and Refresh picks a neighbour.
        Refresh();
    }

    public void TurnPage(int by)
    {
        // Clamping makes a turn past either end come out as the same page, and then the chosen
        // park is left as it was.
        int to = Math.Clamp(page + by, 0, pages - 1);
        if (to != page)
        {
            // Turning a page means choosing its first park, because the page follows from the
            // choice.
            Choose(to * RowsPerPage);
        }
    }

    /// <summary>A row was clicked: it is chosen; a second click on it soon after plays it.</summary>
    internal void RowClicked(int row)
    {
        // Rows count from the top of the page: row 1 on page 2 is index 9.
        int index = page * RowsPerPage + row;
        float now = World.time.realtimeSinceStartup;
        // The index must match as well as the row, because after a page turn or a refresh the same
        // row can hold another park.
        bool twice = row == _lastClickedRow && index == chosen && now - _lastClickTime <= world!.ui.doubleClickSeconds;
        // A pair is used up once it has played, so a third quick click starts a new pair.
        _lastClickedRow = twice ? -1 : row;
        _lastClickTime = now;
        Choose(index);
        if (twice)
        {
            Play();
        }
    }

    protected override void Update()
    {
        // Without this, Return or Delete pressed in a dialog could also act on the list behind it.
        if (Busy())
        {
            return;
        }
        Engine.Input input = World.input;
        // The chain of else branches allows one action per frame, with the earlier key winning.
        if (input.UseKeyDown(KeyCode.Up))
        {
            // Stops at the first park and does not wrap round. Passing the edge of a page turns
            // it, as the page follows the choice.
            Choose(Math.Max(0, chosen - 1));
        }
        else if (input.UseKeyDown(KeyCode.Down))
        {
            Choose(Math.Min(_parks.Count - 1, chosen + 1));
        }
        else if (input.UseKeyDown(KeyCode.PageUp))
        {
            TurnPage(-1);
        }
        else if (input.UseKeyDown(KeyCode.PageDown))
        {
            TurnPage(1);
        }
        else if (input.UseKeyDown(KeyCode.Return))
        {
            Play();
        }
        else if (input.UseKeyDown(KeyCode.Delete))
        {
            AskDelete();
        }
    }

    /// <summary>A dialog, the question box or an overlay (settings, help) has the keys.</summary>
    private bool Busy() =>
        dialog.gameObject.activeSelf || box.gameObject.activeSelf || World.input.textFocus != null || Overlays.Of(World).anyOpen;

    /// <summary>A note under the list that stays until the next one, long enough to read a reason.</summary>
    internal void Say(string text) => note.text = text;

    private void ShowPage()
    {
        int first = page * RowsPerPage;
        // Goes over all the rows, also those past the end of the list, so that a short last page
        // hides what the page before left there. With 9 parks, the last page fills one row and
        // hides three.
        for (int i = 0; i < RowsPerPage; i++)
        {
            int index = first + i;
            ParkInfo? park = index < _parks.Count ? _parks[index] : null;
            // Summaries are asked for again at each call, for the parks on this page and not for
            // the whole list.
            rows[i].Show(park, park != null ? SummaryOf(park) : null, index == chosen, park != null && park.folder == shelf.current.folder);
        }
        pageLabel.text = string.Create(CultureInfo.InvariantCulture, $"Page {page + 1} of {pages}");
        previous.interactable = page > 0;
        next.interactable = page < pages - 1;
        // With a single page there is nothing to turn, so the label and both buttons disappear.
        pageLabel.gameObject.SetActive(pages > 1);
        previous.gameObject.SetActive(pages > 1);
        next.gameObject.SetActive(pages > 1);
    }

    private ParkSummary? SummaryOf(ParkInfo park)
    {
        try
        {
            return shelf.Summary(park);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or FormatException or ArgumentException)
        {
            // A park whose values do not read is still listed, so it can be renamed or deleted.
            return null;
        }
    }

    /// <summary>When the park was last played, in the player's own time: today and yesterday by name.</summary>
    public static string LastPlayed(DateTime lastPlayedUtc, DateTime nowUtc)
    {
        // The default date stands for a park without a play time; formatted, it would show the
        // year 1.
        if (lastPlayedUtc == default)
        {
            return "Not played yet";
        }
        // SpecifyKind marks the value as UTC without shifting it, and ToLocalTime then does the
        // conversion. The comparison below needs local days, as the player sees them.
        DateTime when = DateTime.SpecifyKind(lastPlayedUtc, DateTimeKind.Utc).ToLocalTime();
        DateTime today = DateTime.SpecifyKind(nowUtc, DateTimeKind.Utc).ToLocalTime().Date;
        string time = when.ToString("HH:mm", CultureInfo.InvariantCulture);
        if (when.Date == today)
        {
            return "Last played today at " + time;
        }
        // Goes by calendar day and not by hours passed: played at 23:50 and looked at by 00:10, it
        // says yesterday.
        if (when.Date == today.AddDays(-1))
        {
            return "Last played yesterday at " + time;
        }
        return "Last played " + when.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
    }

    /// <summary>The row's line of figures.</summary>
    public static string Figures(ParkSummary s) =>
        string.Create(CultureInfo.InvariantCulture, $"Level {s.level}, {s.coins} coins, {s.buildings} buildings, {s.islandsBought} islands bought");
}

/// <summary>One row of the park list: a button the width of the list with the park's picture and words on it.</summary>
internal sealed class ParkRow
{
    private static readonly Color Plain = Color.Lerp(Palette.PanelDark, Palette.PanelLight, 0.16f).WithAlpha(1f);
    private static readonly Color Chosen = Palette.ButtonBlue;

    public Button button = null!;
    public Sprite pictureFrame = null!;
    public TextureWidget picture = null!;
    public Label name = null!, figures = null!, played = null!, current = null!;
    public ParkInfo? park;

    public static ParkRow Build(Transform panel, int index, ParkList list)
    {
        var row = new ParkRow();
        // The index is a parameter, so each row's click function keeps its own number. Rows are 84
        // high and 92 apart, which leaves 8 between them.
        row.button = Ui.Button(panel, "ParkRow" + index, "", Plain, () => list.RowClicked(index))
            .At(Ui.TopCenter, new Vector2(0.5f, 1f), new Vector2(0f, -14f - index * 92f), new Vector2(1012f, 84f));
        Transform t = row.button.transform;
        row.pictureFrame = Ui.Panel(t, "Picture", Palette.Sky, 8f).At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(128f, 72f));
        // The frame and the image let clicks through, so that a click on the picture counts for
        // the row's button beneath.
        row.pictureFrame.raycastTarget = false;
        GameObject picObj = t.gameObject.world!.CreateObject("Image", row.pictureFrame.transform);
        row.picture = picObj.AddComponent<TextureWidget>();
        row.picture.raycastTarget = false;
        row.picture.Fill();
        row.name = Ui.Text(t, "Name", "", 28f, Palette.White, TextAlign.Left, bold: true)
            .At(Ui.TopLeft, new Vector2(0f, 1f), new Vector2(150f, -6f), new Vector2(560f, 40f));
        row.name.asTyped = true;
        row.figures = Ui.Text(t, "Figures", "", 20f, Palette.White, TextAlign.Left)
            .At(Ui.BottomLeft, Vector2.Zero, new Vector2(150f, 8f), new Vector2(520f, 30f));
        row.played = Ui.Text(t, "LastPlayed", "", 20f, Palette.White, TextAlign.Right)
            .At(Ui.BottomRight, new Vector2(1f, 0f), new Vector2(-16f, 8f), new Vector2(330f, 30f));
        row.current = Ui.Text(t, "Current", "Playing now", 20f, Palette.Ink, TextAlign.Right, bold: true)
            .At(Ui.TopRight, new Vector2(1f, 1f), new Vector2(-24f, -12f), new Vector2(240f, 30f));
        row.current.backgroundColor = Palette.Gold;
        return row;
    }

    public void Show(ParkInfo? shown, ParkSummary? summary, bool chosen, bool isCurrent)
    {
        park = shown;
        button.gameObject.SetActive(shown != null);
        // The texts and picture of a hidden row are left as they were; the next call with a park
        // overwrites them.
        if (shown == null)
        {
            return;
        }
        Color c = chosen ? Chosen : Plain;
        button.color = c;
        // The pressed colour is a quarter of the way to black, and at least half opaque so the
        // press can be seen.
        button.pressedColor = Color.Lerp(c, Color.black, 0.25f).WithAlpha(MathF.Max(c.a, 0.5f));
        name.text = shown.name;
        figures.text = summary != null ? ParkList.Figures(summary) : "The park's figures cannot be read.";
        // The summary's time is preferred, with the list's own time as the fallback when the
        // summary could not be read.
        played.text = ParkList.LastPlayed(summary?.lastPlayedUtc ?? shown.lastPlayedUtc, button.world!.clock.UtcNow);
        current.gameObject.SetActive(isCurrent);
        Texture2D? image = ParkPictures.Of(button.world!).Load(summary?.picturePath);
        picture.texture = image;
        // Without an image the widget is hidden and the frame's sky colour shows in its place.
        picture.gameObject.SetActive(image != null);
        if (image != null)
        {
            // The picture keeps its shape inside the frame.
            float k = MathF.Min(128f / image.width, 72f / image.height);
            // The smaller of the two ratios fits both sides: a 256 by 256 image gets 0.28125 and
            // is drawn 72 by 72, centred in the frame of 128 by 72.
            picture.At(Ui.Center, Ui.Center, Vector2.Zero, new Vector2(image.width * k, image.height * k));
        }
    }
}

/// <summary>The parks' pictures read from their files, kept while the file stays the same, so the title reads each once.</summary>
public sealed class ParkPictures
{
    /// <summary>
    /// Keyed by path, with the write time and length the file had when read. A null image is kept
    /// as well, so a file that gave none is not decoded again until it changes.
    /// </summary>
    private readonly Dictionary<string, (DateTime written, long length, Texture2D? image)> _cache = new(StringComparer.Ordinal);

    public static ParkPictures Of(World world) => world.Service<ParkPictures>();

    /// <summary>The picture in the file, or null where there is no file or it is not a picture.</summary>
    public Texture2D? Load(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists)
            {
                return null;
            }
            // Both time and length must match; a picture saved anew under the same path is read
            // again and replaces its entry.
            if (_cache.TryGetValue(path, out var kept) && kept.written == file.LastWriteTimeUtc && kept.length == file.Length)
            {
                return kept.image;
            }
            Texture2D? image = ImageDecoder.Decode(File.ReadAllBytes(path));
            _cache[path] = (file.LastWriteTimeUtc, file.Length, image);
            return image;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing is stored on a failed read, so a file that was locked for a moment is tried
            // again the next time its row is shown.
            return null;
        }
    }
}
