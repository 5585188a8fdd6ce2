using System.Numerics;

namespace Tilepark.Engine;

/// <summary>
/// A uniform grid of cells over x/z. A collider sits in every cell its bounds touch; one that
/// would cover very many cells, or lies outside the area the grid may grow to, sits in the
/// overflow list instead, which every query checks. The grid grows to fit what is put in it
/// and never shrinks.
/// </summary>
internal sealed class ColliderGrid
{
    public const float CellSize = 2f;
    public const float InverseCellSize = 1f / CellSize;

    /// <summary>Above this many cells a collider is cheaper to test always than to file everywhere.</summary>
    public const int MaxCellsPerCollider = 64;

    /// <summary>Caps the cell table at about 2 MB of references (512 x 512 cells, 1 km square).</summary>
    private const int MaxGridCells = 1 << 18;

    /// <summary>Coordinates beyond this are kept out of the grid so cell numbers cannot overflow.</summary>
    private const float MaxCoordinate = 1e6f;

    private List<ColliderProxy>?[] _cells = [];
    private int _x0;
    private int _z0;
    private int _width;
    private int _depth;

    public readonly List<ColliderProxy> overflow = new();

    /// <summary>True once anything was filed in a cell.</summary>
    public bool hasOccupied { get; private set; }

    /// <summary>Bounds of everything ever filed in cells; rays are clipped to them.</summary>
    public Vector3 occupiedMin { get; private set; }
    public Vector3 occupiedMax { get; private set; }

    public int occupiedX0 { get; private set; }
    public int occupiedZ0 { get; private set; }
    public int occupiedX1 { get; private set; }
    public int occupiedZ1 { get; private set; }

    public static int CellOf(float coordinate) => (int)MathF.Floor(coordinate * InverseCellSize);

    /// <summary>The colliders filed in a cell, or null when it holds none.</summary>
    public List<ColliderProxy>? Cell(int cx, int cz)
    {
        int x = cx - _x0;
        int z = cz - _z0;
        if ((uint)x >= (uint)_width || (uint)z >= (uint)_depth)
        {
            return null;
        }
        return _cells[z * _width + x];
    }

    /// <summary>Files a proxy anew after its bounds changed; a proxy still in the same cells stays put.</summary>
    public void Update(ColliderProxy p)
    {
        if (TryCellRange(p, out int x0, out int z0, out int x1, out int z1) && p.inGrid
            && x0 == p.cellX0 && z0 == p.cellZ0 && x1 == p.cellX1 && z1 == p.cellZ1)
        {
            GrowOccupied(p);
            return;
        }
        Remove(p);
        Insert(p);
    }

