/*
 * Serves canned responses over real HTTP, so that client code can be tested against delays, error
 * statuses and broken transfers. The constructor picks a port, starts the listener and leaves
 * Serve accepting in the background; each request goes to its own Answer task, which looks the
 * path up in routes. The route table and request log are concurrent collections, because the test
 * thread uses them while those tasks run. Dispose ends the loop and any waiting delay.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Tilepark.Game.Tests.Host;

/// <summary>
/// A real HTTP server on a free local port, in the test process: each path answers with bytes,
/// after a delay, with an error status, or cut off half-way through its announced length.
/// </summary>
internal sealed class LocalServer : IDisposable
{
    public sealed record Route(byte[] body, int status = 200, TimeSpan delay = default, bool truncate = false);

    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();

    public LocalServer()
    {
        port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        _listener.Start();
        _ = System.Threading.Tasks.Task.Run(Serve);
    }

    public int port { get; }
    public string url => $"http://127.0.0.1:{port}/";
    /// <summary>
    /// Keys have no leading slash and no query: a request for /a.png?x=1 looks up "a.png". Case
    /// matters.
    /// </summary>
    public ConcurrentDictionary<string, Route> routes { get; } = new(StringComparer.Ordinal);

    /// <summary>Every path asked for, in order.</summary>
    public ConcurrentQueue<string> requests { get; } = new();

    private static int FreePort()
    {
        // The listener prefix needs a definite port number, so binding to port 0 lets the system
        // choose one, which is read and released.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int p = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return p;
    }

    private async System.Threading.Tasks.Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try
            {
                ctx = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                // Closing the listener makes the pending accept throw; with the stop flag already
                // set, that is the normal end of the loop.
                return;
            }
            catch (HttpListenerException)
            {
                return;
            }
            // Not awaited, so a route with a long delay does not hold up other requests.
            _ = System.Threading.Tasks.Task.Run(() => Answer(ctx));
        }
    }

    private async System.Threading.Tasks.Task Answer(HttpListenerContext ctx)
    {
        string path = ctx.Request.Url!.AbsolutePath.TrimStart('/');
        // Recorded before the lookup, so paths answered with 404 are in the log too.
        requests.Enqueue(path);
        try
        {
            if (!routes.TryGetValue(path, out Route? r))
            {
                ctx.Response.StatusCode = 404;
                ctx.Response.Close();
                return;
            }
            if (r.delay > TimeSpan.Zero)
            {
                await System.Threading.Tasks.Task.Delay(r.delay, _stop.Token).ConfigureAwait(false);
            }
            ctx.Response.StatusCode = r.status;
            // The full length is announced even for a truncated route: a body of 1000 bytes
            // promises 1000, sends 500 and drops the connection.
            ctx.Response.ContentLength64 = r.body.Length;
            if (r.truncate)
            {
                await ctx.Response.OutputStream.WriteAsync(r.body.AsMemory(0, r.body.Length / 2)).ConfigureAwait(false);
                // Without the flush, the abort could discard the half body before it is sent.
                await ctx.Response.OutputStream.FlushAsync().ConfigureAwait(false);
                ctx.Response.Abort();
                return;
            }
            await ctx.Response.OutputStream.WriteAsync(r.body).ConfigureAwait(false);
            ctx.Response.Close();
        }
        catch (Exception)
        {
            // The client went away or the server is stopping: nothing to answer.
            try
            {
                ctx.Response.Abort();
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }

    public void Dispose()
    {
        // Cancel comes before Close, so that Serve sees the stop flag when its accept fails.
        _stop.Cancel();
        _listener.Close();
    }
}
