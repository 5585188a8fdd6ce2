using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Core;
using Tilepark.Game.Economy;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.City;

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
        switch (b)
        {
            case HouseBuilding house:
                house.current = Clamp(log, who, "residents", house.current, 0, house.GetTotal());
                house.inPopuTotal = Clamp(log, who, "residents counted in the city", house.inPopuTotal, 0, house.GetTotal());
                break;
            case BusinessBuilding business:
                business.currentPopulation = Clamp(log, who, "staff", business.currentPopulation, 0, business.GetTotalPopulation());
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

    /// <summary>A stored count that must not be negative: coins, experience.</summary>
    public static int NotNegative(World world, string what, int value)
    {
        if (value >= 0)
        {
            return value;
        }
        world.log.Warning($"The stored {what} {value} is negative; set to 0.");
        return 0;
    }

    /// <summary>A stored time in seconds: a finite number, not negative.</summary>
    public static float Seconds(World world, string what, float value)
    {
        if (float.IsFinite(value) && value >= 0f)
        {
            return value;
        }
        world.log.Warning($"The stored {what} {Texts.FloatText(value)} is not a time; set to 0.");
        return 0f;
    }

    /// <summary>The city's people: no negative count, and no more without a job than live there.</summary>
    public static void Mend(World world, string key, PopulationManager pool)
    {
        int total = Math.Max(0, pool.total);
        int remain = Math.Min(pool.remain, total);
        if (total != pool.total || remain != pool.remain)
        {
            world.log.Warning($"The population under '{key}' ({pool.total} people, {pool.remain} without a job) is not sound; set to {total} and {remain}.");
            pool.total = total;
            pool.remain = remain;
        }
    }
}
