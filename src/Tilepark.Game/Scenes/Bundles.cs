using System.Collections;
using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Scenes;

/// <summary>One downloadable bundle file: its stored name (without the ending) and where it comes from.</summary>
[Serializable]
public sealed class MyBundle
{
    public string saveName = "";
    public string url = "";
}

/// <summary>
/// Fetches every listed bundle that is not stored yet, one after the other, with the share of
/// bundles done on a slider that hides when the last one is stored or found.
/// </summary>
public sealed class Downdload : Component
{
    /// <summary>The ending of stored bundle files.</summary>
    public const string Ending = ".nolvar";

    /// <summary>The save folder, ending in the platform's separator; set when a downloader is made.</summary>
    public static string? file_SaveUrl { get => shared.file_SaveUrl; private set => shared.file_SaveUrl = value; }

    /// <summary>The last downloader made.</summary>
    public static Downdload? instance { get => shared.instance; private set => shared.instance = value; }

    /// <summary>The templates read from bundle files this run, found again by name; it only grows.</summary>
    public static List<GameObject> prefabs => shared.prefabs;

    public List<MyBundle> bundles = new();
    public int index;
    public Slider? progress;

    private static PerWorld shared => GameWorld.Service<PerWorld>();

    private sealed class PerWorld
    {
        public string? file_SaveUrl;
        public Downdload? instance;
        public readonly List<GameObject> prefabs = new();
    }

    protected override void Awake()
    {
        file_SaveUrl = SaveFolder(World.platform);
        instance = this;
    }

    protected override void Start() => downItem(0);

    /// <summary>
    /// The data folder with the platform's own separator after it. (Joining with a fixed "\"
    /// would, on Linux and macOS, put the files beside the folder under names holding a backslash.)
    /// </summary>
    public static string SaveFolder(IPlatform platform)
    {
        string folder = platform.persistentDataPath;
        return Path.EndsInDirectorySeparator(folder) ? folder : folder + Path.DirectorySeparatorChar;
    }

    /// <summary>
    /// The stored file of a bundle, or null for a name that is not a plain file name (a name from
    /// a list must never reach outside the data folder).
    /// </summary>
    public static string? FilePath(string saveFolder, string saveName)
    {
        if (!IsPlainName(saveName))
        {
            return null;
        }
        return saveFolder + saveName + Ending;
    }

    /// <summary>Letters, digits, "-", "_" and inner dots, at most 100 characters.</summary>
    public static bool IsPlainName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 100 || name[0] == '.' || name[^1] == '.')
        {
            return false;
        }
        foreach (char c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.'))
            {
                return false;
            }
        }
        return true;
    }

    public void downItem(int i)
    {
        if (bundles.Count == 0)
        {
            return;
        }
        string folder = file_SaveUrl ?? SaveFolder(World.platform);
        while (true)
        {
            string? path = FilePath(folder, bundles[i].saveName);
            World.log.Info(path ?? $"Bundle {i} has a name that is not a plain file name; skipped.");
            if (path != null && !File.Exists(path))
            {
                StartCoroutine(DownBundle(bundles[i].url, path));
                return;
            }
            RefreshProgress();
            index++;
            if (index >= bundles.Count)
            {
                return;
            }
            i = index;
        }
    }

    /// <summary>
    /// The chain stops at a failed bundle (the rest wait for the next start); its slider goes too,
    /// since a bar that never moves again reads as a download still under way.
    /// </summary>
    private void GiveUp() => progress?.gameObject.SetActive(false);

    public IEnumerator DownBundle(string url, string savePath)
    {
        WebRequest request = World.platform.web.Get(url);
        while (!request.isDone)
        {
            yield return null;
        }
        byte[]? bytes = request.bytes;
        if (request.error != null || bytes == null)
        {
            World.log.Warning($"Bundle {index} could not be downloaded ({request.error}); it is fetched at the next start.");
            GiveUp();
            yield break;
        }
        // A stored file is never fetched again, so whatever is kept must work for good: a body
        // cut short or damaged on the way is refused, and so is a well-formed one holding a
        // template that cannot be made (a ride without one of its moving parts, say), which
        // would otherwise fail only once a city places it.
        AssetBundle bundle;
        try
        {
            bundle = AssetBundle.Load(bytes);
        }
        catch (InvalidDataException ex)
        {
            World.log.Warning($"Bundle {index} arrived damaged ({ex.Message}); nothing stored, it is fetched at the next start.");
            GiveUp();
            yield break;
        }
        if (bundle.FirstFault(World) is { } fault)
        {
            World.log.Warning($"Bundle {index} holds a template that cannot be made ({fault.message}); nothing stored, it is fetched at the next start.");
            GiveUp();
            yield break;
        }
        if (!CreatBundleFile(bytes, savePath))
        {
            GiveUp();
            yield break;
        }
        index++;
        if (index < bundles.Count)
        {
            World.log.Info("下载第" + index.ToString(CultureInfo.InvariantCulture) + "个");
            downItem(index);
        }
    }

    /// <summary>Stores the bytes (whole or not at all), refreshes the slider; false when the file could not be written.</summary>
    public bool CreatBundleFile(byte[] bytes, string savePath)
    {
        try
        {
            DataFile.WriteAllBytes(savePath, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            World.log.Error($"Could not store a bundle in '{savePath}': {ex.Message}");
            return false;
        }
        RefreshProgress();
        World.log.Info("下载完第" + index.ToString(CultureInfo.InvariantCulture) + "个");
        return true;
    }

    public void RefreshProgress()
    {
        if (progress == null)
        {
            return;
        }
        if (index + 1 < bundles.Count)
        {
            progress.value = (index + 1) / (float)bundles.Count;
        }
        else
        {
            progress.gameObject.SetActive(false);
        }
    }

    /// <summary>The bundle list of an XML text: one &lt;Bundle saveName="..." url="..."/&gt; per file, in order.</summary>
    public static List<MyBundle> ReadList(string? xml, Log log)
    {
        var list = new List<MyBundle>();
        if (string.IsNullOrEmpty(xml))
        {
            return list;
        }
        try
        {
            foreach (XElement e in XDocument.Parse(xml).Descendants("Bundle"))
            {
                list.Add(new MyBundle { saveName = (string?)e.Attribute("saveName") ?? "", url = (string?)e.Attribute("url") ?? "" });
            }
        }
        catch (XmlException ex)
        {
            log.Error($"The bundle list cannot be read: {ex.Message}");
        }
        return list;
    }
}

