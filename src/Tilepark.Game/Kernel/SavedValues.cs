using System.Numerics;
using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>
/// Checks on values read back from the stored settings. A hand-edited or damaged save may hold
/// numbers no game ever wrote (a level past the building's table, a position that is not a number,
/// a negative count); each is brought to the nearest sound value with one line in the log, so a
/// bad value costs that value and never the park or a frame loop.
/// </summary>
internal static class SavedValues
{
    /// <summary>How far beyond the ground a saved building may stand before it is brought back onto it.</summary>
    private const float GroundSlack = 1f;

    /// <summary>Mends a building just recreated from its record; saved is the position the record held.</summary>
    public static void Mend(Building b, Vector3 saved, float fullBuildSeconds, string city)
    {
        World world = b.world!;
        Log log = world.log;
        // Named only when a line is written, so a building with nothing to mend costs nothing here.
        var who = new Who(b, city);

        int maxLevel = b.upgradeInfos?.Length ?? 0;
        if (b.lv < 0 || b.lv > maxLevel)
        {
            int lv = Math.Clamp(b.lv, 0, maxLevel);
            log.Warning($"{who}: level {b.lv} is outside its table (0 to {maxLevel}); set to {lv}.");
            b.lv = lv;
        }
        if (b.stat == BuildingState.UPGRADING && !b.IsMaxGrade() && !Texts.TryParseDateTime(b.upgradeStartTime, out _))
        {
            // An upgrade whose start cannot be read would otherwise finish at once, for free.
            log.Warning($"{who}: the upgrade's start time '{b.upgradeStartTime}' cannot be read; the upgrade starts again now.");
            b.upgradeStartTime = Texts.DateTimeText(world.clock.LocalNow);
        }
        if (b.stat == BuildingState.BUILDING && !float.IsFinite(b.buildingSecond))
        {
            // A clock set back may lengthen the wait, which is sound; a time that is not a number is not.
            float left = float.IsPositiveInfinity(b.buildingSecond) ? fullBuildSeconds : 0f;
            log.Warning($"{who}: construction time left {Texts.FloatText(b.buildingSecond)} is not a number of seconds; set to {Texts.FloatText(left)}.");
            b.buildingSecond = left;
        }
        switch (b.peopleKind)
        {
            case PeopleKind.Residents:
                b.peopleNow = Clamp(log, who, "residents", b.peopleNow, 0, b.peopleCapacity);
                b.peopleCounted = Clamp(log, who, "residents counted in the city", b.peopleCounted, 0, b.peopleCapacity);
                break;
            case PeopleKind.Staff:
                b.peopleNow = Clamp(log, who, "staff", b.peopleNow, 0, b.peopleCapacity);
                break;
        }
        MendPosition(b, saved, who);
    }

    /// <summary>How a building is named in the log.</summary>
    private readonly struct Who(Building b, string city)
    {
        public override string ToString() =>
            $"City '{city}', {b.buildingName} (catalogue {b.index.ToString(System.Globalization.CultureInfo.InvariantCulture)})";
    }

    private static int Clamp(Log log, Who who, string what, int value, int min, int max)
    {
        int mended = Math.Clamp(value, min, Math.Max(min, max));
        if (mended != value)
        {
            log.Warning($"{who}: {what} {value} is outside 0 to {max}; set to {mended}.");
        }
        return mended;
    }

    /// <summary>A position that is not a number, or far off the ground, moves to the free cell nearest where it should be.</summary>
    private static void MendPosition(Building b, Vector3 saved, Who who)
    {
        World world = b.world!;
        CityGrid grid = CityRegistry.Of(world).grid;
        if (!grid.TryGetBounds(out Vector2 min, out Vector2 max))
        {
            return;
        }
        bool finite = float.IsFinite(saved.X) && float.IsFinite(saved.Y) && float.IsFinite(saved.Z);
        bool onGround = finite && saved.X >= min.X - GroundSlack && saved.X <= max.X + GroundSlack
            && saved.Z >= min.Y - GroundSlack && saved.Z <= max.Y + GroundSlack && MathF.Abs(saved.Y) < 100f;
        if (onGround)
        {
            return;
        }
        var near = finite
            ? new Vector3(Math.Clamp(saved.X, min.X, max.X), 0f, Math.Clamp(saved.Z, min.Y, max.Y))
            : new Vector3((min.X + max.X) / 2f, 0f, (min.Y + max.Y) / 2f);
        // The building itself may block the cell it was put on; it is moved anyway.
        Vector3 cell = grid.NearestFreeCell(near, v => FreeForDrop(world, v, b));
        if (cell == Vector3.Zero)
        {
            cell = near;
        }
        float m = grid.cellSize;
        (int nx, int nz) = CityGrid.Span(b.transform, m);
        var to = new Vector3(cell.X + m * CityGrid.HalfIfEven(nx), cell.Y + BuildController.onY, cell.Z + m * CityGrid.HalfIfEven(nz));
        world.log.Warning($"{who}: saved at {saved}, off the park; moved to {to}.");
        b.transform.position = to;
    }

