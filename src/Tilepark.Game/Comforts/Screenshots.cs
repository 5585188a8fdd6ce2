using System.Globalization;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Comforts;

/// <summary>
/// Screenshots asked for by the game (the screenshot key) and taken by whoever draws the frame:
/// the host sets the folder, the desktop takes pending requests after it has drawn.
/// </summary>
public sealed class Screenshots
{
    /// <summary>The data folder's sub-folder that holds them.</summary>
    public const string FolderName = "screenshots";

    public static Screenshots Of(World world) => world.Service<Screenshots>();

    /// <summary>The data folder, or null when the game keeps no files (in-memory settings).</summary>
    public string? dataFolder { get; set; }

    public bool pending { get; private set; }

    /// <summary>The width of a park's picture in pixels; its height follows the window's shape.</summary>
    public const int ParkPictureWidth = 320;

    /// <summary>Where the open park's picture is to be written from the next frame drawn, or null when none is due.</summary>
    public string? parkPicture { get; set; }

    /// <summary>Takes the due park picture's path, or null.</summary>
    public string? TakeParkPicture()
    {
        string? path = parkPicture;
        parkPicture = null;
        return path;
    }

    public void Request() => pending = true;

    /// <summary>Takes the pending request: the file's path, or null when there is none or no folder.</summary>
    public string? Take(DateTime localNow)
    {
        if (!pending)
        {
            return null;
        }
        pending = false;
        if (dataFolder == null)
        {
            LabelShortMessage.AddShortMessage("No data folder: the screenshot was not saved.");
            return null;
        }
        return PathFor(Path.Combine(dataFolder, FolderName), localNow);
    }

    /// <summary>A new file name in the folder for this moment, never one that exists already.</summary>
    public static string PathFor(string folder, DateTime localNow)
    {
        string stem = "tilepark-" + localNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ".png");
        }
        return path;
    }

    /// <summary>
    /// Writes a screenshot through the drawer's export and says on screen where it went, or that it
    /// failed; a folder that cannot be made is reported, never thrown.
    /// </summary>
    public static bool Save(string path, Func<string, bool> export, Log log)
    {
        bool ok;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            ok = export(path) && File.Exists(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Could not save a screenshot to {path}: {ex.Message}");
            ok = false;
        }
        LabelShortMessage.AddShortMessage(ok ? "Screenshot saved to " + path : "The screenshot could not be saved.");
        if (ok)
        {
            log.Info($"Saved a screenshot to {path}");
        }
        return ok;
    }
}
