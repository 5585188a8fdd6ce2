using System.Numerics;
using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>
/// All cell maths of a city, and a map of which cells are covered by a building or a plot for sale.
/// </summary>
/// <remarks>
/// A ground tile is a 10x10 plane at scale 1, centred on its position: with position P, scale s
/// and cell size m its first cell's centre is (P.x - 5 s.x + m/2, P.y, P.z - 5 s.z + m/2). The
/// tiles of a city lie on one lattice of cells; the map is an array over the lattice's bounds.
/// The map is only a fast first answer: whether a cell is really free is what a ray says (the
/// rules define it so), and searches confirm their answer with the ray.
/// A building's place in the map follows its root: the map notices a moved building by the
/// transform's version when it is next asked (<see cref="Sync"/>), so nothing needs telling.
/// </remarks>
public sealed class CityGrid
{
    /// <summary>The grid of the city in this world; the city's registry hands out the same one.</summary>
    public static CityGrid Of(World world) => world.Service<CityGrid>();

    private readonly List<Floor> _tiles = new();
    private readonly List<CellOccupant> _buildings = new();
    private readonly List<CellOccupant> _plots = new();

    private bool _stale;
    private float _m = 1f;
    private float _originX, _originZ;
    private int _cols, _rows;
    private int[] _tileOf = Array.Empty<int>();
    private int[] _covered = Array.Empty<int>();
    private int[] _plotCovered = Array.Empty<int>();
    private CellOccupant?[] _owner = Array.Empty<CellOccupant?>();

    /// <summary>The city's cell size: the ground's own value (every tile of a city uses one).</summary>
    public float cellSize
    {
        get
        {
            Refresh();
            return _m;
        }
    }

    public IReadOnlyList<Floor> tiles => _tiles;

    /// <summary>
    /// Goes up whenever the map of covered cells may have changed (made anew, a building placed,
    /// moved to other cells or taken away, a plot blocked or bought). Reading it does not bring the
    /// map up to date, so a look each frame costs nothing; what the ground shows follows it.
    /// </summary>
    public int changes { get; private set; }

    // ------------------------------------------------------------------ the maths every caller shares

    /// <summary>Centre of a ground tile's first cell (lowest x and z).</summary>
    public static Vector3 FirstCell(Transform tile, float m)
    {
        Vector3 p = tile.position, s = tile.localScale;
        return new Vector3(p.X - 5f * s.X + m / 2f, p.Y, p.Z - 5f * s.Z + m / 2f);
    }

    /// <summary>Centre of a ground tile's last cell.</summary>
    public static Vector3 LastCell(Transform tile, float m)
    {
        Vector3 p = tile.position, s = tile.localScale;
        return new Vector3(p.X + 5f * s.X - m / 2f, p.Y, p.Z + 5f * s.Z - m / 2f);
    }

    /// <summary>The cell centre nearest the point (exact halves to the even cell): where a dragged building snaps.</summary>
    public static Vector3 SnapNearest(Vector3 p, Vector3 first, float m)
    {
        float k = MathF.Round((p.X - first.X) / m, MidpointRounding.ToEven);
        float l = MathF.Round((p.Z - first.Z) / m, MidpointRounding.ToEven);
        return new Vector3(first.X + m * k, first.Y, first.Z + m * l);
    }

    /// <summary>
    /// The cell centre at or below the point along each axis, truncating toward zero, so a point
    /// before the first centre goes to the first cell: where a new preview first drops.
    /// </summary>
    public static Vector3 SnapDown(Vector3 p, Vector3 first, float m)
    {
        float k = MathF.Truncate((p.X - first.X) / m);
        float l = MathF.Truncate((p.Z - first.Z) / m);
        return new Vector3(first.X + m * k, first.Y, first.Z + m * l);
    }

    /// <summary>Footprint cells along a size in units; a hair of slack absorbs float error in scales like 0.3.</summary>
    public static int Cells(float units, float m) => (int)(units / m + 1e-4f);

    /// <summary>Half a cell for an even count of cells, none for an odd one.</summary>
    public static float HalfIfEven(int n) => n % 2 == 0 ? 0.5f : 0f;

    /// <summary>Facing along z: the x part of the forward direction is at most 0.1.</summary>
    public static bool FacesZ(Transform t) => MathF.Abs(t.forward.X) <= 0.1f;

    /// <summary>Cells a footprint of the root's scale spans along world x and z, for its facing.</summary>
    public static (int alongX, int alongZ) Span(Transform root, float m)
    {
        Vector3 s = root.localScale;
        int w = Cells(10f * s.X, m), l = Cells(10f * s.Z, m);
        return FacesZ(root) ? (w, l) : (l, w);
    }

