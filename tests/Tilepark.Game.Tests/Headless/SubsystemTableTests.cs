/*
 * Walks the component types of the game assembly by reflection and checks that the profiler counts
 * each non-nested one under a name that exists as a folder in the game's sources.
 */
using System.Runtime.CompilerServices;
using Tilepark.Engine;
using Tilepark.Game.Headless;
using Tilepark.Game.Scenes;

namespace Tilepark.Game.Tests.Headless;

public class SubsystemTableTests
{
    /// <summary>
    /// The compiler fills in this source file's path; three steps up from its folder reach the
    /// repository root, so the sources must be present where the tests run.
    /// </summary>
    private static string GameSources([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "src", "Tilepark.Game"));

    [Fact]
    public void Every_game_component_is_counted_under_a_folder_of_the_game()
    {
        string root = GameSources();
        Type[] components = typeof(GameSetup).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsNested).ToArray();
        Assert.NotEmpty(components);
        foreach (Type t in components)
        {
            string subsystem = SubsystemProfiler.SubsystemOf(t);
            Assert.True(Directory.Exists(Path.Combine(root, subsystem)), $"{t.FullName} is counted under '{subsystem}', which is no folder of the game.");
        }
        Assert.Equal(SubsystemProfiler.Engine, SubsystemProfiler.SubsystemOf(typeof(Label)));
    }
}
