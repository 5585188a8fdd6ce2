using System.Collections;
using System.Globalization;
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.City;

/// <summary>
/// The city's two catalogue panels and the HUD buttons that open them: the buildings panel
/// (shops and rides, houses, decorations) and the decorations panel. Rows hold more build
/// buttons than fit across the screen, so each row pages through them with arrow buttons.
/// </summary>
public static class BuildPanels
{
    public const int BusinessButtons = 17;
    public const int HouseButtons = 14;
    public const int DecorationButtons = 11;

    // Sized so the smallest text on a card is still ten pixels tall in a 640x360 window (half the
    // reference height): names take two lines of 20 reference pixels and the price one, and the
    // building's picture takes the rest. Seven cards still fit a page of the buildings panel.
    private const float CardWidth = 126f;
    private const float CardHeight = 132f;
    private const float PictureTop = 4f;
    private const float PictureHeight = 58f;
    /// <summary>Where the name's band starts over the card's bottom edge: above the price's.</summary>
    private const float NameBottom = 25f;
    private const float SmallText = 20f;
    private const float CardGap = 10f;
    private const float HeaderHeight = 52f;

    /// <summary>The buildings panel's share of the screen's height: tall enough for three rows of cards.</summary>
    private const float BuildingsShare = 0.72f;

    /// <summary>Which row a card is in; each row's pictures sit on their own colour.</summary>
    private enum Kind
    {
        Business,
        House,
        Decoration,
    }

    private static Color PictureColor(Kind kind) => kind switch
    {
        Kind.Business => Palette.BusinessCard,
        Kind.House => Palette.HouseCard,
        _ => Palette.DecorationCard,
    };

    /// <summary>The ground-kind icon colours, in the order of <see cref="BuildController.floorNames"/>.</summary>
    private static readonly Color[] FloorColors = { Palette.GroundGrass, Palette.GroundWater, Palette.GroundSnow };

    public static void Build(World world, Transform canvas, Hud hud, BuildController build)
    {
        // Buildings panel: the lower part of the screen, three rows.
        GameObject buildings = world.CreateObject("BuildingsPanel", canvas);
        Sprite body = Frame(buildings, "Buildings", BuildingsShare, hud.main);
        float rowHeight = (BuildingsShare * 720f - 16f - HeaderHeight - 16f) / 3f;
        BtnBuild[] business = Row(body.transform, "Shops & rides", Kind.Business, BusinessButtons, 0, rowHeight);
        BtnBuild[] houses = Row(body.transform, "Houses", Kind.House, HouseButtons, 1, rowHeight);
        BtnBuild[] decorations = Row(body.transform, "Decorations", Kind.Decoration, DecorationButtons, 2, rowHeight);
        buildings.SetActive(false);

        // Decorations panel: one row, no row title.
        GameObject decs = world.CreateObject("DecorationsPanel", canvas);
        float decsShare = (HeaderHeight + rowHeight + 16f + 16f + 8f) / 720f;
        Sprite decsBody = Frame(decs, "Decorations", decsShare, hud.main);
        BtnBuild[] decButtons = Row(decsBody.transform, null, Kind.Decoration, DecorationButtons, 0, rowHeight);
        decs.SetActive(false);

        build.changeBuildingObj = buildings;
        build.changeDecObj = decs;

        Transform main = hud.main.transform;
        Button openBuildings = HudButton(main, "BuildButton", "Build", "house", Palette.ButtonTeal, 566f);
        hud.layout.AddToRow(openBuildings, Hud.BuildGroup);
        Ui.Bind(openBuildings, new BtnShowBuildings
        {
            activeObjs = new[] { buildings },
            hiddenObjs = new[] { hud.main },
            isPanel = true,
            btnBuilds = business,
            btnHouseBuilds = houses,
            btnDecorationBuilds = decorations,
        });
        Button openDecs = HudButton(main, "DecorateButton", "Decorate", "tree", Ui.Green, 762f);
        hud.layout.AddToRow(openDecs, Hud.BuildGroup);
        Ui.Bind(openDecs, new BtnShowDecs
        {
            activeObjs = new[] { decs },
            hiddenObjs = new[] { hud.main },
            isPanel = true,
            btnBuilds = decButtons,
        });
    }

