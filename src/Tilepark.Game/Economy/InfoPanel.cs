/*
 * Keeps the edit panel's information card in step with the building selected in BuildController.
 * OnEnable hides or shows the play button and opens the block for the building's kind; OnDisable
 * closes the blocks again. OperaBusiness fills the business block itself in Refresh, while houses
 * and decorations go to an InfoBlock subclass, which passes its upgrade part to Info.Offer. While
 * enabled, the panel and the blocks poll on a half-second timer and read the selection afresh, so
 * levels, prices and countdowns follow the building without events. BtnGetTaxs stands apart and
 * collects tax from the city's businesses.
 */
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Economy;

/// <summary>The edit panel's information block: fills the business block itself and hands houses and decorations to theirs.</summary>
public sealed class OperaBusiness : Component
{
    /// <summary>
    /// InfoCard.Build sets the references below before it adds this component to the edit panel.
    /// Game objects are reached through ?., so one left null is skipped.
    /// </summary>
    public HouseBuildingInfoShow? houseInfoShow;
    public DecorationInfoShow? decorationInfoShow;
    public GameObject? businessInfoObj;
    public Label? nameLabel;
    public Label? lvLabel;
    public Label? coinlabel;
    public Label? labelPopulation;
    public Label? labelJoy;
    /// <summary>The decorations that count toward the joy, by name.</summary>
    public Label? labelJoyFrom;
    public GameObject? upgradeObj;
    public Label? upgradeCoinLabel;
    public Label? upgradeTimeLabel;
    public Label? labelNextLevelInfo;
    public Label? labelNextLevelTotalPopulation;
    public GameObject? upgradingObj;
    public Label? upgradingTimeLabel;
    public GameObject? playObj;
    public float updateTime = 0.5f;
    public float time;

    /// <summary>
    /// Read afresh on each use, so a change of selection is picked up at the next refresh; null
    /// when there is no controller or nothing is selected.
    /// </summary>
    private static Building? Selected => BuildController.instant?.currentBuilding;

    protected override void OnEnable()
    {
        MycityController.instant?.OpenMesh();
        Building? b = Selected;
        // A building not yet placed or still under construction has no figures to show, so the
        // method leaves before any block is opened.
        if (b == null || b.stat is BuildingState.NEW or BuildingState.BUILDING)
        {
            playObj?.SetActive(false);
            return;
        }
        // A building counts as rideable when it carries a component that implements IRideable,
        // whatever its own class.
        playObj?.SetActive(b.GetComponent<IRideable>() != null);
        switch (b)
        {
            case HouseBuilding:
                houseInfoShow?.Show(b);
                break;
            case Decoration:
                decorationInfoShow?.Show(b);
                break;
            // Any remaining kind lands here; Refresh does its own type test and hides the business
            // block if this is not a business.
            default:
                Refresh();
                break;
        }
    }

    /// <summary>
    /// Closes the three blocks and the business block's two upgrade groups, so the next OnEnable
    /// opens just the block it needs and nothing of the last building stays up.
    /// </summary>
    protected override void OnDisable()
    {
        World.log.Debug("disabel");
        houseInfoShow?.gameObject.SetActive(false);
        decorationInfoShow?.gameObject.SetActive(false);
        businessInfoObj?.SetActive(false);
        upgradeObj?.SetActive(false);
        upgradingObj?.SetActive(false);
    }

    protected override void Update()
    {
        time += World.time.deltaTime;
        // The timer restarts from zero and drops the overshoot, so refreshes lie a little over
        // updateTime apart. With frames of 0.2 s the sum goes 0.2, 0.4, 0.6 and the third frame
        // refreshes.
        if (time > updateTime)
        {
            Refresh();
            time = 0f;
        }
    }

    /// <summary>
    /// Scratch list reused by JoyText to spare an allocation at every refresh. JoyText does not
    /// clear it, so it relies on CountedDecorations to start the list anew.
    /// </summary>
    private readonly List<Decoration> _counted = new();

