using System.Collections;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Host;

/// <summary>One app of the promotion list.</summary>
[Serializable]
public sealed class MyAd
{
    public string appName = "";
    public string intro = "";
    public string iconPath = "";
    public string path1 = "";
    public string path2 = "";
    [NonSerialized] public Texture2D? texture;
}

/// <summary>One display slot of the promotion panel, set up in the scene.</summary>
[Serializable]
public sealed class MyAdShow
{
    public GameObject? obj;
    public TextureWidget? texture;
    public Label? labelName;
    public Label? labelInfo;
    public BtnMyad? btnMyad;
    public bool IsOk;
}

/// <summary>A slot's link button: opens its link, when it is an http or https one.</summary>
public sealed class BtnMyad : Component, IClickable
{
    public string url = "";

    public void OnClick()
    {
        if (!Links.IsWebLink(url))
        {
            World.log.Warning("A promotion link that is not an http or https address was not opened.");
            return;
        }
        World.platform.OpenURL(url);
    }
}

/// <summary>The promotion panel: the host's app list, fetched on the first opening, with icons downloaded in the background.</summary>
public sealed class MyAdController : Component
{
    /// <summary>The panel registered before its first frame.</summary>
    public static MyAdController? instant { get => GameWorld.Instant<MyAdController>(); private set => GameWorld.Instant<MyAdController>() = value; }

    public List<MyAd> ads = new();
    public bool isShow;
    public float maxWidth;
    public float maxHeight;
    public float buttonWidth;
    public float buttonHeight;
    public string skin = "";
    public Texture2D? texture;
    public string loadSss = "";
    public List<GameObject> showObjs = new();
    public List<MyAdShow> myAdShows = new();
    public GameObject? myadObj;
    public bool isLoad;

    protected override void Awake() => instant = this;

    protected override void OnDestroy()
    {
        if (instant == this)
        {
            instant = null;
        }
    }

    public void Open()
    {
        if (!isLoad)
        {
            GetMyApps();
            for (int i = 0; i < ads.Count; i++)
            {
                StartCoroutine(LoadTexture2DByWWW(ads[i].iconPath, i));
            }
            isLoad = true;
        }
        myadObj?.SetActive(true);
        Show2();
    }

    /// <summary>Fetches the list from the host: entries split at "|", fields at ";" (name, introduction, icon, link).</summary>
    public void GetMyApps()
    {
        if (!HostCall.present)
        {
            return;
        }
        string? text = HostCall.Call("getApps", "获取apps");
        loadSss = text ?? "";
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        ads.Clear();
        foreach (string entry in text.Split('|'))
        {
            string[] f = entry.Split(';');
            if (f.Length >= 4)
            {
                ads.Add(new MyAd { appName = f[0], intro = f[1], iconPath = f[2], path1 = f[3] });
            }
        }
    }

    /// <summary>Downloads app i's icon; on arrival it shows in slot i, if there is one.</summary>
    public IEnumerator LoadTexture2DByWWW(string _url, int i)
    {
        WebRequest request = World.platform.web.Get(_url);
        while (!request.isDone)
        {
            yield return null;
        }
        if (request.error != null)
        {
            World.log.Warning($"An app icon could not be downloaded: {request.error}");
            yield break;
        }
        Texture2D? picture = request.texture;
        if (picture == null || i >= ads.Count)
        {
            yield break;
        }
        ads[i].texture = picture;
        if (i < myAdShows.Count)
        {
            MyAdShow slot = myAdShows[i];
            if (slot.texture != null)
            {
                slot.texture.texture = picture;
            }
            slot.IsOk = true;
        }
    }

    public void Show2()
    {
        if (ads.Count == 0)
        {
            return;
        }
        for (int i = 0; i < ads.Count && i < myAdShows.Count; i++)
        {
            MyAdShow slot = myAdShows[i];
            MyAd ad = ads[i];
            slot.obj?.SetActive(true);
            if (slot.IsOk && slot.texture != null)
            {
                slot.texture.texture = ad.texture;
            }
            if (slot.labelName != null)
            {
                slot.labelName.text = ad.appName;
            }
            if (slot.labelInfo != null)
            {
                slot.labelInfo.text = ad.intro;
            }
            if (slot.btnMyad != null)
            {
                slot.btnMyad.url = ad.path1;
            }
        }
    }
}
