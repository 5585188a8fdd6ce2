using Tilepark.Engine;

namespace Tilepark.Game;

/// <summary>
/// The back key (Escape on the desktop) undoes the innermost thing open on the city screen:
/// the question box answers no, an open catalogue panel closes, road laying or an edit is
/// cancelled. In road mode Enter confirms the new tiles, as the panel's confirm button does.
/// </summary>
public sealed class BackKey : Component
{
    public Tankuang? tankuang;
    public BtnActiveOrNot[] panelCloseButtons = Array.Empty<BtnActiveOrNot>();
    public BtnCancel? cancel;

    protected override void Update()
    {
        if (BuildController.instant?.dragState == BuildController.DragState.VR)
        {
            // An inside view runs: its own camera takes the back key.
            return;
        }
        bool roadMode = BuildController.instant?.dragState == BuildController.DragState.ROAD && RoadController.instant != null;
        if (roadMode && (tankuang == null || !tankuang.gameObject.activeInHierarchy) && World.input.UseKeyDown(KeyCode.Return))
        {
            RoadController.instant!.Commit();
            return;
        }
        // Taken once: the box, a panel or the edit answers, never two of them for one press.
        if (!World.input.UseKeyDown(KeyCode.Escape))
        {
            return;
        }
        if (tankuang != null && tankuang.gameObject.activeInHierarchy)
        {
            tankuang.SetNo();
            return;
        }
        foreach (BtnActiveOrNot close in panelCloseButtons)
        {
            if (close.gameObject.activeInHierarchy)
            {
                close.OnClick();
                return;
            }
        }
        if (roadMode)
        {
            RoadController.instant!.Cancel();
            return;
        }
        if (BuildController.instant?.currentBuilding != null)
        {
            cancel?.OnClick();
        }
    }
}
