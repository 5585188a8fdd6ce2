/*
 * Exercises DesktopPlatform and FileLogSink on real files in a temporary folder. The platform
 * tests build their subject through Make, which routes program starts and quitting into the test's
 * own fields, so no program is launched. The log tests drive the sink with a clock that moves only
 * when told, so whole lines can be compared, stamp included. xUnit makes a new instance for each
 * test case and disposes it afterwards, so every case has its own folder.
 */
using System.ComponentModel;
using System.Diagnostics;
using Tilepark.Engine.Tests.Storage;

namespace Tilepark.Engine.Tests.Services;

public sealed class DesktopPlatformTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Log _log = new();
    private readonly List<ProcessStartInfo> _started = new();
    /// <summary>
    /// Stands in for starting a process: true means it started, false that it did not. It is not
    /// readonly because a test swaps it for failing ones.
    /// </summary>
    private Func<ProcessStartInfo, bool> _starter;
    private int _quits;

    public DesktopPlatformTests() => _starter = start =>
    {
        _started.Add(start);
        return true;
    };

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The lambda reads _starter when a link is opened, not when the platform is made, so a later
    /// swap of the field still takes effect.
    /// </summary>
    private DesktopPlatform Make() => new(_folder.path, _log, () => _quits++, new FakeWebClient(), s => _starter(s));

    [Fact]
    public void DeviceIdentifierIsMadeOnceAndReadBackLater()
    {
        string first = Make().deviceUniqueIdentifier;
        Assert.True(Guid.TryParse(first, out _));
        // The file ends in a newline that the identifier lacks, so reading it back must drop the
        // newline for the later platform to match.
        Assert.Equal(first + "\n", File.ReadAllText(_folder.File("device-id")));

        DesktopPlatform later = Make();
        Assert.Equal(first, later.deviceUniqueIdentifier);
        Assert.Equal(first, later.deviceUniqueIdentifier);
        // Another data folder gives another identifier, so it belongs to the folder and not to the
        // machine.
        Assert.NotEqual(first, new DesktopPlatform(Path.Combine(_folder.path, "other"), _log, () => { }, new FakeWebClient()).deviceUniqueIdentifier);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   \n")]
    [InlineData("not-a-guid")]
    public void AnEmptyOrDamagedIdentifierFileIsReplaced(string contents)
    {
        File.WriteAllText(_folder.File("device-id"), contents);
        string id = Make().deviceUniqueIdentifier;
        Assert.True(Guid.TryParse(id, out _));
        // A second platform can only agree by reading the file, which shows that the bad contents
        // were overwritten and not just passed over.
        Assert.Equal(id, Make().deviceUniqueIdentifier);
    }

    [Fact]
    public void AnIdentifierThatCannotBeKeptStillHoldsForTheRun()
    {
        Directory.CreateDirectory(_folder.File("device-id")); // a folder where the file belongs
        DesktopPlatform platform = Make();
        string id = platform.deviceUniqueIdentifier;
        Assert.True(Guid.TryParse(id, out _));
        // Nothing could be stored, so the same value on the second read has to come from the
        // platform's memory.
        Assert.Equal(id, platform.deviceUniqueIdentifier);
        Assert.True(_log.Contains("[warn] Could not keep the device identifier"));
    }

    [Fact]
    public void WebLinksGoToTheSystemOpenerAsOneNormalisedArgument()
    {
        // The opener names and the argument list checked below apply to macOS and Linux; on
        // Windows the test passes without checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        DesktopPlatform platform = Make();

        Assert.True(platform.OpenURL("https://example.test/park?id=3&name=a b\"c"));

        ProcessStartInfo start = Assert.Single(_started);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", start.FileName);
        // With no shell between, the & in the link cannot split the command. The link must sit in
        // ArgumentList with Arguments left empty, since Process.Start rejects a start info that
        // fills both.
        Assert.False(start.UseShellExecute);
        Assert.Equal("", start.Arguments);
        Assert.Equal(["https://example.test/park?id=3&name=a%20b%22c"], start.ArgumentList);
    }

    /// <summary>
    /// The mail link is a well-formed absolute URI and is still refused, so the scheme decides and
    /// not merely whether the text parses. An opener could take --help for an option.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("--help")]
    [InlineData("/local/path")]
    [InlineData("mailto:someone@example.test")]
    [InlineData("")]
    public void OtherLinksAreRefusedWithoutStartingAnything(string url)
    {
        Assert.False(Make().OpenURL(url));
        Assert.Empty(_started);
        Assert.True(_log.Contains("[warn] Refused to open a link"));
    }

    [Fact]
    public void AnOpenerThatFailsToStartGivesFalseAndALogLine()
    {
        // Process.Start throws this exception when the program is missing. OpenURL must turn it
        // into false and log the link's host with the exception's message.
        _starter = _ => throw new Win32Exception(2, "No such file or directory");
        Assert.False(Make().OpenURL("http://example.test/"));
        Assert.True(_log.Contains("[warn] Could not open a link on example.test: No such file or directory"));

        _starter = _ => false;
        Assert.False(Make().OpenURL("http://example.test/"));
    }

    [Fact]
    public void DesktopFacts()
    {
        DesktopPlatform platform = Make();
        Assert.False(platform.isAndroid);
        Assert.Null(platform.host);
        Assert.Equal(_folder.path, platform.persistentDataPath);
        // Leaving out the last two arguments selects the real web client in place of the fake.
        Assert.IsType<HttpWebClient>(new DesktopPlatform(_folder.path, _log, () => { }).web);
        platform.Quit();
        Assert.Equal(1, _quits);
    }
}

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// The start time carries milliseconds and is in UTC, matching the stamp's three decimals and
    /// its Z.
    /// </summary>
    private readonly ManualClock _clock = new(new DateTime(2024, 5, 6, 7, 8, 9, 123, DateTimeKind.Utc));

    public void Dispose() => _folder.Dispose();

    private const string LogName = "demo.log";

    private string LogText() => ReadShared(_folder.File(LogName));

    // The sink keeps the file open for writing; readers share it, as a person tailing the log would.
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void LinesArriveStampedAndFlushedAsTheyAreLogged()
    {
        using var sink = new FileLogSink(_folder.path, LogName, _clock);
        var log = new Log();
        log.AddSink(sink);

        log.Info("park opened");
        // Read while the sink is still open, so the line is found only if each write is flushed.
        // The level tag comes from Log; lines written straight to the sink carry none.
        Assert.Equal("2024-05-06T07:08:09.123Z [info] park opened\n", LogText());

        // 09.123 plus 1.5 seconds gives the 10.623 expected below. The Japanese text also shows
        // that the file is written as UTF-8, which StreamReader assumes.
        _clock.Advance(1.5);
        log.Warning("ride 7 stuck: 名前");
        Assert.EndsWith("2024-05-06T07:08:10.623Z [warn] ride 7 stuck: 名前\n", LogText(), StringComparison.Ordinal);
    }

    [Fact]
    public void ALargeLogIsRotatedAtStartAndASmallOneAppendedTo()
    {
        File.WriteAllText(_folder.File("demo.log"), "old run\n");
        // The old line is 8 bytes and the new one 36, so the file stays under 100 and is appended
        // to. The 200 bytes added further down push it past the limit for the next start.
        using (var sink = new FileLogSink(_folder.path, LogName, _clock, rotateBytes: 100))
        {
            sink.Write(LogLevel.Info, "second run");
        }
        Assert.StartsWith("old run\n", LogText(), StringComparison.Ordinal);
        Assert.False(File.Exists(_folder.File("demo.log.1")));

        File.AppendAllText(_folder.File("demo.log"), new string('x', 200));
        // Rotation has to replace an existing .1 file, so this text must be gone at the end.
        File.WriteAllText(_folder.File("demo.log.1"), "older still");
        using (var sink = new FileLogSink(_folder.path, LogName, _clock, rotateBytes: 100))
        {
            sink.Write(LogLevel.Info, "third run");
        }
        Assert.Equal("2024-05-06T07:08:09.123Z third run\n", LogText());
        Assert.StartsWith("old run\n", File.ReadAllText(_folder.File("demo.log.1")), StringComparison.Ordinal);
    }

    [Fact]
    public void LinesFromManyThreadsStayWhole()
    {
        using var sink = new FileLogSink(_folder.path, LogName, _clock);
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 200; i++)
            {
                sink.Write(LogLevel.Info, $"thread {t} line {i} " + new string('.', 50));
            }
        });

        string[] lines = LogText().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(1600, lines.Length);
        // Eight threads with 200 lines each make 1600. Two lines run together would break the
        // anchored pattern even if the count held.
        Assert.All(lines, l => Assert.Matches(@"^2024-05-06T07:08:09\.123Z thread \d line \d+ \.{50}$", l));
    }

    [Fact]
    public void WritesAfterDisposeAreDropped()
    {
        var sink = new FileLogSink(_folder.path, LogName, _clock);
        sink.Dispose();
        sink.Write(LogLevel.Error, "too late");
        // The file exists though nothing was written, so the sink creates it when constructed.
        Assert.Equal("", LogText());
    }

    [Fact]
    public void ALogPastItsCapWhileRunningMovesToDotOneAndANewFileBegins()
    {
        using var sink = new FileLogSink(_folder.path, LogName, _clock, rotateBytes: 1000);
        for (int i = 0; i < 100; i++)
        {
            // Each line is 75 bytes: 24 of stamp, a space, 9 of label, 40 of filler and a newline.
            // Thirteen lines make 975 and the fourteenth 1050, so a file moves only after passing
            // the cap, by less than one line.
            sink.Write(LogLevel.Info, $"line {i:D3} " + new string('x', 40));
        }
        sink.Write(LogLevel.Info, "the last line");

        Assert.Null(sink.lastError);
        Assert.InRange(new FileInfo(sink.path).Length, 1, 1100);
        Assert.InRange(new FileInfo(sink.path + ".1").Length, 1000, 1100);
        Assert.EndsWith("the last line\n", LogText(), StringComparison.Ordinal);
        // The hundred lines rotate the log several times, yet one old file remains, each move
        // replacing the one before.
        Assert.Equal(["demo.log", "demo.log.1"], _folder.Names());
    }
}
