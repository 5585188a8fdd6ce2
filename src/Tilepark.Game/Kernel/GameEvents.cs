using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>
/// The world's game events: things the player did that other parts of the game count or answer
/// (the tasks above all). A raiser names the event and does not know who hears it.
/// </summary>
/// <remarks>
/// The texts are stored inside the tasks' progress and matched by the task files, so they stay
/// exactly as they are, misspelling included.
/// </remarks>
public sealed class GameEvents
{
    /// <summary>A business building was confirmed.</summary>
    public const string BuildFacility = "BUILD_FACI";

    /// <summary>A road tile was confirmed or committed.</summary>
    public const string BuildRoad = "BUILD_ROAD";

    /// <summary>A tree was planted.</summary>
    public const string BuildTree = "BUILD_TREE";

    /// <summary>A hot-air balloon was placed.</summary>
    public const string BuyHotBalloon = "BUY_HOTBALLOON";

    /// <summary>A target balloon was shot.</summary>
    public const string DestroyBalloon = "DESTORY_BALLOON";

    // Not a multicast delegate: combining one allocates on every change and its invocation list
    // cannot be thinned while it is being walked.
    private readonly List<Action<string>?> _subscribers = new();
    private int _raising;
    private bool _holes;
    private Log? _log;

    public static GameEvents Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        GameEvents events = world.Service<GameEvents>();
        events._log = world.log;
        return events;
    }

    public int subscriberCount
    {
        get
        {
            int n = 0;
            foreach (Action<string>? s in _subscribers)
            {
                if (s != null)
                {
                    n++;
                }
            }
            return n;
        }
    }

    public void Subscribe(Action<string> subscriber)
    {
        ArgumentNullException.ThrowIfNull(subscriber);
        _subscribers.Add(subscriber);
    }

    /// <summary>
    /// Removes the latest subscription equal to this one. During a raise the slot is only
    /// emptied, so the raise goes on over the same positions and never calls it again.
    /// </summary>
    public void Unsubscribe(Action<string> subscriber)
    {
        for (int i = _subscribers.Count - 1; i >= 0; i--)
        {
            if (_subscribers[i] is { } s && s.Equals(subscriber))
            {
                if (_raising > 0)
                {
                    _subscribers[i] = null;
                    _holes = true;
                }
                else
                {
                    _subscribers.RemoveAt(i);
                }
                return;
            }
        }
    }

    /// <summary>
    /// Hands the event to every subscriber before returning, in the order they subscribed. One
    /// that subscribes during the raise hears the next one; one that throws is logged and the
    /// rest still hear it.
    /// </summary>
    public void Raise(string name)
    {
        int count = _subscribers.Count;
        _raising++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                if (_subscribers[i] is not { } s)
                {
                    continue;
                }
                try
                {
                    s(name);
                }
                catch (Exception e)
                {
                    _log?.Error($"A subscriber to the game event '{name}' failed: {e}");
                }
            }
        }
        finally
        {
            _raising--;
            if (_raising == 0 && _holes)
            {
                _holes = false;
                _subscribers.RemoveAll(s => s == null);
            }
        }
    }
}
