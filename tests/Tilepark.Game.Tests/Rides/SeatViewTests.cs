using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;
using Tilepark.Game.Rides;
using Tilepark.Game.Scenes;
using Tilepark.Game.Tests.Kernel;

namespace Tilepark.Game.Tests.Rides;

/// <summary>
/// What a rider sees from every seat of every ride, through the ride camera's lens, while the ride
/// runs: none of the ride's own shapes is cut by the near plane (which would show its inside, or a
/// wall across the view), and the middle of the view is open for a good way out.
/// </summary>
public class SeatViewTests
{
    /// <summary>The ride camera's lens (RideViewUi) on the default 1280x720 window.</summary>
    private static readonly ViewProbe Lens = new(70f, 0.02f, 16f / 9f);

    /// <summary>How far the middle of a seat's view is open: a quarter of a cell, more than any seat's own tub or cabin.</summary>
    private const float Clear = 0.25f;

    private static World NewWorld()
    {
        var world = new World(new WorldOptions { seed = 2 }) { rethrowComponentErrors = true };
        GameSetup.Register(world);
        BuildController.ReadCatalogue(world, "buildings");
        return world;
    }

    public static TheoryData<int> RideIndices() => RideContentTests.RideIndices();

    /// <summary>
    /// Every seat of the ride, at its rest pose and at 40 moments over half a minute of running:
    /// no shape of the ride crosses the near plane's rectangle, ever; the middle of the view is
    /// open for <see cref="Clear"/> at rest and at three moments in four (other cars, arms and
    /// cups sweep through it now and then, as they do on a real ride).
    /// </summary>
    [Theory]
    [MemberData(nameof(RideIndices))]
    public void Every_seat_looks_out_past_its_own_ride(int index)
    {
        World world = NewWorld();
        GameObject live = world.Instantiate(BuildController.static_buildings![index]!, new Vector3(3f, 0f, 3f), Quaternion.Identity);
        List<GameObject> seats = live.GetComponent<Facility>()!.points;
        const int moments = 41;
        var open = new int[seats.Count];
        for (int moment = 0; moment < moments; moment++)
        {
            List<ProbeShape> shapes = ViewProbe.Shapes(live);
            for (int k = 0; k < seats.Count; k++)
            {
                Matrix4x4 eye = seats[k].transform.localToWorldMatrix;
                ProbeShape[] cut = shapes.Where(s => Lens.CutsNearPlane(s, eye)).ToArray();
                if (cut.Length > 0)
                {
                    Assert.Fail($"seat {k} at moment {moment}: the near plane cuts {ViewProbe.Describe(cut[0], eye)}");
                }
                float clear = Lens.MiddleClearance(shapes, eye);
                if (moment == 0)
                {
                    Assert.True(clear >= Clear, $"seat {k} at rest: the middle of the view meets the ride {clear:0.00} out");
                }
                if (clear >= Clear)
                {
                    open[k]++;
                }
            }
            for (int step = 0; step < 7; step++)
            {
                world.Step(0.1f);
            }
        }
        for (int k = 0; k < seats.Count; k++)
        {
            Assert.True(open[k] * 4 >= moments * 3, $"seat {k}: the middle of the view is open at only {open[k]} of {moments} moments");
        }
    }
}
