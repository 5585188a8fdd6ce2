using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Guide;

/// <summary>The guided start's hints, in the order a new player meets them.</summary>
public enum GuideStep
{
    Build = 0,
    Card = 1,
    Ground = 2,
    Ok = 3,
    Coin = 4,
    Road = 5,
    Done = 6,
}

/// <summary>
/// What the guide reads of the city, handed over by whoever puts the city together, so the guide
/// names no feature and no feature calls the guide.
/// </summary>
public sealed class GuideSignals
{
    /// <summary>A building stands (or is being built) in the park: a park somebody has played.</summary>
    public Func<bool> parkHasBuildings = () => false;

    /// <summary>The buildings catalogue is open.</summary>
    public Func<bool> catalogueOpen = () => false;

    /// <summary>The catalogue card of the first house, when it is on screen.</summary>
    public Func<Widget?> firstHouseCard = () => null;

    /// <summary>Where the new building being placed stands, or null when none is.</summary>
    public Func<Vector3?> preview = () => null;

    /// <summary>A house was put down (built or being built).</summary>
    public Func<bool> houseBuilt = () => false;

    /// <summary>Where the first shop or ride stands, or null when there is none.</summary>
    public Func<Vector3?> shop = () => null;

    /// <summary>
    /// Fills the list (cleared first) with the coins shown over the shops, in the order they
    /// stand in the park. Null looks through every object of the world for the coin's tag, which
    /// in a big park costs milliseconds a frame; the city hands in a look at its own shops.
    /// </summary>
    public Action<List<GameObject>>? coinsShown;
}

/// <summary>
/// A new player's first steps shown on the screen: a ring round the control to use next and a
/// short card saying what to do, from opening Build to the first house, the first collected coin
/// and the first road. Each hint ends when its action is done; the card's close control ends
/// them all for good. How far the player got is stored, so a restart carries on where it was,
/// and a park that already has buildings when first seen is a returning player's: no hints.
/// </summary>
public sealed class GuidedStart : Component
{
    /// <summary>The settings key: the step reached, <see cref="GuideStep.Done"/> once finished or dismissed.</summary>
    public const string Key = "guideStep";

    /// <summary>The tag of a shop's coin, shown while it is full.</summary>
    public const string CoinTag = "businessgold";

    public GuideSignals signals = new();

    /// <summary>The ring round the target: four bars, so what it rings stays visible and clickable.</summary>
    public Sprite[] ring = Array.Empty<Sprite>();

    /// <summary>The pointer from the card toward the ring.</summary>
    public Sprite? pointer;
    public Sprite? card;
    public Label? hint;
    public Button? close;
    public Canvas? layer;

    private GuideStep _step;
    private bool _decided;
    private Vector3 _previewStart;
    private bool _previewSeen;
    private bool _coinShowing;
    private float _clock;
    private readonly List<GameObject> _coinsShown = new();
    private readonly List<Button> _buttons = new();

    public GuideStep step => _step;

    /// <summary>Whether a hint is on screen.</summary>
    public bool showing => card != null && card.gameObject.activeSelf;

    /// <summary>The screen rectangle the ring is round, while there is one.</summary>
    public Rect? target { get; private set; }

    public static string HintOf(GuideStep step, bool shopStands, bool coinShowing, bool placing = false) => step switch
    {
        GuideStep.Coin when placing && !shopStands => "Press OK to build it.",
        GuideStep.Build => "Press Build to choose your first building.",
        GuideStep.Card => "Pick the Tiny Cottage: houses bring residents.",
        GuideStep.Ground => "Click free ground to move it there, or press OK to keep it here.",
        GuideStep.Ok => "Press OK to build it.",
        GuideStep.Coin when coinShowing => "Click the coin over the shop to collect it.",
        GuideStep.Coin when shopStands => "Residents are working: a coin appears over the shop soon.",
        GuideStep.Coin => "Build an Ice-Cream Stand from Build: shops earn coins.",
        GuideStep.Road => "Press Road, then click or drag over the ground to lay a road.",
        _ => "",
    };

    protected override void Awake()
    {
        int stored = World.settings.GetInt(Key, (int)GuideStep.Build);
        _step = stored is >= 0 and <= (int)GuideStep.Done ? (GuideStep)stored : GuideStep.Done;
        if (close != null)
        {
            close.onClick = Dismiss;
        }
        Hide();
    }

    protected override void OnEnable() => GameEvents.Of(World).Subscribe(OnGameEvent);

    protected override void OnDisable() => GameEvents.Of(World).Unsubscribe(OnGameEvent);

    /// <summary>Ends the guided start for good.</summary>
    public void Dismiss() => MoveTo(GuideStep.Done);

    private void OnGameEvent(string name)
    {
        if (name == GameEvents.BuildRoad && _step == GuideStep.Road)
        {
            MoveTo(GuideStep.Done);
        }
    }

    private void MoveTo(GuideStep next)
    {
        if (next == _step)
        {
            return;
        }
        _step = next;
        World.settings.SetInt(Key, (int)next);
        if (next == GuideStep.Done)
        {
            Hide();
        }
    }

