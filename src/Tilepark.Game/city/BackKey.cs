using Tilepark.Engine;

namespace Tilepark.Game;

/// <summary>
/// The back key (Escape on the desktop) undoes the innermost thing open on the city screen:
/// the question box answers no, an open catalogue panel closes, an edit is cancelled.
/// </summary>
public sealed class BackKey : Component
{
    public Tankuang? tankuang;
    public BtnActiveOrNot[] panelCloseButtons = Array.Empty<BtnActiveOrNot>();
    public BtnCancel? cancel;

    protected override void Update()
    {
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
        if (BuildController.instant?.currentBuilding != null)
        {
            cancel?.OnClick();
        }
    }
}
