using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Balloons;
using Tilepark.Game.Kernel;
using Tilepark.Game.Tests.Kernel;

namespace Tilepark.Game.Tests.Balloons;

/// <summary>The view from the balloon's basket through a whole flight: the rim along the bottom edge, the park and its targets in the rest.</summary>
public class BasketViewTests
{
    [Fact]
    public void The_basket_frames_the_park_with_its_rim_along_the_bottom_edge_through_the_flight()
    {
        using var game = new GameDriver();
        game.Open("views-demo");
        game.Frames(20);
        game.Click("BalloonButton");
        HotBalloon balloon = Assert.Single(game.world.FindObjectsOfType<HotBalloon>());
        Camera cam = BalloonCamera.instant!.gCamera!.GetComponent<Camera>()!;
        Assert.InRange(cam.fieldOfView, ViewRigs.FieldOfView + 5f, 80f);
        var lens = new ViewProbe(cam.fieldOfView, cam.nearClipPlane, cam.aspect);
        int targetsSeen = 0;
        for (int moment = 0; moment < 30; moment++)
        {
            List<ProbeShape> basket = ViewProbe.Shapes(balloon.gameObject);
            Matrix4x4 eye = cam.transform.localToWorldMatrix;
            ProbeShape[] cut = basket.Where(s => lens.CutsNearPlane(s, eye)).ToArray();
            if (cut.Length > 0)
            {
                Assert.Fail($"at moment {moment} the near plane cuts {ViewProbe.Describe(cut[0], eye)}");
            }
            // The rim is the bottom edge, close; over it and all round the middle the view is open.
            Assert.True(lens.Clearance(basket, eye, 0.5f, 0.02f) < 0.3f, $"at moment {moment} the rim is not along the bottom edge");
            foreach ((float u, float v) in (ReadOnlySpan<(float, float)>)[(0.5f, 0.2f), (0.5f, 0.5f), (0.5f, 0.95f), (0.05f, 0.5f), (0.95f, 0.5f), (0.05f, 0.9f), (0.95f, 0.9f), (0.1f, 0.25f), (0.9f, 0.25f)])
            {
                Assert.True(float.IsPositiveInfinity(lens.Clearance(basket, eye, u, v)), $"at moment {moment} the balloon is in the view at ({u}, {v})");
            }
            // The horizon is in the view: the ground over the rim, the sky where targets float at the top.
            Assert.True(lens.ViewRay(eye, 0.5f, 0.2f).direction.Y < 0f);
            Assert.True(lens.ViewRay(eye, 0.5f, 0.95f).direction.Y > 0f);
            // The park is in the view all the way up: the look goes down with the climb.
            Assert.Contains(CityRegistry.Of(game.world).OfKind(BuildingKind.Decoration), d => InView(cam, d.transform.position));
            targetsSeen += game.world.FindGameObjectsWithTag(QiqiuGenerator.TargetTag)
                .Count(t => InView(cam, t.transform.position));
            game.Frames(60);
        }
        Assert.True(targetsSeen > 0, "no target came into the view during the flight");
    }

    private static bool InView(Camera cam, Vector3 at) =>
        cam.WorldToScreenPoint(at) is { Z: > 0f } p && cam.pixelRect.Contains(new Vector2(p.X, p.Y));
}