    // After every Update, so the city's own loads and this frame's actions are already in.
    protected override void LateUpdate()
    {
        if (!_decided)
        {
            _decided = true;
            // Only a guide that never moved on can mistake a played park for a new one.
            if (_step == GuideStep.Build && signals.parkHasBuildings())
            {
                MoveTo(GuideStep.Done);
            }
        }
        if (_step == GuideStep.Done)
        {
            return;
        }
        Advance();
        if (_step == GuideStep.Done)
        {
            return;
        }
        _clock += World.time.deltaTime;
        Show();
    }

    /// <summary>Moves on from the house steps by what the city shows, so going back (closing the catalogue) shows the earlier hint again.</summary>
    private void Advance()
    {
        if (_step <= GuideStep.Ok)
        {
            if (signals.houseBuilt())
            {
                MoveTo(GuideStep.Coin);
                return;
            }
            Vector3? preview = signals.preview();
            if (preview is { } at)
            {
                if (!_previewSeen)
                {
                    _previewSeen = true;
                    _previewStart = at;
                }
                MoveTo(Vector3.DistanceSquared(at, _previewStart) > 1e-4f ? GuideStep.Ok : _step == GuideStep.Ok ? GuideStep.Ok : GuideStep.Ground);
            }
            else
            {
                _previewSeen = false;
                MoveTo(signals.catalogueOpen() ? GuideStep.Card : GuideStep.Build);
            }
            return;
        }
        if (_step == GuideStep.Coin)
        {
            if (signals.coinsShown is { } coins)
            {
                coins(_coinsShown);
            }
            else
            {
                World.FindGameObjectsWithTag(CoinTag, _coinsShown);
            }
            bool shown = _coinsShown.Count > 0;
            // A coin goes away only when it is collected (or its shop is pulled down, which ends the hint as well).
            if (_coinShowing && !shown)
            {
                MoveTo(GuideStep.Road);
            }
            _coinShowing = shown;
        }
    }

    private void Show()
    {
        ModeStack modes = ModeStack.Of(World);
        DragState state = modes.top.dragState;
        bool open = modes.top == modes.cityView || state == DragState.ROAD
            || (state == DragState.PANEL && (_step == GuideStep.Card || signals.catalogueOpen()));
        if (!open || card == null || hint == null || layer == null)
        {
            Hide();
            return;
        }
        card.gameObject.SetActive(true);
        Vector3? shop = _step == GuideStep.Coin ? signals.shop() : null;
        bool placing = _step == GuideStep.Coin && signals.preview() != null;
        Labels.Set(hint, HintOf(_step, shop != null, _coinShowing, placing));
        target = state == DragState.ROAD ? null : TargetOf(_step, shop);
        Place(target, overPanel: state == DragState.PANEL);
    }

    private Rect? TargetOf(GuideStep step, Vector3? shop)
    {
        switch (step)
        {
            case GuideStep.Build:
                return ButtonRect("BuildButton");
            case GuideStep.Card:
                return signals.firstHouseCard() is { isVisible: true } w ? w.screenRect : null;
            case GuideStep.Ground:
                return signals.preview() is { } at ? AroundPoint(at, 70f) : null;
            case GuideStep.Ok:
                return ButtonRect("Confirm");
            case GuideStep.Coin:
                if (_coinsShown.Count > 0)
                {
                    return AroundPoint(_coinsShown[0].transform.position, 50f);
                }
                if (shop is { } s)
                {
                    return AroundPoint(s, 80f);
                }
                // Until the first shop stands: Build, then OK once one is being placed.
                return signals.preview() != null ? ButtonRect("Confirm") : ButtonRect("BuildButton");
            case GuideStep.Road:
                return ButtonRect("RoadButton");
            default:
                return null;
        }
    }

    private Rect? ButtonRect(string name)
    {
        World.FindObjectsOfType(_buttons);
        foreach (Button b in _buttons)
        {
            if (b.name == name && b.isVisible)
            {
                return b.screenRect;
            }
        }
        return null;
    }

    /// <summary>A square of the given reference size round where the main camera shows a point, or null when it is behind the camera.</summary>
    private Rect? AroundPoint(Vector3 point, float size)
    {
        if (World.mainCamera is not { } cam || layer == null)
        {
            return null;
        }
        Vector3 s = cam.WorldToScreenPoint(point);
        if (s.Z <= 0f)
        {
            return null;
        }
        float half = size * 0.5f * layer.scale;
        return new Rect(s.X - half, s.Y - half, half * 2f, half * 2f);
    }

    private const float Bar = 6f;
    private const float CardWidth = 560f;
    private const float CardHeight = 64f;
    private const float Gap = 18f;

