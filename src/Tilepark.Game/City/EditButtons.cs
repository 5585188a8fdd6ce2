using System.Collections;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.City;

/// <summary>Confirms the building being placed or edited.</summary>
public sealed class BtnYes : Component, IClickable
{
    public GameObject[] activeObjs = Array.Empty<GameObject>();
    public GameObject[] unActiveObjs = Array.Empty<GameObject>();

    public void OnClick()
    {
        BuildController? city = BuildController.instant;
        Building? b = city?.currentBuilding;
        if (city == null || b == null)
        {
            return;
        }
        if (!b.IsEnoughMesh())
        {
            // Say why, and show where: the cells in the way turn red.
            LabelShortMessage.AddShortMessage(Building.FitMessage(b.ExplainFit()));
            b.ShowFit(false);
            return;
        }
        CityRegistry.Of(World).marks?.Clear();
        b.SetConstantOff();
        b.SetOnY();
        if (b.stat != BuildingState.NEW)
        {
            UndoLog.Of(World).Moved(b, b.prePosition, b.preRot);
        }
        if (b.stat is BuildingState.NEW or BuildingState.BUILDING)
        {
            if (b.stat == BuildingState.NEW && EventFor(b) is string e)
            {
                GameEvents.Of(World).Raise(e);
            }
            if (b.stat == BuildingState.NEW)
            {
                UndoLog.Of(World).Built(b, b.usingCoin, b.exp);
            }
            b.stat = BuildingState.BUILDING;
            b.SetBookTime();
            b.usingCoin = 0;
            Wallet.current.AddExpSave(b.exp);
            Sounds.Play(World, Sounds.Build);
            // The coins paid are stored at once; the building they bought is stored with them.
            city.Save();
        }
        city.currentBuilding = null;
        foreach (GameObject o in activeObjs)
        {
            o.SetActive(true);
        }
        foreach (GameObject o in unActiveObjs)
        {
            o.SetActive(false);
        }
        if (b.stat == BuildingState.OLD)
        {
            city.HidUiOld();
        }
        if (b.stat == BuildingState.BUILDING)
        {
            b.RefreshTextForward();
        }
        MycityController.instant?.CloseMesh();
    }

    /// <summary>The task event a newly placed building raises, by its kind.</summary>
    internal static string? EventFor(Building b) => b.placedEvent;
}

/// <summary>Cancels the edit: a new preview is refunded and removed, a placed building goes back where it was.</summary>
public sealed class BtnCancel : Component, IClickable
{
    public void OnClick()
    {
        BuildController? city = BuildController.instant;
        Building? b = city?.currentBuilding;
        if (city == null || b == null)
        {
            return;
        }
        if (b.stat == BuildingState.NEW)
        {
            Wallet.current.AddCoins(b.usingCoin);
            b.usingCoin = 0;
            World.Destroy(b.gameObject);
        }
        else
        {
            b.ResetObj();
        }
        EndEdit(city);
    }

    internal static void EndEdit(BuildController city) => city.EndEdit();
}

/// <summary>Demolishes the building being edited, without refund, once the player says yes.</summary>
public sealed class BtnCancelOld : Component, IClickable
{
    private bool _asking;

    public void OnClick()
    {
        BuildController? city = BuildController.instant;
        Building? b = city?.currentBuilding;
        if (city == null || b == null || _asking)
        {
            return;
        }
        Tankuang? box = MycityController.instant?.tankuang;
        if (box == null)
        {
            Demolish(city, b);
            return;
        }
        StartCoroutine(Ask(box, city, b));
    }

    private IEnumerator Ask(Tankuang box, BuildController city, Building b)
    {
        _asking = true;
        string name = b.buildingName.Length > 0 ? b.buildingName : "this building";
        var tb = new TBool("Demolish " + name + "? No coins come back.");
        yield return box.MsgBox(tb);
        _asking = false;
        if (tb.isYes && b.IsAlive() && city.currentBuilding == b)
        {
            Demolish(city, b);
        }
    }

    private void Demolish(BuildController city, Building b)
    {
        UndoLog.Of(World).Demolishing(b);
        if (Wallet.current.keeper?.population is { } pool)
        {
            b.ReleasePeople(pool);
        }
        // Out of the city at once (the object itself goes at the frame's end), and stored so: a quit
        // before the next autosave must not bring it back.
        b.gameObject.SetActive(false);
        World.Destroy(b.gameObject);
        Sounds.Play(World, Sounds.Demolish);
        b.Demolished();
        BtnCancel.EndEdit(city);
        city.Save();
        Wallet.current.keeper?.Save();
    }
}

/// <summary>Turns the building being edited a quarter (or rotAngle degrees) about the vertical.</summary>
public sealed class BtnRot : Component, IClickable
{
    public float rotAngle = 90f;

    public void OnClick()
    {
        Building? b = BuildController.instant?.currentBuilding;
        // Only a building lifted for editing turns; a selected road tile stays as its neighbours shaped it.
        if (b == null || !b.isOpera)
        {
            return;
        }
        Transform t = b.transform;
        if (t.localScale.X != t.localScale.Z)
        {
            t.RotateAround(b.GetWorldCenter(), System.Numerics.Vector3.UnitY, rotAngle);
        }
        else
        {
            t.RotateWorld(System.Numerics.Vector3.UnitY, rotAngle);
        }
        b.RefreshTextForward();
        b.ShowFit(b.IsEnoughMesh());
    }
}

/// <summary>Starts the next upgrade of the building being edited.</summary>
public sealed class BtnUpgrade : Component, IClickable
{
    public void OnClick()
    {
        BuildController.instant?.currentBuilding?.Upgrade();
        gameObject.SetActive(false);
    }
}

/// <summary>Saves the city at once.</summary>
public sealed class BtnSave : Component, IClickable
{
    public void OnClick()
    {
        BuildController.instant?.Save();
        LabelShortMessage.AddShortMessage("Saved.");
    }
}

/// <summary>Shows or hides the level numbers over every house, business and decoration.</summary>
public sealed class BtnShowLevel : Component, IClickable
{
    public void OnClick() => BuildController.ShowAllLevel = !BuildController.ShowAllLevel;
}

/// <summary>Leaves the city: quit ("close"), back to the menu ("back"), or to another scene ("jump").</summary>
public sealed class BtnClose : Component, IClickable
{
    public new string tag = "close";
    public string nextScene = "main";
    public bool isSaveTask;

    /// <summary>Shows the interstitial ad on a jump to the title while ads are on; the scene that builds the button hands it in.</summary>
    public Action? showAd;

    public void OnClick()
    {
        if (isSaveTask)
        {
            CityRegistry.Of(World).saves.SaveAllOf(SaveRegistry.TasksOrder);
        }
        switch (tag)
        {
            case "close":
                World.platform.Quit();
                break;
            case "back":
                MycityController.instant?.SaveAll();
                SceneChange.LoadLevel("main");
                break;
            case "jump":
                if (nextScene == "start" && Config.isAd)
                {
                    World.log.Info("show ad");
                    showAd?.Invoke();
                }
                SceneChange.LoadLevel(nextScene);
                break;
        }
    }
}
