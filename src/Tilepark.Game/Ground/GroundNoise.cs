namespace Tilepark.Game.Ground;

/// <summary>
/// Numbers for the ground's look that depend only on a seed and a cell, so the same island looks
/// the same on every visit and nothing draws on the world's random source (which the rules own).
/// </summary>
public static class GroundNoise
{
    /// <summary>A well-mixed 32-bit number for a seed and a whole-number cell.</summary>
    public static uint Hash(int seed, int x, int z)
    {
        uint h = (uint)seed * 0x9E3779B1u;
        h ^= (uint)x * 0x85EBCA77u;
        h = (h << 13) | (h >> 19);
        h ^= (uint)z * 0xC2B2AE3Du;
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return h;
    }

    /// <summary>0 (inclusive) to 1 (exclusive) for a seed, a cell and a channel (several draws from one cell).</summary>
    public static float Unit(int seed, int x, int z, int channel = 0) =>
        (Hash(seed + channel * 7919, x, z) >> 8) / 16777216f;

    /// <summary>
    /// Smooth noise from 0 to 1: random values on a lattice <paramref name="cells"/> cells apart,
    /// blended between, so neighbouring cells differ a little and the ground shows soft patches
    /// rather than a checkerboard.
    /// </summary>
    public static float Smooth(int seed, int x, int z, int cells)
    {
        int gx = FloorDiv(x, cells), gz = FloorDiv(z, cells);
        float fx = (x - gx * cells + 0.5f) / cells, fz = (z - gz * cells + 0.5f) / cells;
        fx = fx * fx * (3f - 2f * fx);
        fz = fz * fz * (3f - 2f * fz);
        float a = Unit(seed, gx, gz), b = Unit(seed, gx + 1, gz);
        float c = Unit(seed, gx, gz + 1), d = Unit(seed, gx + 1, gz + 1);
        float low = a + (b - a) * fx, high = c + (d - c) * fx;
        return low + (high - low) * fz;
    }

    /// <summary>A number for a name that stays the same from run to run (string hashes do not).</summary>
    public static int SeedOf(string name)
    {
        uint h = 2166136261u;
        foreach (char ch in name)
        {
            h = (h ^ ch) * 16777619u;
        }
        return (int)(h & 0x7FFFFFFF);
    }

    private static int FloorDiv(int v, int d) => v >= 0 ? v / d : -((-v + d - 1) / d);
}
