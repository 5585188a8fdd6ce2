using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Tilepark.Game.Kernel;

/// <summary>
/// What the screen shows for the texts the game keeps: the game's state holds one fixed text
/// (a label's text, a queued message, a question) and the table gives the words of one language
/// for it. An entry is either an exact text or a pattern whose <c>{n}</c> stands for a number,
/// <c>{t}</c> for a text (itself looked up again) and <c>{s}</c> for a text shown as it is (a path,
/// a date); the shown text names them <c>{1}</c>, <c>{2}</c>...
/// in the order they stand in the pattern. Exact entries win over patterns, and a pattern with
/// more fixed characters over one with fewer. A text found nowhere is shown as it is.
/// </summary>
public sealed class LanguageTable
{
    private readonly Dictionary<string, string> _exact = new(StringComparer.Ordinal);
    private readonly List<Pattern> _patterns = new();
    // Looked up once per distinct text: drawing the same texts again builds nothing.
    private readonly Dictionary<string, string?> _shown = new(StringComparer.Ordinal);
    private const int MaxRemembered = 8192;

    private sealed record Pattern(Regex regex, string shown, bool[] isText, int fixedLength);

    public LanguageTable(string code, string name)
    {
        this.code = code;
        this.name = name;
    }

    /// <summary>The language's code: "en", "zh-Hans".</summary>
    public string code { get; }

    /// <summary>The language's name in its own words, as the settings offer it.</summary>
    public string name { get; }

    /// <summary>Every entry's shown text as written (placeholders included), for the font's character list.</summary>
    public IEnumerable<string> shownTexts => _exact.Values.Concat(_patterns.Select(p => p.shown));

    /// <summary>The entries' state texts as written.</summary>
    public IReadOnlyList<string> stateTexts => _states;
    private readonly List<string> _states = new();

    /// <summary>Adds an entry; a null shown text shows the state text itself.</summary>
    public void Add(string state, string? shown)
    {
        _states.Add(state);
        List<int> holes = Holes(state);
        if (holes.Count == 0)
        {
            _exact[state] = shown ?? state;
            return;
        }
        var regex = new StringBuilder("^");
        var isText = new bool[holes.Count];
        var own = new StringBuilder();
        int at = 0;
        for (int i = 0; i < holes.Count; i++)
        {
            int hole = holes[i];
            regex.Append(Regex.Escape(state[at..hole]));
            own.Append(state, at, hole - at).Append('{').Append(i + 1).Append('}');
            isText[i] = state[hole + 1] == 't';
            regex.Append(state[hole + 1] == 'n' ? @"([-+]?\d[\d.,:]*)" : "(.+?)");
            at = hole + 3;
        }
        regex.Append(Regex.Escape(state[at..])).Append('$');
        own.Append(state, at, state.Length - at);
        int fixedLength = state.Length - holes.Count * 3;
        var pattern = new Pattern(new Regex(regex.ToString(), RegexOptions.CultureInvariant | RegexOptions.Singleline), shown ?? own.ToString(), isText, fixedLength);
        int index = _patterns.FindIndex(p => p.fixedLength < fixedLength);
        _patterns.Insert(index < 0 ? _patterns.Count : index, pattern);
    }

    /// <summary>Where the placeholders <c>{n}</c>, <c>{t}</c> and <c>{s}</c> stand in a state text.</summary>
    private static List<int> Holes(string state)
    {
        var holes = new List<int>();
        for (int i = 0; i + 2 < state.Length; i++)
        {
            if (state[i] == '{' && state[i + 1] is 'n' or 't' or 's' && state[i + 2] == '}')
            {
                holes.Add(i);
                i += 2;
            }
        }
        return holes;
    }

    /// <summary>The text to draw for a state text.</summary>
    public string Show(string state) => Find(state) ?? state;

    /// <summary>Whether the table has words for the text: an entry, or nothing a language changes (no letters).</summary>
    public bool Covers(string state) => !HasLetters(state) || Find(state) != null;

    /// <summary>Texts of numbers, signs and spaces alone read the same in every language.</summary>
    public static bool HasLetters(string text)
    {
        foreach (char c in text)
        {
            if (char.IsLetter(c))
            {
                return true;
            }
        }
        return false;
    }

    private string? Find(string state)
    {
        if (state.Length == 0)
        {
            return null;
        }
        if (_shown.TryGetValue(state, out string? known))
        {
            return known;
        }
        string? found = Look(state, depth: 0);
        if (_shown.Count >= MaxRemembered)
        {
            _shown.Clear();
        }
        _shown[state] = found;
        return found;
    }

