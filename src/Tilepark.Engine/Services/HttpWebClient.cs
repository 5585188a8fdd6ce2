using System.Net;

namespace Tilepark.Engine;

/// <summary>
/// Downloads over http and https on the thread pool. The game polls the returned request from
/// its frame loop. Anything that goes wrong (a refused link, a network failure, an error status,
/// a timeout, a body over the size cap) ends as a failed request, never as an exception.
/// </summary>
public sealed class HttpWebClient : IWebClient
{
    /// <summary>The largest body accepted unless another cap is given: 50 MB.</summary>
    public const long DefaultMaxBytes = 50L * 1024 * 1024;

    /// <summary>How long a download may take, headers and body, unless another limit is given.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    // One client for the whole process: it pools connections, and a client per request
    // would exhaust sockets. Timeouts are per request, so the client itself never times out.
    private static readonly HttpClient Shared = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 5,
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(15),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly long _maxBytes;
    private readonly TimeSpan _timeout;

    public HttpWebClient(long maxBytes = DefaultMaxBytes, TimeSpan? timeout = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        _maxBytes = maxBytes;
        _timeout = timeout ?? DefaultTimeout;
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(_timeout, TimeSpan.Zero, nameof(timeout));
    }

    public WebRequest Get(string url)
    {
        var request = new WebRequest(url);
        if (!Links.IsWebLink(url))
        {
            request.Fail("Only absolute http and https links can be downloaded.");
            return request;
        }
        var uri = new Uri(url, UriKind.Absolute);
        _ = Task.Run(() => DownloadAsync(request, uri));
        return request;
    }

    private async Task DownloadAsync(WebRequest request, Uri uri)
    {
        using var timeout = new CancellationTokenSource(_timeout);
        try
        {
            using HttpResponseMessage response = await Shared.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                request.Fail($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd());
                return;
            }
            if (response.Content.Headers.ContentLength is long announced && announced > _maxBytes)
            {
                request.Fail($"The download is {announced} bytes, over the limit of {_maxBytes}.");
                return;
            }
            Stream body = await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
            await using (body.ConfigureAwait(false))
            {
                byte[]? data = await ReadCappedAsync(body, timeout.Token).ConfigureAwait(false);
                if (data == null)
                {
                    request.Fail($"The download is over the limit of {_maxBytes} bytes.");
                    return;
                }
                request.Complete(data);
            }
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            request.Fail($"The download took longer than {_timeout.TotalSeconds:0.#} s.");
        }
        catch (Exception ex)
        {
            // A thread-pool task has nobody to throw to: every failure must end the request,
            // or the routine polling it would wait forever.
            request.Fail(ex.Message);
        }
    }

    /// <summary>The whole body, or null once it grows past the cap (the server's length header may lie or be absent).</summary>
    private async Task<byte[]?> ReadCappedAsync(Stream body, CancellationToken cancel)
    {
        var buffer = new MemoryStream();
        byte[] chunk = new byte[81920];
        while (true)
        {
            int read = await body.ReadAsync(chunk, cancel).ConfigureAwait(false);
            if (read == 0)
            {
                return buffer.ToArray();
            }
            if (buffer.Length + read > _maxBytes)
            {
                return null;
            }
            buffer.Write(chunk, 0, read);
        }
    }
}
