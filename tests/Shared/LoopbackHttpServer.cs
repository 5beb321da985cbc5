/*
 * Accepts connections on a background task and gives each one a task of its own, which reads the
 * request path, counts it, runs the handler registered for it and then closes the connection. The
 * route and hit tables are shared between the test's thread and those tasks, hence the concurrent
 * dictionaries. One cancellation token ties everything together: disposal or the end of the
 * lifetime cancels it, which stops the listener, ends the accept loop and reaches the handlers.
 * Listening begins in the constructor, so a route has to be registered before its first request or
 * the client gets a 404.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace DuoGates.Testing;

/// A tiny HTTP/1.1 server on 127.0.0.1 for download tests: one request per connection, answered by the
/// route of its path (404 for none), with a count of requests per path. It stops when disposed, or by
/// itself after its lifetime.
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers running side by side do not collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop;
    private readonly ConcurrentDictionary<string, Func<NetworkStream, CancellationToken, Task>> _routes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _hits = new(StringComparer.Ordinal);
    private readonly Task _loop;

    public LoopbackHttpServer(TimeSpan? lifetime = null)
    {
        // The lifetime counts from construction, not from the last request.
        _stop = new CancellationTokenSource(lifetime ?? TimeSpan.FromMinutes(3));
        _listener.Start();
        // The chosen port can be read only once the listener has started.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string path) => "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture) + path;

    /// Answers requests for the path with the handler, which writes the whole response.
    public void Route(string path, Func<NetworkStream, CancellationToken, Task> handler) => _routes[path] = handler;

    /// A fixed answer with its length declared.
    public void Serve(string path, int status, byte[] body) => Route(path, async (s, t) =>
    {
        await Head(s, status, "Content-Length: " + body.Length.ToString(CultureInfo.InvariantCulture), t).ConfigureAwait(false);
        await s.WriteAsync(body, t).ConfigureAwait(false);
    });

    public void Serve(string path, string text) => Serve(path, 200, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Counts requests as they arrive, before the handler runs, so unanswered and 404 requests
    /// count too. A path never requested gives 0.
    /// </summary>
    public int Hits(string path) => _hits.GetValueOrDefault(path);

    /// The status line and headers of a response that closes its connection.
    public static Task Head(NetworkStream stream, int status, string header, CancellationToken token) =>
        stream.WriteAsync(Encoding.ASCII.GetBytes(
            "HTTP/1.1 " + status.ToString(CultureInfo.InvariantCulture) + " X\r\n" + header
            + "\r\nContent-Type: application/octet-stream\r\nConnection: close\r\n\r\n"), token).AsTask();

    public void Dispose()
    {
        // Cancelling comes first so that handlers see the token; the wait then covers the accept
        // loop only, not answers still running.
        _stop.Cancel();
        _listener.Stop();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The loop ends by the listener being stopped under it.
        }

        _stop.Dispose();
    }

    private async Task AcceptLoop()
    {
        var token = _stop.Token;
        // Stops listening when the lifetime runs out, even if nobody calls Dispose.
        using var stopListening = token.Register(_listener.Stop);
        while (!token.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            // Not awaited, so a slow handler does not hold up the next connection.
            _ = Task.Run(() => Answer(client, token), token);
        }
    }

    private async Task Answer(TcpClient client, CancellationToken token)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var path = await ReadRequestPath(stream, token).ConfigureAwait(false);
                _hits.AddOrUpdate(path, 1, (_, n) => n + 1);
                if (_routes.TryGetValue(path, out var route))
                {
                    await route(stream, token).ConfigureAwait(false);
                }
                else
                {
                    var body = "not here"u8.ToArray();
                    await Head(stream, 404, "Content-Length: " + body.Length.ToString(CultureInfo.InvariantCulture), token).ConfigureAwait(false);
                    await stream.WriteAsync(body, token).ConfigureAwait(false);
                }

                await stream.FlushAsync(token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client gave up (a size cap, a time-out, a cancel) or the server stopped.
            }
        }
    }

    /// <summary>
    /// Reads until the blank line that ends the headers, the client's end of stream or a full
    /// buffer. "GET /a.bin?x=1 HTTP/1.1" gives "/a.bin?x=1": the query stays in, so routes and hit
    /// counts must include it. A connection that sends nothing gives "/".
    /// </summary>
    private static async Task<string> ReadRequestPath(NetworkStream stream, CancellationToken token)
    {
        var buffer = new byte[8192];
        var length = 0;
        while (length < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(length), token).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }

            length += read;
            // Searches everything received so far, since the blank line may be split between two
            // reads.
            if (Encoding.ASCII.GetString(buffer, 0, length).Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                break;
            }
        }

        var parts = Encoding.ASCII.GetString(buffer, 0, length).Split("\r\n")[0].Split(' ');
        return parts.Length > 1 ? parts[1] : "/";
    }
}
