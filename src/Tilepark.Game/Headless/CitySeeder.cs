using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;
using Tilepark.Game.Scenes;

namespace Tilepark.Game.Headless;

/// <summary>
/// Fills the open city with finished buildings, for benchmarks and long runs that need a big park
/// without a player placing each one.
/// </summary>
public static class CitySeeder
{
    // One round of the mix: a city is mostly houses, then the businesses that employ them,
    // decorations around those, and a few road tiles.
    private static readonly int[] Houses = Range(21, 34);
    private static readonly int[] Businesses = [0, .. Range(5, 20)];
    private static readonly int[] Decorations = Range(35, 45);
    private static readonly int[] Roads = Range(1, 4);
    private static readonly int[][] Round =
    [
        Houses, Businesses, Houses, Decorations, Houses, Businesses, Decorations, Houses, Roads, Businesses,
        Houses, Decorations, Houses, Businesses, Decorations, Houses, Roads, Businesses, Houses, Decorations,
    ];

    /// <summary>
    /// A grass city of tilesX x tilesZ ground tiles and no plots for sale, registered under name
    /// (its save key too), for runs that need more room than the islands have.
    /// </summary>
    public static void RegisterGrassCity(World world, string name, int tilesX, int tilesZ)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(tilesX, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(tilesZ, 1);
        string[] rows = Enumerable.Repeat(new string('G', tilesX), tilesZ).ToArray();
        world.scenes.Register(name, CityScene.Builder(new CityScene.Setup(name, name, rows, [], Palette.Sky)));
    }

    /// <summary>
    /// Places count buildings of mixed kinds on free cells of the open city, finished (OLD) and with
    /// their taxes booked from now, filling the ground row by row from its first corner. Throws when
    /// no city is open or the free ground cannot hold them all.
    /// </summary>
    public static List<Building> Fill(World world, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        BuildController city = BuildController.instant ?? throw new InvalidOperationException("No city is open.");
        var ground = FreeGround.Scan(world);
        var placed = new List<Building>(count);
        var next = new int[Round.Length];
        for (int n = 0; placed.Count < count; n++)
        {
            int slot = n % Round.Length;
            int[] kind = Round[slot];
            int index = kind[next[slot]++ % kind.Length];
            GameObject? template = index < city.buildings.Length ? city.buildings[index] : null;
            if (template == null)
            {
                if (placed.Count == 0 && n >= 10 * Round.Length)
                {
                    throw new InvalidOperationException("The city's catalogue holds none of the seeded kinds.");
                }
                continue;
            }
            Vector3 s = template.transform.localScale;
            int nx = CityGrid.Cells(10f * s.X, ground.cell), nz = CityGrid.Cells(10f * s.Z, ground.cell);
            if (!ground.Take(nx, nz, out Vector3 centre))
            {
                throw new InvalidOperationException($"The city has room for {placed.Count} of the {count} buildings asked for.");
            }
            GameObject obj = world.Instantiate(template, new Vector3(centre.X, BuildController.onY, centre.Z), template.transform.rotation);
            Building b = obj.GetComponent<Building>()!;
            b.index = index;
            b.isOpera = false;
            b.stat = BuildingState.OLD;
            b.SetBookTime();
            placed.Add(b);
        }
        return placed;
    }

    /// <summary>
    /// Every finished house of the open city takes in its residents at once, as the population's
    /// round does a house every two seconds, so a seeded park is lived in from its first frame.
    /// </summary>
    public static void MoveIn(World world)
    {
        PopulationPool pool = Core.CoinController.instant?.populationManager ?? throw new InvalidOperationException("No city is open.");
        foreach (Building house in CityRegistry.Of(world).OfKind(BuildingKind.House).ToArray())
        {
            house.PopulationHandle(pool);
        }
    }

    private static int[] Range(int first, int last) => Enumerable.Range(first, last - first + 1).ToArray();

    /// <summary>The city's cells over ground that nothing stands on (no building, no plot for sale), as one grid.</summary>
    private sealed class FreeGround
    {
        private readonly bool[] _free;
        private readonly int _columns, _rows;
        private readonly Vector2 _origin;
        private int _cursor;

        private FreeGround(bool[] free, int columns, int rows, Vector2 origin, float cell)
        {
            _free = free;
            _columns = columns;
            _rows = rows;
            _origin = origin;
            this.cell = cell;
        }

        public float cell { get; }

        public static FreeGround Scan(World world)
        {
            var tiles = new List<Floor>();
            world.FindObjectsOfType(tiles);
            if (tiles.Count == 0)
            {
                throw new InvalidOperationException("The city has no ground.");
            }
            float cell = tiles[0].meshLength;
            float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
            foreach (Floor f in tiles)
            {
                Vector3 p = f.transform.position, s = f.transform.localScale;
                minX = MathF.Min(minX, p.X - 5f * s.X);
                minZ = MathF.Min(minZ, p.Z - 5f * s.Z);
                maxX = MathF.Max(maxX, p.X + 5f * s.X);
                maxZ = MathF.Max(maxZ, p.Z + 5f * s.Z);
            }
            int columns = (int)MathF.Round((maxX - minX) / cell), rows = (int)MathF.Round((maxZ - minZ) / cell);
            var free = new bool[columns * rows];
            var origin = new Vector2(minX + cell / 2f, minZ + cell / 2f);
            for (int r = 0; r < rows; r++)
            {
                for (int c = 0; c < columns; c++)
                {
                    // The ground must be the first thing under the cell, as the game's own free-cell test asks.
                    var top = new Vector3(origin.X + c * cell, 1.01f, origin.Y + r * cell);
                    free[r * columns + c] = world.Physics.Raycast(top, -Vector3.UnitY, out RaycastHit hit, 2f, Layers.All)
                        && hit.collider.gameObject.tag == "Floor";
                }
            }
            return new FreeGround(free, columns, rows, origin, cell);
        }

        /// <summary>Claims the first nx x nz block of free cells from the first free cell on; gives the block's centre.</summary>
        public bool Take(int nx, int nz, out Vector3 centre)
        {
            while (_cursor < _free.Length && !_free[_cursor])
            {
                _cursor++;
            }
            for (int i = _cursor; i < _free.Length; i++)
            {
                int c = i % _columns, r = i / _columns;
                if (c + nx > _columns || r + nz > _rows || !Fits(c, r, nx, nz))
                {
                    continue;
                }
                for (int dz = 0; dz < nz; dz++)
                {
                    Array.Fill(_free, false, (r + dz) * _columns + c, nx);
                }
                centre = new Vector3(_origin.X + (c + (nx - 1) / 2f) * cell, 0f, _origin.Y + (r + (nz - 1) / 2f) * cell);
                return true;
            }
            centre = default;
            return false;
        }

        private bool Fits(int c, int r, int nx, int nz)
        {
            for (int dz = 0; dz < nz; dz++)
            {
                for (int dx = 0; dx < nx; dx++)
                {
                    if (!_free[(r + dz) * _columns + c + dx])
                    {
                        return false;
                    }
                }
            }
            return true;
        }
    }
}
