using System.Globalization;
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Desktop.HostServices;

/// <summary>
/// The desktop's ads, with no ad network: an interstitial card with a tip about the park that the
/// player closes, and a rewarded "video", a short count-down overlay after which one reward is
/// pending. Both are the engine's own widgets over everything else, kept across scene changes,
/// and they take the clicks meant for what lies under them.
/// </summary>
internal sealed class AdOverlay
{
    /// <summary>Seconds the rewarded overlay counts down.</summary>
    public const float RewardSeconds = 5f;

    /// <summary>Drawn over every other canvas.</summary>
    public const int SortOrder = 1000;

    internal static readonly string[] Tips =
    {
        "Trees and decorations near a shop raise what it earns: plant a few around your busiest rides.",
        "Every house brings residents, and shops and rides only earn with staff. Build homes first!",
        "Roads pick their own shape from their neighbours: lay a line and watch the corners appear.",
        "Tasks pay coins and experience. Open Tasks at the top right to see what is next.",
        "A full business shows a gold coin. Collect all gathers every coin in the park at once.",
    };

    private readonly World _world;
    private GameObject? _card;
    private GameObject? _video;
    private int _tip;

    public AdOverlay(World world) => _world = world;

    /// <summary>Rewards earned and not yet reported.</summary>
    public int pendingRewards { get; private set; }

    public bool cardShown => _card.IsAlive() && _card!.activeSelf;
    public bool videoShown => _video.IsAlive();

    /// <summary>Shows the interstitial card (one at a time).</summary>
    public void OpenCard()
    {
        if (cardShown)
        {
            return;
        }
        CloseCard();
        string tip = Tips[_tip++ % Tips.Length];
        GameObject root = Root("AdCard");
        Sprite card = Ui.Panel(root.transform, "Card", Palette.DialogPanel, 18f).At(Ui.Center, Ui.Center, Vector2.Zero, new Vector2(620f, 330f));
        Ui.Text(card.transform, "Badge", "Park tip", 20f, Palette.SoftInk, TextAlign.Left, bold: true)
            .At(Ui.TopLeft, new Vector2(0f, 1f), new Vector2(28f, -20f), new Vector2(300f, 30f));
        Ui.Icon(card.transform, "star", Palette.Gold).At(Ui.TopCenter, new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(64f, 64f));
        Ui.Text(card.transform, "Tip", tip, 26f, Ui.Ink, TextAlign.Center)
            .At(Ui.Center, Ui.Center, new Vector2(0f, -10f), new Vector2(560f, 110f));
        Ui.Button(card.transform, "Close", "Close", Ui.Blue, CloseCard, 24f)
            .At(Ui.BottomCenter, new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(200f, 56f));
        _card = root;
    }

    public void CloseCard()
    {
        if (_card.IsAlive())
        {
            _world.Destroy(_card);
        }
        _card = null;
    }

    /// <summary>Starts the rewarded overlay; a second request while one runs changes nothing.</summary>
    public void OpenVideo()
    {
        if (videoShown)
        {
            return;
        }
        GameObject root = Root("RewardedAd");
        Sprite card = Ui.Panel(root.transform, "Card", Palette.PanelDark, 18f).At(Ui.Center, Ui.Center, Vector2.Zero, new Vector2(560f, 300f));
        Ui.Text(card.transform, "Title", "Your reward is on its way", 28f, Palette.White, TextAlign.Center, bold: true)
            .At(Ui.TopCenter, new Vector2(0.5f, 1f), new Vector2(0f, -26f), new Vector2(520f, 40f));
        Label count = Ui.Text(card.transform, "Count", "", 84f, Palette.Gold, TextAlign.Center, bold: true)
            .At(Ui.Center, Ui.Center, new Vector2(0f, 0f), new Vector2(200f, 100f));
        Ui.Text(card.transform, "Hint", "+1000 coins when the count reaches zero", 20f, Palette.PaleText, TextAlign.Center)
            .At(Ui.BottomCenter, new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(520f, 30f));
        root.AddComponent(new RewardCountdown { seconds = RewardSeconds, label = count, finished = () => pendingRewards++ });
        _video = root;
    }

    /// <summary>The rewards earned since the last call.</summary>
    public int TakeRewards()
    {
        int n = pendingRewards;
        pendingRewards = 0;
        return n;
    }

    private GameObject Root(string name)
    {
        GameObject root = Ui.Canvas(_world, name, SortOrder);
        root.dontDestroyOnLoad = true;
        // A full-screen veil: the park stays in view but takes no clicks while the ad is up.
        Ui.Panel(root.transform, "Veil", Palette.Black.WithAlpha(0.55f), 0f).Fill();
        return root;
    }
}

/// <summary>Counts the rewarded overlay down, then reports the reward and closes it.</summary>
internal sealed class RewardCountdown : Component
{
    public float seconds = AdOverlay.RewardSeconds;
    public Label? label;
    public Action? finished;

    protected override void Start() => Show();

    protected override void Update()
    {
        seconds -= World.time.deltaTime;
        if (seconds <= 0f)
        {
            finished?.Invoke();
            finished = null;
            World.Destroy(gameObject);
            return;
        }
        Show();
    }

    private void Show()
    {
        if (label != null)
        {
            label.text = ((int)MathF.Ceiling(seconds)).ToString(CultureInfo.InvariantCulture);
        }
    }
}
