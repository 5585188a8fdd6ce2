/*
 * Builds the island map's host-driven widgets and wires each to the component that talks to the
 * host. AddToMap runs once per map: it starts the reward poll, lays out the rank, download bar and
 * right-hand buttons, and hands the bar to the caller's fetch. It also has PromotionPanel build a
 * hidden dialog, which the "Made with" button opens through MyAdController. That controller later
 * fills the slot widgets collected here, so the order of the slot list decides which app lands in
 * which row.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Host;

/// <summary>
/// The island map's host pieces: the rank beside the stats, the extra-content download bar, the
/// free-coins (rewarded ad), share and "Made with" buttons, and the promotion panel they open.
/// </summary>
public static class HostPanels
{
    /// <summary>
    /// Rows built in the promotion panel. MyAdController.Show2 stops at the shorter of the app list
    /// and the slots, so with five apps the first three appear. The card height has to grow with
    /// this number.
    /// </summary>
    public const int Slots = 3;

    /// <summary>
    /// Builds the map's host pieces; <paramref name="fetchBundles"/> puts the map's extra-content
    /// download behind the bar as it is built. Returns the rank's label, for the leaderboard to fill.
    /// </summary>
    public static Label AddToMap(World world, GameObject canvas, Transform main, Action<Slider> fetchBundles)
    {
        // Pays for finished videos by polling, so coins from the button below arrive at a later
        // poll and not on the click.
        world.CreateObject("Ads").AddComponent<AdController>();

        Sprite rank = Ui.Panel(main, "Rank", Ui.PanelDark, 14f).At(Ui.TopLeft, new Vector2(0f, 1f), new Vector2(12f, -76f), new Vector2(200f, 44f));
        Ui.Text(rank.transform, "RankTitle", "Players ahead:", 20f, Palette.PaleText, TextAlign.Left)
            .At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(140f, 34f));
        // The dash stands until the caller writes a rank into the returned label.
        Label rankValue = Ui.Text(rank.transform, "RankValue", "-", 22f, Palette.Gold, TextAlign.Left, bold: true)
            .At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(46f, 34f));

        GameObject barObj = world.CreateObject("BundleProgress", main);
        var bar = barObj.AddComponent<Slider>();
        // The bar only displays progress, so the player must not be able to drag it.
        bar.interactable = false;
        bar.color = Palette.White.WithAlpha(0.25f);
        bar.fillColor = Ui.Orange;
        bar.At(Ui.BottomCenter, new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(360f, 18f));
        Ui.Text(barObj.transform, "BarTitle", "Fetching extra content", 18f, Palette.White, TextAlign.Center, bold: true)
            .At(Ui.TopCenter, new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(360f, 26f));
        // Called only after the bar is fully set up, since the callback may use it at once.
        fetchBundles(bar);

        Button free = Ui.Button(main, "FreeCoins", "+1000 coins", Ui.Orange, null, 20f)
            .At(Ui.TopRight, new Vector2(1f, 1f), new Vector2(-12f, -12f), new Vector2(170f, 48f));
        // No objBtn is set, so the button stays visible after a click and can be used again.
        Ui.Bind(free, new BtnJlAd());
        Button share = Ui.Button(main, "Share", "Share", Ui.Blue, null, 20f)
            .At(Ui.TopRight, new Vector2(1f, 1f), new Vector2(-12f, -68f), new Vector2(170f, 48f));
        Ui.Bind(share, new BtnFenxiang());

        // Built before the "Made with" button, whose click handler is this controller's Open.
        MyAdController panel = PromotionPanel(world, canvas.transform);
        Ui.Button(main, "MadeWith", "Made with", Ui.Green, panel.Open, 20f)
            .At(Ui.TopRight, new Vector2(1f, 1f), new Vector2(-12f, -124f), new Vector2(170f, 48f));
        return rankValue;
    }

    private static MyAdController PromotionPanel(World world, Transform canvas)
    {
        Sprite veil = Ui.Panel(canvas, "Promotion", Palette.Black.WithAlpha(0.45f), 0f).Fill();
        Sprite card = Ui.Panel(veil.transform, "Card", Palette.DialogPanel, 18f).At(Ui.Center, Ui.Center, Vector2.Zero, new Vector2(760f, 470f));
        Ui.Text(card.transform, "Title", "Made with", 30f, Ui.Ink, TextAlign.Center, bold: true)
            .At(Ui.TopCenter, new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(500f, 44f));
        var slots = new List<MyAdShow>();
        for (int i = 0; i < Slots; i++)
        {
            // Rows are 104 high at a pitch of 116, leaving gaps of 12: tops at -76, -192 and -308,
            // so the last ends at -412 inside the 470 card.
            Sprite row = Ui.Panel(card.transform, "Slot" + i, Ui.PanelDark, 12f).At(Ui.TopCenter, new Vector2(0.5f, 1f), new Vector2(0f, -76f - i * 116f), new Vector2(710f, 104f));
            Ui.Panel(row.transform, "IconBack", Palette.PanelLight, 10f).At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(80f, 80f)).raycastTarget = false;
            GameObject iconObj = world.CreateObject("Icon", row.transform);
            var icon = iconObj.AddComponent<TextureWidget>();
            icon.raycastTarget = false;
            icon.At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(72f, 72f));
            Label name = Ui.Text(row.transform, "Name", "", 24f, Palette.White, TextAlign.Left, bold: true)
                .At(Ui.TopLeft, new Vector2(0f, 1f), new Vector2(108f, -10f), new Vector2(440f, 34f));
            Label info = Ui.Text(row.transform, "Info", "", 18f, Palette.PaleText, TextAlign.Left)
                .At(Ui.TopLeft, new Vector2(0f, 1f), new Vector2(108f, -46f), new Vector2(440f, 48f));
            Button open = Ui.Button(row.transform, "Open", "Open", Ui.Blue, null, 20f)
                .At(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(120f, 48f));
            BtnMyad link = Ui.Bind(open, new BtnMyad());
            // Stays hidden until Show2 has an app for this row, so an empty list opens a panel
            // without blank rows.
            row.gameObject.SetActive(false);
            slots.Add(new MyAdShow { obj = row.gameObject, texture = icon, labelName = name, labelInfo = info, btnMyad = link });
        }
        Button close = Ui.Button(card.transform, "Close", "Close", Ui.Red, null, 20f)
            .At(Ui.TopRight, new Vector2(1f, 1f), new Vector2(-14f, -14f), new Vector2(100f, 44f));
        // Hiding the veil takes the card and its rows along, as they are its children.
        Ui.Bind(close, new MyAdActiveOrNot { hiddenObjs = { veil.gameObject } });
        veil.gameObject.SetActive(false);
        var panel = new MyAdController { myadObj = veil.gameObject, myAdShows = slots };
        // On an object of its own that stays active, so its icon downloads run while the panel is hidden.
        world.CreateObject("PromotionController").AddComponent(panel);
        return panel;
    }
}
