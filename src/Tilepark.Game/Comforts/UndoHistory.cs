using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.City;
using Tilepark.Game.Core;
using Tilepark.Game.Economy;
using Tilepark.Game.Kernel;
using Tilepark.Game.Roads;

namespace Tilepark.Game.Comforts;

/// <summary>
/// One step of undo for the last build action in a city: a confirmed new building (taken away and
/// refunded as a cancel would, its experience taken back), a move or a turn (put back), a
/// demolition (rebuilt as it was, with its level and staff or residents), or the roads of the last
/// confirm (removed). Recording a new action forgets the one before; leaving the city forgets it.
/// </summary>
public sealed class UndoHistory
{
    public enum Kind
    {
        None,
        NewBuilding,
        Move,
        Demolish,
        Roads,
    }

    public Kind kind { get; private set; }

    private Building? _building;
    private int _paid, _exp;
    private Vector3 _position;
    private Quaternion _rotation;
    private SaveInfoType? _record;
    private string _name = "";
    private readonly List<Road> _roads = new();
    private World? _world;

    public static UndoHistory Of(World world) => world.Service<UndoHistory>();

    private void Begin(World world, Kind k)
    {
        _world = world;
        kind = k;
        _building = null;
        _record = null;
        _roads.Clear();
    }

    public void Forget()
    {
        kind = Kind.None;
        _building = null;
        _record = null;
        _roads.Clear();
    }

    private static string NameOf(Building b) => b.buildingName.Length > 0 ? b.buildingName : "the building";

    /// <summary>A new building was confirmed: what it cost and the experience it gave.</summary>
    public void Built(Building b, int paid, int exp)
    {
        Begin(b.world!, Kind.NewBuilding);
        _building = b;
        _paid = paid;
        _exp = exp;
        _name = NameOf(b);
    }

    /// <summary>A placed building was confirmed somewhere else or turned; it stood at from.</summary>
    public void Moved(Building b, Vector3 from, Quaternion fromRotation)
    {
        if (Vector3.DistanceSquared(from, b.transform.position) < 1e-8f && Quaternion.Dot(fromRotation, b.transform.rotation) is > 0.99999f or < -0.99999f)
        {
            return;
        }
        Begin(b.world!, Kind.Move);
        _building = b;
        _position = from;
        _rotation = fromRotation;
        _name = NameOf(b);
    }

    /// <summary>A building is about to be demolished: its record, taken before it goes.</summary>
    public void Demolishing(Building b)
    {
        Begin(b.world!, Kind.Demolish);
        // It comes back where it stood before it was picked up, not lifted where the edit had it.
        _record = new SaveInfoType(b)
        {
            sPosition = new SVector3(b.prePosition),
            sRot = new SQuaternion(b.preRot),
        };
        _name = NameOf(b);
    }

    public void RoadsCommitted(World world, List<Road> roads)
    {
        int live = 0;
        foreach (Road r in roads)
        {
            live += r.IsAlive() ? 1 : 0;
        }
        if (live == 0)
        {
            return;
        }
        Begin(world, Kind.Roads);
        foreach (Road r in roads)
        {
            if (r.IsAlive())
            {
                _roads.Add(r);
            }
        }
        _name = live == 1 ? "1 road tile" : live + " road tiles";
    }

    /// <summary>Undoes the recorded action and says on screen what was undone; false when there was nothing to undo.</summary>
    public bool Undo(World world)
    {
        BuildController? city = BuildController.instant;
        if (kind == Kind.None || _world != world || city == null)
        {
            LabelShortMessage.AddShortMessage("Nothing to undo.");
            return false;
        }
        if (city.currentBuilding != null || city.dragState != DragState.CAMERA)
        {
            LabelShortMessage.AddShortMessage("Finish what you are doing first, then undo.");
            return false;
        }
        string? said = kind switch
        {
            Kind.NewBuilding => UndoNew(world, city),
            Kind.Move => UndoMove(world, city),
            Kind.Demolish => UndoDemolish(world, city),
            Kind.Roads => UndoRoads(world, city),
            _ => null,
        };
        Forget();
        if (said == null)
        {
            LabelShortMessage.AddShortMessage("Nothing to undo.");
            return false;
        }
        city.Save();
        CoinController.instant?.Save();
        LabelShortMessage.AddShortMessage("Undone: " + said);
        return true;
    }

    private string? UndoNew(World world, BuildController city)
    {
        if (_building is not { } b || !b.IsAlive())
        {
            return null;
        }
        CoinController.instant?.populationManager.Release(b);
        CoinController.AddCoins(_paid);
        if (CoinController.instant != null)
        {
            CoinController.instant.AddExpSave(-Math.Min(_exp, CoinController.exp));
        }
        else
        {
            CoinController.exp = Math.Max(0, CoinController.exp - _exp);
        }
        Vector3 at = b.transform.position;
        b.gameObject.SetActive(false);
        world.Destroy(b.gameObject);
        if (b is Road)
        {
            RoadController.instant?.RetileAround(at);
        }
        return "built " + _name + " (" + Labels.Num(_paid) + " coins back)";
    }

    private string? UndoMove(World world, BuildController city)
    {
        if (_building is not { } b || !b.IsAlive())
        {
            return null;
        }
        Vector3 was = b.transform.position;
        b.transform.position = _position;
        b.transform.rotation = _rotation;
        b.prePosition = _position;
        b.preRot = _rotation;
        b.RefreshTextForward();
        if (b is Road && RoadController.instant is { } roads)
        {
            roads.RetileAround(new List<Vector3> { was, _position });
        }
        return "moved " + _name;
    }

    private string? UndoDemolish(World world, BuildController city)
    {
        if (_record == null)
        {
            return null;
        }
        Building? b = city.CreateBuilding(_record);
        if (b == null)
        {
            return null;
        }
        PopulationManager? pool = CoinController.instant?.populationManager;
        switch (b)
        {
            case HouseBuilding house:
                pool?.AddTotal(house.inPopuTotal);
                break;
            case BusinessBuilding business:
                pool?.RemoveRemain(business.currentPopulation);
                break;
        }
        if (b is Road && RoadController.instant is { } roads)
        {
            roads.RetileAround(b.transform.position);
        }
        return "demolished " + _name;
    }

    private string? UndoRoads(World world, BuildController city)
    {
        var at = new List<Vector3>(_roads.Count);
        foreach (Road r in _roads)
        {
            if (r.IsAlive())
            {
                at.Add(r.transform.position);
                r.gameObject.SetActive(false);
                world.Destroy(r.gameObject);
            }
        }
        if (at.Count == 0)
        {
            return null;
        }
        RoadController.instant?.RetileAround(at);
        return "laid " + _name;
    }
}
