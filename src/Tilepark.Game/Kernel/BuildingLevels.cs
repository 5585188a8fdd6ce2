using System.Globalization;

namespace Tilepark.Game.Kernel;

/// <summary>Helpers the building kinds share.</summary>
public partial class Building
{
    /// <summary>The entry of a per-level table; a table shorter than the levels keeps its last entry.</summary>
    internal static T? LevelEntry<T>(T[]? table, int level) where T : class =>
        table == null || table.Length == 0 ? null : table[Math.Clamp(level, 0, table.Length - 1)];

    private static readonly string[] LevelTexts = Enumerable.Range(1, 100).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The 1-based level as text, without building a new string every frame.</summary>
    internal static string LevelText(int level) =>
        level >= 0 && level < LevelTexts.Length ? LevelTexts[level] : (level + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The level badge of houses and decorations: shown while all levels are on, else hidden unless counting down.</summary>
    protected void UpdateLevelBadge()
    {
        if (BuildController.ShowAllLevel && textTime != null)
        {
            ShowText();
            SetText(LevelText(lv));
        }
        else if (textTime != null && textTime.gameObject.activeSelf && stat is not (BuildingState.UPGRADING or BuildingState.BUILDING))
        {
            HideText();
        }
    }
}
