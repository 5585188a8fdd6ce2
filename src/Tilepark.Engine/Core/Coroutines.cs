/*
 * Drives iterator methods as routines that pause at a yield and continue in a later frame.
 * Starting a routine lists it and runs its first step at once; the per-frame pass then steps each
 * listed routine whose wait is over. A step keeps moving the innermost iterator until it yields
 * something to wait for, fails or runs out. Stopping only marks a routine done, and the end of the
 * pass removes it from the list.
 */
using System.Collections;

namespace Tilepark.Engine;

/// <summary>A running routine; yield it from another routine to wait for it to end.</summary>
public sealed class Coroutine
{
    /// <summary>
    /// The innermost iterator is on top; those below wait for it to finish.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal Component owner = null!;
    /// <summary>
    /// Null means a plain one-frame wait, which Ready reports as over.
    /// </summary>
    internal object? waitingOn;
    internal double resumeAt;
    internal long lastStepFrame;

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool isDone { get; internal set; }
}

/// <summary>Waits the given seconds of game time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => this.seconds = seconds;
    public float seconds { get; }
}

/// <summary>Waits until the condition becomes true; checked once per frame.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => this.condition = condition;
    public Func<bool> condition { get; }
}

/// <summary>Waits while the condition stays true; checked once per frame.</summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> condition) => this.condition = condition;
    public Func<bool> condition { get; }
}

/// <summary>Runs every routine of a world once per frame, after Update.</summary>
public sealed class CoroutineRunner
{
    private readonly World _world;
    private readonly List<Coroutine> _running = new();

    internal CoroutineRunner(World world) => _world = world;

    /// <summary>
    /// Includes finished routines until the next ResumeAll removes them.
    /// </summary>
    public int count => _running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine { owner = owner };
        co.stack.Push(routine);
        if (owner.isDestroyed || !owner.gameObject.activeInHierarchy)
        {
            // A routine on an inactive or dead object never runs; it is done at once.
            co.isDone = true;
            return co;
        }
        // Listed before its first step, so a StopAll called from inside that step finds it. The
        // returned routine may already be done.
        _running.Add(co);
        Step(co);
        return co;
    }

    /// <summary>
    /// Leaves _running untouched, so it can be called while StopAll, StopAllOf or ResumeAll is
    /// looping over the list.
    /// </summary>
    internal void Stop(Coroutine co)
    {
        co.isDone = true;
        co.stack.Clear();
    }

    internal void StopAll(Component owner)
    {
        foreach (Coroutine co in _running)
        {
            if (co.owner == owner)
            {
                Stop(co);
            }
        }
    }

    internal void StopAllOf(GameObject obj)
    {
        foreach (Coroutine co in _running)
        {
            if (co.owner.gameObject == obj)
            {
                Stop(co);
            }
        }
    }

    internal void ResumeAll()
    {
        // Routines started during this pass are appended beyond n; Start has already given them
        // their step for this frame.
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            Coroutine co = _running[i];
            if (co.isDone)
            {
                continue;
            }
            // Switching the object off ends its routines instead of pausing them, so switching it
            // on again does not resume them. Disabling only the component does not stop them.
            if (co.owner.isDestroyed || !co.owner.gameObject.activeInHierarchy)
            {
                Stop(co);
                continue;
            }
            // A routine started earlier in this frame has had its step, so its one-frame wait ends
            // in the next frame.
            if (co.lastStepFrame == _world.time.frameCount || !Ready(co))
            {
                continue;
            }
            Step(co);
        }
        _running.RemoveAll(static c => c.isDone);
    }

    private bool Ready(Coroutine co)
    {
        switch (co.waitingOn)
        {
            case null:
                return true;
            case WaitForSeconds:
                // The small tolerance keeps a rounding error in the summed time from costing
                // another frame.
                return _world.time.time >= co.resumeAt - 1e-9;
            case Coroutine other:
                // A stopped or failed routine counts as done too, so its waiter continues.
                return other.isDone;
            case WaitUntil until:
                return until.condition();
            case WaitWhile whileTrue:
                return !whileTrue.condition();
            default:
                return true;
        }
    }

    private void Step(Coroutine co)
    {
        co.lastStepFrame = _world.time.frameCount;
        co.waitingOn = null;
        while (co.stack.Count > 0)
        {
            IEnumerator top = co.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                _world.log.Error($"Routine on '{co.owner.gameObject.name}' failed: {ex}");
                // A failure in a nested iterator ends the whole routine; the iterators below it do
                // not continue.
                Stop(co);
                return;
            }
            // Stop has emptied the stack by now, so going on to Pop would throw.
            if (co.isDone)
            {
                return; // stopped from inside its own step
            }
            if (!more)
            {
                co.stack.Pop();
                continue;
            }
            object? yielded = top.Current;
            switch (yielded)
            {
                case IEnumerator nested:
                    // The nested iterator starts within this same step, and when it ends its
                    // parent also continues without losing a frame.
                    co.stack.Push(nested);
                    continue;
                case WaitForSeconds wait:
                    co.waitingOn = wait;
                    // At time 2.0 a wait of 0.5 sets 2.5. A wait of 0 still returns here, so it
                    // lasts until a later frame.
                    co.resumeAt = _world.time.time + wait.seconds;
                    return;
                case Coroutine other:
                    if (other.isDone)
                    {
                        continue;
                    }
                    co.waitingOn = other;
                    return;
                case WaitUntil until:
                    // A condition that already holds costs no frame; the routine moves straight
                    // on.
                    if (until.condition())
                    {
                        continue;
                    }
                    co.waitingOn = until;
                    return;
                case WaitWhile whileTrue:
                    if (!whileTrue.condition())
                    {
                        continue;
                    }
                    co.waitingOn = whileTrue;
                    return;
                default:
                    // null or anything else: wait one frame.
                    return;
            }
        }
        // Reached only when the outermost iterator has run out, as each wait, stop or failure
        // returns earlier.
        co.isDone = true;
    }
}
