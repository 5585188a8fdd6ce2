/*
 * Tests TemplateTrial.FirstFault, which takes templates through creation, waking, starting and
 * removal in a world apart from the caller's, and AssetBundle.FirstFault, which reports on a
 * bundle's templates. Template builds an object carrying a Fragile component, whose failIn picks
 * the lifecycle step that throws; the tests then check the fault's name and step, or that there is
 * none. Fragile notes its calls in one static list, so the test that reads it holds the list's
 * lock and clears it first.
 */
namespace Tilepark.Engine.Tests.Content;

public class TemplateTrialTests
{
    /// <summary>Fails in the step it is told; notes what it saw so a test can tell where it ran.</summary>
    public sealed class Fragile : Component
    {
        /// <summary>
        /// Copied with the template, so each copy fails where its template was told to. The empty
        /// string matches no step, which lets the whole life run.
        /// </summary>
        public string failIn = "";
        /// <summary>
        /// Static because the trial makes and removes the copies itself, and the test never gets
        /// hold of one to read a list from.
        /// </summary>
        public static readonly List<string> seen = new();

        private void At(string step)
        {
            lock (seen)
            {
                // A step run while another world is current gets a suffix, which breaks the exact
                // sequence the isolation test expects.
                seen.Add(step + (World.current == world ? "" : " elsewhere"));
            }
            if (failIn == step)
            {
                throw new InvalidOperationException("broke in " + step);
            }
        }

        protected internal override void Awake()
        {
            At("Awake");
            // The setting and the random draw are traces: had Awake run against the caller's
            // world, touched would read 1 there and its random sequence would be one draw ahead.
            World.settings.SetInt("touched", 1);
            World.random.Range(0, 100);
        }

        protected internal override void OnEnable() => At("OnEnable");
        protected internal override void Start() => At("Start");
        protected internal override void Update() => At("Update");
        protected internal override void OnDisable() => At("OnDisable");
        protected internal override void OnDestroy() => At("OnDestroy");
    }

    private static GameObject Template(string failIn, bool onHiddenChild = false, bool disabled = false)
    {
        var root = new GameObject("root");
        GameObject holder = root;
        if (onHiddenChild)
        {
            holder = new GameObject("hidden");
            holder.transform.SetParent(root.transform, false);
            holder.SetActive(false);
        }
        Fragile f = holder.AddComponent<Fragile>();
        f.failIn = failIn;
        f.enabled = !disabled;
        return root;
    }

    private static KeyValuePair<string, GameObject> Named(string name, GameObject t) => KeyValuePair.Create(name, t);

    /// <summary>
    /// The same failing method can belong to different steps. Awake on an active part throws while
    /// the copy is created, but on a hidden child it runs only when the trial switches that part
    /// on, so it is reported as Waking.
    /// </summary>
    [Theory]
    [InlineData("Awake", false, false, TemplateTrial.Creating)]
    [InlineData("OnEnable", false, false, TemplateTrial.Creating)]
    [InlineData("Start", false, false, TemplateTrial.Starting)]
    [InlineData("OnDisable", false, false, TemplateTrial.Removing)]
    [InlineData("OnDestroy", false, false, TemplateTrial.Removing)]
    // Parts kept switched off, and components kept disabled, are woken and started too.
    [InlineData("Awake", true, false, TemplateTrial.Waking)]
    [InlineData("Start", true, false, TemplateTrial.Starting)]
    [InlineData("OnEnable", false, true, TemplateTrial.Waking)]
    public void The_first_template_that_fails_anywhere_in_its_life_is_named_with_the_step(string failIn, bool hidden, bool disabled, string step)
    {
        // The third template fails as well, and in Awake, so the order of the list decides which
        // fault is reported, not how early in its life a template breaks.
        TemplateFault? fault = TemplateTrial.FirstFault([
            Named("good", Template("")),
            Named("bad", Template(failIn, hidden, disabled)),
            Named("worse", Template("Awake")),
        ]);
        Assert.NotNull(fault);
        Assert.Equal("bad", fault.name);
        Assert.Equal(step, fault.step);
        Assert.Equal($"'bad' failed in {step}: InvalidOperationException: broke in {failIn}", fault.message);
    }

    [Fact]
    public void A_trial_runs_the_life_but_no_frame_in_a_world_of_its_own_and_leaves_the_callers_world_as_it_was()
    {
        World world = TestWorld.Create();
        world.CreateObject("mine");
        // Matches the seed of the test world, so the two sources agree on their next draw only if
        // the trial took none from the caller's.
        var expected = new RandomSource(1234);
        // The lock is re-entrant, so At can take it again on this thread while the test holds it.
        // Steps noted from other threads have to wait and cannot mix into the list.
        lock (Fragile.seen)
        {
            Fragile.seen.Clear();
            Assert.Null(TemplateTrial.FirstFault([Named("a", Template("")), Named("b", Template("", onHiddenChild: true))], world));
            // Update is missing although Fragile overrides it, since no frame is run. The hidden
            // child of the second template goes through the same five steps as the active one.
            Assert.Equal(["Awake", "OnEnable", "Start", "OnDisable", "OnDestroy", "Awake", "OnEnable", "Start", "OnDisable", "OnDestroy"], Fragile.seen);
        }
        Assert.Same(world, World.current);
        Assert.Single(world.objects);
        Assert.Equal(0, world.settings.GetInt("touched"));
        Assert.Equal(expected.Range(0, 1000), world.random.Range(0, 1000));
    }

    [Fact]
    public void A_bundle_reports_its_first_failing_template_in_name_order()
    {
        var templates = new Dictionary<string, GameObject>
        {
            ["c-fine"] = Template(""),
            ["b-starts-badly"] = Template("Start"),
            ["a-fine"] = Template(""),
        };
        // The templates pass through Write and Load, so failIn has to survive the round trip for
        // the middle one to fail.
        AssetBundle bundle = AssetBundle.Load(AssetBundle.Write(templates));
        Assert.Equal("b-starts-badly", bundle.FirstFault()?.name);
        templates.Remove("b-starts-badly");
        Assert.Null(AssetBundle.Load(AssetBundle.Write(templates)).FirstFault());
    }

    [Fact]
    public void A_copy_whose_awake_throws_reaches_the_caller_and_is_gone_at_the_frames_end()
    {
        World world = TestWorld.Create();
        GameObject template = Template("Awake");
        // Gives the copy something that could be left in the world's drawables, so the last check
        // has something to catch.
        template.AddComponent<MeshRenderer>();
        Assert.Throws<InvalidOperationException>(() => world.Instantiate(template));
        world.Steps(1);
        Assert.Empty(world.objects);
        Assert.Empty(world.drawables);
    }
}
