using System.Globalization;
using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>Writing numbers and texts into labels only when they change, so refreshes make no garbage.</summary>
internal static class Labels
{
    public static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Sets a label's text when the label exists and the text changed.</summary>
    public static void Set(Label? label, string text)
    {
        if (label != null && label.text != text)
        {
            label.text = text;
        }
    }

    /// <summary>Shows a number, building its text only when it differs from the one shown.</summary>
    public static void ShowNumber(Label? label, int value, ref int shown)
    {
        if (label != null && value != shown)
        {
            shown = value;
            label.text = Num(value);
        }
    }
}
