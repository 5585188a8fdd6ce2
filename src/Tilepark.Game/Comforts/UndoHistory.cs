using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Comforts;

/// <summary>
/// The build actions of the city being played, to undo and redo: a confirmed new building (taken
/// away with its price and experience given back; built again only with the coins for it), a move
/// or a turn, a demolition (rebuilt with its level and people) and the tiles of a road confirm
/// (with the tiles beside them re-shaped). Up to <see cref="Depth"/> steps; a new action forgets
/// what was undone; leaving the city forgets all.
/// A step that cannot be taken now (a cell taken since, too few coins, the building gone or changed)
/// says why and stays where it is, so the history keeps to the city and the step can be taken
/// once the cause is out of the way.
/// </summary>
public sealed class UndoHistory : IUndoSteps
{
    public const int Depth = 32;

    public enum Kind
    {
        None,
        NewBuilding,
        Move,
        Demolish,
        Roads,
    }

    /// <summary>
    /// One building across its removals and returns: the live object while it stands, its record
    /// while it is away. Road tiles are swapped for others as their neighbours change, so a tile is
    /// found again by its cell.
    /// </summary>
    private sealed class Held
    {
        public Building? live;
        public SaveInfoType? record;
        public Vector3 at;
        public bool road;
        public int lv;
    }

    private sealed class Step
    {
        public Kind kind;
        public readonly List<Held> items = new();
        public int paid, exp;
        public Vector3 from, to;
        public Quaternion fromRotation, toRotation;
        public string name = "";
    }

    private readonly List<Step> _done = new();
    private readonly List<Step> _undone = new();
    private World? _world;

    public static UndoHistory Of(World world) => world.Service<UndoHistory>();

    /// <summary>What the next undo would take back.</summary>
    public Kind kind => _done.Count > 0 ? _done[^1].kind : Kind.None;

    public int undoCount => _done.Count;
    public int redoCount => _undone.Count;

    public void Forget()
    {
        _done.Clear();
        _undone.Clear();
        _world = null;
    }

    private static string NameOf(Building b) => b.buildingName.Length > 0 ? b.buildingName : "the building";

    private void Record(World world, Step s)
    {
        if (_world != world)
        {
            Forget();
            _world = world;
        }
        _undone.Clear();
        _done.Add(s);
        if (_done.Count > Depth)
        {
            _done.RemoveAt(0);
        }
    }

    /// <summary>The one holder of a standing building, so steps on the same building follow it when it comes back as a new object.</summary>
    private Held HeldFor(Building b)
    {
        foreach (Step s in _done)
        {
            foreach (Held h in s.items)
            {
                if (Resolve(h) == b)
                {
                    return h;
                }
            }
        }
        return new Held { live = b, at = b.transform.position, road = b.kind == BuildingKind.Road, lv = b.lv };
    }

    private Building? Resolve(Held h)
    {
        if (h.live is { } b && b.IsAlive() && b.gameObject.activeSelf)
        {
            return b;
        }
        h.live = null;
        if (h.road && h.record == null && _world != null)
        {
            foreach (Building r in CityRegistry.Of(_world).OfKind(BuildingKind.Road))
            {
                Vector3 p = r.transform.position;
                if (r.IsAlive() && r.stat == BuildingState.OLD && MathF.Abs(p.X - h.at.X) < 0.01f && MathF.Abs(p.Z - h.at.Z) < 0.01f)
                {
                    return h.live = r;
                }
            }
        }
        return null;
    }

    /// <summary>A new building was confirmed: what it cost and the experience it gave.</summary>
    public void Built(Building b, int paid, int exp)
    {
        var s = new Step { kind = Kind.NewBuilding, paid = paid, exp = exp, name = NameOf(b) };
        Record(b.world!, s);
        s.items.Add(HeldFor(b));
    }

    /// <summary>A placed building was confirmed somewhere else or turned; it stood at from.</summary>
    public void Moved(Building b, Vector3 from, Quaternion fromRotation)
    {
        if (Same(from, fromRotation, b.transform.position, b.transform.rotation))
        {
            return;
        }
        var s = new Step
        {
            kind = Kind.Move, from = from, fromRotation = fromRotation,
            to = b.transform.position, toRotation = b.transform.rotation, name = NameOf(b),
        };
        Record(b.world!, s);
        Held h = HeldFor(b);
        h.at = s.to;
        s.items.Add(h);
    }

    void IUndoSteps.Built(Component building, int paid, int exp)
    {
        if (building is Building b)
        {
            Built(b, paid, exp);
        }
    }

    void IUndoSteps.Moved(Component building, Vector3 from, Quaternion fromRotation)
    {
        if (building is Building b)
        {
            Moved(b, from, fromRotation);
        }
    }

    void IUndoSteps.Demolishing(Component building)
    {
        if (building is Building b)
        {
            Demolishing(b);
        }
    }

    private static bool Same(Vector3 p, Quaternion r, Vector3 q, Quaternion t) =>
        Vector3.DistanceSquared(p, q) < 1e-6f && Quaternion.Dot(r, t) is > 0.99999f or < -0.99999f;