    private string? Look(string state, int depth)
    {
        if (_exact.TryGetValue(state, out string? exact))
        {
            return exact;
        }
        if (depth > 3)
        {
            return null;
        }
        foreach (Pattern p in _patterns)
        {
            Match m = p.regex.Match(state);
            if (!m.Success)
            {
                continue;
            }
            var parts = new string[p.isText.Length];
            bool all = true;
            for (int i = 0; i < parts.Length; i++)
            {
                string piece = m.Groups[i + 1].Value;
                if (p.isText[i] && HasLetters(piece))
                {
                    string? inner = Look(piece, depth + 1);
                    all &= inner != null;
                    piece = inner ?? piece;
                }
                parts[i] = piece;
            }
            if (!all)
            {
                continue;
            }
            return Fill(p.shown, parts);
        }
        return null;
    }

    private static string Fill(string shown, string[] parts)
    {
        var sb = new StringBuilder(shown.Length + 16);
        for (int i = 0; i < shown.Length; i++)
        {
            if (shown[i] == '{' && i + 2 < shown.Length && shown[i + 2] == '}' && shown[i + 1] is >= '1' and <= '9' && shown[i + 1] - '1' < parts.Length)
            {
                sb.Append(parts[shown[i + 1] - '1']);
                i += 2;
            }
            else
            {
                sb.Append(shown[i]);
            }
        }
        return sb.ToString();
    }

    /// <summary>Reads a table: <c>&lt;language code name&gt;</c> holding <c>&lt;t s="state"&gt;shown&lt;/t&gt;</c>, an empty entry showing its state text.</summary>
    public static LanguageTable Parse(string xml)
    {
        XElement root = XDocument.Parse(xml).Root ?? throw new FormatException("A language table without a root.");
        var table = new LanguageTable((string?)root.Attribute("code") ?? "", (string?)root.Attribute("name") ?? "");
        foreach (XElement e in root.Elements("t"))
        {
            string state = (string?)e.Attribute("s") ?? throw new FormatException("A language entry without its state text.");
            table.Add(state, e.IsEmpty ? null : e.Value);
        }
        return table;
    }

    /// <summary>The languages the game ships, the first the one a table lacks falls back to.</summary>
    public static readonly string[] Codes = { "en", "zh-Hans" };

    // The tables' texts, read once; each world parses its own tables, as each keeps its own lookups.
    private static readonly string[] ShippedXml = Codes.Select(ReadShipped).ToArray();

    private static string ReadShipped(string code)
    {
        string resource = "lang." + code + ".xml";
        using Stream stream = typeof(LanguageTable).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"The language table '{resource}' is not in the game.");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    /// <summary>The shipped code a code names (case does not matter), or null.</summary>
    public static string? Known(string? code) =>
        code == null ? null : Codes.FirstOrDefault(c => string.Equals(c, code, StringComparison.OrdinalIgnoreCase));

    /// <summary>A new copy of a shipped table, or null for a code not shipped.</summary>
    public static LanguageTable? Load(string? code) =>
        Known(code) is { } known ? Parse(ShippedXml[Array.IndexOf(Codes, known)]) : null;

    /// <summary>New copies of every shipped table, in the order of <see cref="Codes"/>.</summary>
    public static LanguageTable[] LoadAll() => ShippedXml.Select(Parse).ToArray();

    /// <summary>
    /// The shipped language nearest to a culture name such as "zh-CN" or "en-GB": every Chinese
    /// one reads Simplified Chinese, the only Chinese shipped; anything else English.
    /// </summary>
    public static string ForCulture(string? cultureName)
    {
        if (Known(cultureName) is { } exact)
        {
            return exact;
        }
        return cultureName != null && (cultureName == "zh" || cultureName.StartsWith("zh-", StringComparison.OrdinalIgnoreCase)) ? "zh-Hans" : "en";
    }
}

/// <summary>The world's current language: the table every drawn text passes through.</summary>
public sealed class Languages
{
    /// <summary>The stored key of the chosen language's code.</summary>
    public const string Key = "language";

    private readonly Dictionary<string, LanguageTable> _loaded = new(StringComparer.Ordinal);
    private LanguageTable? _current;

    public LanguageTable current => _current ??= Table(LanguageTable.Codes[0]);

    public static Languages Of(Engine.World world) => world.Service<Languages>();

    /// <summary>Shows the language of a code from now on; an unknown code keeps the current one. False when unknown.</summary>
    public bool Choose(string? code)
    {
        if (LanguageTable.Known(code) is not { } known)
        {
            return false;
        }
        _current = Table(known);
        return true;
    }

    private LanguageTable Table(string known)
    {
        if (!_loaded.TryGetValue(known, out LanguageTable? t))
        {
            t = LanguageTable.Load(known)!;
            _loaded.Add(known, t);
        }
        return t;
    }

    /// <summary>The text to draw for a state text, in the current language.</summary>
    public string Show(string state) => current.Show(state);
}
