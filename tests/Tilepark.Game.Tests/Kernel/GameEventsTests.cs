/*
 * Checks the event hub that each world owns, and the task manager as one of its subscribers. The
 * first tests raise events on a bare world and record what is heard, covering order, throwing
 * subscribers, changes made during a raise, and allocation. The last two use a task rig and a road
 * city to show that a raised event reaches the tasks, and that destroying the manager ends its
 * subscription. Raise runs its subscribers before it returns, so results are read straight after
 * it.
 */
using Tilepark.Engine;
using Tilepark.Game.Core;
using Tilepark.Game.Kernel;
using Tilepark.Game.Tasks;
using Tilepark.Game.Tests.Roads;
using Tilepark.Game.Tests.Tasks;
using static Tilepark.Game.Tests.Tasks.TaskRig;

namespace Tilepark.Game.Tests.Kernel;

public class GameEventsTests
{
    private static GameEvents Hub(out World world)
    {
        world = new World(new WorldOptions { seed = 1 });
        return GameEvents.Of(world);
    }

    [Fact]
    public void Each_world_has_one_hub_and_a_raise_reaches_its_subscribers_in_order_before_it_returns()
    {
        GameEvents events = Hub(out World world);
        Assert.Same(events, GameEvents.Of(world));
        Assert.NotSame(events, GameEvents.Of(new World(new WorldOptions())));

        var heard = new List<string>();
        // Kept in a variable because Unsubscribe needs an equal delegate to find the subscription;
        // a lambda written anew, as in the second Unsubscribe below, matches nothing.
        Action<string> twice = e => heard.Add("twice:" + e);
        events.Subscribe(e => heard.Add("a:" + e));
        events.Subscribe(twice);
        events.Subscribe(e => heard.Add("b:" + e));
        events.Subscribe(twice);
        events.Raise(GameEvents.BuildRoad);
        Assert.Equal(["a:BUILD_ROAD", "twice:BUILD_ROAD", "b:BUILD_ROAD", "twice:BUILD_ROAD"], heard);

        // One unsubscription takes back one subscription, the latest.
        heard.Clear();
        events.Unsubscribe(twice);
        events.Unsubscribe(e => { }); // never subscribed: nothing happens
        events.Raise(GameEvents.BuildTree);
        Assert.Equal(["a:BUILD_TREE", "twice:BUILD_TREE", "b:BUILD_TREE"], heard);
    }

    [Fact]
    public void A_subscriber_that_throws_is_logged_and_the_others_still_hear_the_event()
    {
        GameEvents events = Hub(out World world);
        var heard = new List<string>();
        events.Subscribe(heard.Add);
        // Sits between two recording subscribers, so the one after it proves that the raise
        // carries on. It stays subscribed after throwing: two raises give two error lines.
        events.Subscribe(_ => throw new InvalidOperationException("broken counter"));
        events.Subscribe(e => heard.Add("after " + e));

        events.Raise(GameEvents.DestroyBalloon);
        events.Raise(GameEvents.BuildFacility);

        Assert.Equal(["DESTORY_BALLOON", "after DESTORY_BALLOON", "BUILD_FACI", "after BUILD_FACI"], heard);
        string[] errors = world.log.lines.Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, errors.Length);
        Assert.Contains("DESTORY_BALLOON", errors[0]);
        Assert.Contains("broken counter", errors[0]);
    }

    [Fact]
    public void Changes_made_during_a_raise_hold_from_that_moment_and_the_raise_goes_on_over_the_rest()
    {
        GameEvents events = Hub(out _);
        var heard = new List<string>();
        // Declared before they are assigned because self refers both to itself and to later.
        Action<string>? self = null, later = null, added = null;
        added = e => heard.Add("added:" + e);
        self = e =>
        {
            heard.Add("self:" + e);
            events.Unsubscribe(self!);
            events.Unsubscribe(later!);
            events.Subscribe(added);
            if (e == "outer")
            {
                // A raise from inside a raise sees the same changes.
                events.Raise("inner");
            }
        };
        later = e => heard.Add("later:" + e);
        events.Subscribe(e => heard.Add("first:" + e));
        events.Subscribe(self);
        events.Subscribe(later);
        events.Subscribe(e => heard.Add("last:" + e));

        events.Raise("outer");
        // Self removes itself and later and adds added before it raises inner, so inner reaches
        // first, last and added. The outer raise then goes on with last alone: later is gone, and
        // added came too late for a raise already under way.
        Assert.Equal(["first:outer", "self:outer", "first:inner", "last:inner", "added:inner", "last:outer"], heard);

        heard.Clear();
        events.Raise("next");
        Assert.Equal(["first:next", "last:next", "added:next"], heard);
        Assert.Equal(3, events.subscriberCount);
    }

    [Fact]
    public void A_raise_allocates_nothing_once_the_subscribers_are_in_place()
    {
        GameEvents events = Hub(out _);
        int count = 0;
        events.Subscribe(_ => count++);
        events.Subscribe(_ => count++);
        // One raise before measuring keeps first-call costs out of the count. With the thousand
        // that follow, two subscribers hear 1001 raises each, which makes 2002.
        events.Raise(GameEvents.BuildRoad);
        // The counter belongs to this thread, so tests running on other threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            events.Raise(GameEvents.BuildRoad);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(2002, count);
    }

    [Fact]
    public void A_main_task_done_by_a_raised_event_is_replaced_and_paid_before_the_raise_returns()
    {
        // The balloon task comes first and carries 700, the coins paid when it is done; the
        // facility task must then take its place and be stored with id 1.
        string main = File(T("TaskBuyHotFireBalloon", "50;700"), T("TaskMainBuildFaci", "3;10;100"));
        var rig = new TaskRig(main, Days(10));
        int coins = CoinController.coins;
        // No frame is run after this, so the payment, the replacement and the stored text must all
        // be finished inside the raise.
        GameEvents.Of(rig.f.world).Raise(GameEvents.BuyHotBalloon);
        Assert.IsType<TaskMainBuildFaci>(rig.tasks.currentTask_main);
        Assert.Equal(coins + 700, CoinController.coins);
        Assert.Equal("{\"id\":1,\"stat\":0,\"val\":\"0\"}", rig.Stored("currentTask_main"));
    }

    [Fact]
    public void Committed_road_tiles_reach_the_tasks_through_the_hub_until_the_task_manager_is_gone()
    {
        using var c = new RoadCity();
        TaskManager manager = c.game.Get<TaskManager>();
        RecordingTask task = RecordingTask.On(manager);
        var alsoHeard = new List<string>();
        GameEvents events = GameEvents.Of(c.world);
        events.Subscribe(alsoHeard.Add);

        c.StartRoadMode();
        c.Lay("0,0 0,1 0,2");
        c.game.Click("ConfirmRoads");
        // Three tiles were laid, so three events are expected, one for each tile and not one for
        // the whole road.
        Assert.Equal(Enumerable.Repeat(GameEvents.BuildRoad, 3), task.heard);
        Assert.Equal(task.heard, alsoHeard);

        int subscribers = events.subscriberCount;
        c.world.Destroy(manager);
        c.game.Frames(1);
        // Only the manager's subscription goes. The next raise therefore leaves the task at three
        // events while the direct subscriber reaches four.
        Assert.Equal(subscribers - 1, events.subscriberCount);
        events.Raise(GameEvents.BuildRoad);
        Assert.Equal(3, task.heard.Count);
        Assert.Equal(4, alsoHeard.Count);
    }
}