    internal static Button HudButton(Transform main, string name, string text, string icon, Color color, float x) => Ui.HudButton(main, name, text, icon, color, x);

    /// <summary>A rounded panel over the bottom share of the screen with a title bar and a close button; returns its body.</summary>
    private static Sprite Frame(GameObject panel, string title, float screenShare, GameObject hudMain)
    {
        Sprite body = panel.AddComponent<Sprite>();
        body.color = Palette.CardCream;
        body.cornerRadius = 18f;
        // Its rows and pages are worked out for the reference width: a larger UI scale leaves it as it is.
        body.holdsToFit = true;
        body.SetRect(Vector2.Zero, new Vector2(1f, screenShare), new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(-32f, -16f));

        Sprite header = Ui.Panel(panel.transform, "Header", Ui.Blue, 18f);
        header.SetRect(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, HeaderHeight));
        Ui.Text(header.transform, "Title", title, 30f, Palette.White, TextAlign.Left, bold: true)
            .At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(400f, 44f));

        Button close = Ui.Button(header.transform, "Close", "X", Ui.Red, null, 24f)
            .At(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(40f, 40f));
        Ui.Bind(close, new BtnActiveOrNot { activeObjs = new[] { hudMain }, hiddenObjs = new[] { panel }, isPanel = false });
        return body;
    }

    /// <summary>One row of build buttons, paged by arrows; the row's title sits in a column on its left when given.</summary>
    private static BtnBuild[] Row(Transform body, string? title, Kind kind, int count, int rowIndex, float rowHeight)
    {
        World world = body.gameObject.world!;
        float top = HeaderHeight + 10f + rowIndex * rowHeight;
        Sprite row = Ui.Panel(body, "Row", Palette.CardRowShade, 14f);
        row.raycastTarget = false;
        row.SetRect(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -top), new Vector2(-24f, rowHeight - 8f));
        Transform r = row.transform;

        float left = 8f;
        Label? range = null;
        if (title != null)
        {
            Ui.Text(r, "Title", title, 21f, Ui.Ink, TextAlign.Left, bold: true)
                .At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16f, 12f), new Vector2(150f, 30f));
            range = Ui.Text(r, "Range", "", SmallText, Palette.SoftInk, TextAlign.Left)
                .At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16f, -16f), new Vector2(150f, 24f));
            left = 178f;
        }

        // The cards' area between the arrows; it stretches with the window, the page size is fixed by the reference width.
        Sprite area = Ui.Panel(r, "Cards", Color.clear, 0f);
        area.raycastTarget = false;
        area.SetRect(Vector2.Zero, Vector2.One, new Vector2(0f, 0.5f), new Vector2(left + 44f, 0f), new Vector2(-(left + 96f), -4f));
        float areaWidth = 1280f - 32f - 24f - (left + 96f);
        int pageSize = Math.Max(1, (int)((areaWidth + CardGap) / (CardWidth + CardGap)));

        var pager = row.gameObject.AddComponent<CardPager>();
        pager.pageSize = pageSize;
        pager.step = CardWidth + CardGap;
        pager.startX = (areaWidth - (pageSize * (CardWidth + CardGap) - CardGap)) / 2f;
        pager.rangeLabel = range;

        var buttons = new BtnBuild[count];
        var cards = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            buttons[i] = Card(world, area.transform, kind);
            cards[i] = buttons[i].gameObject;
        }
        pager.cards = cards;

        pager.prev = Arrow(r, "<", new Vector2(0f, 0.5f), new Vector2(left, 0f), pager.Previous);
        pager.next = Arrow(r, ">", new Vector2(1f, 0.5f), new Vector2(-8f, 0f), pager.Next);
        pager.Refresh();
        return buttons;
    }

    private static Button Arrow(Transform row, string text, Vector2 anchor, Vector2 offset, Action onClick) =>
        Ui.Button(row, text == "<" ? "Previous" : "Next", text, Palette.ButtonAmber, onClick, 28f)
            .At(anchor, new Vector2(anchor.X, 0.5f), offset, new Vector2(36f, CardHeight - 8f));

    /// <summary>
    /// One build button: a card with the building's picture, its name, the price (or "LOCK"),
    /// the lock look and the ground-kind icons. The price label is created first, so it is the
    /// first label the button finds.
    /// </summary>
    private static BtnBuild Card(World world, Transform area, Kind kind)
    {
        GameObject card = world.CreateObject("BuildCard", area);
        var bg = card.AddComponent<Sprite>();
        bg.color = Palette.White;
        bg.cornerRadius = 10f;
        bg.At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(CardWidth, CardHeight));
        // The card is its own background; the button only darkens it while pressed.
        var press = card.AddComponent<Button>();
        press.color = Color.clear;
        press.pressedColor = Palette.Black.WithAlpha(0.18f);
        press.At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(CardWidth, CardHeight));
        Transform c = card.transform;

        Ui.Text(c, "Price", "", SmallText, Palette.PriceInk, TextAlign.Center, bold: true)
            .At(Ui.BottomCenter, new Vector2(0.5f, 0f), new Vector2(6f, 3f), new Vector2(CardWidth - 16f, 24f));

        // The button list names the drawn picture (its sprite name) when the panel is filled; the
        // card's content then asks for the building's own rendered picture, which shows where the
        // renderer can make one.
        Sprite picture = Ui.Panel(c, "Picture", PictureColor(kind), 8f);
        picture.raycastTarget = false;
        picture.At(Ui.TopCenter, new Vector2(0.5f, 1f), new Vector2(0f, -PictureTop), new Vector2(CardWidth - 10f, PictureHeight));
        // Below the picture, in the price band: the coin the price is paid in.
        float priceBand = CardHeight - PictureTop - PictureHeight - 15f;
        Ui.Icon(picture.transform, "coin", Palette.White).At(Vector2.Zero, new Vector2(0f, 0.5f), new Vector2(6f, -priceBand), new Vector2(18f, 18f));

        // Locked, the card shows the same picture under a grey veil, with its level on a plate in the
        // bottom right corner: seen from the front right, that is a building's side wall, while its top
        // (roof, crown, balloon) is what tells it apart. The ground-kind marks have the top left. The
        // veil and the price band's "LOCK" say it is locked; a lock mark would cover more.
        Sprite locked = Ui.Panel(c, "Locked", PictureColor(kind), 8f);
        locked.raycastTarget = false;
        locked.At(Ui.TopCenter, new Vector2(0.5f, 1f), new Vector2(0f, -PictureTop), new Vector2(CardWidth - 10f, PictureHeight));
        Ui.Panel(locked.transform, "Veil", Palette.LockVeil, 8f).Fill(0f).raycastTarget = false;
        Sprite plate = Ui.Panel(locked.transform, "Plate", Palette.LockPlate, 8f);
        plate.raycastTarget = false;
        plate.At(Ui.BottomRight, Ui.BottomRight, new Vector2(-3f, 3f), new Vector2(60f, 24f));
        Label level = Ui.Text(plate.transform, "Level", "", SmallText, Palette.White, TextAlign.Center, bold: true).Fill();
        locked.gameObject.SetActive(false);

        Label name = Ui.Text(c, "Name", "", SmallText, Ui.Ink, TextAlign.Center)
            .At(Ui.BottomCenter, new Vector2(0.5f, 0f), new Vector2(0f, NameBottom), new Vector2(CardWidth - 6f, CardHeight - PictureTop - PictureHeight - NameBottom));

        var icons = new List<GameObject>();
        for (int k = 0; k < FloorColors.Length; k++)
        {
            Sprite frame = Ui.Panel(c, "Ground" + k.ToString(CultureInfo.InvariantCulture), Palette.GroundFrame, 3f);
            frame.raycastTarget = false;
            frame.At(Ui.TopLeft, new Vector2(0f, 1f), new Vector2(9f + 14f * k, -9f), new Vector2(12f, 12f));
            Ui.Panel(frame.transform, "Fill", FloorColors[k], 2f).Fill(1.5f).raycastTarget = false;
            frame.gameObject.SetActive(false);
            icons.Add(frame.gameObject);
        }

        var btn = new BtnBuild { objUnLock = picture.gameObject, objLock = locked.gameObject, floorUiObjs = icons };
        Ui.Bind(press, btn);
        card.AddComponent(new BuildCardContent { button = btn, nameLabel = name, levelLabel = level, picture = picture, lockedPicture = locked });
        return btn;
    }

    // ---------------------------------------------------------------- a scene to look at the panel

    /// <summary>The scene that opens the first city with this panel showing (built by the scenes).</summary>
    public const string PreviewScene = "catalogue-preview";
}

