/*
 * Pins down the order and timing of what a world does with its objects: waking, starting,
 * updating, disabling and destroying them, and also scene changes, services, quitting and the
 * logging of repeated failures. Recorder components write "label.Call" into a journal list the
 * test hands them, the world is stepped by hand, and the journal is compared as an exact sequence.
 * A component added directly writes to the test's own list, while an instantiated copy gets a list
 * of its own, which has to be read from the copy.
 */
namespace Tilepark.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>Writes every lifecycle call into a shared journal.</summary>
    private sealed class Recorder : Component
    {
        public List<string> journal = new();
        public string label = "";

        private void Note(string what) => journal.Add($"{label}.{what}");
        protected internal override void Awake() => Note("Awake");
        protected internal override void OnEnable() => Note("OnEnable");
        protected internal override void Start() => Note("Start");
        protected internal override void Update() => Note("Update");
        protected internal override void LateUpdate() => Note("LateUpdate");
        protected internal override void OnDisable() => Note("OnDisable");
        protected internal override void OnDestroy() => Note("OnDestroy");
        protected internal override void OnApplicationQuit() => Note("Quit");
    }

    /// <summary>
    /// Without a given object, a new one named after the label is made.
    /// </summary>
    private static Recorder Add(World world, List<string> journal, string label, GameObject? on = null)
    {
        GameObject obj = on ?? world.CreateObject(label);
        // Journal and label are set before the component is added, because Awake and OnEnable run
        // as it is added. Set afterwards, those two calls would go unlabelled into a list no test
        // reads.
        var r = new Recorder { journal = journal, label = label };
        obj.AddComponent(r);
        return r;
    }

    [Fact]
    public void Calls_come_in_lifecycle_order_across_frames()
    {
        World world = TestWorld.Create();
        var journal = new List<string>();
        Recorder a = Add(world, journal, "a");
        world.Step(TestWorld.Dt);
        world.Step(TestWorld.Dt);
        // Asked for between frames, so the third frame still runs Update and LateUpdate in full
        // before OnDisable and OnDestroy.
        world.Destroy(a.gameObject);
        world.Step(TestWorld.Dt);

        Assert.Equal(new[]
        {
            "a.Awake", "a.OnEnable",
            "a.Start", "a.Update", "a.LateUpdate",
            "a.Update", "a.LateUpdate",
            "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy",
        }, journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        World world = TestWorld.Create();
        var journal = new List<string>();
        Recorder a = Add(world, journal, "a");
        world.Step(TestWorld.Dt);

        world.Destroy(a.gameObject);
        Assert.False(a.gameObject.isDestroyed);
        // "Untagged" is the tag a new object has; until the frame ends, the doomed object is still
        // found by it.
        Assert.Single(world.FindGameObjectsWithTag("Untagged"));
        world.Step(TestWorld.Dt);

        Assert.True(a.gameObject.isDestroyed);
        Assert.False(a.gameObject.IsAlive());
        Assert.Empty(world.objects);
    }

    [Fact]
    public void Delayed_destroy_waits_its_seconds_and_children_go_with_the_parent()
    {
        World world = TestWorld.Create();
        GameObject parent = world.CreateObject("parent");
        GameObject child = world.CreateObject("child", parent.transform);
        world.Destroy(parent, 0.5f);

        // 29 steps must stay short of half a second and 31 must reach it, which holds for a step
        // between about 0.0161 and 0.0172 seconds. Step 30 is not checked, so rounding in the
        // summed time cannot upset the test.
        world.Steps(29);
        Assert.False(child.isDestroyed);
        world.Steps(2);
        Assert.True(parent.isDestroyed);
        Assert.True(child.isDestroyed);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them_again()
    {
        World world = TestWorld.Create();
        var journal = new List<string>();
        GameObject parent = world.CreateObject("p");
        Recorder child = Add(world, journal, "c", world.CreateObject("c", parent.transform));
        world.Step(TestWorld.Dt);
        // Drops the first frame's Awake, OnEnable and Start. None of them but OnEnable may come
        // back below: reactivating does not wake or start a component again.
        journal.Clear();

        parent.SetActive(false);
        world.Step(TestWorld.Dt);
        parent.SetActive(true);
        world.Step(TestWorld.Dt);

        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable", "c.Update", "c.LateUpdate" }, journal);
        Assert.True(child.isActiveAndEnabled);
    }

    [Fact]
    public void An_object_created_inactive_wakes_on_first_activation()
    {
        World world = TestWorld.Create();
        var journal = new List<string>();
        // Made outside a world, so adding the recorder calls nothing on it; the template's journal
        // is still empty at the end.
        var template = new GameObject("t");
        template.AddComponent(new Recorder { journal = journal, label = "t" });
        template.SetActive(false);

        GameObject copy = world.Instantiate(template);
        // The copy carries its own copy of the journal list.
        List<string> copied = copy.GetComponent<Recorder>()!.journal;
        // A frame passes while the copy is inactive, to show that not even Awake is called before
        // the first activation.
        world.Step(TestWorld.Dt);
        Assert.Empty(copied);

        copy.SetActive(true);
        world.Step(TestWorld.Dt);
        Assert.Equal(new[] { "t.Awake", "t.OnEnable", "t.Start", "t.Update", "t.LateUpdate" }, copied);
        Assert.Empty(journal);
    }

    [Fact]
    public void Objects_created_during_update_start_on_the_next_frame()
    {
        World world = TestWorld.Create();
        var journal = new List<string>();
        var spawner = new Spawner { journal = journal };
        world.CreateObject("s").AddComponent(spawner);
        world.Step(TestWorld.Dt);
        // The new object is woken at once, inside the spawner's Update, but has no part in the
        // rest of that frame, LateUpdate included.
        Assert.Equal(new[] { "x.Awake", "x.OnEnable" }, journal);
        world.Step(TestWorld.Dt);
        Assert.Equal(new[] { "x.Awake", "x.OnEnable", "x.Start", "x.Update", "x.LateUpdate" }, journal);
    }

    private sealed class Spawner : Component
    {
        public List<string> journal = new();
        /// <summary>
        /// Limits the spawner to one object; a second x in the next frame would add its own entries
        /// to the journal.
        /// </summary>
        private bool _done;

        protected internal override void Update()
        {
            if (!_done)
            {
                _done = true;
                World.CreateObject("x").AddComponent(new Recorder { journal = journal, label = "x" });
            }
        }
    }

    [Fact]
    public void Quit_reaches_every_awake_component_and_saves_the_settings()
    {
        World world = TestWorld.Create();
        var journal = new List<string>();
        Add(world, journal, "a");
        // Leaves a change unsaved, so isDirty would still be true below if Quit did not save.
        world.settings.SetInt("k", 1);

        world.Quit();

        Assert.Contains("a.Quit", journal);
        Assert.False(world.settings.isDirty);
        Assert.True(world.quitRequested);
    }

    [Fact]
    public void Find_all_returns_live_active_objects_in_creation_order_derived_types_included()
    {
        World world = TestWorld.Create();
        GameObject a = world.CreateObject("a");
        GameObject b = world.CreateObject("b");
        GameObject c = world.CreateObject("c");
        GameObject d = world.CreateObject("d");
        // Tags are given in the order d, b, a, c, and components to c before a, so a result in
        // creation order cannot come from the order of tagging or adding.
        foreach (GameObject o in new[] { d, b, a, c })
        {
            o.tag = "Building";
        }
        c.AddComponent<Derived>();
        a.AddComponent<Base>();
        d.AddComponent<Derived>();
        // Switched off before its component is added, so b must be missing from the tag search and
        // the type search alike.
        b.SetActive(false);
        b.AddComponent<Base>();
        world.Destroy(d);
        world.Step(TestWorld.Dt);

        Assert.Equal(new[] { a, c }, world.FindGameObjectsWithTag("Building"));
        Assert.Equal(new[] { "a", "c" }, world.FindObjectsOfType<Base>().Select(x => x.name));
        Assert.Equal(new[] { "c" }, world.FindObjectsOfType<Derived>().Select(x => x.name));
    }

    private class Base : Component { }
    private sealed class Derived : Base { }

    [Fact]
    public void Scene_change_destroys_the_old_objects_but_keeps_those_marked_to_stay()
    {
        World world = TestWorld.Create();
        world.scenes.Register("one", w => w.CreateObject("from-one"));
        world.scenes.Register("two", w => w.CreateObject("from-two"));
        world.LoadSceneNow("one");
        GameObject keeper = world.CreateObject("keeper");
        keeper.dontDestroyOnLoad = true;

        // Unlike LoadSceneNow, this only asks for the change: the old scene's object is still
        // found until the next step has run.
        world.LoadScene("two");
        Assert.NotNull(world.Find("from-one"));
        world.Step(TestWorld.Dt);

        Assert.Null(world.Find("from-one"));
        Assert.NotNull(world.Find("from-two"));
        Assert.Same(keeper, world.Find("keeper"));
        Assert.Equal("two", world.activeSceneName);
        // An unknown name is refused at the call itself, not when the change would take place.
        Assert.Throws<ArgumentException>(() => world.LoadScene("nowhere"));
    }

    /// <summary>
    /// A plain class that is never registered; Service makes one for each world when it is first
    /// asked for.
    /// </summary>
    private sealed class Counter
    {
        public int value;
    }

    [Fact]
    public void Services_outlive_scene_changes_and_the_world_running_code_is_the_current_one()
    {
        World first = TestWorld.Create();
        World? building = null;
        // Notes which world is current while the scene is being built.
        first.scenes.Register("one", w => building = World.current);
        first.Service<Counter>().value = 5;
        // Creating a world makes it the current one, so first must become current again by itself
        // when it loads its scene below.
        World second = TestWorld.Create();
        Assert.Same(second, World.current);
        Assert.Equal(0, second.Service<Counter>().value);

        first.LoadSceneNow("one");
        Assert.Same(first, building);
        Assert.Same(first.Service<Counter>(), first.Service<Counter>());
        Assert.Equal(5, first.Service<Counter>().value);

        second.Step(TestWorld.Dt);
        Assert.Same(second, World.current);
        // Quit, like Step, makes its world current, and it stays so after the call returns.
        first.Quit();
        Assert.Same(first, World.current);
    }

    private sealed class Broken : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("always");
    }

    [Fact]
    public void A_step_that_fails_every_frame_is_reported_in_full_once_then_counted_at_most_once_a_minute()
    {
        var world = new World();
        world.CreateObject("broken").AddComponent<Broken>();
        world.CreateObject("fine").AddComponent<Recorder>();
        // 1800 steps of 0.1 seconds make 180 seconds. The full report comes on the first step and
        // the counts about 60 and 120 seconds later; a third count would fall due just past the
        // end.
        for (int i = 0; i < 3 * 60 * 10; i++)
        {
            world.Step(0.1f);
        }
        string[] errors = world.log.lines.Where(l => l.Contains("Update of broken", StringComparison.Ordinal)).ToArray();
        // 180 seconds of failures: the first in full, then one count a minute.
        Assert.Equal(3, errors.Length);
        Assert.Contains("System.InvalidOperationException: always", errors[0]);
        // Ten steps a second for a minute are 600 failures, the first one having been reported
        // already.
        Assert.Contains("failed 600 more times", errors[1]);
        // Lines of a .NET stack trace start this way, so a count must come without the trace.
        Assert.DoesNotContain("   at ", errors[1]);
    }
}
