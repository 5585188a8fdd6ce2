using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.City;

/// <summary>
/// Where the buildings of a loaded city may stand. A save can hold an edit that was open when it
/// was made: a preview dragged onto a taken cell, a building lifted and moved onto another. Such a
/// record, and any two records on one cell, would otherwise come back as two finished buildings on
/// the same ground. Buildings are taken in the save's order, each claiming its cells; one that
/// finds a cell claimed, or (an open edit) a footprint that does not fit, moves to the nearest
/// place its whole footprint fits, with a line in the log and a word to the player.
/// </summary>
internal static class OverlapCheck
{
    /// <summary>How far over the ground a root may stand and still count as put down (onY is 0.01, an edit 0.02).</summary>
    private const float RaisedAbove = 0.015f;

    /// <summary>A building just recreated comes back on the ground, never at the edit height; pending road tiles stay pending.</summary>
    public static void SettleHeight(Building b)
    {
        if (IsPendingRoad(b))
        {
            return;
        }
        Transform t = b.transform;
        Vector3 p = t.position;
        if (GroundY(b.world!, p) is float y)
        {
            t.position = new Vector3(p.X, y + BuildController.onY, p.Z);
        }
    }

    /// <summary>Whether the saved root stood above the put-down height: it was being edited when the save was made.</summary>
    public static bool WasRaised(World world, Vector3 saved) =>
        float.IsFinite(saved.Y) && GroundY(world, saved) is float y && saved.Y - y > RaisedAbove;

    /// <summary>
    /// Checks the buildings a load created, in its order; open edits (previews, lifted buildings)
    /// must fit as the placing rules say. Returns how many were moved.
    /// </summary>
    public static int Check(World world, string city, List<(Building b, bool openEdit)> loaded)
    {
        CityGrid grid = CityRegistry.Of(world).grid;
        grid.Sync();
        if (!grid.TryGetBounds(out _, out _))
        {
            return 0;
        }
        float m = grid.cellSize;
        var claimed = new HashSet<(int, int)>();
        var cells = new List<(int, int)>();
        int moved = 0;
        foreach ((Building b, bool openEdit) in loaded)
        {
            if (!b.IsAlive() || !b.gameObject.activeInHierarchy)
            {
                continue;
            }
            bool strict = openEdit && !IsPendingRoad(b);
            if (!Fits(world, grid, b, b.transform.position, m, claimed, strict, cells))
            {
                Vector3 from = b.transform.position;
                Vector3 cell = grid.NearestFreeCell(from, v => Fits(world, grid, b, Root(b, v, m), m, claimed, true, null));
                if (cell == Vector3.Zero)
                {
                    world.log.Warning($"City '{city}', {b.buildingName} (catalogue {Labels.Num(b.index)}) at {from} shares its cells and no free place is left for it; it stays.");
                }
                else
                {
                    Vector3 to = Root(b, cell, m);
                    if (IsPendingRoad(b))
                    {
                        to.Y = from.Y;
                    }
                    b.transform.position = to;
                    grid.Sync();
                    moved++;
                    world.log.Warning(strict
                        ? $"City '{city}', {b.buildingName} (catalogue {Labels.Num(b.index)}): saved while placed at {from}, where it does not fit; moved to {to}."
                        : $"City '{city}', {b.buildingName} (catalogue {Labels.Num(b.index)}): saved at {from} on cells an earlier building takes; moved to {to}.");
                }
                Fits(world, grid, b, b.transform.position, m, claimed, false, cells);
            }
            foreach ((int, int) c in cells)
            {
                claimed.Add(c);
            }
        }
        return moved;
    }

    private static bool IsPendingRoad(Building b) => b.kind == BuildingKind.Road && b.stat == BuildingState.NEW;

    /// <summary>The root position of a building whose footprint is laid from the cell centre as a new preview's is.</summary>
    private static Vector3 Root(Building b, Vector3 cell, float m)
    {
        (int nx, int nz) = CityGrid.Span(b.transform, m);
        return new Vector3(cell.X + m * CityGrid.HalfIfEven(nx), cell.Y + BuildController.onY, cell.Z + m * CityGrid.HalfIfEven(nz));
    }

    /// <summary>
    /// Whether the footprint with its root at the position is free: no cell claimed by a building
    /// before it; strictly, also ground of an allowed kind under every cell and nothing else
    /// standing there (a later building, a plot for sale). The cells' places go into the list when given.
    /// </summary>
    private static bool Fits(World world, CityGrid grid, Building b, Vector3 root, float m, HashSet<(int, int)> claimed, bool strict, List<(int, int)>? cells)
    {
        cells?.Clear();
        (int nx, int nz) = CityGrid.Span(b.transform, m);
        float x0 = root.X - nx * m / 2f + m / 2f, z0 = root.Z - nz * m / 2f + m / 2f;
        bool fits = true;
        for (int i = 0; i < nx; i++)
        {
            for (int j = 0; j < nz; j++)
            {
                var v = new Vector3(x0 + m * i, root.Y, z0 + m * j);
                if (!grid.TryCellOf(v, out int ci, out int cj))
                {
                    if (strict)
                    {
                        return false;
                    }
                    continue;
                }
                cells?.Add((ci, cj));
                if (claimed.Contains((ci, cj)) || (strict && (!AllowedGround(world, b, v) || grid.CoveredByOther(v, b, plots: false) || PlotForSaleAt(world, v))))
                {
                    fits = false;
                    if (cells == null)
                    {
                        return false;
                    }
                }
            }
        }
        return fits;
    }

    // Plots take their bought state in their first frame, after the city loads; the store already knows it.
    private static bool PlotForSaleAt(World world, Vector3 v)
    {
        foreach (RaycastHit hit in world.Physics.RaycastAll(new Vector3(v.X, 10000f, v.Z), -Vector3.UnitY, 20000f))
        {
            if (hit.collider.gameObject.GetComponentInParent<FloorLocker>() is { forSale: true })
            {
                return true;
            }
        }
        return false;
    }

    private static bool AllowedGround(World world, Building b, Vector3 v)
    {
        if (!world.Physics.Raycast(new Vector3(v.X, 10000f, v.Z), -Vector3.UnitY, out RaycastHit hit, 20000f, GameLayers.FloorMask))
        {
            return false;
        }
        GameObject ground = hit.collider.gameObject;
        return ground.tag == "Floor" && b.floorNamelst.Contains(ground.name, StringComparison.Ordinal);
    }

    /// <summary>The height of the ground tile under a point, whatever stands on it.</summary>
    private static float? GroundY(World world, Vector3 p)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)
            || !world.Physics.Raycast(new Vector3(p.X, 10000f, p.Z), -Vector3.UnitY, out RaycastHit hit, 20000f, GameLayers.FloorMask)
            || hit.collider.gameObject.tag != "Floor")
        {
            return null;
        }
        return hit.collider.transform.position.Y;
    }
}
