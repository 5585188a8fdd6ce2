using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>
/// The game's colours in one place, so templates, scenes, the UI and the icons draw from the
/// same cheerful set: pastel roofs, warm walls, fresh greens, quiet greys for the roads, and
/// deeper shades for buttons so their white captions read.
/// </summary>
public static class Palette
{
    // Footprint overlay shown in edit mode: see-through, flat, never shaded.
    public static readonly Color Footprint = new(0.55f, 0.95f, 0.55f, 0.35f);

    // Walls: warm and light, because the fronts face away from the sun and read darker.
    public static readonly Color Cream = Color.FromHex("#FFF1D6");
    public static readonly Color Butter = Color.FromHex("#FFE08A");
    public static readonly Color Peach = Color.FromHex("#FFC9A3");
    public static readonly Color Apricot = Color.FromHex("#F9A66C");
    public static readonly Color Brick = Color.FromHex("#C8674A");
    public static readonly Color Sand = Color.FromHex("#E9D3A8");
    public static readonly Color Stone = Color.FromHex("#C9C3BA");
    public static readonly Color WhiteWall = Color.FromHex("#F7F4EE");
    public static readonly Color SkyWall = Color.FromHex("#BFE3F5");
    public static readonly Color MintWall = Color.FromHex("#C6EBD3");
    public static readonly Color LilacWall = Color.FromHex("#DCCBF0");

    // Roofs and awnings: pastel and saturated enough to tell buildings apart from above.
    public static readonly Color RoofRed = Color.FromHex("#E4574B");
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
    public static readonly Color DarkWood = Color.FromHex("#6E4A33");
    public static readonly Color Door = Color.FromHex("#7A4B34");
    public static readonly Color Window = Color.FromHex("#8ED1F2");
    public static readonly Color WindowLit = Color.FromHex("#FFE9A0");
    public static readonly Color Metal = Color.FromHex("#B8C2CC");
    public static readonly Color DarkMetal = Color.FromHex("#5F6B78");
    public static readonly Color White = Color.FromHex("#FFFFFF");
    public static readonly Color Black = Color.FromHex("#2E2E36");
    public static readonly Color Gold = Color.FromHex("#FFC928");
    public static readonly Color GoldRim = Color.FromHex("#E3A310");
    public static readonly Color Steel = Color.FromHex("#8A8F99");
    public static readonly Color Patina = Color.FromHex("#5FA38F");
    public static readonly Color LampGreen = Color.FromHex("#2F4A44");
    public static readonly Color Toast = Color.FromHex("#E7A04E");

    // Fun colours for rides, cars and signs.
    public static readonly Color Red = Color.FromHex("#EF4B4B");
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
    public static readonly Color LeafLight = Color.FromHex("#8BD46E");
    public static readonly Color LeafDark = Color.FromHex("#2E7D4F");
    public static readonly Color Lime = Color.FromHex("#A8D65C");
    public static readonly Color Bush = Color.FromHex("#4FAE5A");
    public static readonly Color BushDark = Color.FromHex("#2F7D5B");
    public static readonly Color Pine = Color.FromHex("#2F7A55");
    public static readonly Color Palm = Color.FromHex("#5DBB63");
    public static readonly Color Trunk = Color.FromHex("#8B5A3C");
    public static readonly Color Birch = Color.FromHex("#F2EFE6");
    public static readonly Color Snow = Color.FromHex("#F4FAFF");
    public static readonly Color Soil = Color.FromHex("#7B5238");
    public static readonly Color Lawn = Color.FromHex("#7CC95A");
    public static readonly Color Water = Color.FromHex("#4FB3E8");
    public static readonly Color WaterLight = new(0.75f, 0.92f, 1f, 0.75f);

    // Roads.
    public static readonly Color Asphalt = Color.FromHex("#55595F");
    public static readonly Color Kerb = Color.FromHex("#C7C9CC");
    public static readonly Color Marking = Color.FromHex("#F4F4F4");

