/*
 * Runs HttpWebClient against a real loopback server, then checks FakeWebClient and WebRequest
 * without any network. A download test registers an answer, calls Get, polls isDone through
 * WaitUntilDone and only then looks at the outcome. Success shows as bytes with a null error, and
 * failure as an error with null bytes. xUnit builds a new class instance per test case, so each
 * case in HttpWebClientTests has its own server and response table.
 */
namespace Tilepark.Engine.Tests.Services;

public sealed class HttpWebClientTests : IDisposable
{
    private readonly LoopbackHttpServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>Polls like a routine would, with a generous deadline so a broken download cannot hang the run.</summary>
    internal static void WaitUntilDone(WebRequest request)
    {
        var deadline = TimeSpan.FromSeconds(20);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!request.isDone)
        {
            Assert.True(watch.Elapsed < deadline, $"the request for {request.url} never finished");
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void DownloadsTheBodyOnAnotherThread()
    {
        byte[] body = new byte[200_000];
        for (int i = 0; i < body.Length; i++)
        {
            // The i / 251 term keeps the data from repeating every 256 bytes: index 0 holds 0 but
            // index 256 holds 1 (7936 + 1, cut to a byte). A block that is lost, doubled or
            // swapped therefore shows up in the comparison.
            body[i] = (byte)(i * 31 + i / 251);
        }
        _server.Answer("/park.bin", 200, body);

        WebRequest request = new HttpWebClient().Get(_server.Url("/park.bin"));
        WaitUntilDone(request);

        Assert.Null(request.error);
        Assert.Equal(body, request.bytes);
    }

    [Fact]
    public void AnErrorStatusFails()
    {
        // No answer is registered for this path, so the server falls back to its 404.
        WebRequest request = new HttpWebClient().Get(_server.Url("/nothing-here"));
        WaitUntilDone(request);
        Assert.Null(request.bytes);
        Assert.Equal("HTTP 404 Not Found", request.error);
    }

    [Theory]
    [InlineData("announced")]
    [InlineData("unannounced")]
    public void BodiesOverTheCapFail(string how)
    {
        if (how == "announced")
        {
            // The length header already says 1500 against a cap of 1000.
            _server.Answer("/big", 200, new byte[1500]);
        }
        else
        {
            // Without a length header the size shows only as the bytes arrive, so the client has
            // to count while reading.
            _server.AnswerUntilClose("/big", new byte[300_000]);
        }

        WebRequest request = new HttpWebClient(maxBytes: 1000).Get(_server.Url("/big"));
        WaitUntilDone(request);

        Assert.Null(request.bytes);
        Assert.Contains("over the limit", request.error, StringComparison.Ordinal);
    }

    [Fact]
    public void ABodyExactlyAtTheCapIsKept()
    {
        // The cap is inclusive: 1000 bytes pass with maxBytes at 1000.
        _server.AnswerUntilClose("/exact", new byte[1000]);
        WebRequest request = new HttpWebClient(maxBytes: 1000).Get(_server.Url("/exact"));
        WaitUntilDone(request);
        Assert.Equal(1000, request.bytes?.Length);
    }

    [Fact]
    public void AServerThatNeverAnswersTimesOut()
    {
        _server.Hang("/slow");
        // The client's 200 ms limit lies far below the 20 seconds of WaitUntilDone, so it is the
        // client that ends the request.
        WebRequest request = new HttpWebClient(timeout: TimeSpan.FromMilliseconds(200)).Get(_server.Url("/slow"));
        WaitUntilDone(request);
        Assert.Contains("took longer", request.error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("/relative/path")]
    [InlineData("")]
    public void OnlyWebLinksAreFetchedAndOthersFailAtOnce(string url)
    {
        WebRequest request = new HttpWebClient().Get(url);
        // Checked without waiting, because a refused link must be finished by the time Get
        // returns.
        Assert.True(request.isDone);
        Assert.NotNull(request.error);
    }

    [Fact]
    public void AnUnreachableServerFails()
    {
        // Port 1 on loopback has no listener, so the connection is refused at once.
        WebRequest request = new HttpWebClient().Get("http://127.0.0.1:1/x");
        WaitUntilDone(request);
        Assert.NotNull(request.error);
        Assert.Null(request.bytes);
    }
}

public class FakeWebClientTests
{
    [Fact]
    public void AnswersFromItsTableAtOnceOrAfterPollsAndRecordsEveryRequest()
    {
        var web = new FakeWebClient()
            .Add("https://a.test/now", [1, 2, 3])
            .Add("https://a.test/later", [4], pollsUntilDone: 2)
            .AddFailure("https://a.test/broken", "HTTP 500", pollsUntilDone: 1);

        WebRequest now = web.Get("https://a.test/now");
        Assert.True(now.isDone);
        Assert.Equal([1, 2, 3], now.bytes);

        WebRequest later = web.Get("https://a.test/later");
        // Reading bytes does not use up a poll. Each read of isDone does, so pollsUntilDone: 2
        // gives false, false, then true.
        Assert.Null(later.bytes);
        Assert.False(later.isDone);
        Assert.False(later.isDone);
        Assert.True(later.isDone);
        Assert.Equal([4], later.bytes);

        WebRequest broken = web.Get("https://a.test/broken");
        Assert.False(broken.isDone);
        Assert.True(broken.isDone);
        Assert.Equal("HTTP 500", broken.error);
        Assert.Null(broken.bytes);

        // A URL missing from the table still yields a finished request with an error, and it is
        // recorded below like the others.
        WebRequest unknown = web.Get("https://a.test/elsewhere");
        Assert.True(unknown.isDone);
        Assert.NotNull(unknown.error);

        web.Get("https://a.test/now");
        Assert.Equal(["https://a.test/now", "https://a.test/later", "https://a.test/broken", "https://a.test/elsewhere", "https://a.test/now"], web.requestedUrls);
    }

    [Fact]
    public void EachRequestGetsItsOwnBytes()
    {
        var web = new FakeWebClient().Add("https://a.test/x", [1]);
        byte[] first = web.Get("https://a.test/x").bytes!;
        // Changes the array handed out by the first request; the second must still see 1, so the
        // two may not share it with the table.
        first[0] = 9;
        Assert.Equal([1], web.Get("https://a.test/x").bytes);
    }
}

public class WebRequestTests
{
    [Fact]
    public void TheFirstOutcomeWins()
    {
        var done = new WebRequest("https://a.test");
        done.Complete([1]);
        // Stands for a timeout that fires after the download has finished: it must neither set
        // error nor clear bytes.
        done.Fail("late timeout");
        done.Complete([2]);
        Assert.Equal([1], done.bytes);
        Assert.Null(done.error);

        var failed = new WebRequest("https://a.test");
        failed.Fail("refused");
        failed.Complete([1]);
        Assert.Null(failed.bytes);
        Assert.Equal("refused", failed.error);
    }

    [Fact]
    public void TextureIsDecodedOnceAndNullForOtherBytes()
    {
        var picture = new WebRequest("https://a.test/p.bmp");
        Assert.Null(picture.texture); // not done yet
        picture.Complete(ImageFixtures.Bmp2x2());
        Texture2D? texture = picture.texture;
        Assert.NotNull(texture);
        // The second read must return the same object, not decode the bytes again.
        Assert.Same(texture, picture.texture);

        var text = new WebRequest("https://a.test/readme");
        text.Complete("hello"u8.ToArray());
        Assert.Null(text.texture);

        var failed = new WebRequest("https://a.test/gone");
        failed.Fail("HTTP 404");
        Assert.Null(failed.texture);
    }
}