    public void Insert(ColliderProxy p)
    {
        if (!TryCellRange(p, out int x0, out int z0, out int x1, out int z1)
            || (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider
            || !EnsureCovers(x0, z0, x1, z1))
        {
            p.inOverflow = true;
            p.overflowIndex = overflow.Count;
            overflow.Add(p);
            return;
        }
        p.inGrid = true;
        p.cellX0 = x0;
        p.cellZ0 = z0;
        p.cellX1 = x1;
        p.cellZ1 = z1;
        for (int cz = z0; cz <= z1; cz++)
        {
            for (int cx = x0; cx <= x1; cx++)
            {
                int i = (cz - _z0) * _width + (cx - _x0);
                (_cells[i] ??= new List<ColliderProxy>(8)).Add(p);
            }
        }
        GrowOccupied(p);
    }

    public void Remove(ColliderProxy p)
    {
        if (p.inOverflow)
        {
            int last = overflow.Count - 1;
            ColliderProxy moved = overflow[last];
            overflow[p.overflowIndex] = moved;
            moved.overflowIndex = p.overflowIndex;
            overflow.RemoveAt(last);
            p.inOverflow = false;
            return;
        }
        if (!p.inGrid)
        {
            return;
        }
        for (int cz = p.cellZ0; cz <= p.cellZ1; cz++)
        {
            for (int cx = p.cellX0; cx <= p.cellX1; cx++)
            {
                List<ColliderProxy> cell = _cells[(cz - _z0) * _width + (cx - _x0)]!;
                int at = cell.IndexOf(p);
                int last = cell.Count - 1;
                cell[at] = cell[last];
                cell.RemoveAt(last);
            }
        }
        p.inGrid = false;
    }

    private static bool TryCellRange(ColliderProxy p, out int x0, out int z0, out int x1, out int z1)
    {
        Vector3 min = p.boundsMin;
        Vector3 max = p.boundsMax;
        if (!(min.X >= -MaxCoordinate && max.X <= MaxCoordinate && min.Z >= -MaxCoordinate && max.Z <= MaxCoordinate
            && float.IsFinite(min.Y) && float.IsFinite(max.Y)))
        {
            x0 = z0 = x1 = z1 = 0;
            return false;
        }
        x0 = CellOf(min.X);
        z0 = CellOf(min.Z);
        x1 = CellOf(max.X);
        z1 = CellOf(max.Z);
        return true;
    }

    private void GrowOccupied(ColliderProxy p)
    {
        if (!hasOccupied)
        {
            hasOccupied = true;
            occupiedMin = p.boundsMin;
            occupiedMax = p.boundsMax;
            occupiedX0 = p.cellX0;
            occupiedZ0 = p.cellZ0;
            occupiedX1 = p.cellX1;
            occupiedZ1 = p.cellZ1;
            return;
        }
        occupiedMin = Vector3.Min(occupiedMin, p.boundsMin);
        occupiedMax = Vector3.Max(occupiedMax, p.boundsMax);
        occupiedX0 = Math.Min(occupiedX0, p.cellX0);
        occupiedZ0 = Math.Min(occupiedZ0, p.cellZ0);
        occupiedX1 = Math.Max(occupiedX1, p.cellX1);
        occupiedZ1 = Math.Max(occupiedZ1, p.cellZ1);
    }

    /// <summary>Grows the cell table to cover the range, with room to spare; false when that would pass the cap.</summary>
    private bool EnsureCovers(int x0, int z0, int x1, int z1)
    {
        if (_width > 0 && x0 >= _x0 && z0 >= _z0 && x1 < _x0 + _width && z1 < _z0 + _depth)
        {
            return true;
        }
        int nx0 = _width > 0 ? Math.Min(_x0, x0) : x0;
        int nz0 = _width > 0 ? Math.Min(_z0, z0) : z0;
        int nx1 = _width > 0 ? Math.Max(_x0 + _width - 1, x1) : x1;
        int nz1 = _width > 0 ? Math.Max(_z0 + _depth - 1, z1) : z1;
        long needed = (long)(nx1 - nx0 + 1) * (nz1 - nz0 + 1);
        if (needed > MaxGridCells)
        {
            return false;
        }
        // Spare room on the sides that grew, so filling a park row by row does not rebuild each time.
        int padX = Math.Max(8, (nx1 - nx0 + 1) / 2);
        int padZ = Math.Max(8, (nz1 - nz0 + 1) / 2);
        int px0 = x0 < _x0 || _width == 0 ? nx0 - padX : nx0;
        int pz0 = z0 < _z0 || _width == 0 ? nz0 - padZ : nz0;
        int px1 = _width == 0 || x1 >= _x0 + _width ? nx1 + padX : nx1;
        int pz1 = _width == 0 || z1 >= _z0 + _depth ? nz1 + padZ : nz1;
        if ((long)(px1 - px0 + 1) * (pz1 - pz0 + 1) > MaxGridCells)
        {
            px0 = nx0;
            pz0 = nz0;
            px1 = nx1;
            pz1 = nz1;
        }
        Rebuild(px0, pz0, px1 - px0 + 1, pz1 - pz0 + 1);
        return true;
    }

    private void Rebuild(int x0, int z0, int width, int depth)
    {
        var cells = new List<ColliderProxy>?[width * depth];
        for (int z = 0; z < _depth; z++)
        {
            for (int x = 0; x < _width; x++)
            {
                List<ColliderProxy>? cell = _cells[z * _width + x];
                if (cell != null)
                {
                    cells[(z + _z0 - z0) * width + (x + _x0 - x0)] = cell;
                }
            }
        }
        _cells = cells;
        _x0 = x0;
        _z0 = z0;
        _width = width;
        _depth = depth;
    }
}
