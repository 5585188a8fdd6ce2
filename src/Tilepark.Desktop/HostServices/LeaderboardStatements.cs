using System.Globalization;
using System.Text.RegularExpressions;

namespace Tilepark.Desktop.HostServices;

/// <summary>One of the two statements the game sends, with its values taken out.</summary>
internal abstract record LeaderboardStatement
{
    /// <summary>How many rows have more experience than <see cref="exp"/>.</summary>
    public sealed record Rank(int exp) : LeaderboardStatement;

    /// <summary>The device's row set to <see cref="exp"/>, made when missing.</summary>
    public sealed record Upsert(string serino, int exp) : LeaderboardStatement;
}

/// <summary>
/// Recognises the rank count and the experience upsert, and nothing else. The text is never run:
/// its values are read out and go to the database as parameters of a fixed command.
/// </summary>
internal static partial class LeaderboardStatements
{
    /// <summary>The longest identifier a row may have (the column's width).</summary>
    public const int MaxSerinoLength = 64;

    [GeneratedRegex(@"^\s*SELECT\s+COUNT\(\s*\*\s*\)\s+FROM\s+quernfield\s+WHERE\s+exp\s*>\s*(-?\d{1,10})\s*;?\s*$",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, matchTimeoutMilliseconds: 200)]
    private static partial Regex RankShape();

    [GeneratedRegex(@"^\s*INSERT\s+INTO\s+quernfield\s*\(\s*serino\s*,\s*exp\s*\)\s*VALUES\s*\(\s*'([A-Za-z0-9-]{1,64})'\s*,\s*(-?\d{1,10})\s*\)\s*ON\s+DUPLICATE\s+KEY\s+UPDATE\s+exp\s*=\s*(-?\d{1,10})\s*;?\s*$",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, matchTimeoutMilliseconds: 200)]
    private static partial Regex UpsertShape();

    /// <summary>The statement, or null for any other text (a different shape, a number out of range, an identifier with other characters).</summary>
    public static LeaderboardStatement? Parse(string? sql)
    {
        if (string.IsNullOrEmpty(sql) || sql.Length > 512)
        {
            return null;
        }
        try
        {
            Match m = RankShape().Match(sql);
            if (m.Success)
            {
                return Int(m.Groups[1].Value) is int exp ? new LeaderboardStatement.Rank(exp) : null;
            }
            m = UpsertShape().Match(sql);
            if (m.Success && Int(m.Groups[2].Value) is int value && Int(m.Groups[3].Value) == value)
            {
                return new LeaderboardStatement.Upsert(m.Groups[1].Value, value);
            }
        }
        catch (RegexMatchTimeoutException)
        {
        }
        return null;
    }

    private static int? Int(string digits) =>
        int.TryParse(digits, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : null;
}
