using Tilepark.Engine;
using Tilepark.Game.Balloons;
using Tilepark.Game.Cameras;
using Tilepark.Game.City;
using Tilepark.Game.Core;
using Tilepark.Game.Host;
using Tilepark.Game.Roads;
using Tilepark.Game.Scenes;
using Tilepark.Game.Tasks;

namespace Tilepark.Game.Kernel;

/// <summary>
/// The running world, for the game's class-wide operations (the time stamp, short messages,
/// coin spending) that are called without a component at hand.
/// </summary>
internal static class GameWorld
{
    public static World current =>
        World.current ?? throw new InvalidOperationException("No world is running on this thread.");
}

/// <summary>Class-wide state that outlives scenes, reset in one place (tests and a new game).</summary>
public static class GameState
{
    public static void ResetAll()
    {
        Config.Reset();
        CoinController.ResetStatics();
        LabelShortMessage.messages.Clear();
        TimeController.ResetStatics();
        BuildController.ResetStatics();
        MycityController.instant = null;
        CameraController.instant = null;
        BalloonCamera.instant = null;
        TaskManager.instant = null;
        Downdload.ResetStatics();
        MyAdController.instant = null;
        TaskDayPlant.Reset();
        RoadController.ResetStatics();
        TaskMainPlant.Reset();
    }
}
