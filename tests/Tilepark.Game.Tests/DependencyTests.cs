/*
 * Reads the source tree as text and fails when a file breaks the folder rules. Sources lists the
 * files, FolderOf gives a file its top folder, and CodeLines drops comment lines. From these,
 * References collects which folder names which, and Rules parses the permitted pairs; one test
 * compares the two in both directions. The other tests check namespaces against folders and look
 * for higher layers in code and project files. Offences are gathered in a list first, so one
 * failure shows them together.
 */
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Tilepark.Game.Tests;

/// <summary>
/// Holds the game's folder rules (src/Tilepark.Game/Dependencies.txt): a folder is a namespace,
/// the kernel names only the engine, features name the kernel and not each other, and neither
/// the engine nor the game names the desktop layer.
/// </summary>
public class DependencyTests
{
    private const string Kernel = "Kernel";

    // "using Tilepark.Game.Roads;", "using Lane = Tilepark.Game.Roads.Road;" and any qualified name in code.
    private static readonly Regex GameName = new(@"\bTilepark\.Game\.([A-Z]\w*)", RegexOptions.Compiled);
    /// <summary>
    /// Only the form ending in a semicolon matches; a namespace with braces is reported as no
    /// namespace.
    /// </summary>
    private static readonly Regex NamespaceLine = new(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline | RegexOptions.Compiled);
    /// <summary>
    /// Group c holds a composing folder; a and b hold the two ends of an allowed pair, so 'allow
    /// Roads -&gt; City' gives a = Roads and b = City.
    /// </summary>
    private static readonly Regex Rule = new(@"^(?:compose\s+(?<c>\w+)|allow\s+(?<a>\w+)\s*->\s*(?<b>\w+))\s*$", RegexOptions.Compiled);

    /// <summary>
    /// The compiler fills in this file's path, and two levels up from its folder
    /// tests/Tilepark.Game.Tests is the repository root. Callers must leave the argument out, and
    /// moving this file to another depth breaks the result.
    /// </summary>
    private static string Repo([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));

    private static string GameRoot => Path.Combine(Repo(), "src", "Tilepark.Game");

