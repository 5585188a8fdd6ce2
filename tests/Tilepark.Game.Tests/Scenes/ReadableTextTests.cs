using Tilepark.Engine;

namespace Tilepark.Game.Tests.Scenes;

/// <summary>Every text a scene can show stays readable in the smallest window, at every UI scale.</summary>
public class ReadableTextTests
{
    /// <summary>The smallest line height, in screen pixels, of any text in a 640x360 window.</summary>
    private const float SmallestPixels = 9f;

    [Theory]
    [InlineData("scene1")]
    [InlineData("summer")]
    [InlineData("main")]
    [InlineData("start")]
    [InlineData("start-parks-demo")]
    public void Every_label_of_every_panel_shown_or_hidden_is_at_least_nine_pixels_at_640x360(string scene)
    {
        using GameDriver game = new GameDriver().Open(scene);
        game.world.screen.Resize(640, 360);
        foreach (float scale in new[] { UISystem.MinUserScale, 1f, 1.5f, UISystem.MaxUserScale })
        {
            game.world.ui.userScale = scale;
            game.Frames(1);
            // Hidden panels count too: each is a click away and fills its labels when it opens.
            Label[] labels = game.world.objects.Where(o => o.transform.parent == null)
                .SelectMany(o => o.GetComponentsInChildren<Label>(includeInactive: true)).ToArray();
            Assert.NotEmpty(labels);
            Assert.All(labels, l => Assert.True(l.fontSize * l.scale >= SmallestPixels,
                $"{l.name} ('{l.text}') under {l.transform.parent?.gameObject.name} is {l.fontSize * l.scale:F1} px at {scale}x"));
        }
        Assert.True(game.world.ui.gui.skin.TextSizeFor(360f) >= SmallestPixels);
    }
}
