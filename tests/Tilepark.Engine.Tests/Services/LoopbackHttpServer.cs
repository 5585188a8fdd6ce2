/*
 * Serves canned byte arrays over real loopback sockets, so that a download client can be tested
 * without leaving the machine. The constructor starts listening and runs AcceptLoop in the
 * background, which hands each accepted connection to a Serve task. Serve reads the request head,
 * takes the path from it and sends the bytes stored for that path. The response table has no lock,
 * so register a path before requesting it. Dispose cancels the token that the accept loop and the
 * Serve tasks wait on.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tilepark.Engine.Tests.Services;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 for download tests: each path answers with a fixed raw
/// response, or never answers. Every connection is closed after its answer.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which Url reads back, so servers running side by
    /// side do not collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// A null value means the path hangs, while a missing key gives a 404.
    /// </summary>
    private readonly Dictionary<string, byte[]?> _responses = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public LoopbackHttpServer()
    {
        _listener.Start();
        _loop = Task.Run(AcceptLoop);
    }

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

    /// <summary>A complete response with a length header.</summary>
    public void Answer(string path, int status, byte[] body, long? announcedLength = null)
    {
        // announcedLength overrides the true body length in the header only; the body is still
        // sent whole.
        string head = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Not Found")}\r\nContent-Length: {announcedLength ?? body.Length}\r\nConnection: close\r\n\r\n";
        _responses[path] = [.. Encoding.ASCII.GetBytes(head), .. body];
    }

    /// <summary>A body without a length header: it ends when the connection closes.</summary>
    public void AnswerUntilClose(string path, byte[] body) =>
        _responses[path] = [.. Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"), .. body];

    /// <summary>Takes the request and never answers.</summary>
    public void Hang(string path) => _responses[path] = null;

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            // Not awaited, so a hanging path does not hold up the next connection.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                var head = new StringBuilder();
                byte[] one = new byte[1];
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one, _stop.Token) == 1)
                {
                    head.Append((char)one[0]);
                }
                // "GET /x HTTP/1.1" splits into three parts, with the path at index 1. A client
                // that closes without sending leaves one empty part, and the index exception is
                // caught below.
                string path = head.ToString().Split(' ')[1];
                if (!_responses.TryGetValue(path, out byte[]? response))
                {
                    response = Encoding.ASCII.GetBytes("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                }
                if (response == null)
                {
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }
                await stream.WriteAsync(response, _stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or IOException or SocketException or IndexOutOfRangeException)
            {
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try
        {
            // The loop reads _stop, so it gets up to five seconds to return before the source is
            // disposed.
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        _stop.Dispose();
    }
}
