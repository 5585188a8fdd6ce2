using System.Diagnostics;
using System.Globalization;
using Loop = Tilepark.SaveLoop.Program;

namespace Tilepark.Engine.Tests.Storage;

/// <summary>
/// A child process saves a park in a loop and is killed at random moments; every start after a
/// kill must read a whole park of one generation. Longer runs: TILEPARK_KILL_RUNS=500.
/// </summary>
[Trait("Category", "Slow")]
public sealed class SettingsKillTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static int Runs => int.TryParse(Environment.GetEnvironmentVariable("TILEPARK_KILL_RUNS"), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 24;

    private static string Helper()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Tilepark.SaveLoop.dll");
        Assert.True(File.Exists(dll), "The save loop is not built at " + dll);
        return dll;
    }

    [Fact]
    public async Task EveryStartAfterAKillReadsAWholeParkOfOneGeneration()
    {
        string data = Path.Combine(_folder.path, "park");
        var random = new Random(476);
        int lastGeneration = 0;
        for (int run = 0; run < Runs; run++)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(Helper());
            start.ArgumentList.Add(data);
            using (Process child = Process.Start(start)!)
            {
                // One kill in four lands early, while the child starts, reads and rotates its backups.
                if (run % 4 != 0)
                {
                    string? line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
                    Assert.True(line == "ready", $"run {run}: the child did not start");
                }
                await Task.Delay(random.Next(run % 4 == 0 ? 150 : 120));
                child.Kill(entireProcessTree: true);
                await child.WaitForExitAsync();
            }

            var log = new Log();
            using DataFolderLock held = DataFolderLock.Acquire(data);
            using var store = new FileSettingsStore(data, log, new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
            Assert.Empty(store.TakeNotices());
            int gen = store.GetInt("generation");
            Assert.True(gen >= lastGeneration, $"run {run}: generation {gen} after {lastGeneration}");
            if (gen == 0)
            {
                Assert.Empty(store.SortedEntries());
                continue;
            }
            for (int k = 0; k < Loop.TextKeys; k++)
            {
                Assert.Equal(Loop.Text(gen, k), store.GetString("t" + k));
            }
            for (int k = 0; k < Loop.IntKeys; k++)
            {
                Assert.Equal(Loop.Int(gen, k), store.GetInt("i" + k, -1));
            }
            lastGeneration = gen;
        }
        Assert.True(lastGeneration > 0, "the child never finished a save");
        // Dead children's temporary files are cleared at the next start, not left to pile up.
        Assert.True(Directory.GetFiles(data, "*.tmp").Length <= 1);
    }
}