    // ------------------------------------------------------------------ tiles

    internal void AddTile(Floor tile)
    {
        if (_tiles.Contains(tile))
        {
            return;
        }
        _tiles.Add(tile);
        // A scene lays its tiles one after another: the map is made once, when it is next needed.
        _stale = true;
    }

    internal void RemoveTile(Floor tile)
    {
        if (_tiles.Remove(tile))
        {
            _stale = true;
        }
    }

    /// <summary>The ground's extent in x and z; false without ground.</summary>
    public bool TryGetBounds(out Vector2 min, out Vector2 max)
    {
        Refresh();
        min = new Vector2(_originX, _originZ);
        max = new Vector2(_originX + _cols * _m, _originZ + _rows * _m);
        return _tiles.Count > 0;
    }

    private void Refresh()
    {
        if (_stale)
        {
            _stale = false;
            Rebuild();
        }
    }

    private void Rebuild()
    {
        // The rules visit tiles in the scene's order, which the tie-break between equally near cells follows.
        _tiles.Sort(static (a, b) => a.gameObject.creationIndex.CompareTo(b.gameObject.creationIndex));
        if (_tiles.Count == 0)
        {
            _cols = _rows = 0;
            return;
        }
        _m = _tiles[0].meshLength > 0f ? _tiles[0].meshLength : 1f;
        float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
        foreach (Floor t in _tiles)
        {
            Vector3 p = t.transform.position, s = t.transform.localScale;
            x0 = MathF.Min(x0, p.X - 5f * MathF.Abs(s.X));
            z0 = MathF.Min(z0, p.Z - 5f * MathF.Abs(s.Z));
            x1 = MathF.Max(x1, p.X + 5f * MathF.Abs(s.X));
            z1 = MathF.Max(z1, p.Z + 5f * MathF.Abs(s.Z));
        }
        _originX = x0;
        _originZ = z0;
        _cols = Math.Max(1, (int)MathF.Round((x1 - x0) / _m));
        _rows = Math.Max(1, (int)MathF.Round((z1 - z0) / _m));
        int n = _cols * _rows;
        _tileOf = new int[n];
        Array.Fill(_tileOf, -1);
        _covered = new int[n];
        _plotCovered = new int[n];
        _owner = new CellOccupant?[n];
        changes++;
        for (int t = 0; t < _tiles.Count; t++)
        {
            Floor tile = _tiles[t];
            Vector3 first = FirstCell(tile.transform, _m);
            // The search covers the cells the tile declares, counted from its first cell.
            for (int c = 0; c < tile.width; c++)
            {
                for (int r = 0; r < tile.length; r++)
                {
                    if (TryCellOf(first.X + _m * c, first.Z + _m * r, out int i, out int j) && _tileOf[i + j * _cols] < 0)
                    {
                        _tileOf[i + j * _cols] = t;
                    }
                }
            }
        }
        foreach (CellOccupant b in _buildings)
        {
            b.gridCells = Mark(RectOf(b.transform), +1, b);
            b.gridVersion = b.transform.version;
        }
        foreach (CellOccupant p in _plots)
        {
            p.gridCells = Mark(RectOf(p.transform), +1, null);
        }
    }

    // ------------------------------------------------------------------ cells

    public bool TryCellOf(Vector3 p, out int i, out int j)
    {
        Refresh();
        return TryCellOf(p.X, p.Z, out i, out j);
    }

    private bool TryCellOf(float x, float z, out int i, out int j)
    {
        i = (int)MathF.Floor((x - _originX) / _m);
        j = (int)MathF.Floor((z - _originZ) / _m);
        return i >= 0 && j >= 0 && i < _cols && j < _rows;
    }

    public Vector3 Centre(int i, int j, float y) => new(_originX + (i + 0.5f) * _m, y, _originZ + (j + 0.5f) * _m);

    /// <summary>Is the cell covered by a building or a plot for sale, as last known.</summary>
    public bool IsCovered(int i, int j)
    {
        Refresh();
        return InLattice(i, j) && _covered[i + j * _cols] > 0;
    }

    /// <summary>The building covering the cell, if any (the last one placed there when several overlap).</summary>
    public CellOccupant? OccupantAt(int i, int j)
    {
        Refresh();
        return InLattice(i, j) ? _owner[i + j * _cols] : null;
    }

    private bool InLattice(int i, int j) => i >= 0 && j >= 0 && i < _cols && j < _rows;

