/*
 * Tests what moves by itself in the city: cloud layers, turning parts and a wandering aircraft,
 * along with the debug panel. Tests that need the whole game open "scene1" in a GameDriver, run
 * frames and read the live components, while those for a single part use a GameFixture and step
 * its world. Cloud settings reach a layer in two ways, from the settings store when the scene
 * opens and through CloudSettings while it runs.
 */
using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Ambient;
using Tilepark.Game.Kernel;
using Tilepark.Game.Scenes;

namespace Tilepark.Game.Tests.Ambient;

public class AmbientTests
{
    /// <summary>
    /// Fails unless exactly one of the controller's cloud objects is active, so it also checks that
    /// the city shows a single layer.
    /// </summary>
    private static CloudField ShownLayer(GameDriver game) =>
        Assert.Single(game.Get<BuildController>().cloudObjs, o => o.activeSelf).GetComponent<CloudField>()!;

    [Fact]
    public void The_citys_random_cloud_layer_follows_the_stored_density_and_darkness_and_changes_at_once()
    {
        using var game = new GameDriver();
        ISettingsStore settings = game.world.settings;
        // Stored before the scene opens, so the layer has to pick them up as it starts.
        settings.SetFloat(CloudSettings.DensityKey, 0.25f);
        settings.SetFloat(CloudSettings.DarknessKey, 1f);
        game.Open("scene1");
        CloudField layer = ShownLayer(game);
        Assert.Equal((int)MathF.Round(0.25f * layer.cloudCount), layer.cloudsOut);
        // Compares the layer's own figure with the child objects that are really active.
        Assert.Equal(layer.cloudsOut, layer.transform.children.Count(c => c.gameObject.activeSelf));
        Color grey = layer.GetComponentsInChildren<MeshRenderer>().First().color;
        Assert.True(grey.r < 0.5f, $"darkness 1 leaves the clouds at {grey}");

        CloudSettings.Of(game.world).density = 1f;
        CloudSettings.Of(game.world).darkness = 0f;
        // One frame is enough for both changes to show on the clouds; the new values must also be
        // back in the settings store.
        game.Frames(1);
        Assert.Equal(layer.cloudCount, layer.cloudsOut);
        Assert.Equal((1f, 0f), (settings.GetFloat(CloudSettings.DensityKey), settings.GetFloat(CloudSettings.DarknessKey)));
        // Only the layer's own shade is left (the heavy layer is a little greyer than the light one).
        float r = Color.Lerp(Palette.CloudWhite, Palette.CloudStorm, layer.shade).r;
        Assert.All(layer.GetComponentsInChildren<MeshRenderer>(), m => Assert.Equal(r, m.color.r, 3));

        CloudSettings.Of(game.world).density = 0f;
        game.Frames(1);
        Assert.All(layer.transform.children, c => Assert.False(c.gameObject.activeSelf));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(2.9f, 0)]
    [InlineData(20f, CloudField.AlphaSteps)]
    [InlineData(40f, CloudField.AlphaSteps)]
    [InlineData(75f, CloudField.AlphaSteps / 2)]
    [InlineData(110f, 0)]
    [InlineData(500f, 0)]
    public void A_cloud_thins_with_its_distance_from_the_camera(float distance, int step)
    {
        // A CloudField without a world is enough here. Clouds fade near the camera as well as far
        // from it: 2.9 gives 0, 20 and 40 give all steps, 75, halfway from 40 to 110, gives half,
        // and 110 gives 0.
        Assert.Equal(step, new CloudField().StepAt(distance));
    }