    /// <summary>The C# files of a project, without its build output.</summary>
    internal static IEnumerable<string> Sources(string root) =>
        Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => Path.GetRelativePath(root, f).Split(Path.DirectorySeparatorChar)[0] is not ("bin" or "obj"))
            .Order(StringComparer.Ordinal);

    /// <summary>The code of a file without its comment lines, so a remark may name any folder.</summary>
    private static IEnumerable<string> CodeLines(string file) =>
        File.ReadLines(file).Where(l => !l.TrimStart().StartsWith("//", StringComparison.Ordinal));

    /// <summary>
    /// Only the first path segment counts: City/Parts/A.cs gives City, and a file directly in the
    /// root gives an empty string.
    /// </summary>
    private static string FolderOf(string file)
    {
        string relative = Path.GetRelativePath(GameRoot, file);
        int cut = relative.IndexOf(Path.DirectorySeparatorChar);
        return cut < 0 ? "" : relative[..cut];
    }

    /// <summary>Every folder-to-folder reference of the game, with one file that makes it.</summary>
    private static Dictionary<(string from, string to), string> References()
    {
        var found = new Dictionary<(string, string), string>();
        foreach (string file in Sources(GameRoot))
        {
            string from = FolderOf(file);
            foreach (string line in CodeLines(file))
            {
                // A file's own namespace is no reference; a wrong one is left to the namespace
                // test.
                if (line.StartsWith("namespace ", StringComparison.Ordinal))
                {
                    continue;
                }
                foreach (Match m in GameName.Matches(line))
                {
                    string to = m.Groups[1].Value;
                    if (to != from)
                    {
                        // TryAdd keeps the first file for a pair, and Sources is sorted, so the
                        // file named in a failure stays the same from run to run.
                        found.TryAdd((from, to), Path.GetRelativePath(GameRoot, file));
                    }
                }
            }
        }
        return found;
    }

    private static (HashSet<string> composers, HashSet<(string, string)> allowed) Rules()
    {
        var composers = new HashSet<string>(StringComparer.Ordinal);
        var allowed = new HashSet<(string, string)>();
        foreach (string raw in File.ReadLines(Path.Combine(GameRoot, "Dependencies.txt")))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            Match m = Rule.Match(line);
            // An unreadable line fails the test instead of being skipped, so a typing slip can't
            // silently drop a rule.
            Assert.True(m.Success, $"Dependencies.txt: '{line}' is neither 'compose F' nor 'allow A -> B'.");
            if (m.Groups["c"].Success)
            {
                composers.Add(m.Groups["c"].Value);
            }
            else
            {
                // Add returns false for a pair already in the set, which is how a duplicate line
                // shows up.
                Assert.True(allowed.Add((m.Groups["a"].Value, m.Groups["b"].Value)), $"Dependencies.txt lists '{line}' twice.");
            }
        }
        return (composers, allowed);
    }

    [Fact]
    public void Every_source_file_is_in_the_namespace_of_its_folder()
    {
        var wrong = new List<string>();
        foreach (string file in Sources(GameRoot))
        {
            string folder = FolderOf(file);
            // Deeper folders add nothing to the name, since FolderOf stops at the first segment.
            string expected = folder == "" ? "Tilepark.Game" : "Tilepark.Game." + folder;
            Match m = NamespaceLine.Match(File.ReadAllText(file));
            if (!m.Success || m.Groups[1].Value != expected)
            {
                wrong.Add($"{Path.GetRelativePath(GameRoot, file)}: {(m.Success ? m.Groups[1].Value : "no namespace")}, not {expected}");
            }
            if (folder != "" && !char.IsUpper(folder[0]))
            {
                wrong.Add($"{folder}: folders are PascalCase");
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void The_tests_of_a_folder_are_in_the_same_folder_and_namespace_under_the_tests()
    {
        string tests = Path.Combine(Repo(), "tests", "Tilepark.Game.Tests");
        var wrong = new List<string>();
        foreach (string file in Sources(tests))
        {
            string relative = Path.GetRelativePath(tests, file);
            int cut = relative.IndexOf(Path.DirectorySeparatorChar);
            string folder = cut < 0 ? "" : relative[..cut];
            // The window smoke test runs the whole executable, so it belongs to no one folder.
            if (folder != "" && folder != "Smoke" && !Directory.Exists(Path.Combine(GameRoot, folder)))
            {
                wrong.Add($"{relative}: the game has no folder {folder}");
            }
            string expected = folder == "" ? "Tilepark.Game.Tests" : "Tilepark.Game.Tests." + folder;
            Match m = NamespaceLine.Match(File.ReadAllText(file));
            if (!m.Success || m.Groups[1].Value != expected)
            {
                wrong.Add($"{relative}: {(m.Success ? m.Groups[1].Value : "no namespace")}, not {expected}");
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void Folders_name_only_what_the_rules_let_them()
    {
        (HashSet<string> composers, HashSet<(string, string)> allowed) = Rules();
        Dictionary<(string from, string to), string> references = References();
        var forbidden = new List<string>();
        // Sorted, so the failure text keeps one order.
        foreach (((string from, string to), string file) in references.OrderBy(r => r.Key.from, StringComparer.Ordinal).ThenBy(r => r.Key.to, StringComparer.Ordinal))
        {
            // The kernel may name no other folder, even if a rule line says so. Other folders may
            // name the kernel freely and need a compose line or an allow line for the rest. Files
            // in the root have an empty folder name, which the rule pattern can't match, so they
            // may name the kernel only.
            bool ok = from == Kernel
                ? false
                : to == Kernel || composers.Contains(from) || allowed.Contains((from, to));
            if (!ok)
            {
                forbidden.Add($"{from} -> {to} (in {file})");
            }
        }
        Assert.True(forbidden.Count == 0, "References the folder rules forbid:\n" + string.Join("\n", forbidden));

        // A listed reference that has gone must leave the list, so the list only shrinks.
        string[] gone = allowed.Where(a => !references.ContainsKey(a)).Select(a => $"allow {a.Item1} -> {a.Item2}").Order(StringComparer.Ordinal).ToArray();
        Assert.True(gone.Length == 0, "Dependencies.txt allows references that are no longer there; delete these lines:\n" + string.Join("\n", gone));
    }

    [Fact]
    public void Neither_the_engine_nor_the_game_names_a_layer_above_it()
    {
        var wrong = new List<string>();
        void Check(string project, string[] above)
        {
            string root = Path.Combine(Repo(), "src", project);
            foreach (string file in Sources(root))
            {
                foreach (string line in CodeLines(file))
                {
                    foreach (string layer in above)
                    {
                        // Escape makes the dot literal, and the word boundaries let Tilepark.Game
                        // match in Tilepark.Game.City but not in Tilepark.Games.
                        if (Regex.IsMatch(line, @"\b" + Regex.Escape(layer) + @"\b"))
                        {
                            wrong.Add($"{Path.GetRelativePath(root, file)} names {layer}");
                        }
                    }
                }
            }
            // A project reference would give access to a higher layer before any code names it, so
            // the project file is searched too.
            string csproj = File.ReadAllText(Path.Combine(root, project + ".csproj"));
            foreach (string layer in above)
            {
                if (csproj.Contains(layer + ".csproj", StringComparison.Ordinal))
                {
                    wrong.Add($"{project}.csproj references {layer}");
                }
            }
        }
        Check("Tilepark.Engine", ["Tilepark.Game", "Tilepark.Desktop"]);
        Check("Tilepark.Game", ["Tilepark.Desktop"]);
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
