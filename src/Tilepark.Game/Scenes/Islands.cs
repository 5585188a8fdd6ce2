using System.Collections;
using System.Globalization;
using Tilepark.Engine;
using Tilepark.Game.Core;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Scenes;

/// <summary>An island on the map: opens its city, or first asks to buy it.</summary>
public sealed class IslandClick : Component, IClickable, ITappable
{
    public string nextScene = "";
    public bool isLock = true;
    public int coins;
    public GameObject? lockSpriteObj;
    public bool testWait;
    public Tankuang? tankuang;
    public bool isOk;

    private bool _busy;

    private string key => nextScene + "lock";

    public bool OnTap(in Gesture g)
    {
        OnClick();
        return true;
    }

    protected override void Start()
    {
        if (isLock && World.settings.GetString(key, "") == "Y")
        {
            UnLock();
        }
    }

    public void UnLock()
    {
        isLock = false;
        lockSpriteObj?.SetActive(false);
    }

    /// <summary>The island's click: starts the routine unless one is already asking.</summary>
    public void OnClick()
    {
        if (!_busy)
        {
            StartCoroutine(Click());
        }
    }

    public IEnumerator Click()
    {
        if (!isLock)
        {
            SceneChange.LoadLevel(nextScene);
            yield break;
        }
        if (tankuang == null)
        {
            yield break;
        }
        _busy = true;
        var tb = new TBool("Is Un Lock?need coins " + coins.ToString(CultureInfo.InvariantCulture));
        yield return tankuang.MsgBox(tb);
        _busy = false;
        if (!tb.isYes)
        {
            yield break;
        }
        if (CoinController.UseCoins(coins))
        {
            // The island and the coins paid for it are stored together: entering it at once
            // (the map's own save comes later) must not bring the coins back.
            CoinController.StoreCoins(World);
            World.settings.SetString(key, "Y");
            UnLock();
        }
        else
        {
            LabelShortMessage.AddShortMessage("Not Enough Money!");
        }
    }
}

/// <summary>Opens a scene through the loading screen.</summary>
public sealed class BtnPlay : Component, IClickable
{
    public string nextScene = "";

    public void OnClick() => SceneChange.LoadLevel(nextScene);
}

/// <summary>Pages through a set of layers, one shown at a time.</summary>
public sealed class BtnNext : Component, IClickable
{
    public List<GameObject> layers = new();
    public int index;

    public void OnClick()
    {
        index++;
        if (index >= layers.Count)
        {
            index = 0;
        }
        for (int i = 0; i < layers.Count; i++)
        {
            bool show = i == index;
            if (layers[i].activeSelf != show)
            {
                layers[i].SetActive(show);
            }
        }
    }
}
