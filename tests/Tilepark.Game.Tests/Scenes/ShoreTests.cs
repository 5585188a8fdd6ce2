/*
 * Loads each island scene through the game's own setup, then measures the children of ShoreProps
 * against the Floor tiles found in the same world.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;
using Tilepark.Game.Scenes;

namespace Tilepark.Game.Tests.Scenes;

/// <summary>The islands' shore scenery must never take part in placing or picking.</summary>
public class ShoreTests
{
    [Theory]
    [InlineData("summer")]
    [InlineData("winter")]
    public void Shore_props_have_no_colliders_and_stand_off_the_buildable_ground(string scene)
    {
        var f = new GameFixture();
        GameSetup.Register(f.world);
        f.world.LoadSceneNow(scene);
        f.Steps(1);
        GameObject holder = f.world.Find("ShoreProps")!;
        Transform[] props = holder.transform.children.ToArray();
        // Assert.All passes on an empty collection, so this keeps the position check below from
        // passing with no props.
        Assert.NotEmpty(props);
        Assert.Empty(holder.GetComponentsInChildren<Collider>(includeInactive: true));

        Vector3[] tiles = f.world.FindObjectsOfType<Floor>().Select(t => t.transform.position).ToArray();
        // The ground's edge is taken as 5 beyond the farthest tile centre: tiles out to 20 give
        // 25. Clearing it on one axis is enough, and 1e-3 absorbs float rounding.
        float maxX = tiles.Max(t => MathF.Abs(t.X)) + 5f, maxZ = tiles.Max(t => MathF.Abs(t.Z)) + 5f;
        Assert.All(props, p => Assert.True(
            MathF.Abs(p.position.X) >= maxX + ShoreProps.Clearance - 1e-3f || MathF.Abs(p.position.Z) >= maxZ + ShoreProps.Clearance - 1e-3f,
            $"A prop at {p.position} stands on the ground"));
    }
}
