using System.Reflection;
using System.Xml;
using System.Xml.Linq;
using Tilepark.Engine;
using Tilepark.Game.Headless;
using Tilepark.Game.Scenes;

namespace Tilepark.Desktop.HostServices;

/// <summary>Puts the desktop's host and the content options into a game the executable opened.</summary>
internal static class HostSetup
{
    /// <summary>Where the leaderboard's server connection string may come from instead of the command line (which other users can see).</summary>
    public const string ConnectionVariable = "TILEPARK_LEADERBOARD";

    public static void Attach(GameHost game, Options options, Action<string> copyToClipboard)
    {
        World world = game.world;
        if (options.bundleServer != null)
        {
            PointBundlesAt(world, options.bundleServer);
        }
        if (options.noHost || world.platform is not DesktopPlatform platform || game.dataFolder == null)
        {
            world.log.Info("Running without a host: no leaderboard, ads, app list or sharing.");
            return;
        }
        string? connection = options.leaderboard ?? Environment.GetEnvironmentVariable(ConnectionVariable);
        LeaderboardDatabase board;
        try
        {
            board = string.IsNullOrWhiteSpace(connection)
                ? LeaderboardDatabase.Sqlite(game.dataFolder, world.log)
                : LeaderboardDatabase.Server(connection, world.log);
        }
        catch (ArgumentException)
        {
            // The message could quote the string back, password and all: say only that it is unreadable.
            world.log.Error("The leaderboard's connection string cannot be read; the leaderboard is kept in the data folder instead.");
            board = LeaderboardDatabase.Sqlite(game.dataFolder, world.log);
        }
        world.log.Info($"The leaderboard is kept in {board.where}.");
        platform.host = new DesktopHost(world, new DesktopHostOptions
        {
            leaderboard = board,
            appsText = AppsResource(),
            appsUrl = options.appsUrl,
            copyToClipboard = copyToClipboard,
        });
    }

    /// <summary>The app list shipped with the executable.</summary>
    internal static string AppsResource()
    {
        using Stream? s = Assembly.GetExecutingAssembly().GetManifestResourceStream("apps.txt");
        if (s == null)
        {
            return "";
        }
        using var reader = new StreamReader(s);
        // One entry a line in the file; the host's answer is one text with "|" between entries.
        return string.Join("|", reader.ReadToEnd().Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')));
    }

    /// <summary>Every bundle's link on another server, keeping the file name.</summary>
    internal static void PointBundlesAt(World world, string server)
    {
        string? text = world.resources.LoadText(BundleContent.ListResource);
        if (text == null)
        {
            return;
        }
        string root = server.EndsWith('/') ? server : server + "/";
        try
        {
            XDocument doc = XDocument.Parse(text);
            foreach (XElement b in doc.Descendants("Bundle"))
            {
                string url = (string?)b.Attribute("url") ?? "";
                string file = url[(url.LastIndexOf('/') + 1)..];
                b.SetAttributeValue("url", root + file);
            }
            world.resources.AddText(BundleContent.ListResource, doc.ToString());
        }
        catch (XmlException ex)
        {
            world.log.Error($"The bundle list cannot be read: {ex.Message}");
        }
    }
}

/// <summary>The pack-bundle command: writes the content made in code into bundle files.</summary>
internal static class PackBundleCommand
{
    public const string Usage = """
        Usage: Tilepark pack-bundle [--out DIR]
          --out DIR   where the bundle files go (default: bundles)
        Writes each extra-content bundle (templates built in code) as DIR/NAME.nolvar, ready to be
        served over http(s) to the game's downloader.
        """;

    public static int Run(string[] args)
    {
        string dir = "bundles";
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length)
            {
                dir = args[++i];
            }
            else
            {
                Console.Error.WriteLine(args[i] is "--help" or "-h" ? Usage : $"Unknown option '{args[i]}'.\n{Usage}");
                return args[i] is "--help" or "-h" ? 0 : 2;
            }
        }
        Directory.CreateDirectory(dir);
        foreach ((string name, byte[] bytes) in BundleContent.Pack())
        {
            string path = Path.Combine(dir, name + Downdload.Ending);
            DataFile.WriteAllBytes(path, bytes);
            Console.WriteLine($"{path}: {bytes.Length} bytes");
        }
        return 0;
    }
}