/// <summary>Shows one page of a row's cards at a time and moves between pages.</summary>
public sealed class CardPager : Component
{
    public GameObject[] cards = Array.Empty<GameObject>();
    public int pageSize = 8;

    /// <summary>The page shown, from 0.</summary>
    public int page;

    /// <summary>Distance from one card's slot to the next, and the first slot's x, in reference pixels.</summary>
    public float step = 120f;
    public float startX;

    public Button? prev;
    public Button? next;
    public Label? rangeLabel;

    public int pageCount => cards.Length == 0 ? 1 : (cards.Length + pageSize - 1) / pageSize;

    /// <summary>The first card shown. The last page is kept full by reaching back into the one before it.</summary>
    public int first => Math.Min(page * pageSize, Math.Max(0, cards.Length - pageSize));

    public void Next() => Shift(1);

    public void Previous() => Shift(-1);

    public void Shift(int pages)
    {
        page = Math.Clamp(page + pages, 0, pageCount - 1);
        Refresh();
    }

    public void Refresh()
    {
        int from = first;
        int shownEnd = Math.Min(cards.Length, from + pageSize);
        for (int i = 0; i < cards.Length; i++)
        {
            bool shown = i >= from && i < shownEnd;
            if (shown)
            {
                // Every widget of the card (its background and its button) moves to the slot.
                foreach (Widget w in cards[i].GetComponents<Widget>())
                {
                    w.anchoredPosition = new Vector2(startX + (i - from) * step, 0f);
                }
            }
            cards[i].SetActive(shown);
        }
        if (prev != null)
        {
            prev.interactable = page > 0;
        }
        if (next != null)
        {
            next.interactable = page < pageCount - 1;
        }
        if (rangeLabel != null)
        {
            rangeLabel.text = cards.Length == 0
                ? ""
                : string.Create(CultureInfo.InvariantCulture, $"{from + 1}-{shownEnd} of {cards.Length}");
        }
    }
}

