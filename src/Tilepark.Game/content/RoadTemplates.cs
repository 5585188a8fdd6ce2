using System.Numerics;
using Tilepark.Engine;

namespace Tilepark.Game.Content;

/// <summary>
/// The four road tiles, one cell each. In its own orientation the straight runs along z, the bend
/// joins -z to +x, the T-junction joins -x, +x and +z (the main road runs along x, the stem leaves
/// toward +z, -z is closed) and the crossing joins all four sides.
/// </summary>
internal static class RoadTemplates
{
    private sealed record Tile(int index, string name, string displayName, float buildSeconds, int exp, Action<Blueprint> body);

    private static readonly Tile[] Table =
    [
        new(1, "road_straight", "Straight Road", 5f, 1, Straight),
        new(2, "road_bend", "Road Bend", 5f, 1, Bend),
        new(3, "road_t_junction", "T-Junction", 6f, 1, TJunction),
        new(4, "road_crossing", "Crossroads", 6f, 1, Crossing),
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

    public static void Register(ResourceStore resources)
    {
        foreach (Tile tile in Table)
        {
            resources.AddTemplate(Templates.PathOf(tile.name), () => MeshMerger.MergeLeaves(Build(tile)));
        }
    }

    private static GameObject Build(Tile tile)
    {
        var b = new Blueprint(tile.name, 1, 1, GameLayers.Road, meshCollider: false);
        b.Cube(new Vector3(0f, SurfaceTop * 0.5f, 0f), new Vector3(1f, SurfaceTop, 1f), Palette.Asphalt);
        tile.body(b);
        TextMesh label = b.AddLabel();

        var points = new Transform[PointPositions.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var marker = new GameObject("P" + i);
            marker.transform.SetParent(b.root.transform, false);
            marker.transform.localPosition = PointPositions[i];
            points[i] = marker.transform;
        }

        Road road = b.Attach<Road>(tile.displayName, tile.index, label, tile.buildSeconds, tile.exp, "Floor", Array.Empty<UpgradeInfo>());
        road.points = points;
        return b.root;
    }

    private static void Straight(Blueprint b)
    {
        KerbAlongZ(b, -0.5f);
        KerbAlongZ(b, 0.5f);
        Dash(b, 0f, -0.25f, 0f);
        Dash(b, 0f, 0.25f, 0f);
    }

    private static void Bend(Blueprint b)
    {
        // The outer kerbs run along the two closed sides; a corner stone marks the inside of the turn.
        KerbAlongZ(b, -0.5f);
        KerbAlongX(b, 0.5f);
        Corner(b, 0.5f, -0.5f);
        // The centre line follows a quarter circle round the inner corner (+x, -z).
        foreach (float degrees in (float[])[112.5f, 157.5f])
        {
            float a = degrees * MathUtil.Deg2Rad;
            Dash(b, 0.5f + 0.5f * MathF.Cos(a), -0.5f + 0.5f * MathF.Sin(a), -degrees);
        }
    }

    private static void TJunction(Blueprint b)
    {
        KerbAlongX(b, -0.5f);
        Corner(b, -0.5f, 0.5f);
        Corner(b, 0.5f, 0.5f);
        Dash(b, -0.3f, 0f, 90f);
        Dash(b, 0.3f, 0f, 90f);
        Dash(b, 0f, 0.3f, 0f);
        // A give-way bar where the stem meets the main road.
        b.Cube(new Vector3(0f, SurfaceTop + 0.0025f, 0.12f), new Vector3(0.4f, 0.005f, 0.03f), Palette.Marking);
    }

    private static void Crossing(Blueprint b)
    {
        Corner(b, -0.5f, -0.5f);
        Corner(b, 0.5f, -0.5f);
        Corner(b, 0.5f, 0.5f);
        Corner(b, -0.5f, 0.5f);
        Dash(b, -0.32f, 0f, 90f);
        Dash(b, 0.32f, 0f, 90f);
        Dash(b, 0f, -0.32f, 0f);
        Dash(b, 0f, 0.32f, 0f);
    }

    /// <summary>A kerb along a whole side at x = <paramref name="x"/>.</summary>
    private static void KerbAlongZ(Blueprint b, float x) =>
        b.Cube(new Vector3(x - MathF.Sign(x) * KerbWidth * 0.5f, SurfaceTop + 0.015f, 0f), new Vector3(KerbWidth, 0.03f, 1f), Palette.Kerb);

    /// <summary>A kerb along a whole side at z = <paramref name="z"/>.</summary>
    private static void KerbAlongX(Blueprint b, float z) =>
        b.Cube(new Vector3(0f, SurfaceTop + 0.015f, z - MathF.Sign(z) * KerbWidth * 0.5f), new Vector3(1f, 0.03f, KerbWidth), Palette.Kerb);

    /// <summary>A corner stone where two open sides meet, so the kerbs of the next tiles line up.</summary>
    private static void Corner(Blueprint b, float x, float z) =>
        b.Cube(new Vector3(x - MathF.Sign(x) * KerbWidth * 0.5f, SurfaceTop + 0.015f, z - MathF.Sign(z) * KerbWidth * 0.5f),
            new Vector3(KerbWidth, 0.03f, KerbWidth), Palette.Kerb);

    /// <summary>One white dash, its length along z turned by <paramref name="yaw"/> degrees.</summary>
    private static void Dash(Blueprint b, float x, float z, float yaw) =>
        b.Part(PrimitiveShape.Cube, new Vector3(x, SurfaceTop + 0.0025f, z), new Vector3(DashWidth, 0.005f, DashLength), Palette.Marking,
            euler: new Vector3(0f, yaw, 0f), lit: false);
}
