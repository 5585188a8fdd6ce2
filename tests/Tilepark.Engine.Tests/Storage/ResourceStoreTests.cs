/*
 * Checks that ResourceStore serves embedded XML files and texts added by hand from one set of
 * names, where the latest addition wins.
 */
namespace Tilepark.Engine.Tests.Storage;

public class ResourceStoreTests
{
    [Fact]
    public void EmbeddedXmlFilesBecomeTextsNamedByTheirFileName()
    {
        var store = new ResourceStore();

        int added = store.AddEmbeddedTexts(typeof(ResourceStoreTests).Assembly);

        Assert.Equal(2, added);
        // Sorted first, so the test does not depend on the order in which the store lists its
        // names.
        Assert.Equal(["buildings", "rides"], store.textNames.Order(StringComparer.Ordinal));
        // Read as UTF-8 with the byte order mark dropped.
        Assert.Equal("<buildings><building name=\"Kiosk\" label=\"小卖部\"/></buildings>\n", store.LoadText("buildings"));
        Assert.Equal("<rides>\n  <ride name=\"Wheel\"/>\n</rides>\n", store.LoadText("rides"));
        // An unknown name gives null, not an exception.
        Assert.Null(store.LoadText("notes"));
    }

    [Fact]
    public void ALaterTextReplacesAnEarlierOneOfEitherKind()
    {
        var store = new ResourceStore();
        store.AddText("rides", "<old/>");
        store.AddEmbeddedTexts(typeof(ResourceStoreTests).Assembly);
        // Checked between the two additions, so replacement is proved in both directions.
        Assert.StartsWith("<rides>", store.LoadText("rides"), StringComparison.Ordinal);

        store.AddText("rides", "<patched/>");
        Assert.Equal("<patched/>", store.LoadText("rides"));
    }
}
