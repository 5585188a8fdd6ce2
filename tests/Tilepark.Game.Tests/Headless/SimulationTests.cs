using Tilepark.Engine;
using Tilepark.Game.Headless;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Tests.Headless;

/// <summary>Headless runs on a data folder: what they save and whether a run repeats itself.</summary>
public class SimulationTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tilepark-sim").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Folder(string name) => Path.Combine(_root, name);

    private static SimulationResult Run(string folder, int ticks = 900, int seed = 3) =>
        Simulation.Run(new SimulationRequest(folder, "scene1", ticks) { seed = seed });

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
        // The parks live in folders of their own.
        foreach (string folder in Directory.GetDirectories(from))
        {
            CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }

    [Fact]
    public void Two_copies_of_a_played_park_end_in_the_same_saved_state()
    {
        // A park with working buildings, coins and a clock, saved by a quit.
        string played = Folder("played");
        Simulation.Run(new SimulationRequest(played, "scene1", 300), prepare: h => h.SeedCity(40));
        CopyFolder(played, Folder("a"));
        CopyFolder(played, Folder("b"));

        SimulationResult a = Run(Folder("a")), b = Run(Folder("b"));

        Assert.Equal(a.checksum, b.checksum);
        Assert.Equal(900, a.ticks);
        // The checksum is of what reached the disk: the file read back gives it again, with every building.
        // The checksum is of the player's file and the park's together, as the game reads them.
        var clock = new ManualClock(SimulationRequest.DefaultStart);
        var saved = new SplitSettingsStore(new FileSettingsStore(Folder("a"), new Log(), clock, ParkMove.PlayerFile),
            new FileSettingsStore(new ParkFolders(Folder("a"), clock).List().Single().path, new Log(), clock), PlayerKeys.Is);
        Assert.Equal(a.checksum, SaveChecksum.Of(saved));
        using (var city = System.Text.Json.JsonDocument.Parse(saved.GetString("scene1")))
        {
            Assert.Equal(40, city.RootElement.GetArrayLength());
        }
        // The checksum follows the run, not only the folder it started from.
        Assert.NotEqual(a.checksum, Run(played, ticks: 901).checksum);
    }

    /// <summary>A played park written back into the one-park layout: moved at the start, it runs to the same state.</summary>
    [Fact]
    public void A_folder_of_the_one_park_layout_runs_to_the_checksum_of_its_park()
    {
        string played = Folder("played");
        Simulation.Run(new SimulationRequest(played, "scene1", 300), prepare: h => h.SeedCity(20));
        var clock = new ManualClock(SimulationRequest.DefaultStart);
        string old = Folder("old");
        using (var player = new FileSettingsStore(played, new Log(), clock, ParkMove.PlayerFile))
        using (var park = new FileSettingsStore(new ParkFolders(played, clock).List().Single().path, new Log(), clock))
        using (var whole = new FileSettingsStore(old, new Log(), clock))
        {
            foreach ((string key, object value) in new SplitSettingsStore(player, park, PlayerKeys.Is).SortedEntries())
            {
                switch (value)
                {
                    case int i: whole.SetInt(key, i); break;
                    case float f: whole.SetFloat(key, f); break;
                    case string s: whole.SetString(key, s); break;
                }
            }
            whole.Save();
        }

        Assert.Equal(Run(played).checksum, Run(old).checksum);
        Assert.Single(Directory.GetFiles(old, "settings.json.moved-*"));
    }

    [Fact]
    public void Fresh_folders_give_the_same_checksum_and_the_profile_names_the_subsystems()
    {
        SimulationResult a = Run(Folder("fresh-a"), ticks: 120), b = Run(Folder("fresh-b"), ticks: 120);

        Assert.Equal(a.checksum, b.checksum);
        Assert.Matches("^[0-9a-f]{64}$", a.checksum);
        IReadOnlyList<(string kind, string name, double milliseconds)> rows = a.profile.Report();
        Assert.Equal(Enum.GetNames<FramePhase>(), rows.Where(r => r.kind == "phase").Select(r => r.name));
        Assert.Contains(rows, r => r.kind == "subsystem" && r.name == "City" && r.milliseconds > 0);
        Assert.DoesNotContain(rows, r => r.name == SubsystemProfiler.Other);
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_the_scenes_there_are()
    {
        var ex = Assert.Throws<UnknownSceneException>(() => Simulation.Run(new SimulationRequest(Folder("x"), "nowhere", 1)));
        Assert.Contains("scene1", ex.Message);
    }
}