    /// <summary>A building is about to be demolished: its record, taken before it goes.</summary>
    public void Demolishing(Building b)
    {
        var s = new Step { kind = Kind.Demolish, name = NameOf(b) };
        Record(b.world!, s);
        Held h = HeldFor(b);
        // It comes back where it stood before it was picked up, not lifted where the edit had it.
        h.record = RecordOf(b, b.prePosition, b.preRot);
        h.live = null;
        s.items.Add(h);
    }

    private static SaveInfoType RecordOf(Building b) => RecordOf(b, b.transform.position, b.transform.rotation);

    private static SaveInfoType RecordOf(Building b, Vector3 at, Quaternion rotation) => new(b)
    {
        sPosition = new SVector3(at),
        sRot = new SQuaternion(rotation),
    };

    public void RoadsCommitted(World world, IReadOnlyList<Component> roads)
    {
        var s = new Step { kind = Kind.Roads };
        for (int i = 0; i < roads.Count; i++)
        {
            if (roads[i] is Building { kind: BuildingKind.Road } r && r.IsAlive())
            {
                s.items.Add(new Held { live = r, at = r.transform.position, road = true });
            }
        }
        if (s.items.Count == 0)
        {
            return;
        }
        s.name = s.items.Count == 1 ? "1 road tile" : Labels.Num(s.items.Count) + " road tiles";
        Record(world, s);
    }

    /// <summary>Undoes the last step and says on screen what was undone, or why it cannot be; false when nothing changed.</summary>
    public bool Undo(World world) => Take(world, undo: true);

    /// <summary>Takes the last undone step again, or says why it cannot be; false when nothing changed.</summary>
    public bool Redo(World world) => Take(world, undo: false);

    private bool Take(World world, bool undo)
    {
        List<Step> from = undo ? _done : _undone, to = undo ? _undone : _done;
        BuildController? city = BuildController.instant;
        if (from.Count == 0 || _world != world || city == null)
        {
            LabelShortMessage.AddShortMessage(undo ? "Nothing to undo." : "Nothing to redo.");
            return false;
        }
        if (city.currentBuilding != null || city.dragState != DragState.CAMERA || ModeStack.Of(world).count > 1)
        {
            LabelShortMessage.AddShortMessage(undo ? "Finish what you are doing first, then undo." : "Finish what you are doing first, then redo.");
            return false;
        }
        Step s = from[^1];
        string? refused = s.kind switch
        {
            Kind.NewBuilding => undo ? Unbuild(world, s) : Rebuild(world, city, s),
            Kind.Move => Place(s, undo),
            Kind.Demolish => undo ? Restore(city, s.items[0], s.name) : Remove(world, s.items[0], s.name, "demolished"),
            Kind.Roads => undo ? Unlay(world, s) : Relay(city, s),
            _ => "Nothing to undo.",
        };
        if (refused != null)
        {
            LabelShortMessage.AddShortMessage(refused);
            return false;
        }
        from.RemoveAt(from.Count - 1);
        to.Add(s);
        city.Save();
        Wallet.current.keeper?.Save();
        LabelShortMessage.AddShortMessage((undo ? "Undone: " : "Redone: ") + Said(s, undo));
        return true;
    }

    private static string Said(Step s, bool undo) => s.kind switch
    {
        Kind.NewBuilding => undo ? "built " + s.name + " (" + Labels.Num(s.paid) + " coins back)" : "built " + s.name + " (" + Labels.Num(s.paid) + " coins)",
        Kind.Move => "moved " + s.name,
        Kind.Demolish => "demolished " + s.name,
        _ => "laid " + s.name,
    };

    // ------------------------------------------------------------------ new buildings

    private string? Unbuild(World world, Step s)
    {
        Held h = s.items[0];
        if (Resolve(h) is not { } b)
        {
            return s.name + " is gone: its build cannot be undone.";
        }
        // An upgrade was paid for since: taking the building away would lose those coins unseen.
        if (b.lv != h.lv || b.stat == BuildingState.UPGRADING)
        {
            return s.name + " was upgraded since: its build cannot be undone.";
        }
        string? away = Remove(world, h, s.name, "built");
        if (away != null)
        {
            return away;
        }
        Wallet wallet = Wallet.current;
        wallet.AddCoins(s.paid);
        int back = Math.Min(s.exp, Math.Max(0, wallet.exp));
        if (!wallet.AddExpSave(-back))
        {
            wallet.exp -= back;
        }
        return null;
    }

    private string? Rebuild(World world, BuildController city, Step s)
    {
        Wallet wallet = Wallet.current;
        if (wallet.coins < s.paid)
        {
            return "Not enough coins to build " + s.name + " again: it costs " + Labels.Num(s.paid) + ".";
        }
        string? refused = Restore(city, s.items[0], s.name);
        if (refused != null)
        {
            return refused;
        }
        wallet.AddCoins(-s.paid);
        if (!wallet.AddExpSave(s.exp))
        {
            wallet.exp += s.exp;
        }
        return null;
    }

    // ------------------------------------------------------------------ moves and turns

