using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Economy;

/// <summary>The information card inside the edit panel: one block each for businesses, houses and decorations.</summary>
public static class InfoCard
{
    private static readonly Color Caption = new(0.75f, 0.82f, 0.9f);

    public static OperaBusiness Build(World world, GameObject editPanel)
    {
        // The card itself is only a frame; each block brings its own plate, so nothing shows for a new preview.
        Sprite card = Ui.Panel(editPanel.transform, "InfoCard", Color.clear, 16f)
            .At(Ui.BottomRight, new Vector2(1f, 0f), new Vector2(-16f, 124f), new Vector2(340f, 350f));
        card.raycastTarget = false;
        Transform t = card.transform;
        var opera = new OperaBusiness();

        // Business block.
        GameObject business = Block(world, t, "Business");
        opera.businessInfoObj = business;
        opera.nameLabel = Title(business.transform);
        opera.lvLabel = Row(business.transform, "Level", 0);
        opera.labelPopulation = Row(business.transform, "Staff", 1);
        // The tax value carries the most coins and the time until the business is full: when the
        // two do not fit on one line the time takes a second line of the row, above the joy.
        opera.coinlabel = Row(business.transform, "Tax", 2, lines: 2);
        opera.labelJoy = Row(business.transform, "Joy", 4);
        // Over the card: which decorations count toward the joy.
        opera.labelJoyFrom = Ui.Text(business.transform, "JoyFrom", "", 20f, Color.white, TextAlign.Center, bold: true)
            .At(Ui.TopCenter, new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(340f, 30f));
        opera.labelJoyFrom.backgroundColor = Ui.PanelDark;
        GameObject up = Group(world, business.transform, "Upgrade", 5);
        opera.upgradeObj = up;
        opera.upgradeCoinLabel = Row(up.transform, "Upgrade cost", 0, top: 0f);
        opera.upgradeTimeLabel = CountdownText.Attach(Row(up.transform, "Takes", 1, top: 0f));
        opera.labelNextLevelInfo = Row(up.transform, "Next level tax", 2, top: 0f);
        opera.labelNextLevelTotalPopulation = Row(up.transform, "Next level staff", 3, top: 0f);
        GameObject upgrading = Group(world, business.transform, "Upgrading", 5);
        opera.upgradingObj = upgrading;
        opera.upgradingTimeLabel = CountdownText.Attach(Row(upgrading.transform, "Upgrading, ready in", 0, top: 0f));
        GameObject play = Ui.Button(t, "Play", "Ride it", Ui.Orange, null, 22f).At(Ui.TopRight, new Vector2(1f, 1f), new Vector2(-12f, -10f), new Vector2(110f, 40f)).gameObject;
        opera.playObj = play;

        // House block.
        GameObject houseObj = Block(world, t, "House");
        var house = new HouseBuildingInfoShow();
        house.labelName = Title(houseObj.transform);
        house.labelLv = Row(houseObj.transform, "Level", 0);
        house.labelPopulation = Row(houseObj.transform, "Residents", 1);
        GameObject hUp = Group(world, houseObj.transform, "Upgrade", 2);
        house.upgradeObj = hUp;
        house.labelUpgradeCoins = Row(hUp.transform, "Upgrade cost", 0, top: 0f);
        house.labelUpgradeTime = CountdownText.Attach(Row(hUp.transform, "Takes", 1, top: 0f));
        house.labelUpgradeTotalPopulation = Row(hUp.transform, "More residents", 2, top: 0f);
        GameObject hUpgrading = Group(world, houseObj.transform, "Upgrading", 2);
        house.upgradingObj = hUpgrading;
        house.labelUpgradingTime = CountdownText.Attach(Row(hUpgrading.transform, "Upgrading, ready in", 0, top: 0f));
        houseObj.AddComponent(house);
        opera.houseInfoShow = house;

        // Decoration block.
        GameObject decObj = Block(world, t, "Decoration");
        var dec = new DecorationInfoShow();
        dec.labelName = Title(decObj.transform);
        dec.labelLv = Row(decObj.transform, "Level", 0);
        dec.labelJoy = Row(decObj.transform, "Joy", 1);
        GameObject dUp = Group(world, decObj.transform, "Upgrade", 2);
        dec.upgradeObj = dUp;
        dec.labelUpgradeCoins = Row(dUp.transform, "Upgrade cost", 0, top: 0f);
        dec.labelUpgradeTime = CountdownText.Attach(Row(dUp.transform, "Takes", 1, top: 0f));
        dec.labelUpgradeJoy = Row(dUp.transform, "More joy", 2, top: 0f);
        GameObject dUpgrading = Group(world, decObj.transform, "Upgrading", 2);
        dec.upgradingObj = dUpgrading;
        dec.labelUpgradingTime = CountdownText.Attach(Row(dUpgrading.transform, "Upgrading, ready in", 0, top: 0f));
        decObj.AddComponent(dec);
        opera.decorationInfoShow = dec;

        foreach (GameObject o in new[] { business, up, upgrading, play, houseObj, hUp, hUpgrading, decObj, dUp, dUpgrading })
        {
            o.SetActive(false);
        }
        editPanel.AddComponent(opera);
        return opera;
    }

    private static GameObject Block(World world, Transform card, string name)
    {
        GameObject obj = world.CreateObject(name, card);
        var plate = obj.AddComponent<Sprite>();
        plate.color = Ui.PanelDark;
        plate.cornerRadius = 16f;
        plate.Fill();
        return obj;
    }

    /// <summary>A group of rows starting at the given row of its block.</summary>
    private static GameObject Group(World world, Transform block, string name, int row)
    {
        GameObject obj = world.CreateObject(name, block);
        var area = obj.AddComponent<Sprite>();
        area.color = Palette.InfoGroup;
        area.raycastTarget = false;
        area.SetRect(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -(52f + row * 30f)), new Vector2(-20f, 124f));
        return obj;
    }

    private static Label Title(Transform block) =>
        Ui.Text(block, "Name", "", 26f, Color.white, TextAlign.Left, bold: true)
            .At(Ui.TopLeft, new Vector2(0f, 1f), new Vector2(16f, -10f), new Vector2(200f, 36f));

    /// <summary>Height of one row of a block.</summary>
    internal const float RowPitch = 30f;

    /// <summary>A caption and its value on a row; a value of several lines takes as many rows.</summary>
    private static Label Row(Transform parent, string caption, int row, float top = 52f, int lines = 1)
    {
        float y = -(top + 4f + row * RowPitch), height = 28f + (lines - 1) * RowPitch;
        // The caption is as tall as its value, so the two stay level however many lines the value takes.
        Ui.Text(parent, caption + "Caption", caption, 20f, Caption, TextAlign.Left)
            .At(Ui.TopLeft, new Vector2(0f, 1f), new Vector2(18f, y), new Vector2(170f, height));
        return Ui.Text(parent, caption + "Value", "", 21f, Color.white, TextAlign.Right, bold: true)
            .At(Ui.TopRight, new Vector2(1f, 1f), new Vector2(-18f, y), new Vector2(190f, height));
    }
}
