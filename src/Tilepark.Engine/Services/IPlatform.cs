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

/// <summary>A download in progress; poll it from a routine.</summary>
public sealed class WebRequest
{
    public WebRequest(string url) => this.url = url;

    public string url { get; }
    public bool isDone { get; private set; }
    public byte[]? bytes { get; private set; }
    public string? error { get; private set; }

    public void Complete(byte[] data)
    {
        bytes = data;
        isDone = true;
    }

    public void Fail(string message)
    {
        error = message;
        isDone = true;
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
