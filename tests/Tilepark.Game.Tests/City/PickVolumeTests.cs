/*
 * Builds a one-cell house with a flat footprint collider and a smaller child box above it that
 * points back to the house through PickProxy, then checks which object answers which query. Both
 * tests call Scene for a fresh world with ground, house and camera. The first casts short rays
 * straight down and expects the footprint. The second sends a press and a release through the
 * input and expects the tap gesture to report the house, not the child box.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Economy;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tests.City;

/// <summary>A building's pick volume lets a click on its roof select it without changing what the placement rays see.</summary>
public class PickVolumeTests
{
    private static (GameFixture f, GameObject root, Camera cam) Scene()
    {
        var f = new GameFixture();
        GameObject ground = f.world.CreateObject("Floor");
        ground.tag = "Floor";
        ground.layer = GameLayers.Floor;
        ground.AddComponent<BoxCollider>().size = new Vector3(10f, 0f, 10f);

        GameObject root = f.world.CreateObject("house");
        root.tag = "Building";
        root.transform.position = new Vector3(0.5f, 0.01f, 0.5f);
        root.transform.localScale = new Vector3(0.1f, 1f, 0.1f);
        // The scale of 0.1 shrinks this 10 by 10 sheet to one world unit each way, lying flat at
        // height 0.01.
        root.AddComponent<BoxCollider>().size = new Vector3(10f, 0f, 10f);
        root.AddComponent<HouseBuilding>();
        GameObject pick = f.world.CreateObject("Pick", root.transform);
        var volume = pick.AddComponent<BoxCollider>();
        // With a height of 1 around 0.55, the box spans 0.05 to 1.05 above the house's origin,
        // which leaves a gap over the footprint.
        volume.center = new Vector3(0f, 0.55f, 0f);
        volume.size = new Vector3(8f, 1f, 8f);
        pick.AddComponent<PickProxy>().target = root;

        GameObject camObj = f.world.CreateObject("cam");
        camObj.tag = "MainCamera";
        var cam = camObj.AddComponent<Camera>();
        camObj.transform.position = new Vector3(0.5f, 6f, -4f);
        camObj.transform.LookAt(new Vector3(0.5f, 1f, 0.5f));
        return (f, root, cam);
    }

    [Fact]
    public void A_downward_ray_from_inside_the_volume_meets_the_footprint_not_the_volume()
    {
        (GameFixture f, GameObject root, _) = Scene();
        // The start at 0.5 is inside the volume, and the footprint is 0.49 below, within the ray's
        // length of 1.
        Assert.True(f.world.Physics.Raycast(new Vector3(0.5f, 0.5f, 0.5f), -Vector3.UnitY, out RaycastHit hit, 1f));
        Assert.Same(root, hit.collider.gameObject);

        // The cell test's ray starts just under an edited building lifted over this one: it meets the footprint, so the cell is taken.
        Assert.True(f.world.Physics.Raycast(new Vector3(0.5f, 0.019f, 0.5f), -Vector3.UnitY, out hit, 1f));
        Assert.Equal("house", hit.collider.gameObject.name);
    }

    [Fact]
    public void A_click_on_the_roof_picks_the_building()
    {
        (GameFixture f, GameObject root, Camera cam) = Scene();
        GameObject? picked = null;
        f.world.gestures.onSimpleTap += g => picked = g.pickedObject;
        // A height of 1.04 is just under the volume's top at 1.06.
        Vector3 roof = cam.WorldToScreenPoint(new Vector3(0.5f, 1.04f, 0.5f));
        var at = new Vector2(roof.X, roof.Y);
        f.world.input.PointerDown(0, at);
        // The press gets a step of its own, so press and release are not handled in the same one.
        f.Steps(1);
        f.world.input.PointerUp(0, at);
        f.Steps(1);
        Assert.Same(root, picked);
    }
}
