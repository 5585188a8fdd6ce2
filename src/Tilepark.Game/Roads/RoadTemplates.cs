using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Roads;

/// <summary>
/// The four road tiles, one cell each, modelled from the sides each kind joins in its own frame
/// (<see cref="RoadController.Joins"/>): the straight runs along z, the bend joins +z (ahead) and
/// +x (its right), the T-junction joins +z (the stem), -x and +x, the crossing all four sides.
/// A closed side has a kerb along it; where two open sides meet a corner stone carries the kerbs of
/// the next tiles on.
/// </summary>
internal static class RoadTemplates
{
    private sealed record Tile(int index, int kind, string name, string displayName, float buildSeconds, int exp, Action<Blueprint> markings);

    private static readonly Tile[] Table =
    [
        new(1, RoadController.Straight, "road_straight", "Straight Road", 5f, 1, Straight),
        new(2, RoadController.Bend, "road_bend", "Road Bend", 5f, 1, Bend),
        new(3, RoadController.TJunction, "road_t_junction", "T-Junction", 6f, 1, TJunction),
        new(4, RoadController.Crossing, "road_crossing", "Crossroads", 6f, 1, Crossing),
    ];

    /// <summary>The lane markers at the cell's quarters, in the root's unscaled units (the root is 0.1).</summary>
    internal static readonly Vector3[] PointPositions =
    [
        new(-2.5f, 0f, -2.5f),
        new(2.5f, 0f, -2.5f),
        new(2.5f, 0f, 2.5f),
        new(-2.5f, 0f, 2.5f),
    ];

    private const float SurfaceTop = 0.02f;
    private const float KerbWidth = 0.09f;
    private const float DashLength = 0.2f;
    private const float DashWidth = 0.05f;

    /// <summary>The four sides with the outward direction of each, in the tile's own frame.</summary>
    private static readonly (RoadSides side, Vector2 outward)[] Sides =
    [
        (RoadSides.Ahead, new Vector2(0f, 1f)),
        (RoadSides.Right, new Vector2(1f, 0f)),
        (RoadSides.Behind, new Vector2(0f, -1f)),
        (RoadSides.Left, new Vector2(-1f, 0f)),
    ];

    public static void Register(ResourceStore resources)
    {
        foreach (Tile tile in Table)
        {
            resources.AddTemplate(TemplatePaths.PathOf(tile.name), () => MeshMerger.MergeLeaves(Build(tile)));
        }
    }

    private static GameObject Build(Tile tile)
    {
        var b = new Blueprint(tile.name, 1, 1, GameLayers.Road, meshCollider: false);
        b.Cube(new Vector3(0f, SurfaceTop * 0.5f, 0f), new Vector3(1f, SurfaceTop, 1f), Palette.Asphalt);
        RoadSides open = RoadController.Joins(tile.kind);
        for (int i = 0; i < Sides.Length; i++)
        {
            (RoadSides side, Vector2 d) = Sides[i];
            (RoadSides next, Vector2 e) = Sides[(i + 1) % Sides.Length];
            if ((open & side) == 0)
            {
                Kerb(b, d);
            }
            else if ((open & next) != 0)
            {
                Corner(b, (d + e) * 0.5f);
            }
        }
        tile.markings(b);
        // No label: a road tile has no count-down and no level to show.

        var points = new Transform[PointPositions.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var marker = new GameObject("P" + i);
            marker.transform.SetParent(b.root.transform, false);
            marker.transform.localPosition = PointPositions[i];
            points[i] = marker.transform;
        }

        Road road = b.Attach<Road>(tile.displayName, tile.index, null, tile.buildSeconds, tile.exp, "Floor", Array.Empty<UpgradeInfo>());
        road.points = points;
        return b.root;
    }

    private static void Straight(Blueprint b)
    {
        Dash(b, 0f, -0.25f, 0f);
        Dash(b, 0f, 0.25f, 0f);
    }

    private static void Bend(Blueprint b)
    {
        // The centre line follows a quarter circle round the inner corner (+x, +z), from the
        // middle of the ahead side to the middle of the right side.
        foreach (float degrees in (float[])[202.5f, 247.5f])
        {
            float a = degrees * MathUtil.Deg2Rad;
            float yaw = MathF.Atan2(-MathF.Sin(a), MathF.Cos(a)) * MathUtil.Rad2Deg;
            Dash(b, 0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a), yaw);
        }
    }

    private static void TJunction(Blueprint b)
    {
        // The main road's centre line runs on across the cell; the stem stops at a give-way line.
        Dash(b, -0.3f, 0f, 90f);
        Dash(b, 0.3f, 0f, 90f);
        StopLine(b, 0f);
    }

    private static void Crossing(Blueprint b)
    {
        // No centre line through the middle; every arm stops at a line of its own.
        foreach (float yaw in (float[])[0f, 90f, 180f, 270f])
        {
            StopLine(b, yaw);
        }
    }

    /// <summary>A white line across the arm that leaves toward +z, turned by <paramref name="yaw"/> degrees.</summary>
    private static void StopLine(Blueprint b, float yaw)
    {
        float a = yaw * MathUtil.Deg2Rad;
        const float at = 0.33f;
        b.Part(PrimitiveShape.Cube, new Vector3(at * MathF.Sin(a), SurfaceTop + 0.0025f, at * MathF.Cos(a)), new Vector3(0.7f, 0.005f, 0.045f), Palette.Marking,
            euler: new Vector3(0f, yaw, 0f), lit: false);
    }

    /// <summary>A kerb along the whole side whose outward direction is <paramref name="d"/>.</summary>
    private static void Kerb(Blueprint b, Vector2 d)
    {
        float inset = 0.5f - KerbWidth * 0.5f;
        var size = d.X != 0f ? new Vector3(KerbWidth, 0.03f, 1f) : new Vector3(1f, 0.03f, KerbWidth);
        b.Cube(new Vector3(d.X * inset, SurfaceTop + 0.015f, d.Y * inset), size, Palette.Kerb);
    }

    /// <summary>A corner stone in the corner whose direction from the centre is <paramref name="c"/> (halves of the sides' outward directions).</summary>
    private static void Corner(Blueprint b, Vector2 c)
    {
        float inset = 0.5f - KerbWidth * 0.5f;
        b.Cube(new Vector3(MathF.Sign(c.X) * inset, SurfaceTop + 0.015f, MathF.Sign(c.Y) * inset), new Vector3(KerbWidth, 0.03f, KerbWidth), Palette.Kerb);
    }

    /// <summary>One white dash, its length along z turned by <paramref name="yaw"/> degrees.</summary>
    private static void Dash(Blueprint b, float x, float z, float yaw) =>
        b.Part(PrimitiveShape.Cube, new Vector3(x, SurfaceTop + 0.0025f, z), new Vector3(DashWidth, 0.005f, DashLength), Palette.Marking,
            euler: new Vector3(0f, yaw, 0f), lit: false);
}