    // Scenery: the ground, sea and skies of the islands and the cities on them.
    public static readonly Color Grass = Color.FromHex("#7CC653");
    public static readonly Color GrassDark = Color.FromHex("#76C04E");
    public static readonly Color GrassPad = Color.FromHex("#6BB545");
    // Sun-dried on the summer island, frosted on the winter one.
    public static readonly Color SummerGrass = Color.FromHex("#A3CF55");
    public static readonly Color SummerGrassDark = Color.FromHex("#9BC84F");
    public static readonly Color FrostGrass = Color.FromHex("#8CC07A");
    public static readonly Color FrostGrassDark = Color.FromHex("#86B974");
    public static readonly Color Sea = Color.FromHex("#4FA9D9");
    public static readonly Color Sky = Color.FromHex("#9ED8F5");
    public static readonly Color SummerSky = Color.FromHex("#FFD9A8");
    // Paler than the others: a cold, high sky over the snow.
    public static readonly Color WinterSky = Color.FromHex("#DCE7F0");
    public static readonly Color SnowShore = Color.FromHex("#D9E4EE");
    public static readonly Color Parasol = Color.FromHex("#FF6F59");
    public static readonly Color Towel = Color.FromHex("#5BC0EB");
    public static readonly Color Beach = Color.FromHex("#EAD9A0");
    public static readonly Color DuneGold = Color.FromHex("#EBD38C");
    public static readonly Color Shallows = Color.FromHex("#5EC4E8");
    /// <summary>Water over sand, at the edge of a beach: lighter than the shallows.</summary>
    public static readonly Color ShallowsLight = Color.FromHex("#8ED8EE");
    /// <summary>Thin ice at the edge of a winter island's snow.</summary>
    public static readonly Color ShoreIce = Color.FromHex("#BFE0EE");
    public static readonly Color ShallowsDark = Color.FromHex("#57BDE2");
    public static readonly Color SnowField = Color.FromHex("#EEF4FA");
    public static readonly Color SnowFieldDark = Color.FromHex("#E6EEF6");
    public static readonly Color SnowPad = Color.FromHex("#D5E6EF");
    public static readonly Color Cloud = new(1f, 1f, 1f, 0.75f);
    /// <summary>A fair-weather cloud, and the grey the darkness option takes it toward.</summary>
    public static readonly Color CloudWhite = Color.FromHex("#FBFCFF");
    public static readonly Color CloudStorm = Color.FromHex("#5E6673");
    // The little aircraft over the park.
    public static readonly Color PlaneBody = Color.FromHex("#F2F2EE");
    public static readonly Color PlaneWing = Color.FromHex("#E4572E");
    public static readonly Color PlaneTrim = Color.FromHex("#2E4A7D");
    public static readonly Color Propeller = Color.FromHex("#3A3A3A");
    /// <summary>The placing grid: shown only while a building is placed or moved and while roads are laid, so it can be plain.</summary>
    public static readonly Color GridLine = new(1f, 1f, 1f, 0.6f);

    // Plots for sale: a meadow of long, yellowed grass and wild flowers behind a wooden fence and a sign.
    public static readonly Color Meadow = Color.FromHex("#B9C25A");
    public static readonly Color MeadowGrass = Color.FromHex("#C9C060");
    public static readonly Color MeadowGrassDark = Color.FromHex("#8FA243");
    public static readonly Color WinterMeadow = Color.FromHex("#D3D6BE");
    public static readonly Color WinterMeadowGrass = Color.FromHex("#C2BE92");
    public static readonly Color FencePost = Color.FromHex("#B08454");
    public static readonly Color FenceRail = Color.FromHex("#C99A66");

    // Wild flowers in the grass and on the meadows.
    public static readonly Color FlowerWhite = Color.FromHex("#FAF7EE");
    public static readonly Color FlowerYellow = Color.FromHex("#F6D13B");
    public static readonly Color FlowerPink = Color.FromHex("#F08DB4");
    public static readonly Color FlowerLilac = Color.FromHex("#B39DE6");
    public static readonly Color SignBoard = Color.FromHex("#F7E7C4");
    public static readonly Color SignText = Color.FromHex("#FFF6D8");

    // The UI: dark see-through panels with white text, light cards with ink, deep button colours.
    public static readonly Color Ink = Color.FromHex("#23303D");
    public static readonly Color SoftInk = new(0.35f, 0.4f, 0.46f);
    public static readonly Color PaleText = new(0.85f, 0.9f, 1f);
    public static readonly Color PanelDark = new(0.11f, 0.15f, 0.21f, 0.78f);
    public static readonly Color PanelLight = new(1f, 1f, 1f, 0.92f);
    public static readonly Color Backdrop = new(0.11f, 0.15f, 0.21f);
    // Solid, so the park moving behind a message never shows through its letters.
    public static readonly Color MessageBack = new(0.1f, 0.12f, 0.16f);
    public static readonly Color DialogPanel = Color.FromHex("#FBF8F2");
    public static readonly Color Shade = new(0f, 0f, 0f, 0.35f);
    public static readonly Color InfoGroup = new(1f, 1f, 1f, 0.06f);

