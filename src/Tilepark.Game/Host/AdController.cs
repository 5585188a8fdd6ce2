using System.Globalization;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Host;

/// <summary>
/// Asks the host for ads and collects rewards: every <see cref="maxTime"/> seconds it asks how
/// many rewarded videos have finished and pays <see cref="RewardCoins"/> coins for each.
/// </summary>
public sealed class AdController : Component
{
    /// <summary>The coins one finished rewarded video pays.</summary>
    public const int RewardCoins = 1000;

    public float time;
    public float maxTime = 5f;

    protected override void Update()
    {
        time += World.time.deltaTime;
        if (time > maxTime)
        {
            GetJili();
            time = 0f;
        }
    }

    /// <summary>One reward poll: "name:count" from the host pays count x 1000 coins.</summary>
    public static void GetJili()
    {
        if (!HostCall.present)
        {
            return;
        }
        string text = HostCall.Call("GetReward", "获取激励") ?? "";
        string[] fields = text.Split(':');
        if (fields.Length < 2)
        {
            return;
        }
        if (!int.TryParse(fields[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int count))
        {
            return;
        }
        int coins = unchecked(count * RewardCoins);
        if (coins <= 0)
        {
            return;
        }
        Wallet.current.AddCoins(coins);
        LabelShortMessage.AddShortMessage("Get Ad Reward:" + coins.ToString(CultureInfo.InvariantCulture) + " coins.");
    }

    /// <summary>Shows (isOpen) or removes the interstitial ad, when ads are on.</summary>
    public static void IsAd(bool isOpen)
    {
        Log log = GameWorld.current.log;
        log.Info("isAD:" + (Config.isAd ? "True" : "False"));
        if (!Config.isAd)
        {
            return;
        }
        log.Info("ADSHOW");
        if (isOpen)
        {
            HostCall.Call("openAd", "开启广告");
        }
        else
        {
            HostCall.Call("closeAd", "关闭广告");
        }
    }

    public static void OpenChapinAd() => HostCall.Call("openAd", "开启广告");

    public static void OpenJiliAd()
    {
        GameWorld.current.log.Info("调用激励广告");
        HostCall.Call("OpenJiliAd", "开启激励视频广告");
    }

    /// <summary>A rewarded video or an interstitial, even odds.</summary>
    public static void OpenRandomAd()
    {
        if (GameWorld.current.random.Range(0, 1000) < 500)
        {
            OpenJiliAd();
        }
        else
        {
            OpenChapinAd();
        }
    }
}

/// <summary>The rewarded-ad button: hides its own button object and asks for the video.</summary>
public sealed class BtnJlAd : Component, IClickable
{
    public GameObject? objBtn;
    public List<GameObject> yincang = new();

    public void OnClick()
    {
        objBtn?.SetActive(false);
        if (Config.isAd)
        {
            AdController.OpenJiliAd();
        }
    }
}

/// <summary>A show/hide button: shows one list of objects, then hides the other.</summary>
public sealed class MyAdActiveOrNot : Component, IClickable
{
    public List<GameObject> activeObjs = new();
    public List<GameObject> hiddenObjs = new();

    public void OnClick()
    {
        foreach (GameObject o in activeObjs)
        {
            o?.SetActive(true);
        }
        foreach (GameObject o in hiddenObjs)
        {
            o?.SetActive(false);
        }
    }
}
