/*
 * Puts a shelf of sample parks into the world, then builds the start scene over it, so that scene
 * finds the shelf already in place. The shelf is one in-memory list pairing each park with its
 * summary, and creating, renaming and deleting change only that list. Parks are matched by folder,
 * not by name, so a renamed park keeps its summary and picture. Create and Rename check the name
 * before they touch the list, so a rejected name leaves it as it was.
 */
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Scenes;

/// <summary>
/// The scene "start-parks-demo": the title with a shelf of made-up parks held in memory, for
/// looking at the park list in a window without a data folder of parks. Nothing is written; a
/// park's picture is read from <c>parks-demo/FOLDER.png</c> in the data folder where there is one.
/// </summary>
public static class ParkListDemo
{
    public const string Name = "start-parks-demo";

    public static void Build(World world)
    {
        // A demo shelf already in the world is kept, so parks created or renamed on it survive a
        // rebuild of the scene.
        if (ParkShelf.Of(world) is not DemoShelf)
        {
            ParkShelf.Put(world, new DemoShelf(world.clock.UtcNow, Path.Combine(world.platform.persistentDataPath, "parks-demo")));
        }
        StartScene.Build(world);
    }

    /// <summary>Six parks, one of them held by "another game", so a refusal can be seen too.</summary>
    private sealed class DemoShelf : IParkShelf
    {
        private readonly List<(ParkInfo park, ParkSummary summary)> _parks = new();
        private readonly string _pictures;
        private readonly DateTime _now;

        public DemoShelf(DateTime now, string pictures)
        {
            _now = now;
            _pictures = pictures;
            Add("My park", 0.1, 7, 12480, 46, 2);
            Add("Seaside test", 3, 3, 2300, 12, 0);
            Add("Winter fun", 26, 11, 40210, 88, 3);
            Add("海边乐园", 50, 5, 8000, 30, 1);
            Add("Quiet village", 400, 2, 650, 5, 0);
            Add("Busy city", 900, 9, 18000, 64, 2);
            current = _parks[0].park;
        }

        /// <summary>
        /// Hours count back from the time given to the constructor: 0.1 is six minutes before it.
        /// The first park gets folder "demo-1" and picture "demo-1.png", and its creation is set
        /// ten days before it was last played.
        /// </summary>
        private void Add(string name, double hoursAgo, int level, int coins, int buildings, int islands)
        {
            string folder = "demo-" + (_parks.Count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            DateTime played = _now.AddHours(-hoursAgo);
            var park = new ParkInfo(name, folder, Path.Combine(_pictures, folder), played.AddDays(-10), played);
            _parks.Add((park, new ParkSummary(level, coins, buildings, islands, played, Path.Combine(_pictures, folder + ".png"))));
        }

        public ParkInfo current { get; private set; }

        /// <summary>
        /// Returns a fresh list, so a caller can delete or rename parks while walking it.
        /// </summary>
        public IReadOnlyList<ParkInfo> List() => _parks.Select(p => p.park).ToList();

        public ParkSummary Summary(ParkInfo park) => _parks.First(p => p.park.folder == park.folder).summary;

        public bool Open(ParkInfo park, out string? refusal)
        {
            // A refusal returns before current is set, so the park open until then stays current.
            if (park.name == "Winter fun")
            {
                refusal = "Another game has this park open.";
                return false;
            }
            refusal = null;
            current = park;
            return true;
        }

        public ParkInfo Create(string name)
        {
            Taken(name);
            Add(name, 0, 1, 1000, 0, 0);
            // Add appends, so the new park is the last entry.
            return _parks[^1].park;
        }

        public ParkInfo Rename(ParkInfo park, string newName)
        {
            Taken(newName, park.folder);
            int i = _parks.FindIndex(p => p.park.folder == park.folder);
            ParkInfo renamed = _parks[i].park with { name = newName };
            _parks[i] = (renamed, _parks[i].summary);
            if (current.folder == park.folder)
            {
                current = renamed;
            }
            return renamed;
        }

        public void Delete(ParkInfo park) => _parks.RemoveAll(p => p.park.folder == park.folder);

        private void Taken(string name, string? except = null)
        {
            if (ParkFolders.NameProblem(name) is { } problem)
            {
                throw new ArgumentException(problem, nameof(name));
            }
            // Ignoring case, "my park" clashes with "My park". Rename passes the park's own folder
            // as the exception, so changing only the case of its name is allowed.
            if (_parks.Any(p => p.park.folder != except && string.Equals(p.park.name, name, StringComparison.OrdinalIgnoreCase)))
            {
                throw new ArgumentException($"There is a park named \"{name}\" already.", nameof(name));
            }
        }
    }
}
