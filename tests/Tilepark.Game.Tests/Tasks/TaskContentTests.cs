/*
 * Checks the embedded task files and the building indexes held by task kinds, so that content and
 * code cannot drift apart unnoticed. Elements turns each task in both files into its own test
 * case, and one test validates its kind, parameters and hint. Another looks at the files as a
 * whole, for goals, lengths and variety. The last loads the building catalogue and compares it
 * with the index lists.
 */
using System.Xml.Linq;
using Tilepark.Engine;
using Tilepark.Game.Economy;
using Tilepark.Game.Kernel;
using Tilepark.Game.Roads;
using Tilepark.Game.Scenes;
using Tilepark.Game.Tasks;

namespace Tilepark.Game.Tests.Tasks;

/// <summary>The shipped task files and the kinds' catalogue lists, checked against the catalogue.</summary>
public class TaskContentTests
{
    /// <summary>
    /// The resource is looked up by the bare file name plus .xml, so a changed resource name throws
    /// here rather than yielding no cases.
    /// </summary>
    private static XElement[] TaskElements(string file)
    {
        using Stream stream = typeof(GameSetup).Assembly.GetManifestResourceStream(file + ".xml")
            ?? throw new InvalidOperationException($"The game carries no embedded {file}.xml.");
        return XDocument.Load(stream).Descendants("Task").ToArray();
    }

    /// <summary>
    /// Passes the file and position instead of the element, so a failing case names the task to
    /// look for; the test reads the element again.
    /// </summary>
    public static TheoryData<string, int> Elements()
    {
        var data = new TheoryData<string, int>();
        foreach (string file in new[] { "maintasks", "daytasks" })
        {
            for (int i = 0; i < TaskElements(file).Length; i++)
            {
                data.Add(file, i);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Elements))]
    public void Every_task_names_a_known_kind_with_parameters_it_reads_and_a_hint(string file, int i)
    {
        XElement e = TaskElements(file)[i];
        string kind = (string?)e.Attribute("taskName") ?? "";
        string initVal = (string?)e.Attribute("initVal") ?? "";
        Assert.True(TaskKinds.IsKnown(kind), $"{file} {i}: '{kind}' is no task kind");
        Assert.True(TaskKinds.Accepts(kind, initVal), $"{file} {i}: {kind} does not read '{initVal}'");
        Assert.False(string.IsNullOrWhiteSpace((string?)e.Attribute("intro")), $"{file} {i} has no hint");
        if (file == "daytasks")
        {
            // Only event kinds: a main kind would count what the player owned before the day began.
            Assert.IsAssignableFrom<EventCountTask>(TaskKinds.Create(kind));
        }
        else
        {
            Assert.DoesNotContain(kind, new[] { "Task1", "Task2", "TaskDestroyBalloon" });
        }
    }

    [Fact]
    public void The_main_chain_leads_through_every_kind_with_rising_goals_and_a_day_holds_a_full_draw()
    {
        XElement[] main = TaskElements("maintasks");
        XElement[] day = TaskElements("daytasks");
        Assert.True(main.Length >= 15, $"{main.Length} main tasks");
        Assert.True(day.Length >= 10, $"{day.Length} daily tasks");
        // A day's draw takes task_day_count tasks, so a shorter file could not fill it.
        Assert.True(day.Length >= new TaskManager().task_day_count);
        Assert.Equal("TaskMainBuildHouse", (string?)main[0].Attribute("taskName"));

        var goals = new Dictionary<string, int>();
        foreach (XElement e in main)
        {
            string kind = (string)e.Attribute("taskName")!;
            // The goal is the part of initVal before the first semicolon, or the whole value when
            // there is none.
            int goal = int.Parse(((string)e.Attribute("initVal")!).Split(';')[0], System.Globalization.CultureInfo.InvariantCulture);
            // Each goal is compared with the previous one of the same kind, and only for kinds
            // that are a MainCountTask: 3 then 5 passes, 5 then 5 fails.
            if (goals.TryGetValue(kind, out int before) && TaskKinds.Create(kind) is MainCountTask)
            {
                Assert.True(goal > before, $"{kind}: a goal of {goal} after {before}");
            }
            goals[kind] = goal;
        }
        // The expected set comes first in Superset, so the chain may hold further kinds but must
        // not lack one of these.
        Assert.Superset(new HashSet<string> { "TaskMainBuildHouse", "TaskMainBuildFaci", "TaskMainPlant", "TaskMainBuildRoad", "TaskBuyHotFireBalloon" }, goals.Keys.ToHashSet());

        // Every day's window of three neighbours, the wrapped ones too, asks for three different things.
        string[] kinds = day.Select(e => (string)e.Attribute("taskName")!).ToArray();
        // The modulo wraps the window: with ten tasks, a start of 9 compares tasks 9, 0 and 1.
        for (int a = 0; a < kinds.Length; a++)
        {
            Assert.Equal(3, Enumerable.Range(a, 3).Select(i => kinds[i % kinds.Length]).Distinct().Count());
        }
    }

    [Fact]
    public void The_kinds_index_lists_match_the_catalogue()
    {
        var world = new World(new WorldOptions { seed = 1 }) { rethrowComponentErrors = true };
        GameSetup.Register(world);
        // This fills static_buildings, so it has to run before the array is read.
        BuildController.ReadCatalogue(world, "buildings");
        GameObject?[] catalogue = BuildController.static_buildings!;

        // A building's index is its slot in the catalogue. Empty slots fail the type pattern and
        // are skipped, and the result is in ascending order.
        int[] Of(Func<Building, bool> pick) => Enumerable.Range(0, catalogue.Length)
            .Where(i => catalogue[i]?.GetComponent<Building>() is Building b && pick(b)).ToArray();
        // Trees have no type of their own: they are Decorations told apart by the ending of their
        // name, so a tree named otherwise is missed.
        bool IsTree(Building b) => b is Decoration && (b.gameObject.name.EndsWith("_tree", StringComparison.Ordinal) || b.gameObject.name.EndsWith("_pine", StringComparison.Ordinal));

        // Order makes the sequence of a kind's list irrelevant, but a missing, extra or repeated
        // index still fails.
        Assert.Equal(Of(b => b is BusinessBuilding), new TaskMainBuildFaci().indexes.Order());
        Assert.Equal(Of(b => b is Road), new TaskMainBuildRoad().indexes.Order());
        Assert.Equal(Of(b => b is HouseBuilding), new TaskMainBuildHouse().indexes.Order());
        Assert.Equal(Of(IsTree), TaskMainPlant.indexes.Order());
        Assert.Equal(Of(IsTree), TaskDayPlant.indexes.Order());
        // Indexes must stay strictly below MaxIndex, so a catalogue that grows to that slot fails
        // here.
        Assert.All(Of(_ => true), i => Assert.True(i < StoredCityCounts.MaxIndex));
    }
}
