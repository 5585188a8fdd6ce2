/*
 * Compares World.GetCameras with a FindObjectsOfType search after cameras were added out of order,
 * disabled, hidden and destroyed, so that the two can't drift apart.
 */
namespace Tilepark.Engine.Tests.Rendering;

public class CameraListTests
{
    [Fact]
    public void TheWorldsCameraListIsWhatAFindOverTheSceneReturns()
    {
        World world = TestWorld.Create();
        GameObject first = world.CreateObject("first");
        GameObject hidden = world.CreateObject("hidden");
        GameObject gone = world.CreateObject("gone");
        GameObject last = world.CreateObject("last");
        last.AddComponent<Camera>();
        hidden.AddComponent<Camera>();
        gone.AddComponent<Camera>();
        // Added later to an older object, and a second one on it, switched off: still found, in creation order.
        first.AddComponent<Camera>();
        first.AddComponent<Camera>().enabled = false;
        hidden.SetActive(false);
        world.Destroy(gone);
        world.Step(TestWorld.Dt);

        var listed = new List<Camera>();
        world.GetCameras(listed);
        var found = new List<Camera>();
        world.FindObjectsOfType(found);

        Assert.Equal(found, listed);
        // The order follows the objects, not the moments their cameras were added: "last" got its
        // camera first. The disabled camera counts, the one on an inactive object does not.
        Assert.Equal(["first", "first", "last"], listed.Select(c => c.gameObject.name));
    }
}
