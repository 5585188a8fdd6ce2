using System.Globalization;
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Host;

/// <summary>
/// What a host without an ad network shows in place of ads: a card with a tip about the park,
/// and a rewarded "video" that counts down to its reward. The host decides when they open and
/// close and what they pay; their wording and look are the game's, like every other screen.
/// </summary>
public static class AdScreens
{
    /// <summary>Seconds the rewarded screen counts down.</summary>
    public const float RewardSeconds = 5f;

    /// <summary>Drawn over every other canvas.</summary>
    public const int SortOrder = 1000;

    public static readonly string[] Tips =
    {
        "Trees and decorations near a shop raise what it earns: plant a few around your busiest rides.",
        "Every house brings residents, and shops and rides only earn with staff. Build homes first!",
        "Roads pick their own shape from their neighbours: lay a line and watch the corners appear.",
        "Tasks pay coins and experience. Open Tasks at the top right to see what is next.",
        "A full business shows a gold coin. Collect all gathers every coin in the park at once.",
    };

    // The count-down shows whole seconds, a handful of them: made once, so a running count
    // changes its text without making one each frame.
    private static readonly string[] CountTexts = Enumerable.Range(0, (int)MathF.Ceiling(RewardSeconds) + 1)
        .Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The card with the tip onto the canvas root; its one button calls close.</summary>
    public static void Card(Transform root, string tip, Action close)
    {
        Veil(root);
        Sprite card = Ui.Panel(root, "Card", Palette.DialogPanel, 18f).At(Ui.Center, Ui.Center, Vector2.Zero, new Vector2(620f, 330f));
        Ui.Text(card.transform, "Badge", "Park tip", 20f, Palette.SoftInk, TextAlign.Left, bold: true)
            .At(Ui.TopLeft, new Vector2(0f, 1f), new Vector2(28f, -20f), new Vector2(300f, 30f));
        Ui.Icon(card.transform, "star", Palette.Gold).At(Ui.TopCenter, new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(64f, 64f));
        Ui.Text(card.transform, "Tip", tip, 26f, Ui.Ink, TextAlign.Center)
            .At(Ui.Center, Ui.Center, new Vector2(0f, -10f), new Vector2(560f, 110f));
        Ui.Button(card.transform, "Close", "Close", Ui.Blue, close, 24f)
            .At(Ui.BottomCenter, new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(200f, 56f));
    }

    /// <summary>The rewarded screen onto the canvas root; the label it returns shows the count (see <see cref="CountText"/>).</summary>
    public static Label Video(Transform root)
    {
        Veil(root);
        Sprite card = Ui.Panel(root, "Card", Palette.PanelDark, 18f).At(Ui.Center, Ui.Center, Vector2.Zero, new Vector2(560f, 300f));
        Ui.Text(card.transform, "Title", "Your reward is on its way", 28f, Palette.White, TextAlign.Center, bold: true)
            .At(Ui.TopCenter, new Vector2(0.5f, 1f), new Vector2(0f, -26f), new Vector2(520f, 40f));
        Label count = Ui.Text(card.transform, "Count", "", 84f, Palette.Gold, TextAlign.Center, bold: true)
            .At(Ui.Center, Ui.Center, new Vector2(0f, 0f), new Vector2(200f, 100f));
        Ui.Text(card.transform, "Hint", "+1000 coins when the count reaches zero", 20f, Palette.PaleText, TextAlign.Center)
            .At(Ui.BottomCenter, new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(520f, 30f));
        return count;
    }

    /// <summary>The count shown with this many seconds left: the whole seconds, rounded up.</summary>
    public static string CountText(float secondsLeft)
    {
        int n = (int)MathF.Ceiling(secondsLeft);
        return n >= 0 && n < CountTexts.Length ? CountTexts[n] : n.ToString(CultureInfo.InvariantCulture);
    }

    // A full-screen veil: the park stays in view but takes no clicks while the ad is up.
    private static void Veil(Transform root) => Ui.Panel(root, "Veil", Palette.Black.WithAlpha(0.55f), 0f).Fill();
}
