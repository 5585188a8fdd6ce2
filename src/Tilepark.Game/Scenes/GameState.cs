/*
 * Puts class-wide state back by calling each owner's own reset, emptying the short-message list
 * and clearing the static instant references, so a new game or a test does not meet objects of an
 * earlier world. State added elsewhere that outlives a scene needs its own line here.
 */
using Tilepark.Game.Balloons;
using Tilepark.Game.Cameras;
using Tilepark.Game.City;
using Tilepark.Game.Core;
using Tilepark.Game.Host;
using Tilepark.Game.Kernel;
using Tilepark.Game.Roads;
using Tilepark.Game.Tasks;

namespace Tilepark.Game.Scenes;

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
