using System.Globalization;
using Tilepark.Engine;
using Tilepark.Game.Host;
using Tilepark.Game.Kernel;

namespace Tilepark.Desktop.HostServices;

/// <summary>What the desktop host is built from.</summary>
internal sealed class DesktopHostOptions
{
    /// <summary>The leaderboard's database; a SQLite file in the data folder unless a server is given.</summary>
    public required LeaderboardDatabase leaderboard { get; init; }

    /// <summary>The app list text to answer getApps with when no URL is given.</summary>
    public string appsText { get; init; } = "";

    /// <summary>A URL to fetch the app list from instead (http or https).</summary>
    public string? appsUrl { get; init; }

    /// <summary>How long getApps waits for the list from its URL.</summary>
    public TimeSpan appsWait { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Puts text on the system clipboard.</summary>
    public Action<string> copyToClipboard { get; init; } = static _ => { };
}

/// <summary>
/// The game's host on the desktop, behind the engine's host bridge: the leaderboard's statements
/// against a real database, ads as the desktop's own overlays, the app list, and sharing to the
/// clipboard. Method names and texts are those the game calls with.
/// </summary>
internal sealed class DesktopHost : IHostBridge
{
    private readonly World _world;
    private readonly DesktopHostOptions _options;
    private WebRequest? _appsRequest;

    public DesktopHost(World world, DesktopHostOptions options)
    {
        _world = world;
        _options = options;
        ads = new AdOverlay(world);
        if (options.appsUrl != null)
        {
            // Fetched at once, so the list is there by the time the panel first opens.
            _appsRequest = world.platform.web.Get(options.appsUrl);
        }
    }

    public AdOverlay ads { get; }

    public string? Call(string method, params string[] args)
    {
        string first = args.Length > 0 ? args[0] : "";
        switch (method)
        {
            case "MyQuery": return Query(first, args.Length > 1 ? args[1] : "");
            case "MyUpdate": return Update(first);
            case "MyInsert": return Update(first);
            case "getApps": return Apps();
            case "GetReward": return "reward:" + ads.TakeRewards().ToString(CultureInfo.InvariantCulture);
            case "openAd": ads.OpenCard(); return null;
            case "closeAd": ads.CloseCard(); return null;
            case "OpenJiliAd": ads.OpenVideo(); return null;
            case "onPress": Share(first); return null;
            default:
                _world.log.Warning($"The host has no method '{method}'.");
                return null;
        }
    }

    private string Query(string sql, string separator)
    {
        if (LeaderboardStatements.Parse(sql) is not LeaderboardStatement.Rank rank)
        {
            Refused(sql);
            return "";
        }
        return _options.leaderboard.Rank(rank.exp) is long count ? count.ToString(CultureInfo.InvariantCulture) + separator : "";
    }

    private string Update(string sql)
    {
        if (LeaderboardStatements.Parse(sql) is not LeaderboardStatement.Upsert up)
        {
            Refused(sql);
            return "0";
        }
        return _options.leaderboard.Upsert(up.serino, up.exp) ? "1" : "0";
    }

    private void Refused(string sql)
    {
        // Only the shape's start goes to the log: the text came from outside the host.
        string head = sql.Length > 40 ? sql[..40] + "..." : sql;
        _world.log.Warning($"The host refused a statement that is neither the rank count nor the experience upsert: \"{head.ReplaceLineEndings(" ")}\"");
    }

    private string Apps()
    {
        if (_appsRequest == null)
        {
            return _options.appsText;
        }
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!_appsRequest.isDone && waited.Elapsed < _options.appsWait)
        {
            Thread.Sleep(10);
        }
        if (!_appsRequest.isDone || _appsRequest.error != null || _appsRequest.bytes == null)
        {
            _world.log.Warning($"The app list could not be fetched ({_appsRequest.error ?? "no answer in time"}).");
            return "";
        }
        return System.Text.Encoding.UTF8.GetString(_appsRequest.bytes).Trim();
    }

    private void Share(string text)
    {
        _options.copyToClipboard(text);
        LabelShortMessage.AddShortMessage(BtnFenxiang.CopiedMessage);
    }
}
