/*
 * Checks how a world runs coroutines started on a component: when the first step runs, when each
 * kind of yield resumes and when a routine is dropped. Each test puts a Host on an object, starts
 * one of the iterator methods, steps the world by hand and reads the host's log or the coroutine's
 * isDone.
 */
using System.Collections;

namespace Tilepark.Engine.Tests.Core;

public class CoroutineTests
{
    private sealed class Host : Component
    {
        public List<string> log = new();
    }

    private static Host NewHost(World world) => world.CreateObject("host").AddComponent<Host>();

    private static IEnumerator Frames(Host h)
    {
        h.log.Add("first");
        yield return null;
        h.log.Add("second");
        yield return null;
        h.log.Add("third");
    }

    [Fact]
    public void The_first_step_runs_at_once_then_one_step_a_frame()
    {
        World world = TestWorld.Create();
        Host h = NewHost(world);
        Coroutine co = h.StartCoroutine(Frames(h));
        Assert.Equal(new[] { "first" }, h.log);
        world.Step(TestWorld.Dt);
        Assert.Equal(new[] { "first", "second" }, h.log);
        world.Step(TestWorld.Dt);
        // The step that runs off the end of the iterator also marks it done; no further frame is
        // needed.
        Assert.True(co.isDone);
        Assert.Equal(3, h.log.Count);
    }

    private static IEnumerator Seconds(Host h, World w)
    {
        yield return new WaitForSeconds(1f);
        h.log.Add($"at {w.time.frameCount}");
    }

    [Fact]
    public void Waiting_seconds_resumes_on_the_first_frame_at_or_past_the_time()
    {
        World world = TestWorld.Create();
        Host h = NewHost(world);
        h.StartCoroutine(Seconds(h, world));
        // The clock reads 0.4, 0.8 and 1.2 after the three steps, so the third is the first at or
        // past one second.
        world.Steps(3, 0.4f);
        Assert.Equal(new[] { "at 3" }, h.log);
    }

    private static IEnumerator Outer(Host h)
    {
        h.log.Add("outer start");
        // Yields the iterator itself, without a StartCoroutine of its own.
        yield return Inner(h);
        h.log.Add("outer end");
    }

    private static IEnumerator Inner(Host h)
    {
        yield return null;
        h.log.Add("inner done");
    }

    [Fact]
    public void Yielding_a_routine_waits_for_it_and_wait_until_polls_each_frame()
    {
        World world = TestWorld.Create();
        Host h = NewHost(world);
        h.StartCoroutine(Outer(h));
        world.Step(TestWorld.Dt);
        // One step is enough: Inner reached its yield when Outer was started, and Outer goes on in
        // the same step in which Inner ends.
        Assert.Equal(new[] { "outer start", "inner done", "outer end" }, h.log);

        bool flag = false;
        Coroutine waiting = h.StartCoroutine(Until(() => flag, h));
        Coroutine waiter = h.StartCoroutine(WaitFor(waiting, h));
        world.Steps(3);
        Assert.False(waiting.isDone);
        flag = true;
        world.Step(TestWorld.Dt);
        Assert.True(waiting.isDone);
        // Gives the waiter a further frame to see that the other routine has ended; whether it
        // already did so in the step before is left open.
        world.Step(TestWorld.Dt);
        Assert.True(waiter.isDone);
        Assert.Equal("waited", h.log[^1]);
    }

    private static IEnumerator Until(Func<bool> cond, Host h)
    {
        yield return new WaitUntil(cond);
        h.log.Add("until");
    }

    private static IEnumerator WaitFor(Coroutine other, Host h)
    {
        yield return other;
        h.log.Add("waited");
    }

    private static IEnumerator Forever(Host h)
    {
        // Never ends by itself, so isDone can turn true only by the routine being stopped.
        while (true)
        {
            h.log.Add("tick");
            yield return null;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Routines_stop_when_their_object_is_destroyed_or_deactivated(bool destroy)
    {
        World world = TestWorld.Create();
        Host h = NewHost(world);
        Coroutine co = h.StartCoroutine(Forever(h));
        world.Step(TestWorld.Dt);
        if (destroy)
        {
            world.Destroy(h.gameObject);
        }
        else
        {
            h.gameObject.SetActive(false);
        }
        // Destruction waits for the end of the frame, so a last tick may still come in this step.
        // Ticks are therefore counted only after it.
        world.Step(TestWorld.Dt);
        int ticks = h.log.Count;
        world.Steps(3);
        Assert.Equal(ticks, h.log.Count);
        Assert.True(co.isDone);
    }
}
