using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>
/// The colours of the placing marks (fits, does not fit, the cells in the way) and of the joy
/// reach, in the usual palette or in one told apart by players who confuse red and green: blue
/// against orange, with the joy reach a purple unlike both. Read from the stored option each
/// time, so a change in Settings shows on the next mark drawn.
/// </summary>
public static class MarkPalette
{
    /// <summary>Stored 1 for the colour-blind safe palette, 0 or absent for the usual one.</summary>
    public const string Key = "colour_blind_marks";

    public static readonly Color SafeFits = Color.FromHex("#2F8FE8");
    public static readonly Color SafeDoesNotFit = Color.FromHex("#F08A00");
    public static readonly Color SafeCellInTheWay = new(0.94f, 0.54f, 0f, 0.6f);
    public static readonly Color SafeJoyReachDisc = new(0.8f, 0.47f, 0.65f, 0.25f);
    public static readonly Color SafeJoyReachLit = Color.FromHex("#CC79C8");

    public static bool safe => GameWorld.current.settings.GetInt(Key, 0) != 0;

    public static Color Fits => safe ? SafeFits : Palette.Fits;
    public static Color DoesNotFit => safe ? SafeDoesNotFit : Palette.DoesNotFit;
    public static Color CellInTheWay => safe ? SafeCellInTheWay : Palette.CellInTheWay;
    public static Color JoyReachDisc => safe ? SafeJoyReachDisc : Palette.JoyReachDisc;
    public static Color JoyReachLit => safe ? SafeJoyReachLit : Palette.JoyReachLit;
}
