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
    private readonly LinkedList<string> _pending = new();

    public static PlayerNotices Of(World world) => world.Service<PlayerNotices>();

    public int count => _pending.Count;

    public void Add(string text)
    {
        if (!string.IsNullOrWhiteSpace(text))
        {
            _pending.AddLast(text);
        }
    }

    /// <summary>Gives back a note that went off the screen before it could be read, to be shown first.</summary>
    public void PutBack(string text)
    {
        if (!string.IsNullOrWhiteSpace(text))
        {
            _pending.AddFirst(text);
        }
    }

    /// <summary>The next note to show, the store's first.</summary>
    public bool TryTake(World world, out string text)
    {
        foreach (string note in world.settings.TakeNotices())
        {
            Add(note);
        }
        if (_pending.First is { } first)
        {
            text = first.Value;
            _pending.RemoveFirst();
            return true;
        }
        text = "";
        return false;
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

    // A note shown for less than this when its screen goes (a scene passed through on the way to
    // another) is given back, so the next screen shows it whole.
    private const float GlimpseSeconds = 1.5f;

    private float _shownFor;
    private bool _showing;
    private string _text = "";

    public bool showing => _showing;

    protected override void Start() => Hide();

    protected override void OnDisable()
    {
        if (_showing && _shownFor < GlimpseSeconds && world != null)
        {
            PlayerNotices.Of(world).PutBack(_text);
            Hide();
        }
    }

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
        _text = text;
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
