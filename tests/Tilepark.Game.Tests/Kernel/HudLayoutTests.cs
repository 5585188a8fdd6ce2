/*
 * Measures the city's HUD and its panels in real layouts rather than by formula. Each test opens
 * the main scene, sets a UI scale or window size, runs a frame so that the layout settles, and
 * then reads screen rectangles. Pieces picks the widgets to compare for the overlap test, while
 * the other tests look up buttons and panels by name. Because scale and size change within one
 * game, the layout must also recover from the setting before.
 */
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tests.Kernel;

/// <summary>The city's HUD at every UI scale and window size a player can choose.</summary>
public class HudLayoutTests
{
    public static TheoryData<int, int> Windows => new()
    {
        { 640, 360 }, { 800, 600 }, { 1024, 768 }, { 1280, 720 }, { 1366, 768 }, { 1920, 1080 }, { 2560, 1080 }, { 640, 1000 }, { 2000, 360 },
    };

    private static readonly float[] Scales = { 0.75f, 0.9f, 1f, 1.25f, 1.5f, 1.75f, 2f };

    /// <summary>The HUD's pieces: the widgets straight under its canvas's objects that show something.</summary>
    private static Widget[] Pieces(GameDriver game)
    {
        Transform canvas = game.world.objects.Single(o => o.name == "HUD").transform;
        // A widget whose direct parent is also a widget is left out, since it lies on that parent
        // by design and would count as an overlap. Labels without text are left out because they
        // draw nothing.
        return canvas.gameObject.GetComponentsInChildren<Widget>()
            .Where(w => w.isVisible && w is not Label { text.Length: 0 })
            .Where(w => w.transform.parent?.gameObject.GetComponent<Widget>() == null)
            .ToArray();
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void No_two_pieces_overlap_and_each_lies_inside_the_window_at_every_scale(int width, int height)
    {
        using GameDriver game = new GameDriver().Open("scene1");
        // Switched on by hand so that its place in the layout is checked along with the rest.
        game.world.objects.Single(o => o.name == "BalloonButton").SetActive(true);
        var screen = new Rect(0f, 0f, width, height);
        foreach (float scale in Scales)
        {
            game.world.ui.userScale = scale;
            game.world.screen.Resize(width, height);
            game.Frames(1);
            Widget[] pieces = Pieces(game);
            // These two lookups keep the loops below from passing on an empty or half-built HUD.
            Assert.Contains(pieces, p => p.name == "RoadButton");
            Assert.Contains(pieces, p => p.name == "DecorateButton");
            foreach (Widget p in pieces)
            {
                Rect r = p.screenRect;
                Assert.True(r.x >= screen.x && r.y >= screen.y && r.xMax <= screen.xMax + 0.01f && r.yMax <= screen.yMax + 0.01f,
                    $"{p.name} at {r} leaves the {width}x{height} window at {scale}x");
            }
            for (int i = 0; i < pieces.Length; i++)
            {
                // Starting at i + 1 compares each pair once and never a piece with itself.
                for (int j = i + 1; j < pieces.Length; j++)
                {
                    Rect a = pieces[i].screenRect, b = pieces[j].screenRect;
                    // Rectangles overlap only when they do so on both axes. The 0.01 lets
                    // neighbours touch: one ending at 100 and one starting at 100 fail the test
                    // 100 < 99.99 and so do not overlap.
                    bool overlap = a.x < b.xMax - 0.01f && b.x < a.xMax - 0.01f && a.y < b.yMax - 0.01f && b.y < a.yMax - 0.01f;
                    Assert.False(overlap, $"{pieces[i].name} {a} meets {pieces[j].name} {b} in {width}x{height} at {scale}x");
                }
            }
        }
    }

    [Fact]
    public void The_bottom_row_keeps_one_row_at_the_reference_size_and_wraps_its_building_group_when_the_scale_grows()
    {
        using GameDriver game = new GameDriver().Open("scene1");
        game.world.screen.Resize(1280, 720);
        game.Frames(1);
        HudLayout layout = game.Get<HudLayout>();
        Assert.Equal(1, layout.rows);
        float menuY = game.Button("MenuButton").screenRect.y;
        // Equal y values show that the building group shares the row of the menu button.
        Assert.Equal(menuY, game.Button("RoadButton").screenRect.y);

        game.world.ui.userScale = 1.5f;
        game.Frames(1);
        Assert.Equal(2, layout.rows);
        // The group stays together: all three building buttons move up, the city's stay below.
        float buildY = game.Button("BuildButton").screenRect.y;
        // Screen y grows upwards, so the building row must start above the top edge of the city's
        // row.
        Assert.True(buildY > game.Button("CollectButton").screenRect.yMax);
        Assert.Equal(buildY, game.Button("RoadButton").screenRect.y);
        // The wrapped group starts at the same left edge as the row below it.
        Assert.Equal(game.Button("MenuButton").screenRect.x, game.Button("BuildButton").screenRect.x);

        // Going back to scale 1 shows that wrapping is worked out afresh and does not stick.
        game.world.ui.userScale = 1f;
        game.Frames(1);
        Assert.Equal(1, layout.rows);
    }

    [Theory]
    [InlineData("BuildButton", "BuildingsPanel")]
    [InlineData("DecorateButton", "DecorationsPanel")]
    [InlineData("TasksButton", "TasksPanel")]
    public void A_panel_drawn_for_the_reference_size_keeps_every_card_and_row_inside_itself_and_the_window(string opener, string panelName)
    {
        using GameDriver game = new GameDriver().Open("scene1");
        // The panel is opened once and stays open through every size and scale below, so an open
        // panel has to follow the changes.
        game.Click(opener);
        GameObject panel = game.world.objects.Single(o => o.name == panelName);
        Assert.True(panel.activeSelf);
        foreach ((int width, int height) in new[] { (1280, 720), (640, 360), (1920, 1080) })
        {
            foreach (float scale in Scales)
            {
                game.world.ui.userScale = scale;
                game.world.screen.Resize(width, height);
                game.Frames(1);
                Rect body = panel.GetComponent<Sprite>()!.screenRect;
                Assert.True(body.x >= 0f && body.y >= 0f && body.xMax <= width + 0.01f && body.yMax <= height + 0.01f,
                    $"{panelName} {body} leaves {width}x{height} at {scale}x");
                // Hidden controls are skipped, so only cards and buttons that are showing have to
                // fit inside the body.
                foreach (Selectable w in panel.GetComponentsInChildren<Selectable>().Where(w => w.isVisible))
                {
                    Rect r = w.screenRect;
                    Assert.True(r.x >= body.x - 0.01f && r.xMax <= body.xMax + 0.01f && r.y >= body.y - 0.01f && r.yMax <= body.yMax + 0.01f,
                        $"{w.name} {r} leaves {panelName} {body} in {width}x{height} at {scale}x");
                }
            }
        }
    }
}
