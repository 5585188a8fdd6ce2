/*
 * Builds vector drawings from circles, lines, rectangles and triangles in static fields, then
 * hands them to a resource store under string names. Within a drawing the marks are listed back to
 * front, so their order decides what covers what. RoadStrip and DotsAround compute the marks that
 * several pictures share, and Card wraps marks for pictures that lie over a panel. Register is the
 * way out: it adds the HUD icons by name and expands CardsByIndex into one name per catalogue
 * index. Static fields initialise in textual order, so CardsByIndex has to stay below the cards it
 * reads, or it would capture unset values.
 */
using System.Globalization;
using System.Numerics;
using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>
/// The game's sprite pictures, as marks in a unit square (y up), so the game ships no image
/// files and the host draws them without knowing their names. Marks that follow the sprite's
/// tint let one picture serve several HUD colours.
/// </summary>
/// <remarks>
/// Sprite names that stay plain panels on purpose: the empty name (every panel, card and
/// badge background). A card picture named after a building it has no drawing for shows the
/// card's plain colour.
/// </remarks>
public static class IconArt
{
    private static Vector2 P(float x, float y) => new(x, y);

    /// <summary>A stretch of road seen from above: asphalt with three centre dashes.</summary>
    private static IconMark[] RoadStrip(Vector2 min, Vector2 size)
    {
        // The dash is sized in fractions of the strip, so it scales with it: a strip 0.6 by 0.9
        // gets dashes 0.08 wide and 0.18 tall.
        var dash = new Vector2(size.X * 0.4f / 3f, size.Y * 0.2f);
        // Half of the leftover width goes on each side. With min.X 0.2, width 0.6 and dash 0.08, x
        // is 0.46, so the dash runs to 0.54 and is centred on 0.5.
        float x = min.X + (size.X - dash.X) / 2f;
        // Asphalt comes first so the dashes show on top of it. As fractions of the height the
        // dashes cover 0.745 to 0.945, 0.41 to 0.61 and 0.078 to 0.278, which leaves nearly equal
        // gaps of about 0.13.
        return
        [
            IconMark.Rect(min, size, Palette.Asphalt),
            IconMark.Rect(P(x, min.Y + size.Y * 0.745f), dash, Palette.Marking),
            IconMark.Rect(P(x, min.Y + size.Y * 0.41f), dash, Palette.Marking),
            IconMark.Rect(P(x, min.Y + size.Y * 0.078f), dash, Palette.Marking),
        ];
    }

