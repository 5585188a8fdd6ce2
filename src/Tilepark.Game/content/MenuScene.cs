/*
 * Builds the two screens around the cities: the menu, with a turning island and its buttons, and
 * the loading screen. The play button hands the first city's scene name to Loading2.LoadLevel.
 * LoadingScene creates a bar and a percent label, gives them to a SceneLoader and gives that
 * loader to a Loading2 component. Spin turns the menu's island and depends on nothing else here.
 */
using System.Numerics;
using Tilepark.Engine;

namespace Tilepark.Game.Content;

/// <summary>The scene "main": reads the catalogue once per run and leads into the cities.</summary>
public static class MenuScene
{
    public const string Name = "main";

    public static void Build(World world)
    {
        world.CreateObject("MainSceneController").AddComponent<MainSceneController>();
        // IsTravel is set in the initializer so that it already holds when the component joins the
        // object.
        world.CreateObject("Coins").AddComponent(new CoinController { IsTravel = false });

        GameObject camObj = world.CreateObject("Main Camera");
        camObj.tag = "MainCamera";
        var cam = camObj.AddComponent<Camera>();
        cam.backgroundColor = CityScene.Sky;
        camObj.transform.position = new Vector3(0f, 7f, -12f);
        camObj.transform.LookAt(new Vector3(0f, 0f, 0f));

        GameObject island = world.CreateObject("Island");
        // At 8 degrees per second a full turn takes 45 seconds.
        island.AddComponent<Spin>().degreesPerSecond = 8f;
        // The shapes down to the green sphere are children of the island, so their positions are
        // relative to it and they turn with it.
        Ui.Shape(world, island.transform, PrimitiveShape.Cylinder, new Vector3(0f, -0.3f, 0f), new Vector3(9f, 0.6f, 9f), CityScene.Sand);
        Ui.Shape(world, island.transform, PrimitiveShape.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(8f, 0.1f, 8f), CityScene.Grass);
        Ui.Shape(world, island.transform, PrimitiveShape.Cube, new Vector3(-1.5f, 0.6f, 0.5f), new Vector3(1.2f, 1f, 1.2f), Color.FromHex("#F6E7C8"));
        // The roof sits exactly on the walls: the cube is centred at 0.6 with height 1 and ends at
        // 1.1, where the cone, centred at 1.5 with height 0.8, begins.
        Ui.Shape(world, island.transform, PrimitiveShape.Cone, new Vector3(-1.5f, 1.5f, 0.5f), new Vector3(1.5f, 0.8f, 1.5f), Color.FromHex("#E0614F"));
        Ui.Shape(world, island.transform, PrimitiveShape.Cylinder, new Vector3(1.8f, 1.2f, -0.5f), new Vector3(0.15f, 2.2f, 0.15f), Color.FromHex("#8A8F99"));
        // Centred at the top of the pole, which runs from 0.1 to 2.3.
        Ui.Shape(world, island.transform, PrimitiveShape.Cylinder, new Vector3(1.8f, 2.3f, -0.5f), new Vector3(2.2f, 0.12f, 2.2f), Color.FromHex("#F2B134"));
        Ui.Shape(world, island.transform, PrimitiveShape.Sphere, new Vector3(0.8f, 0.8f, 2f), new Vector3(1.3f, 1.3f, 1.3f), Color.FromHex("#4FAE5A"));
        // Has no parent, so the sea stays still while the island turns.
        GameObject sea = Ui.Shape(world, null, PrimitiveShape.Plane, new Vector3(0f, -0.2f, 0f), new Vector3(6f, 1f, 6f), CityScene.Sea);
        _ = sea;

        GameObject canvas = Ui.Canvas(world, "Menu");
        Ui.Text(canvas.transform, "Title", GameInfo.Title, 84f, Color.white, TextAlign.Center, bold: true)
            .At(Ui.TopCenter, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(800f, 110f))
            .backgroundColor = new Color(0.1f, 0.2f, 0.3f, 0.35f);
        Ui.Text(canvas.transform, "Subtitle", "Build the park of your dreams", 30f, Ui.Ink, TextAlign.Center)
            .At(Ui.TopCenter, new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(800f, 44f));
        Ui.Button(canvas.transform, "PlayButton", "Enter the park", Ui.Orange, () => Loading2.LoadLevel(CityScene.Scene1.sceneName), 32f)
            .At(Ui.BottomCenter, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(360f, 84f));
        // Anchor and pivot are both the bottom right corner, so the offset (-20, 20) keeps a
        // margin of 20 from the right and bottom edges.
        Ui.Button(canvas.transform, "QuitButton", "Quit", Ui.Blue, () => world.platform.Quit(), 24f)
            .At(Ui.BottomRight, new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(120f, 52f));
    }

}

/// <summary>Turns its object slowly about the vertical axis.</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = 10f;

    /// <summary>
    /// Scaling by the frame time keeps the speed the same at any frame rate: 8 degrees per second
    /// over a 0.02 second frame is 0.16 degrees.
    /// </summary>
    protected override void Update() => transform.Rotate(0f, degreesPerSecond * World.time.deltaTime, 0f);
}

/// <summary>The scene "loading3": a loading screen that opens the scene asked for.</summary>
public static class LoadingScene
{
    public static void Build(World world)
    {
        GameObject camObj = world.CreateObject("Main Camera");
        camObj.tag = "MainCamera";
        camObj.AddComponent<Camera>().backgroundColor = Color.FromHex("#1E2A38");

        GameObject canvas = Ui.Canvas(world, "Loading");
        // Offsets count from the screen's centre with Y upward: title at 90, bar at -20, percent
        // at -70.
        Ui.Text(canvas.transform, "Title", GameInfo.Title, 64f, Color.white, TextAlign.Center, bold: true)
            .At(Ui.Center, Ui.Center, new Vector2(0f, 90f), new Vector2(700f, 90f));
        Label percent = Ui.Text(canvas.transform, "Percent", "0%", 28f, new Color(0.85f, 0.9f, 1f), TextAlign.Center)
            .At(Ui.Center, Ui.Center, new Vector2(0f, -70f), new Vector2(300f, 40f));
        GameObject barObj = world.CreateObject("Progress", canvas.transform);
        var bar = barObj.AddComponent<Slider>();
        // The slider serves as a display, so the player must not be able to drag it.
        bar.interactable = false;
        bar.color = new Color(1f, 1f, 1f, 0.2f);
        bar.fillColor = Ui.Orange;
        bar.At(Ui.Center, Ui.Center, new Vector2(0f, -20f), new Vector2(520f, 28f));

        GameObject loaderObj = world.CreateObject("Loader");
        // One loader instance is both added to the object and given to Loading2, so the two work
        // on the same bar and label. These must therefore be created first.
        var loader = new SceneLoader { progressBar = bar, progressLabel = percent };
        loaderObj.AddComponent(loader);
        loaderObj.AddComponent(new Loading2 { loader = loader });
    }
}
