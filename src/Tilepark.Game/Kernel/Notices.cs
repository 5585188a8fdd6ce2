using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>
/// What the player must hear about their saves: a value that could not be read and was reset,
/// a park restored from a backup, buildings left out of a damaged city. The stored settings
/// bring their own notes; the game adds those it finds while reading its records. They wait
/// here until a screen shows them, across scene changes.
/// </summary>
public sealed class PlayerNotices
{
    private readonly Queue<string> _pending = new();

    public static PlayerNotices Of(World world) => world.Service<PlayerNotices>();

    public int count => _pending.Count;

    public void Add(string text)
    {
        if (!string.IsNullOrWhiteSpace(text))
        {
            _pending.Enqueue(text);
        }
    }

    /// <summary>The next note to show, the store's first.</summary>
    public bool TryTake(World world, out string text)
    {
        foreach (string note in world.settings.TakeNotices())
        {
            Add(note);
        }
        return _pending.TryDequeue(out text!);
    }
}

/// <summary>
/// A banner over the screen that shows the player's notes one after another, each until it is
/// clicked or for a while, long enough to read a sentence (unlike the one-second messages).
/// </summary>
public sealed class NoticeBanner : Component
{
    public float seconds = 8f;
    public Label? label;

    /// <summary>The object shown while a note is up; the banner itself when none is given.</summary>
    public GameObject? panel;

    private float _shownFor;
    private bool _showing;

    public bool showing => _showing;

    protected override void Start() => Hide();

    protected override void Update()
    {
        if (_showing)
        {
            _shownFor += World.time.unscaledDeltaTime;
            if (_shownFor > seconds)
            {
                Next();
            }
        }
        else if (PlayerNotices.Of(World).TryTake(World, out string text))
        {
            Show(text);
        }
    }

    /// <summary>The banner's click: on to the next note, or away.</summary>
    public void Next()
    {
        if (PlayerNotices.Of(World).TryTake(World, out string text))
        {
            Show(text);
        }
        else
        {
            Hide();
        }
    }

    private void Show(string text)
    {
        if (label != null)
        {
            label.text = text;
        }
        _shownFor = 0f;
        _showing = true;
        panel?.SetActive(true);
    }

    private void Hide()
    {
        _showing = false;
        panel?.SetActive(false);
    }
}