    /// <summary>Which decorations give this business joy: "Joy from Oak, Bench +2".</summary>
    internal string JoyText(BusinessBuilding b)
    {
        b.CountedDecorations(_counted);
        int giving = 0;
        string names = "";
        foreach (Decoration d in _counted)
        {
            // A decoration can be counted for the business and still have no joy to give; it is
            // then left out of both the names and the number.
            if (d.GetCurrentJoy() <= 0)
            {
                continue;
            }
            giving++;
            // The first two givers are named and the rest are just counted: four givers, Oak and
            // Bench first, end as "Joy from Oak, Bench +2".
            if (giving <= 2)
            {
                names += (names.Length > 0 ? ", " : "") + (d.buildingName.Length > 0 ? d.buildingName : "decoration");
            }
        }
        if (giving == 0)
        {
            return "No decorations near give joy";
        }
        return "Joy from " + names + (giving > 2 ? " +" + Labels.Num(giving - 2) : "");
    }

    public void Refresh()
    {
        // This also catches an empty selection. The timer calls Refresh for houses and decorations
        // too, and this test keeps the business block closed for them.
        if (Selected is not BusinessBuilding b)
        {
            businessInfoObj?.SetActive(false);
            return;
        }
        businessInfoObj?.SetActive(true);
        Labels.Set(nameLabel, b.buildingName);
        // lv counts from 0, the player's levels from 1.
        Labels.Set(lvLabel, Labels.Num(b.lv + 1));
        Labels.Set(labelPopulation, Labels.Num(b.GetCurrentPopulation()) + "/" + Labels.Num(b.GetTotalPopulation()));
        Labels.Set(coinlabel, "MAX " + Labels.Num(b.GetShowMaxCoin()) + "        " + b.GetShowRemainTime());
        Labels.Set(labelJoy, b.GetJoyRate2());
        Labels.Set(labelJoyFrom, JoyText(b));
        // The two upgrade groups share the same place on the card, so each branch shows at most
        // one of them. A state other than OLD or UPGRADING leaves both as they are.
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
                // Entry lv holds the step from the current level to the next: at lv 0 it is the
                // first upgrade. The top level has no such entry, so IsMaxGrade must be tested
                // before this index is used.
                UpgradeInfo next = b.upgradeInfos![b.lv];
                Labels.Set(upgradeCoinLabel, "-" + Labels.Num(next.upgradeCost));
                Labels.Set(upgradeTimeLabel, Texts.FloatToTime(next.upgradeTime));
                Labels.Set(labelNextLevelInfo, "MAX " + Labels.Num(b.GetCoinMaxNextLevel()) + "    ");
                Labels.Set(labelNextLevelTotalPopulation, Labels.Num(b.GetTotalPopulationNextLevel()));
                Info.ShowUpgradeButton();
            }
        }
        else if (b.stat == BuildingState.UPGRADING)
        {
            upgradingObj?.SetActive(true);
            upgradeObj?.SetActive(false);
            Labels.Set(upgradingTimeLabel, Texts.FloatToTime((float)b.UpgradRemainTime()));
        }
    }
}

/// <summary>A block of the information panel that refreshes itself from the selected building while shown.</summary>
public abstract class InfoBlock : Component
{
    public float updateTime = 0.5f;
    public float time;

    protected override void Update()
    {
        time += World.time.deltaTime;
        if (time > updateTime)
        {
            // The selection is passed on even when it is null or of another kind; Show has to cope
            // with that.
            Show(BuildController.instant?.currentBuilding);
            time = 0f;
        }
    }

    /// <summary>Fills the block from the building; a building of another kind (or none) changes nothing.</summary>
    public abstract void Show(Building? hb);
}

/// <summary>The house block of the information panel.</summary>
public sealed class HouseBuildingInfoShow : InfoBlock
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
    public override void Show(Building? hb)
    {
        if (hb is not HouseBuilding house)
        {
            return;
        }
        // OnEnable calls Show while the block is still hidden, so Show itself must switch it on.
        // Later refreshes find it active and skip the call.
        if (!gameObject.activeSelf)
        {
            gameObject.SetActive(true);
        }
        Labels.Set(labelName, house.buildingName);
        Labels.Set(labelLv, Labels.Num(house.lv + 1));
        Labels.Set(labelPopulation, Labels.Num(house.current) + "/" + Labels.Num(house.GetTotal()));
        // The gain goes in as a function because Offer calls it just when there is a next level;
        // at the top grade GetTotalNextLevel is not asked at all.
        Info.Offer(house, upgradeObj, upgradingObj, labelUpgradeCoins, labelUpgradeTime, labelUpgradingTime,
            labelUpgradeTotalPopulation, () => house.GetTotalNextLevel() - house.GetTotal());
    }
}

