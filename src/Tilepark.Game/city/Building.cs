using System.Numerics;
using Tilepark.Engine;

namespace Tilepark.Game;

/// <summary>The states a building goes through; saved by name.</summary>
public enum BuildingState
{
    NEW = 0,
    OLD = 1,
    UPGRADING = 2,
    BUILDING = 3,
}

/// <summary>The cost and duration of one upgrade step.</summary>
[Serializable]
public sealed class UpgradeInfo
{
    public int upgradeCost;
    public int upgradeTime;

    public UpgradeInfo()
    {
    }

    public UpgradeInfo(int cost, int seconds)
    {
        upgradeCost = cost;
        upgradeTime = seconds;
    }
}

/// <summary>
/// Every placeable thing: identity (catalogue index), state, level and timed upgrade,
/// construction count-down and the label floating above it.
/// </summary>
public class Building : Component
{
    public string buildingName = "";

    /// <summary>Construction time; while building, the seconds left.</summary>
    public float buildingSecond = 10f;

    /// <summary>The count-down or level label; its parent is turned to face the viewer.</summary>
    public TextMesh? textTime;

    /// <summary>Ground kinds this building may stand on, e.g. "Floor" or "Floor,Floor_Water".</summary>
    public string floorNamelst = "Floor";

    public int width = 1;
    public int length = 1;

    /// <summary>Edit mode: the building follows drags.</summary>
    public bool isOpera = true;

    public Vector3 prePosition;
    public Quaternion preRot = Quaternion.Identity;

    public int index;
    public string? bookTime;
    public int lv;

    /// <summary>Experience awarded when the building is confirmed.</summary>
    public int exp;

    public UpgradeInfo[]? upgradeInfos;
    public string? upgradeStartTime;

    /// <summary>Price paid for the preview, refunded if it is cancelled.</summary>
    public int usingCoin;

    public BuildingState stat = BuildingState.NEW;

    /// <summary>The ground layer mask used by drag rays.</summary>
    public int mask;

    /// <summary>The per-frame state step; houses, businesses and decorations call it first in their update.</summary>
    public void UpdateUpgrade()
    {
        switch (stat)
        {
            case BuildingState.NEW:
                if (BuildController.instant == null || BuildController.instant.currentBuilding == null)
                {
                    stat = BuildingState.BUILDING;
                }
                break;
            case BuildingState.BUILDING:
                ShowText();
                buildingSecond -= World.time.deltaTime;
                if (buildingSecond < 0f)
                {
                    stat = BuildingState.OLD;
                    HideText();
                }
                else
                {
                    SetText(TimeController.FloatToTime(buildingSecond));
                }
                break;
            case BuildingState.UPGRADING:
                double r = UpgradRemainTime();
                if (r <= 0)
                {
                    lv++;
                    stat = BuildingState.OLD;
                    upgradeStartTime = "";
                    HideText();
                }
                else if (textTime != null)
                {
                    ShowText();
                    SetText(TimeController.DubleToTime(r));
                }
                break;
        }
    }

    private string _shownText = "";

    /// <summary>Sets the label text only when it changes, so the per-frame step makes no garbage.</summary>
    protected void SetText(string text)
    {
        if (textTime != null && _shownText != text)
        {
            _shownText = text;
            textTime.text = text;
        }
    }

    protected void ShowText()
    {
        if (textTime != null && !textTime.gameObject.activeSelf)
        {
            RefreshTextForward();
            textTime.gameObject.SetActive(true);
        }
    }

    protected void HideText()
    {
        if (textTime != null && textTime.gameObject.activeSelf)
        {
            textTime.gameObject.SetActive(false);
        }
    }

    /// <summary>Starts the next upgrade if it is affordable.</summary>
    public void Upgrade()
    {
        if (upgradeInfos == null || lv >= upgradeInfos.Length)
        {
            LabelShortMessage.AddShortMessage("Can't upgrade again.");
            return;
        }
        if (!CoinController.UseCoins(upgradeInfos[lv].upgradeCost))
        {
            LabelShortMessage.AddShortMessage("Not enough coins.");
            return;
        }
        stat = BuildingState.UPGRADING;
        upgradeStartTime = Texts.DateTimeText(World.clock.LocalNow);
    }

    /// <summary>Seconds left in the running upgrade; negative when overdue.</summary>
    public double UpgradRemainTime()
    {
        if (upgradeInfos == null || lv >= upgradeInfos.Length)
        {
            return 0;
        }
        if (!Texts.TryParseDateTime(upgradeStartTime, out DateTime started))
        {
            // A start time that cannot be read counts as an upgrade that has just run out.
            return 0;
        }
        return upgradeInfos[lv].upgradeTime - (World.clock.LocalNow - started).TotalSeconds;
    }

    public bool IsMaxGrade() => upgradeInfos == null || lv >= upgradeInfos.Length;

    public void SetBookTime() => bookTime = Texts.DateTimeText(World.clock.LocalNow);

    /// <summary>Shows the footprint overlay: the root's own mesh renderer.</summary>
    public void OpenMesh()
    {
        if (GetComponent<MeshRenderer>() is { } overlay)
        {
            overlay.enabled = true;
        }
    }

    /// <summary>Hides the footprint overlay.</summary>
    public void CloseMesh()
    {
        if (GetComponent<MeshRenderer>() is { } overlay)
        {
            overlay.enabled = false;
        }
    }

    /// <summary>Turns the label's parent toward a far point behind the viewer's side of the park.</summary>
    public void RefreshTextForward()
    {
        Transform? holder = textTime?.transform.parent;
        holder?.LookAt(new Vector3(0f, 0f, -10000f));
    }
}
