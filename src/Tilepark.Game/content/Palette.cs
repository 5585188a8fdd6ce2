/*
 * Names the fixed colours that templates draw with, grouped by use. The fields are set once, when
 * the class is initialised, and cannot be reassigned, so an edit here reaches every place that
 * reads the field. Most are opaque and parsed from hex text; the see-through ones use the
 * constructor whose fourth value is the opacity. CityScene has its own ground, sea and sky
 * colours, which do not follow changes made here.
 */
using Tilepark.Engine;

namespace Tilepark.Game.Content;

/// <summary>
/// The park's colours in one place, so every template draws from the same cheerful set:
/// pastel roofs, warm walls, fresh greens and quiet greys for the roads.
/// </summary>
internal static class Palette
{
    // Footprint overlay shown in edit mode: see-through, flat, never shaded.
    public static readonly Color Footprint = new(0.55f, 0.95f, 0.55f, 0.35f);

    // Walls: warm and light, because the fronts face away from the sun and read darker.
    public static readonly Color Cream = Color.FromHex("#FFF1D6");
    public static readonly Color Butter = Color.FromHex("#FFE08A");
    public static readonly Color Peach = Color.FromHex("#FFC9A3");
    public static readonly Color Apricot = Color.FromHex("#F9A66C");
    public static readonly Color Brick = Color.FromHex("#C8674A");
    /// <summary>
    /// Separate from CityScene.Sand, which colours the beach and has a slightly different value.
    /// </summary>
    public static readonly Color Sand = Color.FromHex("#E9D3A8");
    public static readonly Color Stone = Color.FromHex("#C9C3BA");
    /// <summary>
    /// A little warmer and darker than White, so white trim still shows on such a wall.
    /// </summary>
    public static readonly Color WhiteWall = Color.FromHex("#F7F4EE");
    public static readonly Color SkyWall = Color.FromHex("#BFE3F5");
    public static readonly Color MintWall = Color.FromHex("#C6EBD3");
    public static readonly Color LilacWall = Color.FromHex("#DCCBF0");

    // Roofs and awnings: pastel and saturated enough to tell buildings apart from above.
    public static readonly Color RoofRed = Color.FromHex("#E4574B");
    /// <summary>
    /// Lighter than RoofRed, with more green and blue in it, so the two stay distinct side by side.
    /// </summary>
    public static readonly Color RoofCoral = Color.FromHex("#F47C6A");
    public static readonly Color RoofPink = Color.FromHex("#F39BBE");
    public static readonly Color RoofBlue = Color.FromHex("#5B9BD5");
    public static readonly Color RoofTeal = Color.FromHex("#3FB8AF");
    public static readonly Color RoofMint = Color.FromHex("#7ED6A5");
    public static readonly Color RoofLilac = Color.FromHex("#A88BE0");
    public static readonly Color RoofSlate = Color.FromHex("#6D7B8D");
    public static readonly Color RoofBrown = Color.FromHex("#9A6A4A");
    public static readonly Color RoofOrange = Color.FromHex("#F5A142");
    public static readonly Color Thatch = Color.FromHex("#D9B56C");

    // Trim and details.
    public static readonly Color Wood = Color.FromHex("#A9744F");
    /// <summary>
    /// A darker partner to Wood, for parts that must stand out against it.
    /// </summary>
    public static readonly Color DarkWood = Color.FromHex("#6E4A33");
    public static readonly Color Door = Color.FromHex("#7A4B34");
    public static readonly Color Window = Color.FromHex("#8ED1F2");
    /// <summary>
    /// Pale yellow against the light blue of Window, so the two read as different at a glance.
    /// </summary>
    public static readonly Color WindowLit = Color.FromHex("#FFE9A0");
    public static readonly Color Metal = Color.FromHex("#B8C2CC");
    public static readonly Color DarkMetal = Color.FromHex("#5F6B78");
    public static readonly Color White = Color.FromHex("#FFFFFF");
    /// <summary>
    /// A very dark grey with a touch of blue (46, 46, 54), not pure black.
    /// </summary>
    public static readonly Color Black = Color.FromHex("#2E2E36");
    public static readonly Color Gold = Color.FromHex("#FFC928");
    /// <summary>
    /// Darker than Gold, so an edge in this colour remains visible around a gold face.
    /// </summary>
    public static readonly Color GoldRim = Color.FromHex("#E3A310");

    // Fun colours for rides, cars and signs.
    public static readonly Color Red = Color.FromHex("#EF4B4B");
    /// <summary>
    /// Stronger than RoofOrange; the menu's buttons use Ui.Orange, which is a separate field.
    /// </summary>
    public static readonly Color Orange = Color.FromHex("#FF9F1C");
    public static readonly Color Yellow = Color.FromHex("#FFD93D");
    public static readonly Color Green = Color.FromHex("#6BCB77");
    public static readonly Color Blue = Color.FromHex("#4D96FF");
    public static readonly Color Purple = Color.FromHex("#9B5DE5");
    public static readonly Color Pink = Color.FromHex("#F15BB5");
    public static readonly Color Cyan = Color.FromHex("#00BBF9");
    public static readonly Color Night = Color.FromHex("#4B3F72");

    // Nature.
    public static readonly Color Leaf = Color.FromHex("#4CAF50");
    /// <summary>
    /// LeafLight, Leaf and LeafDark run from light to dark; keep that order when changing one, or
    /// foliage that mixes them loses its shading.
    /// </summary>
    public static readonly Color LeafLight = Color.FromHex("#8BD46E");
    public static readonly Color LeafDark = Color.FromHex("#2E7D4F");
    public static readonly Color Pine = Color.FromHex("#2F7A55");
    public static readonly Color Palm = Color.FromHex("#5DBB63");
    public static readonly Color Trunk = Color.FromHex("#8B5A3C");
    public static readonly Color Birch = Color.FromHex("#F2EFE6");
    public static readonly Color Snow = Color.FromHex("#F4FAFF");
    public static readonly Color Soil = Color.FromHex("#7B5238");
    /// <summary>
    /// Close to CityScene.Grass but not equal: (124, 201, 90) against (124, 198, 83). Changing one
    /// leaves the other as it is.
    /// </summary>
    public static readonly Color Lawn = Color.FromHex("#7CC95A");
    public static readonly Color Water = Color.FromHex("#4FB3E8");
    /// <summary>
    /// Opacity 0.75 lets a quarter of what lies behind show through, unlike the opaque Water.
    /// </summary>
    public static readonly Color WaterLight = new(0.75f, 0.92f, 1f, 0.75f);

    // Roads.
    public static readonly Color Asphalt = Color.FromHex("#55595F");
    /// <summary>
    /// Much lighter than Asphalt, which makes the road's edge readable from above.
    /// </summary>
    public static readonly Color Kerb = Color.FromHex("#C7C9CC");
    /// <summary>
    /// Slightly below full white (244 of 255 in each channel), yet in strong contrast to Asphalt.
    /// </summary>
    public static readonly Color Marking = Color.FromHex("#F4F4F4");
}
