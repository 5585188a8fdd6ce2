using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Visitors;

/// <summary>
/// Steps the city's visitors after the rides have moved their seats (so riders sit where the
/// seats are this frame), and reads the park again when a building comes, goes, moves or changes state.
/// </summary>
public sealed class VisitorSystem : Component
{
    public VisitorCrowd sim = null!;

    /// <summary>Buildings looked at a frame for a change: a big park is gone through over a few frames.</summary>
    public const int ChecksPerFrame = 2048;

    private int[] _seen = Array.Empty<int>();
    private int _known = -1;
    private int _cursor;

    protected override void Awake()
    {
        Crowd crowd = gameObject.GetComponent<Crowd>() ?? gameObject.AddComponent<Crowd>();
        sim = new VisitorCrowd(crowd, World.seed ?? 0);
    }

    protected override void LateUpdate() => Frame(World.time.deltaTime);

    /// <summary>One frame: the park read again if it changed, then the step.</summary>
    public void Frame(float dt)
    {
        CityRegistry registry = CityRegistry.Of(World);
        if (Changed(registry.buildings))
        {
            sim.Rebuild(registry.grid, registry);
        }
        sim.Step(dt, registry);
    }

    /// <summary>
    /// Whether a building came or went (at once), or one moved or changed state (among the slice
    /// looked at this frame). What is remembered of each is its root's version and its state.
    /// </summary>
    private bool Changed(List<Building> all)
    {
        int n = all.Count;
        if (n != _known)
        {
            if (_seen.Length < n)
            {
                _seen = new int[Math.Max(n, 2 * _seen.Length)];
            }
            for (int i = 0; i < n; i++)
            {
                _seen[i] = Mark(all[i]);
            }
            _known = n;
            _cursor = 0;
            return true;
        }
        bool changed = false;
        for (int k = 0; k < Math.Min(n, ChecksPerFrame); k++)
        {
            if (_cursor >= n)
            {
                _cursor = 0;
            }
            int mark = Mark(all[_cursor]);
            if (mark != _seen[_cursor])
            {
                _seen[_cursor] = mark;
                changed = true;
            }
            _cursor++;
        }
        return changed;
    }

    // A building being placed moves every frame of its drag; only where it is put counts.
    private static int Mark(Building b) => b.stat == BuildingState.NEW ? -1 : b.transform.version * 8 + (int)b.stat;
}