    /// <summary>Dots evenly round a centre, the first straight above it, one for each paint.</summary>
    private static IconMark[] DotsAround(Vector2 centre, float radius, float dotRadius, params IconPaint[] paints)
    {
        // The number of paints sets both the count and the spacing; with no paints the loop is
        // skipped and the result is an empty array.
        var dots = new IconMark[paints.Length];
        for (int i = 0; i < dots.Length; i++)
        {
            // Starts at a quarter turn, straight up, and subtracts, so the dots run clockwise with
            // y up. Four paints land at 90, 0, -90 and -180 degrees: top, right, bottom, left. The
            // 2f keeps the division in floating point.
            float angle = MathF.PI / 2f - i * 2f * MathF.PI / dots.Length;
            // For centre (0.5, 0.55) and radius 0.27, the first dot sits at (0.5, 0.82) and, with
            // four paints, the second at (0.77, 0.55).
            dots[i] = IconMark.Circle(centre + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle)), dotRadius, paints[i]);
        }
        return dots;
    }

    // ---------------------------------------------------------------- HUD and panel icons

    public static readonly IconDrawing Coin = new(
        IconMark.Circle(P(0.5f, 0.5f), 0.48f, Palette.GoldRim),
        IconMark.Circle(P(0.5f, 0.5f), 0.40f, Palette.Gold),
        IconMark.CircleOutline(P(0.5f, 0.5f), 0.28f, 0.03f, Palette.GoldRim));

    /// <summary>An eye: the inside view.</summary>
    public static readonly IconDrawing Eye = new(
        IconMark.Circle(P(0.5f, 0.5f), 0.44f, Palette.White),
        IconMark.CircleOutline(P(0.5f, 0.5f), 0.44f, 0.05f, IconPaint.Tint),
        IconMark.Circle(P(0.5f, 0.5f), 0.22f, IconPaint.Tint),
        IconMark.Circle(P(0.5f, 0.5f), 0.1f, Palette.Ink),
        IconMark.Circle(P(0.58f, 0.58f), 0.05f, Palette.White));

    /// <summary>A hot-air balloon: envelope, ropes and basket.</summary>
    public static readonly IconDrawing Balloon = new(
        IconMark.Circle(P(0.5f, 0.62f), 0.34f, Palette.Red),
        IconMark.Triangle(P(0.2f, 0.52f), P(0.8f, 0.52f), P(0.5f, 0.2f), Palette.Red),
        IconMark.Rect(P(0.44f, 0.28f), P(0.12f, 0.7f), Palette.Yellow),
        IconMark.Line(P(0.38f, 0.26f), P(0.42f, 0.14f), 0.03f, Palette.DarkWood),
        IconMark.Line(P(0.62f, 0.26f), P(0.58f, 0.14f), 0.03f, Palette.DarkWood),
        IconMark.RoundedRect(P(0.38f, 0.02f), P(0.24f, 0.14f), 0.3f, Palette.Wood));

    /// <summary>
    /// Painted in a fixed gold rather than the tint paint, and the HUD asks for it with white.
    /// </summary>
    public static readonly IconDrawing Star = new(
        IconMark.Star(P(0.5f, 0.5f), 0.5f, 0.22f, Palette.Gold));

    /// <summary>
    /// Both marks take the tint, so the caller picks the colour. The body ends at y 0.48 and the
    /// head starts at 0.52, and that gap keeps them apart in a single colour.
    /// </summary>
    public static readonly IconDrawing People = new(
        IconMark.Circle(P(0.5f, 0.7f), 0.18f, IconPaint.Tint),
        IconMark.RoundedRect(P(0.2f, 0.1f), P(0.6f, 0.38f), 0.8f, IconPaint.Tint));

    /// <summary>
    /// The case reaches y 0.70 and the handle starts at 0.66; the overlap joins them into one
    /// shape.
    /// </summary>
    public static readonly IconDrawing Work = new(
        IconMark.RoundedRect(P(0.12f, 0.18f), P(0.76f, 0.52f), 0.25f, IconPaint.Tint),
        IconMark.RoundedRectOutline(P(0.35f, 0.66f), P(0.3f, 0.2f), 0.4f, 0.07f, IconPaint.Tint));

    /// <summary>
    /// The white face of radius 0.36 covers the tinted disc of 0.45, so only a rim 0.09 wide shows
    /// the tint. The hands point up and right, the upward one longer: three o'clock.
    /// </summary>
    public static readonly IconDrawing Clock = new(
        IconMark.Circle(P(0.5f, 0.5f), 0.45f, IconPaint.Tint),
        IconMark.Circle(P(0.5f, 0.5f), 0.36f, Palette.White),
        IconMark.Line(P(0.5f, 0.5f), P(0.5f, 0.78f), 0.08f, Palette.Ink),
        IconMark.Line(P(0.5f, 0.5f), P(0.7f, 0.5f), 0.08f, Palette.Ink));

    /// <summary>
    /// Walls end at y 0.1 + 0.45 = 0.55, exactly the roof's base, so move both together. Only the
    /// walls follow the tint.
    /// </summary>
    public static readonly IconDrawing House = new(
        IconMark.Triangle(P(0.5f, 0.95f), P(0.05f, 0.55f), P(0.95f, 0.55f), Palette.RoofRed),
        IconMark.Rect(P(0.18f, 0.1f), P(0.64f, 0.45f), IconPaint.Tint));

    public static readonly IconDrawing Road = new(RoadStrip(P(0.2f, 0.05f), P(0.6f, 0.9f)));

    /// <summary>
    /// The crown reaches down to y 0.24 and is drawn last, hiding the trunk's top end at 0.40.
    /// </summary>
    public static readonly IconDrawing Tree = new(
        IconMark.Rect(P(0.43f, 0.05f), P(0.14f, 0.35f), Palette.Trunk),
        IconMark.Circle(P(0.5f, 0.58f), 0.34f, Palette.Leaf));

    /// <summary>
    /// The shackle goes first so that the body, whose top is at y 0.60, covers its lower part.
    /// </summary>
    public static readonly IconDrawing Lock = new(
        IconMark.RoundedRectOutline(P(0.28f, 0.47f), P(0.44f, 0.45f), 0.9f, 0.09f, Palette.Ink),
        IconMark.RoundedRect(P(0.16f, 0.08f), P(0.68f, 0.52f), 0.25f, Palette.Gold));

    /// <summary>A clipboard with a ticked line and a plain one: the task list.</summary>
    public static readonly IconDrawing TaskList = new(
        IconMark.RoundedRect(P(0.16f, 0.04f), P(0.68f, 0.84f), 0.2f, IconPaint.Tint),
        IconMark.RoundedRect(P(0.24f, 0.12f), P(0.52f, 0.66f), 0.1f, Palette.White),
        IconMark.RoundedRect(P(0.34f, 0.78f), P(0.32f, 0.16f), 0.5f, Palette.DarkWood),
        IconMark.Line(P(0.31f, 0.56f), P(0.41f, 0.46f), 0.07f, Palette.ButtonGreen),
        IconMark.Line(P(0.41f, 0.46f), P(0.66f, 0.7f), 0.07f, Palette.ButtonGreen),
        IconMark.Line(P(0.32f, 0.28f), P(0.68f, 0.28f), 0.06f, Palette.SoftInk));

    // ---------------------------------------------------------------- catalogue card pictures
    // Drawn over the card's own coloured panel, kept inside the middle of the square so the
    // card's corners (ground marks, coin) stay clear.

    private static IconDrawing Card(params IconMark[] marks) => new(overPanel: true, marks);

    // A stall: counter and posts under a striped awning, so it never reads as a house.
    public static readonly IconDrawing ShopCard = Card(
        IconMark.Rect(P(0.24f, 0.14f), P(0.52f, 0.22f), Palette.Cream),
        IconMark.Rect(P(0.24f, 0.34f), P(0.52f, 0.04f), Palette.Wood),
        IconMark.Line(P(0.27f, 0.36f), P(0.27f, 0.62f), 0.04f, Palette.Wood),
        IconMark.Line(P(0.73f, 0.36f), P(0.73f, 0.62f), 0.04f, Palette.Wood),
        IconMark.Rect(P(0.18f, 0.62f), P(0.16f, 0.2f), Palette.RoofRed),
        IconMark.Rect(P(0.34f, 0.62f), P(0.16f, 0.2f), Palette.White),
        IconMark.Rect(P(0.5f, 0.62f), P(0.16f, 0.2f), Palette.RoofRed),
        IconMark.Rect(P(0.66f, 0.62f), P(0.16f, 0.2f), Palette.White),
        IconMark.Circle(P(0.4f, 0.44f), 0.06f, Palette.Butter),
        IconMark.Circle(P(0.58f, 0.44f), 0.06f, Palette.RoofPink));

    /// <summary>
    /// The spread merges the computed dots into the mark list. They share the rim's centre and its
    /// 0.27 radius, so change these in both places to keep the cabins on the wheel.
    /// </summary>
    public static readonly IconDrawing RideCard = Card([
        IconMark.Line(P(0.5f, 0.55f), P(0.3f, 0.12f), 0.05f, Palette.DarkMetal),
        IconMark.Line(P(0.5f, 0.55f), P(0.7f, 0.12f), 0.05f, Palette.DarkMetal),
        IconMark.CircleOutline(P(0.5f, 0.55f), 0.27f, 0.05f, Palette.RoofBlue),
        IconMark.Line(P(0.31f, 0.55f), P(0.69f, 0.55f), 0.03f, Palette.Metal),
        IconMark.Line(P(0.5f, 0.36f), P(0.5f, 0.74f), 0.03f, Palette.Metal),
        IconMark.Circle(P(0.5f, 0.55f), 0.05f, Palette.Gold),
        .. DotsAround(P(0.5f, 0.55f), 0.27f, 0.07f, Palette.Red, Palette.Yellow, Palette.Green, Palette.Purple)]);

    public static readonly IconDrawing HouseCard = Card(
        IconMark.Rect(P(0.26f, 0.14f), P(0.48f, 0.38f), Palette.Cream),
        IconMark.Triangle(P(0.18f, 0.52f), P(0.82f, 0.52f), P(0.5f, 0.84f), Palette.RoofRed),
        IconMark.Rect(P(0.45f, 0.14f), P(0.12f, 0.2f), Palette.Door),
        IconMark.Rect(P(0.31f, 0.3f), P(0.1f, 0.1f), Palette.Window),
        IconMark.Rect(P(0.6f, 0.3f), P(0.1f, 0.1f), Palette.Window));

    public static readonly IconDrawing TreeCard = Card(
        IconMark.Rect(P(0.45f, 0.12f), P(0.1f, 0.26f), Palette.Trunk),
        IconMark.Circle(P(0.5f, 0.55f), 0.26f, Palette.Leaf));

    /// <summary>
    /// The black bar must follow the trunk, since it lies wholly inside it.
    /// </summary>
    public static readonly IconDrawing BirchCard = Card(
        IconMark.Rect(P(0.45f, 0.12f), P(0.1f, 0.3f), Palette.Birch),
        IconMark.Rect(P(0.45f, 0.22f), P(0.06f, 0.03f), Palette.Black),
        IconMark.Circle(P(0.5f, 0.58f), 0.24f, Palette.LeafLight));

    /// <summary>
    /// The upper tier starts at y 0.5, below the lower tier's tip at 0.62, so the two read as one
    /// tree.
    /// </summary>
    public static readonly IconDrawing PineCard = Card(
        IconMark.Rect(P(0.45f, 0.12f), P(0.1f, 0.14f), Palette.Trunk),
        IconMark.Triangle(P(0.24f, 0.26f), P(0.76f, 0.26f), P(0.5f, 0.62f), Palette.Pine),
        IconMark.Triangle(P(0.3f, 0.5f), P(0.7f, 0.5f), P(0.5f, 0.86f), Palette.Pine));

    /// <summary>
    /// All four fronds start where the trunk ends, at (0.54, 0.64); moving the trunk's top means
    /// moving each of them.
    /// </summary>
    public static readonly IconDrawing PalmCard = Card(
        IconMark.Line(P(0.46f, 0.12f), P(0.54f, 0.64f), 0.07f, Palette.Trunk),
        IconMark.Line(P(0.54f, 0.64f), P(0.24f, 0.54f), 0.08f, Palette.Palm),
        IconMark.Line(P(0.54f, 0.64f), P(0.82f, 0.52f), 0.08f, Palette.Palm),
        IconMark.Line(P(0.54f, 0.64f), P(0.4f, 0.84f), 0.08f, Palette.Palm),
        IconMark.Line(P(0.54f, 0.64f), P(0.72f, 0.84f), 0.08f, Palette.Palm));

    /// <summary>
    /// Five petals stand 72 degrees apart. They stop 0.05 short of the centre, and the yellow heart
    /// of radius 0.08, drawn last, covers that hole.
    /// </summary>
    public static readonly IconDrawing FlowerCard = Card([
        IconMark.Line(P(0.5f, 0.14f), P(0.5f, 0.5f), 0.05f, Palette.LeafDark),
        .. DotsAround(P(0.5f, 0.6f), 0.15f, 0.1f, Palette.Pink, Palette.Pink, Palette.Pink, Palette.Pink, Palette.Pink),
        IconMark.Circle(P(0.5f, 0.6f), 0.08f, Palette.Yellow)]);

    public static readonly IconDrawing BenchCard = Card(
        IconMark.Line(P(0.26f, 0.16f), P(0.26f, 0.4f), 0.05f, Palette.DarkMetal),
        IconMark.Line(P(0.74f, 0.16f), P(0.74f, 0.4f), 0.05f, Palette.DarkMetal),
        IconMark.Rect(P(0.18f, 0.38f), P(0.64f, 0.08f), Palette.Wood),
        IconMark.Rect(P(0.18f, 0.52f), P(0.64f, 0.07f), Palette.Wood),
        IconMark.Rect(P(0.18f, 0.64f), P(0.64f, 0.07f), Palette.Wood));

    public static readonly IconDrawing LampCard = Card(
        IconMark.Rect(P(0.4f, 0.12f), P(0.2f, 0.06f), Palette.LampGreen),
        IconMark.Line(P(0.5f, 0.16f), P(0.5f, 0.7f), 0.05f, Palette.LampGreen),
        IconMark.Circle(P(0.5f, 0.74f), 0.1f, Palette.WindowLit));

    /// <summary>
    /// The basin follows the jet to hide its foot, and the water strip comes last to show on the
    /// basin.
    /// </summary>
    public static readonly IconDrawing FountainCard = Card(
        IconMark.Line(P(0.5f, 0.3f), P(0.5f, 0.66f), 0.06f, Palette.Water),
        IconMark.Circle(P(0.5f, 0.7f), 0.09f, Palette.Water),
        IconMark.Circle(P(0.36f, 0.56f), 0.05f, Palette.Water),
        IconMark.Circle(P(0.64f, 0.56f), 0.05f, Palette.Water),
        IconMark.RoundedRect(P(0.18f, 0.14f), P(0.64f, 0.2f), 0.5f, Palette.Stone),
        IconMark.Rect(P(0.24f, 0.28f), P(0.52f, 0.04f), Palette.Water));

    public static readonly IconDrawing StatueCard = Card(
        IconMark.Rect(P(0.3f, 0.12f), P(0.4f, 0.16f), Palette.Stone),
        IconMark.RoundedRect(P(0.4f, 0.28f), P(0.2f, 0.34f), 0.5f, Palette.Patina),
        IconMark.Circle(P(0.5f, 0.7f), 0.09f, Palette.Patina),
        IconMark.Line(P(0.58f, 0.56f), P(0.72f, 0.76f), 0.05f, Palette.Patina));

    /// <summary>
    /// Ropes come first, so the envelope covers their upper ends and the basket their lower ones.
    /// </summary>
    public static readonly IconDrawing BalloonCard = Card(
        IconMark.Line(P(0.38f, 0.38f), P(0.44f, 0.2f), 0.02f, Palette.DarkWood),
        IconMark.Line(P(0.62f, 0.38f), P(0.56f, 0.2f), 0.02f, Palette.DarkWood),
        IconMark.Triangle(P(0.28f, 0.54f), P(0.72f, 0.54f), P(0.5f, 0.34f), Palette.Red),
        IconMark.Circle(P(0.5f, 0.6f), 0.24f, Palette.Red),
        IconMark.Rect(P(0.47f, 0.38f), P(0.06f, 0.42f), Palette.Yellow),
        IconMark.Rect(P(0.42f, 0.12f), P(0.16f, 0.1f), Palette.Wood));

    /// <summary>
    /// Reuses the road icon's strip, narrower here, so its dashes shrink to about 0.053 by 0.152.
    /// </summary>
    public static readonly IconDrawing RoadCard = Card(RoadStrip(P(0.3f, 0.12f), P(0.4f, 0.76f)));

    /// <summary>The card picture of each catalogue index, by ranges of the catalogue's index plan (Scenes/Templates.cs).</summary>
    private static readonly (int first, int last, IconDrawing card)[] CardsByIndex =
    {
        (0, 0, ShopCard),
        (1, 4, RoadCard),
        (5, 8, ShopCard),
        (9, 20, RideCard),
        (21, 34, HouseCard),
        (35, 35, TreeCard),
        (36, 36, PineCard),
        (37, 37, PalmCard),
        (38, 38, FlowerCard),
        (39, 39, BenchCard),
        (40, 40, LampCard),
        (41, 41, FountainCard),
        (42, 42, StatueCard),
        (43, 43, BalloonCard),
        (44, 44, BirchCard),
        (45, 45, PineCard),
        (46, 54, RideCard),
    };

    /// <summary>The sprite name the button lists give a catalogue index's card.</summary>
    public static string CardSpriteName(int index) => "b" + index.ToString(CultureInfo.InvariantCulture);

    public static void Register(ResourceStore resources)
    {
        // Rejects a null store before anything is added.
        ArgumentNullException.ThrowIfNull(resources);
        // These names are a contract with callers: the HUD asks for "coin", "star" and others by
        // the same strings, so rename both sides together.
        resources.AddIcon("coin", Coin);
        resources.AddIcon("star", Star);
        resources.AddIcon("eye", Eye);
        resources.AddIcon("balloon", Balloon);
        resources.AddIcon("people", People);
        resources.AddIcon("work", Work);
        resources.AddIcon("clock", Clock);
        resources.AddIcon("house", House);
        resources.AddIcon("road", Road);
        resources.AddIcon("tree", Tree);
        resources.AddIcon("lock", Lock);
        resources.AddIcon("task", TaskList);
        // The ranges run from 0 to 54 without gaps or overlaps, so each index gets exactly one
        // card. A new catalogue index needs a range here to get a picture.
        foreach ((int first, int last, IconDrawing card) in CardsByIndex)
        {
            // Both ends are included: (0, 0) adds one name and (46, 54) adds nine.
            for (int i = first; i <= last; i++)
            {
                // Indices of one range share a drawing under separate names, so "b9" to "b20" all
                // show RideCard.
                resources.AddIcon(CardSpriteName(i), card);
            }
        }
    }
}
