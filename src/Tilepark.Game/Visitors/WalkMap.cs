using System.Numerics;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Visitors;

/// <summary>What a cell is to someone on foot.</summary>
public enum Footing : byte
{
    /// <summary>A building, a plot for sale, water, or off the ground.</summary>
    Blocked,

    /// <summary>Open ground between buildings.</summary>
    Path,

    /// <summary>A road tile: people keep to its pavement.</summary>
    Pavement,
}

/// <summary>
/// The city's cells as people on foot see them, copied from the city's grid when the park
/// changes, and a route search over them that reuses its arrays, so finding a way allocates nothing.
/// </summary>
public sealed class WalkMap
{
    // Pavements cost a little less than open ground, so people take the roads where they run the same way.
    private const int PavementCost = 2;
    private const int PathCost = 3;

    public int cols { get; private set; }
    public int rows { get; private set; }
    public float cell { get; private set; } = 1f;
    private Vector2 _origin;
    private float _groundY;
    private Footing[] _footing = Array.Empty<Footing>();

    private int[] _region = Array.Empty<int>();
    private int[] _cost = Array.Empty<int>();
    private int[] _from = Array.Empty<int>();
    private int[] _stamp = Array.Empty<int>();
    private bool[] _closed = Array.Empty<bool>();
    private int[] _heap = Array.Empty<int>();
    private int[] _heapKey = Array.Empty<int>();
    private int _generation;

    public int cellCount => cols * rows;

    public Footing FootingAt(int c) => c >= 0 && c < _footing.Length ? _footing[c] : Footing.Blocked;

    public bool Walkable(int c) => FootingAt(c) != Footing.Blocked;

    public int Index(int i, int j) => i < 0 || j < 0 || i >= cols || j >= rows ? -1 : i + j * cols;

    public Vector3 Centre(int c) => new(_origin.X + (c % cols + 0.5f) * cell, _groundY, _origin.Y + (c / cols + 0.5f) * cell);

    /// <summary>The cell under a point, or -1 off the ground.</summary>
    public int CellAt(Vector3 p)
    {
        if (cols == 0)
        {
            return -1;
        }
        return Index((int)MathF.Floor((p.X - _origin.X) / cell), (int)MathF.Floor((p.Z - _origin.Y) / cell));
    }

    /// <summary>A map of the given size, all blocked, for tests and for filling by hand.</summary>
    public void Reset(int columns, int rowCount, Vector2 origin, float cellSize, float groundY = 0f)
    {
        cols = columns;
        rows = rowCount;
        _origin = origin;
        cell = cellSize;
        _groundY = groundY;
        int n = columns * rowCount;
        if (_footing.Length != n)
        {
            _footing = new Footing[n];
            _cost = new int[n];
            _region = new int[n];
            _from = new int[n];
            _stamp = new int[n];
            _closed = new bool[n];
            _heap = new int[4 * n + 8];
            _heapKey = new int[4 * n + 8];
            _generation = 0;
        }
        Array.Clear(_footing);
    }

    public void Set(int c, Footing f) => _footing[c] = f;

    /// <summary>Which connected patch of open cells a cell belongs to (as of the last <see cref="FindRegions"/>); -1 for a blocked one.</summary>
    public int RegionOf(int c) => c >= 0 && c < _region.Length ? _region[c] : -1;

    /// <summary>
    /// Numbers the connected patches of open cells, so a walk is only planned between places of
    /// one patch and no search is spent on a way that cannot be; returns how many there are.
    /// </summary>
    public int FindRegions()
    {
        int n = cellCount;
        Array.Fill(_region, -1, 0, n);
        // The route search's arrays are free between searches: the cost array is the flood's stack.
        int[] stack = _cost;
        int regions = 0;
        for (int s = 0; s < n; s++)
        {
            if (_footing[s] == Footing.Blocked || _region[s] >= 0)
            {
                continue;
            }
            int top = 0;
            stack[top++] = s;
            _region[s] = regions;
            while (top > 0)
            {
                int c = stack[--top];
                int i = c % cols, j = c / cols;
                for (int k = 0; k < 4; k++)
                {
                    int nb = Index(i + (k == 0 ? 1 : k == 1 ? -1 : 0), j + (k == 2 ? 1 : k == 3 ? -1 : 0));
                    if (nb >= 0 && _footing[nb] != Footing.Blocked && _region[nb] < 0)
                    {
                        _region[nb] = regions;
                        stack[top++] = nb;
                    }
                }
            }
            regions++;
        }
        return regions;
    }

