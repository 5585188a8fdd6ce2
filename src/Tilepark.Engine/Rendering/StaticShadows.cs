using System.Numerics;

namespace Tilepark.Engine;

/// <summary>
/// Which shapes cast a shadow on the ground, and how far one may reach. A shadow is the caster
/// flattened onto the ground along the sun, so ground tiles, roads, plots and marks (flat, or
/// lying on the ground) would only darken themselves: they cast none.
/// </summary>
public static class StaticShadows
{
    /// <summary>The height the shadows lie at: over the ground tiles and under the roads' markings.</summary>
    public const float GroundY = 0.014f;

    /// <summary>A shape whose top is lower than this lies on the ground and casts nothing.</summary>
    public const float LowestTop = 0.12f;

    /// <summary>A shape thinner than this from top to bottom is a sheet (a tile, a sign's face seen flat).</summary>
    public const float ThinnestHeight = 0.04f;

    /// <summary>
    /// How many times its height a shadow reaches out at most: the sun is never taken lower than
    /// fourteen degrees over the horizon (1 / tan 14°).
    /// </summary>
    public const float ReachPerHeight = 4.1f;

    /// <summary>Whether a solid, lit shape placed by this world matrix (row vectors) casts a shadow.</summary>
    public static bool Casts(in MeshPart part, in Matrix4x4 world)
    {
        if (part.noShadow || part.shape == PrimitiveShape.Plane || !part.lit || part.color.a < 0.999f)
        {
            return false;
        }
        // Every unit shape lies within half a unit of its origin on each axis.
        float halfHeight = 0.5f * (MathF.Abs(world.M12) + MathF.Abs(world.M22) + MathF.Abs(world.M32));
        return world.M42 + halfHeight > LowestTop && 2f * halfHeight > ThinnestHeight;
    }
}
