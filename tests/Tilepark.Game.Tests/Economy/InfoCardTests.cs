using Tilepark.Engine;
using Tilepark.Game.Economy;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tests.Economy;

public class InfoCardTests
{
    /// <summary>
    /// The business block laid out as a selected business shows it, with the upgrade offer or the
    /// upgrade under way: each row (a caption and its value) keeps to its own band of the card, and
    /// the tax value has room for its time on a second line.
    /// </summary>
    [Theory]
    [InlineData("Upgrade")]
    [InlineData("Upgrading")]
    public void The_business_rows_lie_apart_inside_the_card(string group)
    {
        var f = new GameFixture();
        GameObject panel = f.world.CreateObject("EditPanel", Ui.Canvas(f.world, "HUD").transform);
        OperaBusiness opera = InfoCard.Build(f.world, panel);
        opera.businessInfoObj!.SetActive(true);
        (group == "Upgrade" ? opera.upgradeObj : opera.upgradingObj)!.SetActive(true);

        Rect card = opera.businessInfoObj.GetComponent<Sprite>()!.screenRect;
        var rows = opera.businessInfoObj.GetComponentsInChildren<Label>()
            .Where(l => l.name.EndsWith("Value", StringComparison.Ordinal))
            .Select(v => (name: v.name, band: Band(v, v.transform.parent!.Find(v.name.Replace("Value", "Caption"))!.gameObject.GetComponent<Label>()!)))
            .ToList();
        Assert.True(rows.Count >= 5, string.Join(", ", rows.Select(r => r.name)));
        foreach ((string name, (float lo, float hi) band) in rows)
        {
            Assert.True(band.lo >= card.y && band.hi <= card.yMax, $"{name} {band} leaves the card {card}");
            foreach ((string other, (float lo, float hi) b) in rows.Where(r => r.name != name))
            {
                Assert.False(band.lo < b.hi && b.lo < band.hi, $"{name} {band} overlaps {other} {b}");
            }
        }
        Label tax = opera.coinlabel!;
        Assert.True(tax.screenRect.height >= 2f * tax.fontSize, $"the tax value is {tax.screenRect.height} high");
    }

    private static (float lo, float hi) Band(Label value, Label caption)
    {
        Rect a = value.screenRect, b = caption.screenRect;
        return (MathF.Min(a.y, b.y), MathF.Max(a.yMax, b.yMax));
    }
}
