using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>
/// How a clock reading ("58", "01:27", "01:00:05") is drawn: with its unit and without the
/// leading zero ("58 s", "1:27 min", "1:00:05 h"). The stored text stays the clock reading,
/// which the rules read; this is only what the screen shows. Anything that is not a reading
/// (an empty text, a level badge) is drawn as it is.
/// </summary>
/// <remarks>One per text that shows a countdown: it keeps its last answer, so a frame that draws the same reading makes no string.</remarks>
public sealed class CountdownText
{
    private string? _source;
    private string _shown = "";

    /// <summary>The drawing hook to hand a label or text mesh.</summary>
    public Func<string, string> shown { get; }

    public CountdownText() => shown = Shown;

    /// <summary>Gives a label the unit when drawn.</summary>
    public static Label Attach(Label label)
    {
        ArgumentNullException.ThrowIfNull(label);
        label.shownAs = new CountdownText().shown;
        return label;
    }

    private string Shown(string clock)
    {
        if (!ReferenceEquals(clock, _source))
        {
            _source = clock;
            _shown = WithUnit(clock);
        }
        return _shown;
    }

    /// <summary>The reading with its unit: seconds alone, minutes and seconds, or hours, minutes and seconds.</summary>
    public static string WithUnit(string clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        string[] parts = clock.Split(':');
        if (parts.Length > 3)
        {
            return clock;
        }
        foreach (string p in parts)
        {
            if (p.Length < 2 || !p.All(char.IsAsciiDigit))
            {
                return clock;
            }
        }
        string unit = parts.Length switch { 1 => " s", 2 => " min", _ => " h" };
        string first = parts[0].TrimStart('0');
        parts[0] = first.Length == 0 ? "0" : first;
        return string.Join(':', parts) + unit;
    }
}