/// <summary>Which template of which stored bundle goes to which points.</summary>
[Serializable]
public sealed class LoadToPoints
{
    public string fileName = "";
    public string prefabName = "";
    public List<GameObject> points = new();
}

/// <summary>Places templates from stored bundles at marked points, reading each file only once a run.</summary>
public sealed class LoadBundles : Component
{
    public List<LoadToPoints> loadToPoints = new();

    protected override void Start()
    {
        foreach (LoadToPoints entry in loadToPoints)
        {
            GameObject? cached = IsInPrefabs(entry.prefabName);
            if (cached != null)
            {
                LoadFromPrefab(cached, entry);
            }
            else
            {
                AssetLoadFromFile(entry);
            }
        }
    }

    public static GameObject? IsInPrefabs(string name)
    {
        foreach (GameObject p in Downdload.prefabs)
        {
            if (p.name == name)
            {
                return p;
            }
        }
        return null;
    }

    public void AssetLoadFromFile(LoadToPoints entry)
    {
        // A city opened straight from the command line has had no downloader yet: the folder is the same.
        string folder = Downdload.file_SaveUrl ?? Downdload.SaveFolder(World.platform);
        string? path = Downdload.FilePath(folder, entry.fileName);
        World.log.Info(path ?? $"'{entry.fileName}' is not a plain file name; nothing placed.");
        if (path == null || !File.Exists(path))
        {
            return;
        }
        World.log.Info("开始");
        GameObject? template;
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            template = AssetBundle.Load(bytes).LoadAsset(entry.prefabName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            World.log.Warning($"The bundle '{entry.fileName}' cannot be read: {ex.Message}");
            return;
        }
        if (template == null)
        {
            World.log.Warning($"The bundle '{entry.fileName}' holds no '{entry.prefabName}'.");
            return;
        }
        // Found again by its object name.
        template.name = entry.prefabName;
        Downdload.prefabs.Add(template);
        foreach (GameObject p in Downdload.prefabs)
        {
            World.log.Info("prefabs:" + p.name);
        }
        LoadFromPrefab(template, entry);
    }

    /// <summary>
    /// A copy that cannot be made (a file stored before bundles were tried whole, or one put in
    /// the folder by hand) ends this entry with one line in the log; the later entries still place.
    /// </summary>
    public void LoadFromPrefab(GameObject template, LoadToPoints entry)
    {
        foreach (GameObject point in entry.points)
        {
            if (point == null || !point.IsAlive())
            {
                continue;
            }
            World.log.Info("生成");
            GameObject copy;
            try
            {
                copy = World.Instantiate(template, point.transform.position, point.transform.rotation);
            }
            catch (Exception ex)
            {
                World.log.Warning($"'{entry.prefabName}' of the bundle '{entry.fileName}' cannot be placed ({ex.GetType().Name}: {ex.Message}); skipped.");
                return;
            }
            copy.transform.localScale = point.transform.localScale;
        }
    }
}

/// <summary>Templates listed in a scene for reference; nothing reads them.</summary>
public sealed class PrefabList : Component
{
    public List<GameObject> prefabs = new();
}
