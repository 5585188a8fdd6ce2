using Tilepark.Engine;
using Tilepark.Game.Comforts;
using Tilepark.Game.Core;
using Tilepark.Game.Roads;

namespace Tilepark.Game.City;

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

    /// <summary>What Escape opens when nothing else is open: the settings screen.</summary>
    public SettingsScreen? settings;

    protected override void Update()
    {
        // An inside view (a ride, a flight) takes the back key itself.
        if (BuildController.instant?.dragState == BuildController.DragState.VR)
        {
            return;
        }
        // An open overlay (settings, help, statistics) takes its own keys in the GUI pass.
        if (Overlays.Of(World).anyOpen)
        {
            return;
        }
        KeyBindings keys = KeyBindings.Of(World);
        bool roadMode = BuildController.instant?.dragState == BuildController.DragState.ROAD && RoadController.instant != null;
        if (roadMode && (tankuang == null || !tankuang.gameObject.activeInHierarchy) && keys.Pressed(World.input, ShortcutAction.Ok))
        {
            RoadController.instant!.Commit();
            return;
        }
        // Taken once: the box, a panel or the edit answers, never two of them for one press.
        if (!keys.Pressed(World.input, ShortcutAction.Cancel))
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
            return;
        }
        settings?.Open();
    }
}
