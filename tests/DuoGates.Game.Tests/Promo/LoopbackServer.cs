/*
 * Gives tests fixed HTTP answers over a real socket. The constructor starts listening and launches
 * AcceptLoop, which hands each connection to its own Answer task; that task reads the path, counts
 * the hit, writes the answer and closes. The test thread and these tasks share the routes and the
 * counts, so both are concurrent dictionaries. One token ends the work, cancelled by Dispose or
 * when the lifetime runs out.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace DuoGates.Game.Tests.Promo;

/// A tiny HTTP/1.1 server on 127.0.0.1 for the offer panel's downloads: fixed answers by path, a count of
/// requests per path, one request per connection. It stops when disposed, or by itself after a minute.
internal sealed class LoopbackServer : IDisposable
{
    private static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Port 0 lets the system choose a free port, so servers in parallel tests do not collide. The
    /// number is known only after Start, which is why the constructor reads it then.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new(Lifetime);
    private readonly ConcurrentDictionary<string, (int Status, byte[] Body)> _routes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _hits = new(StringComparer.Ordinal);
    private readonly Task _loop;

    public LoopbackServer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string path) => "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture) + path;

    /// <summary>
    /// Serving a path again replaces its answer, even while the server runs.
    /// </summary>
    public void Serve(string path, int status, byte[] body) => _routes[path] = (status, body);

    public void Serve(string path, string text) => Serve(path, 200, Encoding.UTF8.GetBytes(text));

    public int Hits(string path) => _hits.GetValueOrDefault(path);

    public void Dispose()
    {
        // Cancelling comes first so the loop sees a cancelled token; stopping the listener twice
        // does no harm. The token source is disposed last, after the wait for the loop that uses
        // it.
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
        // When the lifetime runs out without a Dispose, this closes the listening socket.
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

            // Not awaited, so a slow client does not hold up the next connection.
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
                // Counted before the route lookup, so a path answered with 404 counts too, as does
                // a download the client breaks off.
                _hits.AddOrUpdate(path, 1, (_, n) => n + 1);
                var (status, body) = _routes.TryGetValue(path, out var route) ? route : (404, Encoding.UTF8.GetBytes("not here"));
                // The length tells the client where the body ends, and the close header matches
                // the one request per connection. The X only fills the place of the reason phrase.
                var head = Encoding.ASCII.GetBytes(
                    "HTTP/1.1 " + status.ToString(CultureInfo.InvariantCulture) + " X\r\n"
                    + "Content-Length: " + body.Length.ToString(CultureInfo.InvariantCulture) + "\r\n"
                    + "Content-Type: application/octet-stream\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(head, token).ConfigureAwait(false);
                await stream.WriteAsync(body, token).ConfigureAwait(false);
                await stream.FlushAsync(token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException)
            {
                // The client gave up (a size cap or a time-out): nothing to answer.
            }
        }
    }

    /// <summary>
    /// Reads until the blank line that ends the headers, a full buffer or a closed connection. "GET
    /// /a.png HTTP/1.1" gives "/a.png"; an empty request has no second part and gives "/".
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
            // All bytes so far are searched again after each read, because the end mark may be
            // split between two reads.
            if (Encoding.ASCII.GetString(buffer, 0, length).Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                break;
            }
        }

        var requestLine = Encoding.ASCII.GetString(buffer, 0, length).Split("\r\n")[0];
        var parts = requestLine.Split(' ');
        return parts.Length > 1 ? parts[1] : "/";
    }
}