    /// <summary>
    /// Is the cell under the point covered by something other than self (a building at any
    /// height, and unless told otherwise a plot for sale), as the map last knew: callers
    /// <see cref="Sync"/> first. A ray from just under a lifted building's root passes over
    /// another lifted one; the map does not.
    /// </summary>
    public bool CoveredByOther(Vector3 p, CellOccupant self, bool plots = true)
    {
        Refresh();
        if (!TryCellOf(p.X, p.Z, out int i, out int j))
        {
            return false;
        }
        int n = _covered[i + j * _cols] - (plots ? 0 : _plotCovered[i + j * _cols]);
        CellRect r = self.gridCells;
        if (self.gridSlot >= 0 && i >= r.i0 && i < r.i0 + r.cols && j >= r.j0 && j < r.j0 + r.rows)
        {
            n--;
        }
        return n > 0;
    }

    // ------------------------------------------------------------------ occupancy

    /// <summary>A rectangle of cells: first column and row, and how many of each; empty when Count is 0.</summary>
    internal readonly record struct CellRect(int i0, int j0, int cols, int rows)
    {
        public static readonly CellRect None = new(0, 0, 0, 0);
    }

    internal void Occupy(CellOccupant b)
    {
        if (b.gridSlot < 0)
        {
            b.gridSlot = _buildings.Count;
            _buildings.Add(b);
        }
        if (_stale)
        {
            // Marked when the map is made.
            return;
        }
        Unmark(b.gridCells, b);
        b.gridCells = Mark(RectOf(b.transform), +1, b);
        b.gridVersion = b.transform.version;
        changes++;
    }

    internal void Vacate(CellOccupant b)
    {
        int slot = b.gridSlot;
        if (slot < 0 || slot >= _buildings.Count || _buildings[slot] != b)
        {
            return;
        }
        // The last one takes the freed slot: the map's list has no order to keep.
        CellOccupant last = _buildings[^1];
        _buildings[slot] = last;
        last.gridSlot = slot;
        _buildings.RemoveAt(_buildings.Count - 1);
        b.gridSlot = -1;
        if (!_stale)
        {
            Unmark(b.gridCells, b);
        }
        b.gridCells = CellRect.None;
        changes++;
    }

    internal void Block(CellOccupant plot)
    {
        if (!_plots.Contains(plot))
        {
            _plots.Add(plot);
            plot.gridCells = _stale ? CellRect.None : Mark(RectOf(plot.transform), +1, null);
            changes++;
        }
    }

    internal void Unblock(CellOccupant plot)
    {
        if (_plots.Remove(plot))
        {
            if (!_stale)
            {
                Unmark(plot.gridCells, null);
            }
            plot.gridCells = CellRect.None;
            changes++;
        }
    }

    /// <summary>Brings moved buildings up to date; a look at each root's version, nothing more when none moved.</summary>
    public void Sync()
    {
        Refresh();
        for (int k = 0; k < _buildings.Count; k++)
        {
            CellOccupant b = _buildings[k];
            int v = b.transform.version;
            if (v != b.gridVersion)
            {
                CellRect before = b.gridCells;
                Unmark(before, b);
                b.gridCells = Mark(RectOf(b.transform), +1, b);
                b.gridVersion = v;
                if (b.gridCells != before)
                {
                    changes++;
                }
            }
        }
    }

    /// <summary>The cells whose centres lie under a 10x10 footprint root (what a downward ray at a centre meets).</summary>
    private CellRect RectOf(Transform root)
    {
        if (_cols == 0)
        {
            return CellRect.None;
        }
        Vector3 p = root.position, s = root.localScale;
        float hx = 5f * MathF.Abs(s.X), hz = 5f * MathF.Abs(s.Z);
        if (!FacesZ(root))
        {
            (hx, hz) = (hz, hx);
        }
        // Cells whose centre x lies strictly inside (p.x - hx, p.x + hx), likewise for z.
        int i0 = (int)MathF.Ceiling((p.X - hx - _originX) / _m - 0.5f + 1e-4f);
        int i1 = (int)MathF.Floor((p.X + hx - _originX) / _m - 0.5f - 1e-4f);
        int j0 = (int)MathF.Ceiling((p.Z - hz - _originZ) / _m - 0.5f + 1e-4f);
        int j1 = (int)MathF.Floor((p.Z + hz - _originZ) / _m - 0.5f - 1e-4f);
        i0 = Math.Max(i0, 0);
        j0 = Math.Max(j0, 0);
        i1 = Math.Min(i1, _cols - 1);
        j1 = Math.Min(j1, _rows - 1);
        return i1 < i0 || j1 < j0 ? CellRect.None : new CellRect(i0, j0, i1 - i0 + 1, j1 - j0 + 1);
    }

