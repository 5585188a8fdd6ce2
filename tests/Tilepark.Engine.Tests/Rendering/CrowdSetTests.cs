/*
 * Switches one crowd off and on by component and by object, then destroys it, and reads the
 * world's list after each change.
 */
namespace Tilepark.Engine.Tests.Rendering;

/// <summary>The world's list of crowds follows their switching on and off and their end.</summary>
public class CrowdSetTests
{
    [Fact]
    public void A_crowd_is_listed_while_enabled_and_active_and_leaves_when_destroyed()
    {
        World world = TestWorld.Create();
        GameObject obj = world.CreateObject("crowd");
        var crowd = obj.AddComponent<Crowd>();
        // Fetched once and read throughout, so it must be a live view and not a snapshot.
        IReadOnlyList<Crowd> live = CrowdSet.Of(world).live;
        Assert.Equal([crowd], live);

        crowd.enabled = false;
        Assert.Empty(live);
        crowd.enabled = true;
        obj.SetActive(false);
        Assert.Empty(live);
        obj.SetActive(true);
        Assert.Equal([crowd], live);

        world.Destroy(obj);
        world.Step(TestWorld.Dt);
        Assert.Empty(live);
    }
}