    /// <summary>Lays the ring round the target and the card beside it, in the canvas's reference pixels.</summary>
    private void Place(Rect? around, bool overPanel)
    {
        float s = layer!.scale;
        (float screenW, float screenH) = (layer.screenRect.width / s, layer.screenRect.height / s);
        bool ringed = around is not null;
        foreach (Sprite bar in ring)
        {
            bar.gameObject.SetActive(ringed);
        }
        pointer?.gameObject.SetActive(ringed);

        // With nothing to ring the card waits under the top bar and the short messages, off the ground's middle.
        float cardX = (screenW - CardWidth) * 0.5f, cardY = screenH - 160f - CardHeight;
        if (around is { } r)
        {
            // A slow pulse draws the eye without hiding what is ringed.
            float grow = 4f + 4f * MathF.Sin(_clock * 5f);
            float x = r.x / s - grow, y = r.y / s - grow, w = r.width / s + grow * 2f, h = r.height / s + grow * 2f;
            if (ring.Length == 4)
            {
                Put(ring[0], x - Bar, y - Bar, w + Bar * 2f, Bar);
                Put(ring[1], x - Bar, y + h, w + Bar * 2f, Bar);
                Put(ring[2], x - Bar, y, Bar, h);
                Put(ring[3], x + w, y, Bar, h);
            }
            // The card goes on the roomier side of the target, up or down, and points at it.
            bool above = y + h * 0.5f < screenH * 0.5f;
            cardX = Math.Clamp(x + w * 0.5f - CardWidth * 0.5f, 8f, MathF.Max(8f, screenW - CardWidth - 8f));
            cardY = above ? y + h + Bar + Gap + 10f : y - Bar - Gap - 10f - CardHeight;
            cardY = Math.Clamp(cardY, 8f, MathF.Max(8f, screenH - CardHeight - 8f));
            // Over the catalogue the card keeps to the strip of park above it, so no other card is hidden.
            if (overPanel)
            {
                cardY = screenH - 80f - CardHeight;
                pointer?.gameObject.SetActive(false);
            }
            else if (pointer != null)
            {
                Put(pointer, x + w * 0.5f - ArrowSize * 0.5f, above ? y + h + Bar + 4f : y - Bar - 4f - ArrowSize, ArrowSize, ArrowSize);
                Aim(pointer, down: above);
            }
        }
        Put(card!, cardX, cardY, CardWidth, CardHeight);
    }

    private const float ArrowSize = 24f;
    private const int ArrowRows = 4;

    /// <summary>Stacks the arrow's bars, widest away from the target, so it narrows to a point at the ring.</summary>
    private static void Aim(Sprite arrow, bool down)
    {
        Transform t = arrow.transform;
        float row = ArrowSize / ArrowRows;
        for (int i = 0; i < t.childCount && i < ArrowRows; i++)
        {
            Widget? bar = t.GetChild(i).gameObject.GetComponent<Widget>();
            float width = ArrowSize * (ArrowRows - i) / ArrowRows;
            Vector2 edge = down ? Ui.TopCenter : Ui.BottomCenter;
            bar?.SetRect(edge, edge, edge, new Vector2(0f, down ? -i * row : i * row), new Vector2(width, row));
        }
    }

    private static void Put(Widget w, float x, float y, float width, float height) =>
        w.SetRect(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(width, height));

    private void Hide()
    {
        target = null;
        card?.gameObject.SetActive(false);
        pointer?.gameObject.SetActive(false);
        foreach (Sprite bar in ring)
        {
            bar.gameObject.SetActive(false);
        }
    }

    /// <summary>The guide's own layer over the HUD: the ring, the pointer and the hint card with its close control.</summary>
    public static GuidedStart Build(World world, GuideSignals signals)
    {
        GameObject holder = Ui.Canvas(world, "Guide", sortOrder: 2);
        var guide = new GuidedStart { signals = signals, layer = holder.GetComponent<Canvas>() };
        var bars = new Sprite[4];
        for (int i = 0; i < bars.Length; i++)
        {
            bars[i] = Ui.Panel(holder.transform, "Ring", Palette.GuideRing, 2f);
            bars[i].raycastTarget = false;
        }
        guide.ring = bars;
        guide.pointer = Ui.Panel(holder.transform, "Pointer", Color.clear, 0f);
        guide.pointer.raycastTarget = false;
        for (int i = 0; i < ArrowRows; i++)
        {
            Ui.Panel(guide.pointer.transform, "Bar", Palette.GuideRing, 1f).raycastTarget = false;
        }

        Sprite card = Ui.Panel(holder.transform, "HintCard", Palette.CardCream, 14f);
        // Presses go through the card to the ground or button under it: only its close control takes them.
        card.raycastTarget = false;
        guide.card = card;
        Sprite edge = Ui.Panel(card.transform, "Edge", Palette.GuideRing, 14f);
        edge.raycastTarget = false;
        edge.SetRect(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(12f, 0f));
        guide.hint = Ui.Text(card.transform, "Hint", "", 21f, Ui.Ink, TextAlign.Left, bold: true);
        guide.hint.SetRect(Vector2.Zero, Vector2.One, new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(-80f, -8f));
        guide.close = Ui.Button(card.transform, "GuideClose", "X", Ui.Red, null, 22f)
            .At(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(40f, 40f));
        holder.AddComponent(guide);
        return guide;
    }
}
