/*
 * Walks the shown texts and the name of each loaded language table and gathers the characters that
 * are neither Latin by Fonts.IsLatin nor in the wide set loaded at start, so that one failure
 * lists them all.
 */
using Tilepark.Game.Kernel;

namespace Tilepark.Desktop.Tests;

public sealed class FontCoverageTests
{
    [Fact]
    public void Every_character_of_every_table_is_in_a_loaded_font()
    {
        var wide = new HashSet<int>(Fonts.WideAtStart);
        var missing = new List<string>();
        foreach (LanguageTable table in LanguageTable.LoadAll())
        {
            foreach (string text in table.shownTexts.Append(table.name))
            {
                // Runes rather than chars, so that a surrogate pair counts as one code point;
                // values below 32, such as a line break, are passed over.
                foreach (System.Text.Rune r in text.EnumerateRunes())
                {
                    if (r.Value >= 32 && !Fonts.IsLatin(r.Value) && !wide.Contains(r.Value))
                    {
                        missing.Add($"{table.code}: U+{r.Value:X4} in \"{text}\"");
                    }
                }
            }
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing.Distinct()));
        // Room is left for texts from outside the tables (a player's path in a message).
        Assert.InRange(wide.Count, 0, Fonts.MaxWideCodepoints - 500);
    }
}