/// <summary>The decoration block of the information panel.</summary>
public sealed class DecorationInfoShow : InfoBlock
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
    public override void Show(Building? hb)
    {
        if (hb is not Decoration dec)
        {
            return;
        }
        if (!gameObject.activeSelf)
        {
            gameObject.SetActive(true);
        }
        Labels.Set(labelName, dec.buildingName);
        Labels.Set(labelLv, Labels.Num(dec.lv + 1));
        Labels.Set(labelJoy, Labels.Num(dec.GetCurrentJoy()));
        // The gain shown is the next level's total less the joy given now, worked out late for the
        // same reason as in the house block.
        Info.Offer(dec, upgradeObj, upgradingObj, labelUpgradeCoins, labelUpgradeTime, labelUpgradingTime,
            labelUpgradeJoy, () => dec.GetTotalNextLevel() - dec.GetCurrentJoy());
    }
}

/// <summary>Collects the tax of every business building at once.</summary>
public sealed class BtnGetTaxs : Component, IClickable
{
    public void OnClick()
    {
        List<BusinessBuilding> all = CityRegistry.Of(World).businesses;
        // Without businesses the player gets a hint in place of a "Get tax:0" message.
        if (all.Count == 0)
        {
            LabelShortMessage.AddShortMessage("You don't have a commercial building!");
            return;
        }
        int sum = 0;
        foreach (BusinessBuilding b in all)
        {
            // GetTax is called once per building, and the message shows the sum of what the calls
            // return.
            sum += b.GetTax();
        }
        LabelShortMessage.AddShortMessage("Get tax:" + Labels.Num(sum));
    }
}

/// <summary>
/// Upgrade display shared by the blocks. Offer serves houses and decorations; OperaBusiness.Refresh
/// has its own labels and uses just ShowUpgradeButton.
/// </summary>
internal static class Info
{
    /// <summary>
    /// The upgrade part of the house and decoration blocks: time left while upgrading; when
    /// finished, the offer (cost, duration, what it adds) or, at the top grade, nothing.
    /// </summary>
    public static void Offer(Building b, GameObject? upgradeObj, GameObject? upgradingObj, Label? coins, Label? duration,
        Label? timeLeft, Label? gain, Func<int> gained)
    {
        if (b.stat == BuildingState.UPGRADING)
        {
            upgradingObj?.SetActive(true);
            upgradeObj?.SetActive(false);
            Labels.Set(timeLeft, Texts.DubleToTime(b.UpgradRemainTime()));
        }
        else if (b.stat == BuildingState.OLD)
        {
            upgradeObj?.SetActive(true);
            if (b.IsMaxGrade())
            {
                upgradeObj?.SetActive(false);
                upgradingObj?.SetActive(false);
                // The upgrade button belongs to the edit panel and is shared by all buildings, so
                // a finished building must hide it and the next upgradable one must bring it back
                // through ShowUpgradeButton.
                BuildController.instant?.uiUpgradeBtn?.SetActive(false);
            }
            else
            {
                upgradingObj?.SetActive(false);
                upgradeObj?.SetActive(true);
                // Safe to index because the top grade was dealt with above; lv picks the step to
                // the next level.
                UpgradeInfo next = b.upgradeInfos![b.lv];
                Labels.Set(coins, "-" + Labels.Num(next.upgradeCost));
                Labels.Set(duration, Texts.FloatToTime(next.upgradeTime));
                Labels.Set(gain, "+" + Labels.Num(gained()));
                ShowUpgradeButton();
            }
        }
    }

    public static void ShowUpgradeButton()
    {
        GameObject? button = BuildController.instant?.uiUpgradeBtn;
        // Called at every refresh, so it touches the button just when it is hidden.
        if (button != null && !button.activeSelf)
        {
            button.SetActive(true);
        }
    }
}
