using Tilepark.Engine;
using Tilepark.Game.Host;
using Tilepark.Game.Kernel;

namespace Tilepark.Desktop.HostServices;

/// <summary>
/// The desktop's ads, with no ad network: the game's tip card that the player closes, and its
/// rewarded "video", a short count-down after which one reward is pending. Both are canvases over
/// everything else, kept across scene changes, and they take the clicks meant for what lies under
/// them.
/// </summary>
internal sealed class AdOverlay
{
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
        string tip = AdScreens.Tips[_tip++ % AdScreens.Tips.Length];
        GameObject root = Root("AdCard");
        AdScreens.Card(root.transform, tip, CloseCard);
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
        Label count = AdScreens.Video(root.transform);
        root.AddComponent(new RewardCountdown { seconds = AdScreens.RewardSeconds, label = count, finished = () => pendingRewards++ });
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
        GameObject root = Ui.Canvas(_world, name, AdScreens.SortOrder);
        root.dontDestroyOnLoad = true;
        return root;
    }
}

/// <summary>Counts the rewarded overlay down, then reports the reward and closes it.</summary>
internal sealed class RewardCountdown : Component
{
    public float seconds = AdScreens.RewardSeconds;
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
            label.text = AdScreens.CountText(seconds);
        }
    }
}
