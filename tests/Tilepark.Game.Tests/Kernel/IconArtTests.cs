/*
 * Checks that the sprite names the game uses lead to pictures, and that those pictures are well
 * formed. Names come from two sources: the canvases of scenes that are really loaded, and the
 * embedded XML lists of build buttons. Each name is looked up with TryGetIcon in a resource store.
 * The remaining tests fill a store from IconArt alone, to compare cards with one another and to
 * measure every mark through Extent, Min and Max.
 */
using System.Xml.Linq;
using Tilepark.Engine;
using Tilepark.Game.City;
using Tilepark.Game.Kernel;
using Tilepark.Game.Scenes;

namespace Tilepark.Game.Tests.Kernel;

/// <summary>Every sprite name the game shows is drawn by the icon art, or is knowingly a plain panel.</summary>
public class IconArtTests
{
    [Theory]
    [InlineData(MenuScene.Name)]
    [InlineData("scene1")]
    [InlineData(BuildPanels.PreviewScene)]
    public void Every_sprite_name_a_scene_builds_has_a_picture(string scene)
    {
        var f = new GameFixture();
        GameSetup.Register(f.world);
        // The scenes must be registered before one can be loaded, and a few steps then run so that
        // sprites made after loading are counted too.
        f.world.LoadSceneNow(scene);
        f.Steps(3);

        string[] names = f.world.FindObjectsOfType<Canvas>()
            .SelectMany(c => c.gameObject.GetComponentsInChildren<Sprite>(includeInactive: true))
            .Select(s => s.spriteName)
            .Where(n => !string.IsNullOrEmpty(n)) // the plain panels: backgrounds, cards, badges
            .Distinct()
            .ToArray();

        // Assert.All passes on an empty list, so without this line a scene that built no sprites
        // would look correct.
        Assert.NotEmpty(names);
        Assert.All(names, n => Assert.True(f.world.resources.TryGetIcon(n, out _), $"No picture for sprite '{n}'."));
    }

    [Theory]
    [InlineData("buildingButtons.xml")]
    [InlineData("decorationButtons.xml")]
    public void Every_build_button_has_a_card_picture_for_its_kind(string list)
    {
        // No world is needed here: Templates.Register alone must supply the card pictures.
        var resources = new ResourceStore();
        Templates.Register(resources);
        using Stream stream = typeof(GameSetup).Assembly.GetManifestResourceStream(list)
            ?? throw new InvalidOperationException($"The game carries no embedded {list}.");
        XElement[] buttons = XDocument.Load(stream).Descendants("Button").ToArray();

        Assert.NotEmpty(buttons);
        foreach (XElement b in buttons)
        {
            string name = (string)b.Attribute("spritename")!;
            Assert.True(resources.TryGetIcon(name, out IconDrawing? card), $"No card picture for '{name}'.");
            // Cards draw over their own coloured panel; a HUD icon there would lose the card's colour.
            Assert.True(card.overPanel, name);
        }
    }

    [Fact]
    public void Cards_of_different_kinds_look_different()
    {
        var resources = new ResourceStore();
        IconArt.Register(resources);
        // A missing card throws instead of giving null, so a gap in the art cannot pass as one
        // more distinct kind.
        IconDrawing Card(int index) => resources.TryGetIcon(IconArt.CardSpriteName(index), out IconDrawing? d) ? d : throw new KeyNotFoundException();

        // A shop, a ride, a house, a tree, a pine, the flower bed, the fountain, the statue, the balloon.
        IconDrawing[] kinds = [Card(0), Card(9), Card(21), Card(35), Card(36), Card(38), Card(41), Card(42), Card(43)];
        Assert.Equal(kinds.Length, kinds.Distinct().Count());
        // The opposite case: indexes 9 and 20 must share one drawing object, not merely look
        // alike.
        Assert.Same(Card(9), Card(20));
    }

    [Fact]
    public void Marks_stay_inside_the_unit_square()
    {
        var resources = new ResourceStore();
        IconArt.Register(resources);
        foreach (string name in resources.iconNames)
        {
            resources.TryGetIcon(name, out IconDrawing? d);
            foreach (IconMark m in d!.marks.ToArray())
            {
                (float lo, float hi) = Extent(m);
                // The small tolerance allows for float rounding at the edges. One pair of bounds
                // serves both axes because the square runs from 0 to 1 on each.
                Assert.True(lo >= -1e-4f && hi <= 1f + 1e-4f, $"'{name}': a {m.shape} reaches {lo}..{hi}.");
            }
        }
    }

    /// <summary>The smallest and largest coordinate a mark covers, on either axis.</summary>
    private static (float lo, float hi) Extent(IconMark m) => m.shape switch
    {
        IconShape.FilledCircle or IconShape.Star => (MathF.Min(m.a.X, m.a.Y) - m.size, MathF.Max(m.a.X, m.a.Y) + m.size),
        IconShape.CircleOutline => (MathF.Min(m.a.X, m.a.Y) - m.size - m.size2 / 2f, MathF.Max(m.a.X, m.a.Y) + m.size + m.size2 / 2f),
        IconShape.Rectangle or IconShape.RoundedRectangle or IconShape.RoundedRectangleOutline =>
            (MathF.Min(m.a.X, m.a.Y), MathF.Max(m.a.X + m.b.X, m.a.Y + m.b.Y)),
        IconShape.Triangle => (Min(m.a, m.b, m.c), Max(m.a, m.b, m.c)),
        _ => (Min(m.a, m.b, m.a), Max(m.a, m.b, m.a)),
    };

    /// <summary>
    /// Takes the smallest coordinate of all the points, with x and y mixed: (0.2, 0.7) and (0.5,
    /// 0.1) give 0.1.
    /// </summary>
    private static float Min(params System.Numerics.Vector2[] p) => p.Min(v => MathF.Min(v.X, v.Y));

    /// <summary>
    /// The counterpart for the upper bound: the same two points give 0.7.
    /// </summary>
    private static float Max(params System.Numerics.Vector2[] p) => p.Max(v => MathF.Max(v.X, v.Y));
}
