/*
 * Checks when a settings text supplied as a function gets made: a memory store runs it on first
 * need, a file store on its background writer. The file tests change a store, hand the write over
 * with FlushIfDirty or finish it with FlushAndWait or Save, then look at the disk, often through a
 * second store opened on the same folder. Events, a sleep and a throwing encoder put the writer
 * into the states that matter: busy, slow and failing. xUnit builds a new instance per test, so
 * the folder, log and clock are not shared between tests.
 */
namespace Tilepark.Engine.Tests.Storage;

/// <summary>Texts made when needed, and the file store's background writer.</summary>
public sealed class SettingsWriterTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Log _log = new();
    private readonly ManualClock _clock = new(new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc));

    public void Dispose() => _folder.Dispose();

    private FileSettingsStore Open() => new(_folder.path, _log, _clock);

    [Fact]
    public void AMemoryStoreMakesAWaitingTextOnceWhenFirstNeededAndALaterSetReplacesIt()
    {
        var store = new MemorySettingsStore();
        int runs = 0;
        store.SetStringLater("city", () => { runs++; return "[1,2]"; });
        Assert.True(store.isDirty);
        Assert.True(store.HasKey("city"));
        // The waiting value is a text, so an int read gives the fallback -1 without running the
        // encoder.
        Assert.Equal(-1, store.GetInt("city", -1));
        Assert.Equal(0, runs);

        Assert.Equal("[1,2]", store.GetString("city"));
        Assert.Equal("[1,2]", store.SortedEntries().Single().Value);
        store.Save();
        Assert.Equal(1, runs);

        store.SetStringLater("city", () => { runs++; return "never made"; });
        // The plain text replaces the waiting one before anything needs it, so that encoder is
        // dropped and the count stays at 1.
        store.SetString("city", "[3]");
        store.Save();
        Assert.Equal("[3]", store.GetString("city"));
        Assert.Equal(1, runs);

        // Saving makes what waits, as a file store's write would.
        store.SetStringLater("late", () => { runs++; return "x"; });
        store.Save();
        Assert.Equal(2, runs);
    }

    [Fact]
    public void EncodersRunOnTheWriterNotTheCallingThread()
    {
        FileSettingsStore store = Open();
        int caller = Environment.CurrentManagedThreadId;
        // Starting from the caller's id makes the test fail as well if the encoder never runs.
        int encodedOn = caller;
        store.SetStringLater("city", () => { encodedOn = Environment.CurrentManagedThreadId; return "[\"made later\"]"; });

        store.FlushIfDirty();
        store.FlushAndWait();

        Assert.NotEqual(caller, encodedOn);
        Assert.Equal("[\"made later\"]", Open().GetString("city"));
        // The writer's result is what a read on the game thread sees: the encoder ran once.
        Assert.Equal("[\"made later\"]", store.GetString("city"));
    }

    [Fact]
    public void WritesAskedForWhileOneRunsAreCoalescedIntoOneThatFollows()
    {
        FileSettingsStore store = Open();
        using var release = new ManualResetEventSlim();
        using var started = new ManualResetEventSlim();
        // Blocking inside the encoder holds the first write open while the loop below asks for
        // more.
        store.SetStringLater("city", () => { started.Set(); release.Wait(); return "first"; });
        store.FlushIfDirty();
        // Without this wait the writer might not yet have begun, and the later requests could join
        // the first write.
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));

        for (int i = 1; i <= 5; i++)
        {
            store.SetInt("coins", i);
            store.FlushIfDirty();
            // Handing the change over is enough to clear isDirty, even though nothing has been
            // saved yet.
            Assert.False(store.isDirty);
        }
        Assert.Equal(0, store.saveCount);
        release.Set();
        store.FlushAndWait();

        // The blocked write counts one and the five requests behind it share another, which
        // carries the last value, 5.
        Assert.Equal(2, store.saveCount);
        FileSettingsStore back = Open();
        Assert.Equal(5, back.GetInt("coins"));
        Assert.Equal("first", back.GetString("city"));
    }

    [Fact]
    public void SaveAtQuitReturnsOnlyOnceTheFileIsWritten()
    {
        FileSettingsStore store = Open();
        store.SetStringLater("city", () => { Thread.Sleep(200); return "slow"; });
        store.FlushIfDirty();
        store.SetInt("coins", 9);

        store.Save();

        // One write or two, as the writer happened to pick up the first before the second came.
        Assert.InRange(store.saveCount, 1, 2);
        Assert.Contains("\"coins\": 9", File.ReadAllText(store.path), StringComparison.Ordinal);
        Assert.Contains("\"city\": \"slow\"", File.ReadAllText(store.path), StringComparison.Ordinal);
    }

    [Fact]
    public void AnEncoderThatThrowsFailsTheWriteWithoutHarmAndTheOldFileStays()
    {
        FileSettingsStore store = Open();
        store.SetInt("coins", 1);
        store.Save();
        store.SetStringLater("city", () => throw new InvalidOperationException("broken record"));

        // Both flushes meet the same broken encoder and the store stays dirty, yet the log holds
        // the message just once.
        store.FlushAndWait();
        store.FlushAndWait();

        Assert.True(store.isDirty);
        Assert.Single(_log.lines, l => l.Contains("broken record", StringComparison.Ordinal));
        Assert.Equal(1, Open().GetInt("coins"));

        store.SetString("city", "mended");
        store.FlushAndWait();
        Assert.False(store.isDirty);
        Assert.Equal("mended", Open().GetString("city"));
    }
}