    /// <summary>
    /// Copies the city: cells of ground that is not water, free of buildings and plots for sale,
    /// are open; road tiles are pavement.
    /// </summary>
    public void Fill(CityGrid grid)
    {
        grid.Sync();
        if (!grid.TryGetBounds(out Vector2 min, out Vector2 max))
        {
            Reset(0, 0, Vector2.Zero, 1f);
            return;
        }
        float m = grid.cellSize;
        int c = Math.Max(1, (int)MathF.Round((max.X - min.X) / m)), r = Math.Max(1, (int)MathF.Round((max.Y - min.Y) / m));
        IReadOnlyList<Floor> tiles = grid.tiles;
        Reset(c, r, min, m, tiles.Count > 0 ? tiles[0].transform.position.Y : 0f);
        for (int t = 0; t < tiles.Count; t++)
        {
            Floor tile = tiles[t];
            if (tile.gameObject.name == "Floor_Water" || !tile.gameObject.activeInHierarchy)
            {
                continue;
            }
            Vector3 first = CityGrid.FirstCell(tile.transform, m);
            int w = (int)MathF.Round(tile.width * MathF.Abs(tile.transform.localScale.X) * tile.meshLength / m);
            int l = (int)MathF.Round(tile.length * MathF.Abs(tile.transform.localScale.Z) * tile.meshLength / m);
            for (int a = 0; a < w; a++)
            {
                for (int b = 0; b < l; b++)
                {
                    if (grid.TryCellOf(new Vector3(first.X + a * m, 0f, first.Z + b * m), out int i, out int j))
                    {
                        _footing[i + j * cols] = Footing.Path;
                    }
                }
            }
        }
        for (int j = 0; j < rows; j++)
        {
            for (int i = 0; i < cols; i++)
            {
                int at = i + j * cols;
                if (_footing[at] == Footing.Blocked || !grid.IsCovered(i, j))
                {
                    continue;
                }
                _footing[at] = grid.OccupantAt(i, j) is Building { kind: BuildingKind.Road } ? Footing.Pavement : Footing.Blocked;
            }
        }
    }

    /// <summary>
    /// A shortest way over open cells from start to goal (both must be open), written into
    /// path[offset..] from start to goal; its length in cells, or -1 when there is none within
    /// max cells or the search gives up after <paramref name="budget"/> cells looked at.
    /// </summary>
    public int FindPath(int start, int goal, int[] path, int offset, int max, int budget = 6000)
    {
        if (!Walkable(start) || !Walkable(goal))
        {
            return -1;
        }
        if (start == goal)
        {
            path[offset] = start;
            return 1;
        }
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_stamp);
            _generation = 1;
        }
        int gen = _generation;
        int gi = goal % cols, gj = goal / cols;
        int heapCount = 0;
        Touch(start, 0, -1, gen);
        Push(ref heapCount, start, Heuristic(start, gi, gj));
        int looked = 0;
        while (heapCount > 0)
        {
            int at = Pop(ref heapCount);
            if (_closed[at])
            {
                continue;
            }
            _closed[at] = true;
            if (at == goal)
            {
                return Unwind(goal, path, offset, max);
            }
            if (++looked > budget)
            {
                return -1;
            }
            int i = at % cols, j = at / cols;
            for (int k = 0; k < 4; k++)
            {
                int ni = i + (k == 0 ? 1 : k == 1 ? -1 : 0), nj = j + (k == 2 ? 1 : k == 3 ? -1 : 0);
                int n = Index(ni, nj);
                if (n < 0 || _footing[n] == Footing.Blocked)
                {
                    continue;
                }
                int g = _cost[at] + (_footing[n] == Footing.Pavement ? PavementCost : PathCost);
                if (_stamp[n] == gen && (_closed[n] || _cost[n] <= g))
                {
                    continue;
                }
                Touch(n, g, at, gen);
                Push(ref heapCount, n, g + Heuristic(n, gi, gj));
            }
        }
        return -1;
    }

    private int Heuristic(int c, int gi, int gj) => PavementCost * (Math.Abs(c % cols - gi) + Math.Abs(c / cols - gj));

    private void Touch(int c, int g, int from, int gen)
    {
        if (_stamp[c] != gen)
        {
            _stamp[c] = gen;
            _closed[c] = false;
        }
        _cost[c] = g;
        _from[c] = from;
    }

    private int Unwind(int goal, int[] path, int offset, int max)
    {
        int n = 0;
        for (int c = goal; c >= 0; c = _from[c])
        {
            if (++n > max)
            {
                return -1;
            }
        }
        int k = offset + n - 1;
        for (int c = goal; c >= 0; c = _from[c])
        {
            path[k--] = c;
        }
        return n;
    }

    private void Push(ref int count, int node, int key)
    {
        if (count + 1 >= _heap.Length)
        {
            // A heap as big as the map holds every cell once; a cell met again with a better cost
            // is pushed again, so on a crowded search the worst entries are dropped at the end.
            return;
        }
        int k = ++count;
        while (k > 1 && _heapKey[k >> 1] > key)
        {
            _heap[k] = _heap[k >> 1];
            _heapKey[k] = _heapKey[k >> 1];
            k >>= 1;
        }
        _heap[k] = node;
        _heapKey[k] = key;
    }

    private int Pop(ref int count)
    {
        int top = _heap[1];
        int lastNode = _heap[count], lastKey = _heapKey[count];
        count--;
        int k = 1;
        while (true)
        {
            int child = k << 1;
            if (child > count)
            {
                break;
            }
            if (child < count && _heapKey[child + 1] < _heapKey[child])
            {
                child++;
            }
            if (_heapKey[child] >= lastKey)
            {
                break;
            }
            _heap[k] = _heap[child];
            _heapKey[k] = _heapKey[child];
            k = child;
        }
        _heap[k] = lastNode;
        _heapKey[k] = lastKey;
        return top;
    }
}