    // Placing: the outline of a building that fits or does not, and the marks on cells in the way.
    public static readonly Color Fits = Color.FromHex("#3CE05A");
    public static readonly Color DoesNotFit = Color.FromHex("#FF4040");
    public static readonly Color CellInTheWay = new(1f, 0.15f, 0.15f, 0.55f);
    /// <summary>Behind titles over the 3D view; give it the alpha the title needs.</summary>
    public static readonly Color TitleShade = new(0.1f, 0.2f, 0.3f);
    public static readonly Color ButtonBlue = Color.FromHex("#3B82D6");
    public static readonly Color ButtonGreen = Color.FromHex("#3DAA5C");
    public static readonly Color ButtonRed = Color.FromHex("#D9534F");
    public static readonly Color ButtonOrange = Color.FromHex("#F28C28");
    public static readonly Color ButtonTeal = Color.FromHex("#17A2A8");
    public static readonly Color ButtonAmber = Color.FromHex("#E39A3B");
    public static readonly Color ButtonWine = Color.FromHex("#8E3B46");
    public static readonly Color ButtonViolet = Color.FromHex("#7B61C9");
    public static readonly Color ButtonRoad = Color.FromHex("#5A6472");

    // HUD counter tints, one per icon, light enough for the dark bar.
    public static readonly Color PeopleTint = Color.FromHex("#9ED0FF");
    public static readonly Color WorkTint = Color.FromHex("#FFD28A");
    public static readonly Color ClockTint = Color.FromHex("#CFE3F5");
    public static readonly Color BuildingsTint = Color.FromHex("#F4E4C1");

    // The catalogue cards.
    public static readonly Color CardCream = Color.FromHex("#FFF8EC");

    /// <summary>The guided start's ring and pointer: a warm yellow that stands out on grass, sky and every button.</summary>
    public static readonly Color GuideRing = Color.FromHex("#FFC928");
    public static readonly Color CardRowShade = Color.FromHex("#F3E7D3");
    public static readonly Color PriceInk = Color.FromHex("#7A4E0A");
    /// <summary>Over a locked card's picture: greys it out while it still shows what is to come.</summary>
    public static readonly Color LockVeil = new(0.55f, 0.59f, 0.64f, 0.5f);
    public static readonly Color LockPlate = new(0.2f, 0.24f, 0.3f, 0.82f);
    public static readonly Color BusinessCard = Color.FromHex("#A7D8F5");
    public static readonly Color HouseCard = Color.FromHex("#F5DDB8");
    public static readonly Color DecorationCard = Color.FromHex("#CDEBB5");
    public static readonly Color BadgeIcon = Color.FromHex("#EDBF72");
    public static readonly Color GroundFrame = new(0.14f, 0.19f, 0.24f, 0.7f);
    /// <summary>The ground-kind marks on a card: grass, water, snow.</summary>
    public static readonly Color GroundGrass = Color.FromHex("#4CBF5E");
    public static readonly Color GroundWater = Color.FromHex("#3B8FE0");
    public static readonly Color GroundSnow = Color.FromHex("#F4F8FB");
    /// <summary>The joy reach while placing: the disc on the ground and the outline of what it reaches.</summary>
    public static readonly Color JoyReachDisc = new(1f, 0.85f, 0.3f, 0.22f);
    public static readonly Color JoyReachLit = Color.FromHex("#FFD54A");
    /// <summary>The statistics plots' bars, one colour a figure.</summary>
    public static readonly Color StatCoins = Color.FromHex("#F2C230");
    public static readonly Color StatPopulation = Color.FromHex("#5AB0F0");
    public static readonly Color StatEmployment = Color.FromHex("#6CCB6A");
    public static readonly Color StatExperience = Color.FromHex("#C08AF0");
    public static readonly Color StatHover = Color.FromHex("#23303D");
}