/// <summary>
/// Keeps a card's name, unlock level and pictures in step with its build button, whose content
/// arrives from the button list after the card is made. Both looks (unlocked and locked) show the
/// building's own template, with the button list's drawn picture standing in where no rendered one
/// can be shown. Values are only written when they change.
/// </summary>
public sealed class BuildCardContent : Component
{
    public BtnBuild? button;
    public Label? nameLabel;
    public Label? levelLabel;

    /// <summary>The unlocked look's picture, whose sprite name the button sets.</summary>
    public Sprite? picture;

    /// <summary>The locked look's picture, which follows the unlocked one.</summary>
    public Sprite? lockedPicture;

    private int _shownIndex = -1;
    private int _shownLevel = -1;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    /// <summary>The catalogue template of an index, or null.</summary>
    private static GameObject? TemplateOf(int index)
    {
        GameObject?[] slots = BuildController.instant?.buildings ?? Array.Empty<GameObject?>();
        return index >= 0 && index < slots.Length ? slots[index] : null;
    }

    private void Refresh()
    {
        if (button == null)
        {
            return;
        }
        if (button.index != _shownIndex)
        {
            _shownIndex = button.index;
            GameObject? template = TemplateOf(_shownIndex);
            if (nameLabel != null)
            {
                nameLabel.text = template?.GetComponent<Building>()?.buildingName ?? "";
            }
            if (picture != null)
            {
                picture.template = template;
            }
            if (lockedPicture != null)
            {
                lockedPicture.template = template;
            }
        }
        if (picture != null && lockedPicture != null && !ReferenceEquals(lockedPicture.spriteName, picture.spriteName))
        {
            lockedPicture.spriteName = picture.spriteName;
        }
        if (button.buildingLevel != _shownLevel && levelLabel != null)
        {
            _shownLevel = button.buildingLevel;
            levelLabel.text = "Lv " + _shownLevel.ToString(CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>Opens the scene's buildings panel once its button list has been read.</summary>
public sealed class CatalogueOpener : Component
{
    protected override void Start() => StartCoroutine(Open());

    private IEnumerator Open()
    {
        yield return null;
        World.FindObjectOfType<BtnShowBuildings>()?.OnClick();
    }
}
