namespace Tilepark.Engine;

/// <summary>
/// A web client for tests: answers from a table of links, at once or after a number of polls,
/// and remembers every link it was asked for. Links not in the table fail like a missing page.
/// </summary>
public sealed class FakeWebClient : IWebClient
{
    private readonly Dictionary<string, (byte[]? bytes, string? error, int polls)> _answers = new(StringComparer.Ordinal);

    /// <summary>Every link asked for, in order, repeats included.</summary>
    public List<string> requestedUrls { get; } = new();

    /// <summary>The link answers with the bytes; the request reads "not done" for the first pollsUntilDone polls.</summary>
    public FakeWebClient Add(string url, byte[] bytes, int pollsUntilDone = 0)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentOutOfRangeException.ThrowIfNegative(pollsUntilDone);
        _answers[url] = (bytes, null, pollsUntilDone);
        return this;
    }

    /// <summary>The link fails with the message, at once or after pollsUntilDone polls.</summary>
    public FakeWebClient AddFailure(string url, string message, int pollsUntilDone = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pollsUntilDone);
        _answers[url] = (null, message, pollsUntilDone);
        return this;
    }

    public WebRequest Get(string url)
    {
        requestedUrls.Add(url);
        var request = new WebRequest(url);
        if (!_answers.TryGetValue(url, out (byte[]? bytes, string? error, int polls) answer))
        {
            request.Fail("HTTP 404 Not Found");
            return request;
        }
        // Each request gets its own copy, as a real download would.
        byte[]? bytes = answer.bytes?.ToArray();
        void Finish(WebRequest r)
        {
            if (bytes != null)
            {
                r.Complete(bytes);
            }
            else
            {
                r.Fail(answer.error ?? "failed");
            }
        }
        if (answer.polls == 0)
        {
            Finish(request);
        }
        else
        {
            request.FinishAfterPolls(answer.polls, Finish);
        }
        return request;
    }
}
