using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Roads;

/// <summary>Starts road mode.</summary>
public sealed class BtnBuildRoad : Component, IClickable
{
    public void OnClick()
    {
        // Not while a building is placed or edited: its panel owns the screen until then.
        if (BuildController.instant is not { currentBuilding: null, dragState: DragState.CAMERA })
        {
            return;
        }
        RoadController.instant?.BeginRoadMode();
    }
}

/// <summary>Commits the pending road tiles.</summary>
public sealed class BtnCommitRoads : Component, IClickable
{
    public void OnClick() => RoadController.instant?.Commit();
}

/// <summary>Removes the pending road tiles.</summary>
public sealed class BtnCancelNewRoads : Component, IClickable
{
    public void OnClick() => RoadController.instant?.Cancel();
}
