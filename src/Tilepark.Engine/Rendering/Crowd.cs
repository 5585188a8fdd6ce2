using System.Numerics;

namespace Tilepark.Engine;

/// <summary>What a crowd member is doing, which picks its pose.</summary>
public enum CrowdPose : byte
{
    Walk,
    Stand,
    Sit,
}

/// <summary>How one crowd member looks: a body shape, its colours, a hat or none, and its height.</summary>
public struct CrowdLook
{
    /// <summary>Which of the renderer's body shapes (0 to <see cref="Crowd.BodyShapes"/> - 1).</summary>
    public byte body;

    /// <summary>0 for none, else which of the renderer's hats (1 to <see cref="Crowd.Hats"/>).</summary>
    public byte hat;

    public Color skin;
    public Color shirt;
    public Color trousers;
    public Color hatColor;

    /// <summary>Standing height in world units.</summary>
    public float height;
}

/// <summary>One crowd member this frame, as the renderer draws it.</summary>
public struct CrowdMember
{
    /// <summary>Where the feet are (in a seat: where the seat is).</summary>
    public Vector3 position;

    /// <summary>Facing, in degrees about +y (0 looks along +z).</summary>
    public float yaw;

    /// <summary>Where in its walk cycle, 0 to 1; the renderer picks one of a few poses from it.</summary>
    public float stride;

    public CrowdPose pose;

    /// <summary>Index into <see cref="Crowd.looks"/>.</summary>
    public ushort look;

    /// <summary>Drawn at all (someone inside a building is not).</summary>
    public bool visible;
}

/// <summary>
/// Many small figures drawn as one: the simulation writes positions, facings and walk cycles into
/// the arrays, and the renderer draws every visible member from a few shared meshes, so a crowd
/// costs no game object, transform or component per member.
/// </summary>
public sealed class Crowd : Component
{
    public const int BodyShapes = 4;
    public const int Hats = 3;

    /// <summary>The members; only the first <see cref="count"/> are live.</summary>
    public CrowdMember[] members = Array.Empty<CrowdMember>();

    public int count;

    public CrowdLook[] looks = Array.Empty<CrowdLook>();

    /// <summary>Whether members cast their small shadow on the ground (riders in a seat never do: the seat is off the ground).</summary>
    public bool castShadows = true;

    protected internal override void OnEnable() => CrowdSet.Of(World).Add(this);

    // A destroyed object may already have left its world.

    protected internal override void OnDisable()
    {
        if (world is { } w)
        {
            CrowdSet.Of(w).Remove(this);
        }
    }
}

/// <summary>The world's enabled crowds, so a renderer finds them without walking every object each frame.</summary>
public sealed class CrowdSet
{
    private readonly List<Crowd> _live = new();

    public IReadOnlyList<Crowd> live => _live;

    public static CrowdSet Of(World world) => world.Service<CrowdSet>();

    internal void Add(Crowd crowd)
    {
        if (!_live.Contains(crowd))
        {
            _live.Add(crowd);
        }
    }

    internal void Remove(Crowd crowd) => _live.Remove(crowd);
}
