using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Tilepark.Engine;

/// <summary>The platform of the desktop build: files in the data folder, links in the system's browser.</summary>
public sealed class DesktopPlatform : IPlatform
{
    /// <summary>The file in the data folder that keeps the installation's identifier.</summary>
    public const string DeviceIdFileName = "device-id";

    private readonly Log _log;
    private readonly Action _quit;
    private readonly Func<ProcessStartInfo, bool> _startProcess;
    private string? _deviceId;

    /// <param name="dataFolder">Where the game keeps its files (see <see cref="FileSettingsStore.DefaultDataFolder(string)"/>).</param>
    /// <param name="log">Receives refused links and file problems.</param>
    /// <param name="quit">Ends the game; called by <see cref="Quit"/>.</param>
    /// <param name="web">Downloads; an <see cref="HttpWebClient"/> when not given.</param>
    public DesktopPlatform(string dataFolder, Log log, Action quit, IWebClient? web = null)
        : this(dataFolder, log, quit, web, StartProcess)
    {
    }

    /// <summary>For tests: starting a process goes through startProcess instead of the system.</summary>
    internal DesktopPlatform(string dataFolder, Log log, Action quit, IWebClient? web, Func<ProcessStartInfo, bool> startProcess)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(quit);
        persistentDataPath = dataFolder;
        _log = log;
        _quit = quit;
        this.web = web ?? new HttpWebClient();
        _startProcess = startProcess;
    }

    public bool isAndroid => false;

    public string persistentDataPath { get; }

    /// <summary>The desktop's own host, when the executable sets one up; null runs without (every host call falls back).</summary>
    public IHostBridge? host { get; set; }

    public IWebClient web { get; }

    /// <summary>Made on first use and kept in the data folder, so later runs read back the same one.</summary>
    public string deviceUniqueIdentifier => _deviceId ??= LoadOrCreateDeviceId();

    public bool OpenURL(string url)
    {
        if (!Links.IsWebLink(url))
        {
            // The text itself is left out of the log: it is not a link and may be anything.
            _log.Warning("Refused to open a link that is not an absolute http or https address.");
            return false;
        }
        // The normalised form has no spaces or quotes, and it is handed over as one argument,
        // so nothing in it can reach a shell or become an option of the opener.
        var uri = new Uri(url, UriKind.Absolute);
        ProcessStartInfo start = OpenerFor(uri.AbsoluteUri);
        try
        {
            if (_startProcess(start))
            {
                return true;
            }
            _log.Warning($"Could not open a link on {uri.Host}: the system's opener did not start.");
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            _log.Warning($"Could not open a link on {uri.Host}: {ex.Message}");
        }
        return false;
    }

    public void Quit() => _quit();

    /// <summary>How this system opens a link in the user's browser.</summary>
    internal static ProcessStartInfo OpenerFor(string link)
    {
        if (OperatingSystem.IsWindows())
        {
            // Shell-execute hands the link to the registered browser; no command line is built.
            return new ProcessStartInfo(link) { UseShellExecute = true };
        }
        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(link);
        return start;
    }

    private static bool StartProcess(ProcessStartInfo start)
    {
        // The opener returns at once or keeps running with the browser; it is not waited for.
        using Process? process = Process.Start(start);
        return process != null || start.UseShellExecute;
    }

    private string LoadOrCreateDeviceId()
    {
        string file = Path.Combine(persistentDataPath, DeviceIdFileName);
        try
        {
            if (File.Exists(file) && Guid.TryParse(File.ReadAllText(file).Trim(), out Guid kept))
            {
                return kept.ToString("D");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Could not read '{file}' ({ex.Message}); making a new device identifier.");
        }
        string id = Guid.NewGuid().ToString("D");
        try
        {
            AtomicFile.WriteAllBytes(file, Encoding.UTF8.GetBytes(id + "\n"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The identifier still holds for this run; the next run will try to keep it again.
            _log.Warning($"Could not keep the device identifier in '{file}': {ex.Message}");
        }
        return id;
    }
}
