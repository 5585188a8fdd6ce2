/*
 * Shows the figures of BuildController's currentBuilding in one of three label blocks, chosen by
 * the building's kind. Enabling OperaBusiness opens the matching block and disabling it closes
 * them; while open, the blocks re-read the selection on their own timers, so staff counts and
 * countdowns stay current. All three share the controller's single upgrade button, which they hide
 * at the top level and bring back when another level can be bought. Label writes go through Info,
 * which skips missing labels and unchanged text. The tax button works apart from the selection and
 * goes over the business buildings in the world.
 */
using System.Globalization;
using Tilepark.Engine;

namespace Tilepark.Game;

/// <summary>The edit panel's information block: fills the business block itself and hands houses and decorations to theirs.</summary>
public sealed class OperaBusiness : Component
{
    public HouseBuildingInfoShow? houseInfoShow;
    public DecorationInfoShow? decorationInfoShow;
    public GameObject? businessInfoObj;
    public Label? nameLabel;
    public Label? lvLabel;
    public Label? coinlabel;
    public Label? labelPopulation;
    public Label? labelJoy;
    public GameObject? upgradeObj;
    public Label? upgradeCoinLabel;
    public Label? upgradeTimeLabel;
    public Label? labelNextLevelInfo;
    public Label? labelNextLevelTotalPopulation;
    public GameObject? upgradingObj;
    public Label? upgradingTimeLabel;
    public GameObject? playObj;
    /// <summary>
    /// Refresh interval, compared with the summed frame deltas in time.
    /// </summary>
    public float updateTime = 0.5f;
    public float time;

    /// <summary>
    /// Read afresh on each use, so a changed selection is picked up at the next refresh. It is null
    /// without a controller or a selection, and the type tests below then simply fail to match.
    /// </summary>
    private static Building? Selected => BuildController.instant?.currentBuilding;

    protected override void OnEnable()
    {
        MycityController.instant?.OpenMesh();
        Building? b = Selected;
        // A building not yet placed or still under construction opens no block here, the same as
        // no selection.
        if (b == null || b.stat is BuildingState.NEW or BuildingState.BUILDING)
        {
            playObj?.SetActive(false);
            return;
        }
        // The play button depends on an attached Facility component, not on the building's class.
        playObj?.SetActive(b.GetComponent<Facility>() != null);
        switch (b)
        {
            case HouseBuilding:
                houseInfoShow?.Show(b);
                break;
            case Decoration:
                decorationInfoShow?.Show(b);
                break;
            // Building kinds other than the two above land here too; Refresh tests the type again
            // and hides the business block for them.
            default:
                Refresh();
                break;
        }
    }

    protected override void OnDisable()
    {
        World.log.Info("disabel");
        // Closing every block matters because OnEnable only opens the one it needs and would
        // otherwise leave the previous building's block beside it.
        houseInfoShow?.gameObject.SetActive(false);
        decorationInfoShow?.gameObject.SetActive(false);
        businessInfoObj?.SetActive(false);
        upgradeObj?.SetActive(false);
        upgradingObj?.SetActive(false);
    }

    protected override void Update()
    {
        time += World.time.deltaTime;
        // The test is strict and the surplus is dropped: with 0.5 and frames of 0.2, the sum goes
        // 0.2, 0.4, 0.6, so the third frame refreshes and counting restarts at 0.
        if (time > updateTime)
        {
            Refresh();
            time = 0f;
        }
    }