    private static bool FreeForDrop(World world, Vector3 v, Building self)
    {
        if (!world.Physics.Raycast(new Vector3(v.X, v.Y + 1.01f, v.Z), -Vector3.UnitY, out RaycastHit hit, 2f, Layers.All))
        {
            return false;
        }
        GameObject first = hit.collider.gameObject;
        return first.tag == "Floor" || first.GetComponentInParent<Building>() == self;
    }

    /// <summary>
    /// The rotation a building's record holds, as the template's own rotation when the record's
    /// is no turn at all: a component that is not a number, or a length so near nothing or so
    /// large that dividing it out gives no rotation (1e38 squared is infinite, and the building
    /// would be drawn and saved back at a place that is not a number).
    /// </summary>
    public static Quaternion Rotation(World world, string city, int index, SQuaternion? saved, Quaternion template)
    {
        SQuaternion sq = saved ?? new SQuaternion();
        var q = new Quaternion(Texts.ParseFloat(sq.x), Texts.ParseFloat(sq.y), Texts.ParseFloat(sq.z), Texts.ParseFloat(sq.w, 1f));
        double length = Math.Sqrt((double)q.X * q.X + (double)q.Y * q.Y + (double)q.Z * q.Z + (double)q.W * q.W);
        if (double.IsFinite(length) && length > 1e-4 && length < 1e4)
        {
            return SQuaternion.ToQuaternion(sq);
        }
        world.log.Warning(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"City '{city}', catalogue {index}: the rotation ({sq.x}, {sq.y}, {sq.z}, {sq.w}) is no turn; set to the template's {template}."));
        return template;
    }

    /// <summary>
    /// A building's place as it may be written: a component that has become no number (which no
    /// load leaves, but a save must never carry) is written as 0, which the next load moves to
    /// free ground like any other place that does not fit.
    /// </summary>
    public static Vector3 Writable(Vector3 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v
            : new Vector3(float.IsFinite(v.X) ? v.X : 0f, float.IsFinite(v.Y) ? v.Y : 0f, float.IsFinite(v.Z) ? v.Z : 0f);

    /// <summary>A rotation as it may be written: one with a component that is not a number is written unturned.</summary>
    public static Quaternion Writable(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) ? q : Quaternion.Identity;

    /// <summary>A construction time as it may be written: not a number is written as none left.</summary>
    public static float Writable(float seconds) => float.IsFinite(seconds) ? seconds : 0f;

    /// <summary>
    /// The construction time left that a record holds, before the time since the save is taken
    /// off. A catalogue may have made a building quicker since the save, so more than its whole
    /// time is sound; more than <see cref="MaxSeconds"/> is not, and its count-down would not fit
    /// the clock's text.
    /// </summary>
    public static float ConstructionLeft(World world, string city, int index, float saved)
    {
        if (!float.IsFinite(saved) || saved <= MaxSeconds)
        {
            // Not a number (or infinite) is mended with the building's other values, once the state is known.
            return saved;
        }
        world.log.Warning($"City '{city}', catalogue {index}: construction time left {Texts.FloatText(saved)} is past {Texts.FloatText(MaxSeconds)} seconds; set to {Texts.FloatText(MaxSeconds)}.");
        return MaxSeconds;
    }

    /// <summary>A stored count that must not be negative (coins, experience), mended in the store as well.</summary>
    public static int NotNegative(World world, string what, string key, int value)
    {
        if (value >= 0)
        {
            return value;
        }
        world.log.Warning($"The stored {what} ('{key}') {value} is negative; set to 0.");
        // Stored mended at once: every scene that reads it would otherwise find it again.
        world.settings.SetInt(key, 0);
        return 0;
    }

    /// <summary>
    /// The longest stored time in seconds taken as it is: 68 years, past which the clock's whole
    /// seconds and minutes no longer fit the counts that show them.
    /// </summary>
    public const float MaxSeconds = int.MaxValue;

    /// <summary>A stored time in seconds: a finite number, not negative, at most <see cref="MaxSeconds"/>; mended in the store as well.</summary>
    public static float Seconds(World world, string what, string key, float value)
    {
        if (float.IsFinite(value) && value >= 0f && value <= MaxSeconds)
        {
            return value;
        }
        float mended = float.IsFinite(value) && value > MaxSeconds ? MaxSeconds : 0f;
        world.log.Warning($"The stored {what} ('{key}') {Texts.FloatText(value)} is not a time of play; set to {Texts.FloatText(mended)}.");
        world.settings.SetFloat(key, mended);
        return mended;
    }

    /// <summary>The city's people: no negative count, and from none to all of them without a job.</summary>
    public static void Mend(World world, string key, PopulationPool pool)
    {
        int total = Math.Max(0, pool.total);
        if (total != pool.total)
        {
            world.log.Warning($"The population under '{key}': total {pool.total} is negative; set to {total}.");
            pool.total = total;
        }
        int remain = Math.Clamp(pool.remain, 0, total);
        if (remain != pool.remain)
        {
            world.log.Warning($"The population under '{key}': remain (without a job) {pool.remain} is outside 0 to {total}; set to {remain}.");
            pool.remain = remain;
        }
    }
}