    private CellRect Mark(CellRect r, int add, CellOccupant? owner)
    {
        for (int j = r.j0; j < r.j0 + r.rows; j++)
        {
            for (int i = r.i0; i < r.i0 + r.cols; i++)
            {
                int at = i + j * _cols;
                _covered[at] += add;
                if (owner != null)
                {
                    _owner[at] = owner;
                }
                else
                {
                    _plotCovered[at] += add;
                }
            }
        }
        return r;
    }

    private void Unmark(CellRect r, CellOccupant? owner)
    {
        for (int j = r.j0; j < r.j0 + r.rows; j++)
        {
            for (int i = r.i0; i < r.i0 + r.cols; i++)
            {
                int at = i + j * _cols;
                if (at >= _covered.Length)
                {
                    continue;
                }
                _covered[at] = Math.Max(0, _covered[at] - 1);
                if (owner == null)
                {
                    _plotCovered[at] = Math.Max(0, _plotCovered[at] - 1);
                }
                else if (_owner[at] == owner)
                {
                    _owner[at] = null;
                }
            }
        }
    }

    // ------------------------------------------------------------------ the nearest free cell

    /// <summary>
    /// The free cell nearest the point in 3D over all tiles, or (0,0,0) when none is free. Cells
    /// are visited in rings outward from the point; the map passes over covered cells and the
    /// given test confirms the others. Equally near cells go to the first tile in scene order, then
    /// the lowest column, then the lowest row, as a walk over every tile's cells would find them.
    /// </summary>
    public Vector3 NearestFreeCell(Vector3 p, Func<Vector3, bool> isFree)
    {
        Sync();
        if (_cols == 0)
        {
            return Vector3.Zero;
        }
        int ci = Math.Clamp((int)MathF.Floor((p.X - _originX) / _m), 0, _cols - 1);
        int cj = Math.Clamp((int)MathF.Floor((p.Z - _originZ) / _m), 0, _rows - 1);
        int maxRing = Math.Max(Math.Max(ci, _cols - 1 - ci), Math.Max(cj, _rows - 1 - cj));
        bool found = false;
        float bestDistance = float.PositiveInfinity;
        int bestTile = 0, bestC = 0, bestR = 0;
        Vector3 best = Vector3.Zero;
        for (int k = 0; k <= maxRing; k++)
        {
            // No cell of this ring can be nearer than (k - 1/2) cells.
            if (found && (k - 0.5f) * _m > bestDistance)
            {
                break;
            }
            int jLo = Math.Max(cj - k, 0), jHi = Math.Min(cj + k, _rows - 1);
            for (int j = jLo; j <= jHi; j++)
            {
                bool edgeRow = j == cj - k || j == cj + k;
                int step = edgeRow ? 1 : 2 * k;
                for (int i = ci - k; i <= ci + k; i += Math.Max(step, 1))
                {
                    if (i < 0 || i >= _cols)
                    {
                        continue;
                    }
                    int at = i + j * _cols;
                    int t = _tileOf[at];
                    if (t < 0 || _covered[at] > 0)
                    {
                        continue;
                    }
                    Floor tile = _tiles[t];
                    Vector3 cell = Centre(i, j, tile.transform.position.Y);
                    float d = Vector3.Distance(p, cell);
                    if (found && d > bestDistance)
                    {
                        continue;
                    }
                    Vector3 first = FirstCell(tile.transform, _m);
                    int c = (int)MathF.Round((cell.X - first.X) / _m), r = (int)MathF.Round((cell.Z - first.Z) / _m);
                    if (found && d == bestDistance && (t, c, r).CompareTo((bestTile, bestC, bestR)) >= 0)
                    {
                        continue;
                    }
                    // The cell as the tile itself names it, so the answer is the very same float point.
                    cell = new Vector3(first.X + _m * c, first.Y, first.Z + _m * r);
                    if (!isFree(cell))
                    {
                        continue;
                    }
                    found = true;
                    best = cell;
                    bestDistance = Vector3.Distance(p, cell);
                    bestTile = t;
                    bestC = c;
                    bestR = r;
                }
            }
        }
        return best;
    }
}

/// <summary>
/// What takes cells in a city's map (a building, a plot for sale): the map keeps its place here so
/// a move or a removal finds the cells to clear without a search.
/// </summary>
public abstract class CellOccupant : Component
{
    internal CityGrid.CellRect gridCells;
    internal int gridVersion = -1;
    internal int gridSlot = -1;
}