    private string? Place(Step s, bool undo)
    {
        Held h = s.items[0];
        if (Resolve(h) is not { } b)
        {
            return s.name + " is gone: its move cannot be " + (undo ? "undone." : "redone.");
        }
        (Vector3 now, Quaternion nowRot) = undo ? (s.to, s.toRotation) : (s.from, s.fromRotation);
        (Vector3 then, Quaternion thenRot) = undo ? (s.from, s.fromRotation) : (s.to, s.toRotation);
        if (!Same(now, nowRot, b.transform.position, b.transform.rotation))
        {
            return s.name + " was moved since: that move cannot be " + (undo ? "undone." : "redone.");
        }
        b.transform.position = then;
        b.transform.rotation = thenRot;
        if (b.ExplainFit() != Building.FitProblem.None)
        {
            b.transform.position = now;
            b.transform.rotation = nowRot;
            return "A cell is taken: " + s.name + " cannot go back there.";
        }
        b.prePosition = then;
        b.preRot = thenRot;
        b.RefreshTextForward();
        h.at = then;
        if (b.kind == BuildingKind.Road && RoadTiles.current is { } roads)
        {
            roads.RetileAround(new List<Vector3> { now, then });
            Resolve(h);
        }
        return null;
    }

    // ------------------------------------------------------------------ taking away and bringing back

    /// <summary>Takes a standing building away as a demolition does, keeping its record to bring it back.</summary>
    private string? Remove(World world, Held h, string name, string what)
    {
        if (Resolve(h) is not { } b)
        {
            return name + " is gone: it cannot be " + what + " again.";
        }
        h.record = RecordOf(b);
        h.at = b.transform.position;
        h.lv = b.lv;
        if (Wallet.current.keeper?.population is { } people)
        {
            b.ReleasePeople(people);
        }
        b.gameObject.SetActive(false);
        world.Destroy(b.gameObject);
        h.live = null;
        if (b.kind == BuildingKind.Road)
        {
            RoadTiles.RetileAround(h.at);
        }
        return null;
    }

    /// <summary>Brings a building back from its record where its cells are free, with its people.</summary>
    private string? Restore(BuildController city, Held h, string name)
    {
        if (h.record == null)
        {
            return name + " cannot come back.";
        }
        if (Create(city, h) is not { } b)
        {
            return "A cell is taken: " + name + " cannot come back.";
        }
        Settle(h, b);
        if (b.kind == BuildingKind.Road)
        {
            RoadTiles.RetileAround(h.at);
            Resolve(h);
        }
        return null;
    }

    /// <summary>Creates a building from its record; none, and nothing left behind, where a cell is taken.</summary>
    private static Building? Create(BuildController city, Held h)
    {
        // A load counts construction on through the time the city was not played; a building that
        // was undone did not stand meanwhile, so it comes back as far built as it went.
        h.record!.saveTime = Texts.GetTimeStamp();
        Building? b = city.CreateBuilding(h.record);
        if (b == null)
        {
            return null;
        }
        if (b.ExplainFit() != Building.FitProblem.None)
        {
            b.gameObject.SetActive(false);
            b.world!.Destroy(b.gameObject);
            return null;
        }
        return b;
    }

    private static void Settle(Held h, Building b)
    {
        h.live = b;
        h.record = null;
        h.at = b.transform.position;
        h.lv = b.lv;
        if (Wallet.current.keeper?.population is not { } pool)
        {
            return;
        }
        switch (b.peopleKind)
        {
            case PeopleKind.Residents:
                pool.AddTotal(b.peopleCounted);
                break;
            case PeopleKind.Staff:
                // Staff come from the people without a job now; none are made up for it.
                b.peopleNow = Math.Clamp(b.peopleNow, 0, Math.Max(0, pool.remain));
                pool.RemoveRemain(b.peopleNow);
                break;
        }
    }

    // ------------------------------------------------------------------ roads

    private string? Unlay(World world, Step s)
    {
        var at = new List<Vector3>(s.items.Count);
        foreach (Held h in s.items)
        {
            if (Resolve(h) is { } r)
            {
                h.record = RecordOf(r);
                h.at = r.transform.position;
                r.gameObject.SetActive(false);
                world.Destroy(r.gameObject);
                h.live = null;
                at.Add(h.at);
            }
        }
        if (at.Count == 0)
        {
            return "Those road tiles are gone: they cannot be undone.";
        }
        RoadTiles.RetileAround(at);
        return null;
    }

    private string? Relay(BuildController city, Step s)
    {
        var made = new List<(Held h, Building b)>(s.items.Count);
        foreach (Held h in s.items)
        {
            if (h.record == null)
            {
                // Removed in road mode before the undo: nothing of it comes back.
                continue;
            }
            if (Create(city, h) is not { } b)
            {
                foreach ((_, Building m) in made)
                {
                    m.gameObject.SetActive(false);
                    m.world!.Destroy(m.gameObject);
                }
                return "A cell is taken: the road tiles cannot come back.";
            }
            made.Add((h, b));
        }
        var at = new List<Vector3>(made.Count);
        foreach ((Held h, Building b) in made)
        {
            Settle(h, b);
            at.Add(h.at);
        }
        RoadTiles.RetileAround(at);
        return null;
    }
}