    public void Refresh()
    {
        if (Selected is not BusinessBuilding b)
        {
            businessInfoObj?.SetActive(false);
            return;
        }
        businessInfoObj?.SetActive(true);
        Info.Set(nameLabel, b.buildingName);
        // Levels are stored from 0 and shown from 1, so lv 0 reads "1".
        Info.Set(lvLabel, Info.Num(b.lv + 1));
        Info.Set(labelPopulation, Info.Num(b.GetCurrentPopulation()) + "/" + Info.Num(b.GetTotalPopulation()));
        Info.Set(coinlabel, "MAX " + Info.Num(b.GetShowMaxCoin()) + "        " + b.GetShowRemainTime());
        Info.Set(labelJoy, b.GetJoyRate2());
        // Only OLD and UPGRADING switch the two upgrade sections; in another state they stay as
        // they were.
        if (b.stat == BuildingState.OLD)
        {
            upgradingObj?.SetActive(false);
            if (b.IsMaxGrade())
            {
                upgradeObj?.SetActive(false);
                BuildController.instant?.uiUpgradeBtn?.SetActive(false);
            }
            else
            {
                upgradeObj?.SetActive(true);
                // Entry lv holds the price and time of the step from lv to lv + 1. The index
                // relies on IsMaxGrade having returned false just above.
                UpgradeInfo next = b.upgradeInfos![b.lv];
                Info.Set(upgradeCoinLabel, "-" + Info.Num(next.upgradeCost));
                Info.Set(upgradeTimeLabel, TimeController.FloatToTime(next.upgradeTime));
                Info.Set(labelNextLevelInfo, "MAX " + Info.Num(b.GetCoinMaxNextLevel()) + "    ");
                // This is the full job count after the upgrade, not the gain; it repeats the
                // present count when the level table has no further entry.
                Info.Set(labelNextLevelTotalPopulation, Info.Num(b.GetTotalPopulationNextLevel()));
                Info.ShowUpgradeButton();
            }
        }
        else if (b.stat == BuildingState.UPGRADING)
        {
            upgradingObj?.SetActive(true);
            upgradeObj?.SetActive(false);
            Info.Set(upgradingTimeLabel, TimeController.FloatToTime((float)b.UpgradRemainTime()));
        }
    }
}

/// <summary>The house block of the information panel.</summary>
public sealed class HouseBuildingInfoShow : Component
{
    public Label? labelName;
    public Label? labelLv;
    public Label? labelPopulation;
    public GameObject? upgradeObj;
    public Label? labelUpgradeTime;
    public Label? labelUpgradeCoins;
    public Label? labelUpgradeTotalPopulation;
    public GameObject? upgradingObj;
    public Label? labelUpgradingTime;
    public float updateTime = 0.5f;
    public float time;

    protected override void Update()
    {
        time += World.time.deltaTime;
        if (time > updateTime)
        {
            Show(BuildController.instant?.currentBuilding);
            time = 0f;
        }
    }

    public void Show(Building? hb)
    {
        // Null or another kind returns without hiding the block; OperaBusiness.OnDisable does the
        // hiding.
        if (hb is not HouseBuilding house)
        {
            return;
        }
        // OperaBusiness turns this object off when it closes, so the first Show after that has to
        // turn it on again.
        if (!gameObject.activeSelf)
        {
            gameObject.SetActive(true);
        }
        Info.Set(labelName, house.buildingName);
        Info.Set(labelLv, Info.Num(house.lv + 1));
        Info.Set(labelPopulation, Info.Num(house.current) + "/" + Info.Num(house.GetTotal()));
        if (house.stat == BuildingState.UPGRADING)
        {
            upgradingObj?.SetActive(true);
            upgradeObj?.SetActive(false);
            Info.Set(labelUpgradingTime, TimeController.DubleToTime(house.UpgradRemainTime()));
        }
        else if (house.stat == BuildingState.OLD)
        {
            upgradeObj?.SetActive(true);
            if (house.IsMaxGrade())
            {
                upgradeObj?.SetActive(false);
                upgradingObj?.SetActive(false);
                BuildController.instant?.uiUpgradeBtn?.SetActive(false);
            }
            else
            {
                upgradingObj?.SetActive(false);
                upgradeObj?.SetActive(true);
                UpgradeInfo next = house.upgradeInfos![house.lv];
                Info.Set(labelUpgradeCoins, "-" + Info.Num(next.upgradeCost));
                Info.Set(labelUpgradeTime, TimeController.FloatToTime(next.upgradeTime));
                // Shows the gain in capacity: going from 11 to 15 residents reads "+4".
                Info.Set(labelUpgradeTotalPopulation, "+" + Info.Num(house.GetTotalNextLevel() - house.GetTotal()));
                Info.ShowUpgradeButton();
            }
        }
    }
}

/// <summary>The decoration block of the information panel.</summary>
public sealed class DecorationInfoShow : Component
{
    public Label? labelName;
    public Label? labelLv;
    public Label? labelJoy;
    public GameObject? upgradeObj;
    public Label? labelUpgradeTime;
    public Label? labelUpgradeCoins;
    public Label? labelUpgradeJoy;
    public GameObject? upgradingObj;
    public Label? labelUpgradingTime;
    public float updateTime = 0.5f;
    public float time;

