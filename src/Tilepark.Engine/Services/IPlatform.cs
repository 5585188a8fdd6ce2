namespace Tilepark.Engine;

/// <summary>What the game asks of the device it runs on.</summary>
public interface IPlatform
{
    /// <summary>False on the desktop.</summary>
    bool isAndroid { get; }

    /// <summary>An identifier made once per installation and kept.</summary>
    string deviceUniqueIdentifier { get; }

    /// <summary>The folder the game may write files to.</summary>
    string persistentDataPath { get; }

    /// <summary>Opens an http or https link outside the game; anything else is refused (false).</summary>
    bool OpenURL(string url);

    /// <summary>Asks the game to end after the current frame.</summary>
    void Quit();

    /// <summary>The host activity's bridge, or null where there is none (the desktop).</summary>
    IHostBridge? host { get; }

    /// <summary>Downloads of bytes and pictures.</summary>
    IWebClient web { get; }
}

/// <summary>Calls into the host activity by method name.</summary>
public interface IHostBridge
{
    /// <summary>Calls a method with text arguments; returns its result text or null.</summary>
    string? Call(string method, params string[] args);
}

/// <summary>
/// A download in progress; poll <see cref="isDone"/> from a routine. The download finishes on
/// another thread, so the outcome is published with <see cref="isDone"/> last: once a reader
/// sees it true, <see cref="bytes"/> and <see cref="error"/> are final. The first outcome wins;
/// later calls to Complete or Fail are ignored.
/// </summary>
public sealed class WebRequest
{
    private readonly Lock _gate = new();
    private volatile bool _done;
    private byte[]? _bytes;
    private string? _error;
    private Texture2D? _texture;
    private bool _textureDecoded;
    private int _pollsLeft;
    private Action<WebRequest>? _finishAfterPolls;

    public WebRequest(string url) => this.url = url;

    public string url { get; }

    public bool isDone
    {
        get
        {
            if (_done)
            {
                return true;
            }
            if (_finishAfterPolls != null)
            {
                PollCountdown();
            }
            return _done;
        }
    }

    /// <summary>The downloaded bytes once done without error; otherwise null.</summary>
    public byte[]? bytes => _done ? _bytes : null;

    /// <summary>Why the download failed, once done; null on success.</summary>
    public string? error => _done ? _error : null;

    /// <summary>
    /// The bytes as a picture, decoded on first use (on the reading thread) and kept; null
    /// while not done, after a failure, or when the bytes are not a picture.
    /// </summary>
    public Texture2D? texture
    {
        get
        {
            byte[]? data = bytes;
            if (data == null)
            {
                return null;
            }
            lock (_gate)
            {
                if (!_textureDecoded)
                {
                    _texture = ImageDecoder.Decode(data);
                    _textureDecoded = true;
                }
                return _texture;
            }
        }
    }

    public void Complete(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Finish(data, null);
    }

    public void Fail(string message) => Finish(null, message ?? "failed");

    /// <summary>Lets a fake report "not done" for the next polls, then finish (for tests).</summary>
    internal void FinishAfterPolls(int polls, Action<WebRequest> finish)
    {
        lock (_gate)
        {
            _pollsLeft = polls;
            _finishAfterPolls = finish;
        }
    }

    private void PollCountdown()
    {
        Action<WebRequest>? finish;
        lock (_gate)
        {
            if (_finishAfterPolls == null || _pollsLeft-- > 0)
            {
                return;
            }
            finish = _finishAfterPolls;
            _finishAfterPolls = null;
        }
        finish(this);
    }

    private void Finish(byte[]? data, string? message)
    {
        lock (_gate)
        {
            if (_done)
            {
                return;
            }
            _bytes = data;
            _error = message;
            // The volatile write comes last, so a reader that sees it sees the outcome too.
            _done = true;
        }
    }
}

public interface IWebClient
{
    /// <summary>Starts a download; the request completes later (or at once, for fakes).</summary>
    WebRequest Get(string url);
}

/// <summary>Opens a link; the platform has already checked it is http or https.</summary>
public static class Links
{
    /// <summary>True for absolute http and https links only.</summary>
    public static bool IsWebLink(string? url) =>
        url != null
        && Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}

/// <summary>A platform for headless runs and tests: records what was asked of it.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    public bool isAndroid { get; set; }
    public string deviceUniqueIdentifier { get; set; } = "headless-device";
    public string persistentDataPath { get; set; } = Path.GetTempPath();
    public IHostBridge? host { get; set; }
    public IWebClient web { get; set; } = new NoWebClient();

    public List<string> openedLinks { get; } = new();
    public bool quitCalled { get; private set; }

    public bool OpenURL(string url)
    {
        if (!Links.IsWebLink(url))
        {
            return false;
        }
        openedLinks.Add(url);
        return true;
    }

    public void Quit() => quitCalled = true;

    private sealed class NoWebClient : IWebClient
    {
        public WebRequest Get(string url)
        {
            var r = new WebRequest(url);
            r.Fail("no network in this run");
            return r;
        }
    }
}