    [Fact]
    public void Clouds_out_of_reach_of_the_camera_are_not_drawn()
    {
        using GameDriver game = new GameDriver().Open("scene1");
        // Brings out all the clouds, so that each has to be judged by its distance.
        CloudSettings.Of(game.world).density = 1f;
        game.Frames(1);
        CloudField layer = ShownLayer(game);
        // Height 500 puts the camera well past the 110 units at which a cloud's step reaches 0.
        // The renderers go off while the layer itself stays active.
        game.world.mainCamera!.transform.position = new Vector3(0f, 500f, 0f);
        game.Frames(1);
        Assert.All(layer.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.enabled));
        game.world.mainCamera.transform.position = new Vector3(0f, 40f, -30f);
        game.Frames(1);
        Assert.Contains(layer.GetComponentsInChildren<MeshRenderer>(), r => r.enabled && r.color.a > 0.3f);
    }

    [Fact]
    public void A_constant_turn_keeps_its_rate_and_its_axis()
    {
        var f = new GameFixture();
        GameObject obj = f.world.CreateObject("sails");
        Quaternion rest = MathUtil.Euler(30f, 45f, 0f);
        obj.transform.localRotation = rest;
        var turn = new ConstantTurn { axis = Vector3.UnitZ, degreesPerSecond = 90f };
        obj.AddComponent(turn);
        // 60 steps make one second, so 90 degrees at this rate.
        f.Steps(60);
        Assert.Equal(90f, turn.angle, 2);
        // The own axis stays where it was; the object's own x has turned onto its own y.
        Vector3 axisNow = Vector3.Transform(Vector3.UnitZ, obj.transform.localRotation);
        // Z is the turning axis, so the rest rotation has to carry it to the same place with and
        // without the turn. That holds only if the turn is applied in the object's own frame,
        // before the rest rotation.
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, rest), axisNow) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitY, rest), Vector3.Transform(Vector3.UnitX, obj.transform.localRotation)) < 1e-3f);
        // Four more seconds add 360 degrees and the angle reads 90 again, so it wraps at a full
        // turn instead of growing to 450.
        f.Steps(240);
        Assert.Equal(90f, turn.angle, 1);
    }

    [Theory]
    [InlineData("buildings/ice_cream_stand")]
    [InlineData("buildings/circus_tent")]
    [InlineData("buildings/farmhouse")]
    [InlineData(AmbientTemplates.AircraftPath)]
    public void Templates_turn_their_signs_sails_and_propellers(string path)
    {
        var f = new GameFixture();
        // Both sets are registered before loading, since the cases mix building paths with the
        // aircraft's.
        Templates.Register(f.world.resources);
        AmbientTemplates.Register(f.world.resources);
        GameObject obj = f.world.Instantiate(f.world.resources.LoadTemplate(path)!);
        ConstantTurn turner = obj.GetComponentsInChildren<ConstantTurn>().First();
        // The turning part keeps its shapes to itself rather than in the building's fixed group.
        int shapes = turner.gameObject.GetComponentsInChildren<MeshGroup>().Sum(g => g.parts.Length)
            + turner.gameObject.GetComponentsInChildren<MeshRenderer>().Length;
        // Without this, the rotation check below would also pass for an empty object that turns
        // with nothing to see.
        Assert.True(shapes > 0);
        Quaternion before = turner.transform.rotation;
        f.Steps(10);
        Assert.NotEqual(before, turner.transform.rotation);
    }

    [Fact]
    public void The_aircraft_wanders_over_the_island_at_its_height_with_its_propeller_turning()
    {
        using GameDriver game = new GameDriver().Open("scene1");
        Aircraft plane = game.Get<Aircraft>();
        ConstantTurn propeller = plane.GetComponentsInChildren<ConstantTurn>().Single();
        var seen = new HashSet<(int, int)>();
        // At a thirtieth of a second per frame this is 100 seconds of flight, time enough to roam
        // as well as to stray.
        for (int i = 0; i < 3000; i++)
        {
            game.Frames(1);
            Vector3 p = plane.transform.position;
            Assert.InRange(p.Y, plane.altitude - 0.31f, plane.altitude + 0.31f);
            // A turn at full rate is about eight units across; it never strays further than two.
            Assert.InRange(p.X, -plane.halfX - 16f, plane.halfX + 16f);
            Assert.InRange(p.Z, -plane.halfZ - 16f, plane.halfZ + 16f);
            // Floor keeps the squares equal on both sides of zero; a plain cast would put -5 and 5
            // into the same one.
            seen.Add(((int)MathF.Floor(p.X / 10f), (int)MathF.Floor(p.Z / 10f)));
        }
        Assert.True(seen.Count >= 6, $"it kept to {seen.Count} squares of ten units");
        Assert.NotEqual(0f, propeller.angle);
    }

    [Fact]
    public void The_debug_panel_shows_frame_figures_while_it_is_open()
    {
        using GameDriver game = new GameDriver().Open("scene1");
        DebugPanel panel = game.Get<DebugPanel>();
        game.Press(KeyCode.F3);
        Assert.True(panel.shown);
        // Lets some frames pass for the figures to be taken from. The driver's frames are equally
        // long, so the mean and the worst are the same.
        game.Frames(20);
        Assert.Equal("30 fps, 33.3 ms mean, 33.3 ms worst", panel.frameFigures);
        Assert.EndsWith(" objects", panel.objectFigure);
        // Every line keeps inside the panel, and the panel inside the window.
        ImmediateGui gui = game.world.ui.gui;
        Rect box = Assert.Single(gui.items, i => i.kind == GuiItemKind.Box && i.text == DebugPanel.Title).rect;
        Assert.True(box.x >= 0f && box.xMax <= game.world.screen.width);
        // Takes in every label of the pass, so a label drawn elsewhere by another client would
        // fail here too.
        foreach (GuiItem line in gui.items.Where(i => i.kind == GuiItemKind.Label))
        {
            Assert.True(line.rect.x >= box.x && line.rect.xMax <= box.xMax && line.rect.y >= box.y && line.rect.yMax <= box.yMax, $"'{line.text}' leaves the panel");
            // Estimates the text's width as its length times a fixed CharWidth, so no font has to
            // be measured.
            Assert.True(line.text.Length * DebugPanel.CharWidth <= line.rect.width, $"'{line.text}' is wider than its line");
        }
    }
}
