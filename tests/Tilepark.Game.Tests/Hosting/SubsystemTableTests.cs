/*
 * Compares the folder that Subsystems reports for each game component with the folders whose
 * source files declare a class of that name. The test first scans the sources with a regular
 * expression into a map from class name to folders, then takes the component types from the
 * compiled assembly and looks each one up. A component moved to another folder without a matching
 * change in the table fails here.
 */
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Tilepark.Engine;
using Tilepark.Game.Hosting;

namespace Tilepark.Game.Tests.Hosting;

public class SubsystemTableTests
{
    // A declaration at the start of a line, so "class Building" in a comment is not taken for one.
    private static readonly Regex Declarations = new(@"^\s*(?:(?:public|internal|private|protected|sealed|abstract|static|partial)\s+)*class\s+(\w+)", RegexOptions.Multiline);

    /// <summary>
    /// The compiler supplies this file's path, so the sources must still be where the tests were
    /// built. From Hosting, three steps up lead to the repository root.
    /// </summary>
    private static string GameSources([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "src", "Tilepark.Game"));

    [Fact]
    public void Every_game_component_is_counted_under_the_folder_its_source_is_in()
    {
        string root = GameSources();
        // A partial class may be spread over folders; the table must name one of them.
        var foldersOf = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(root, file);
            // Build folders hold generated sources, which would add folders that are no subsystem.
            if (relative.StartsWith("bin", StringComparison.Ordinal) || relative.StartsWith("obj", StringComparison.Ordinal))
            {
                continue;
            }
            foreach (Match m in Declarations.Matches(File.ReadAllText(file)))
            {
                string name = m.Groups[1].Value;
                if (!foldersOf.TryGetValue(name, out HashSet<string>? folders))
                {
                    foldersOf[name] = folders = new HashSet<string>(StringComparer.Ordinal);
                }
                // The path is relative to the game's root: Kernel/X.cs gives "Kernel", and a file
                // at the root gives an empty string.
                folders.Add(Path.GetDirectoryName(relative) ?? "");
            }
        }

        Type[] components = typeof(GameSetup).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsNested).ToArray();
        Assert.NotEmpty(components);
        foreach (Type t in components)
        {
            // Looked up by simple name, so classes of the same name in different namespaces share
            // one set of folders.
            Assert.True(foldersOf.TryGetValue(t.Name, out HashSet<string>? folders), $"No source declares {t.Name}.");
            Assert.True(folders.Contains(Subsystems.Of(t)), $"{t.Name} is counted under '{Subsystems.Of(t)}' but declared in {string.Join(", ", folders)}.");
        }
        // Label is not among the game's own components, so the engine entry is checked separately.
        Assert.Equal(Subsystems.Engine, Subsystems.Of(typeof(Label)));
    }
}
