using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>A generic panel switch: shows some objects, hides others, and tells the city who gets touches.</summary>
public sealed class BtnActiveOrNot : Component, IClickable
{
    public GameObject[] activeObjs = Array.Empty<GameObject>();
    public GameObject[] hiddenObjs = Array.Empty<GameObject>();

    /// <summary>What this button opens is a panel: the city ignores drags and taps while it is up.</summary>
    public bool isPanel;

    public void OnClick()
    {
        foreach (GameObject o in activeObjs)
        {
            o.SetActive(true);
        }
        foreach (GameObject o in hiddenObjs)
        {
            o.SetActive(false);
        }
        // The city's modes, also for a switch that lives outside the scene's objects.
        if (BuildController.instant is { world: { } world })
        {
            ModeStack.Of(world).SetPanel(isPanel);
        }
    }
}
