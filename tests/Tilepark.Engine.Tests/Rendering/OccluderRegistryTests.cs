/*
 * Checks the registry of outline occluders across scene changes and single switches. The first
 * scene holds three occluders and a Toggler, which switches a surviving occluder while the scene
 * is being torn down. Loading the second scene must then leave the survivors in their old order,
 * followed by the new ones.
 */
namespace Tilepark.Engine.Tests;

public class OccluderRegistryTests
{
    /// <summary>Turns another object's occluder off (and, if asked, on again) as its own object is destroyed.</summary>
    private sealed class Toggler : Component
    {
        public OutlineOccluder? target;
        public bool backOn;

        protected internal override void OnDestroy()
        {
            // Runs in the middle of the scene change, while other occluders are leaving too. The
            // target must have been set before.
            target!.enabled = false;
            if (backOn)
            {
                target.enabled = true;
            }
        }
    }

    private static OutlineOccluder Occluder(World world, string name, bool keep = false)
    {
        GameObject obj = world.CreateObject(name);
        obj.dontDestroyOnLoad = keep;
        return obj.AddComponent<OutlineOccluder>();
    }

    [Theory]
    [InlineData(false, new[] { "d", "e" })]
    [InlineData(true, new[] { "kept", "d", "e" })]
    public void A_scene_change_takes_out_every_occluder_that_went_and_keeps_the_rest_in_order(bool backOn, string[] expected)
    {
        World world = TestWorld.Create();
        OutlineOccluder kept = Occluder(world, "kept", keep: true);
        world.scenes.Register("a", w =>
        {
            foreach (string n in new[] { "a", "b", "c" })
            {
                Occluder(w, n);
            }
            var t = w.CreateObject("toggler").AddComponent<Toggler>();
            t.target = kept;
            t.backOn = backOn;
        });
        world.scenes.Register("b", w =>
        {
            Occluder(w, "d");
            Occluder(w, "e");
        });
        world.LoadSceneNow("a");
        OutlineOccluders occluders = world.Service<OutlineOccluders>();
        // The toggler's own object carries no occluder, so it is not listed.
        Assert.Equal(["kept", "a", "b", "c"], occluders.all.Select(o => o.gameObject.name));

        world.LoadSceneNow("b");
        // Switched off and on during the change, "kept" holds its first place; left off, it is
        // missing.
        Assert.Equal(expected, occluders.all.Select(o => o.gameObject.name));

        // Outside a scene change an occluder leaves at once, and comes back at the end.
        OutlineOccluder d = occluders.all[^2];
        d.enabled = false;
        Assert.DoesNotContain(d, occluders.all);
        d.enabled = true;
        Assert.Same(d, occluders.all[^1]);
        // Enabling what is already enabled must not list it a second time.
        d.enabled = true;
        Assert.Single(occluders.all, o => o == d);
    }
}
