using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Rides;

/// <summary>
/// The ride-along view of a city: the seat camera, the info card's play button and what it shows
/// and hides, and the way back (the Back button, Escape or Home).
/// </summary>
public static class RideViewUi
{
    /// <summary>Builds the view; <paramref name="playButton"/> is the info card's play button, which opens it.</summary>
    public static RideView Build(World world, GameObject controllers, Hud hud, BuildController build, Camera cityCamera, GameObject? playButton)
    {
        GameObject camObj = world.CreateObject("RideCamera");
        var cam = camObj.AddComponent<Camera>();
        cam.backgroundColor = cityCamera.backgroundColor;
        cam.fieldOfView = 70f;
        // Riders sit among the ride's parts: a near plane of a few centimetres keeps them in sight.
        cam.nearClipPlane = 0.02f;
        cam.farClipPlane = cityCamera.farClipPlane;
        camObj.SetActive(false);

        GameObject rideUi = world.CreateObject("RideUI", hud.canvas);
        var view = new RideView { rideObjs = [rideUi], cityObjs = [hud.main, hud.stats] };
        controllers.AddComponent(view);
        Ui.Button(rideUi.transform, "Back", "Back to the park", Ui.Blue, view.OnClick, 22f)
            .At(Ui.TopLeft, new Vector2(0f, 1f), new Vector2(16f, -16f), new Vector2(230f, 52f));
        Label hint = Ui.Text(rideUi.transform, "Hint", "Esc or Home: back to the park", 20f, Color.white, TextAlign.Center)
            .At(Ui.BottomCenter, new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(420f, 34f));
        hint.backgroundColor = Palette.MessageBack;
        rideUi.SetActive(false);

        if (playButton?.GetComponent<Button>() is { } play)
        {
            var btn = new BtnPlayFacility
            {
                cameraObj = camObj,
                view = view,
                activeObjs = [rideUi],
                unActiveObjs = build.uiOperaCurrent == null ? [hud.stats] : [build.uiOperaCurrent, hud.stats],
            };
            Ui.Bind(play, btn);
        }
        return view;
    }
}