    protected override void Update()
    {
        time += World.time.deltaTime;
        if (time > updateTime)
        {
            Show(BuildController.instant?.currentBuilding);
            time = 0f;
        }
    }

    public void Show(Building? hb)
    {
        // The type test also covers null, so the timer may pass an empty selection.
        if (hb is not Decoration dec)
        {
            return;
        }
        if (!gameObject.activeSelf)
        {
            gameObject.SetActive(true);
        }
        Info.Set(labelName, dec.buildingName);
        Info.Set(labelLv, Info.Num(dec.lv + 1));
        Info.Set(labelJoy, Info.Num(dec.GetCurrentJoy()));
        if (dec.stat == BuildingState.UPGRADING)
        {
            upgradingObj?.SetActive(true);
            upgradeObj?.SetActive(false);
            Info.Set(labelUpgradingTime, TimeController.DubleToTime(dec.UpgradRemainTime()));
        }
        else if (dec.stat == BuildingState.OLD)
        {
            upgradeObj?.SetActive(true);
            // The top level is judged from the upgrade table itself: with 2 entries, lv 0 and 1
            // can upgrade and lv 2 cannot. A missing table counts as the top level, which keeps
            // the index below in range.
            if (dec.upgradeInfos == null || dec.lv >= dec.upgradeInfos.Length)
            {
                upgradeObj?.SetActive(false);
                upgradingObj?.SetActive(false);
                BuildController.instant?.uiUpgradeBtn?.SetActive(false);
            }
            else
            {
                upgradingObj?.SetActive(false);
                upgradeObj?.SetActive(true);
                UpgradeInfo next = dec.upgradeInfos[dec.lv];
                Info.Set(labelUpgradeCoins, "-" + Info.Num(next.upgradeCost));
                Info.Set(labelUpgradeTime, TimeController.FloatToTime(next.upgradeTime));
                // The gain is measured against GetCurrentJoy, the same figure shown as the present
                // joy: 3 rising to 5 reads "+2".
                Info.Set(labelUpgradeJoy, "+" + Info.Num(dec.GetTotalNextLevel() - dec.GetCurrentJoy()));
                Info.ShowUpgradeButton();
            }
        }
    }
}

/// <summary>Collects the tax of every business building at once.</summary>
public sealed class BtnGetTaxs : Component, IClickable
{
    public void OnClick()
    {
        BusinessBuilding[] all = World.FindObjectsOfType<BusinessBuilding>();
        // Only the absence of business buildings gives this message; buildings that all return 0
        // still report "Get tax:0".
        if (all.Length == 0)
        {
            LabelShortMessage.AddShortMessage("You don't have a commercial building!");
            return;
        }
        int sum = 0;
        foreach (BusinessBuilding b in all)
        {
            // GetTax is virtual and called once per building. The sum serves only the message;
            // nothing is credited here.
            sum += b.GetTax();
        }
        LabelShortMessage.AddShortMessage("Get tax:" + Info.Num(sum));
    }
}

/// <summary>Marks a ride that can be ridden; its playback arrives with the rides.</summary>
public sealed class Facility : Component
{
}

/// <summary>
/// Helpers shared by the three blocks and the tax button.
/// </summary>
internal static class Info
{
    /// <summary>
    /// The invariant culture keeps digits and sign the same on every system, without group
    /// separators: 12000 reads "12000".
    /// </summary>
    public static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Sets a label's text when the label exists and the text changed.</summary>
    public static void Set(Label? label, string text)
    {
        // Compares by content, so a newly built string with the same characters does not touch the
        // label.
        if (label != null && label.text != text)
        {
            label.text = text;
        }
    }

    /// <summary>
    /// Undoes the hiding done at a top-level building, since the button is shared and would
    /// otherwise stay hidden for the next selection.
    /// </summary>
    public static void ShowUpgradeButton()
    {
        GameObject? button = BuildController.instant?.uiUpgradeBtn;
        if (button != null && !button.activeSelf)
        {
            button.SetActive(true);
        }
    }
}
