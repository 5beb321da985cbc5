/*
 * Lets a test script the exact bytes of an HTTP exchange over a real socket. The constructor
 * starts the listener and then a background accept loop, which gives each connection its own task:
 * read the request head, run the test's delegate, close the client. Reply and Ok build such
 * delegates for well-formed answers. Dispose cancels the token shared by the loop and the
 * delegates, then stops the listener.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace DuoGates.Services.Tests;

/// <summary>
/// A raw HTTP server on 127.0.0.1 for one test: every connection gets its request read, then the test's
/// handler writes whatever bytes it likes (honest or lying headers, a stall, a huge body).
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests do not collide; Url
    /// reads back the port it chose.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    public LoopbackServer(Func<Stream, CancellationToken, Task> respond)
    {
        _listener.Start();
        _ = Task.Run(() => AcceptAsync(respond));
    }

    public string Url(string path = "/") => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

    public static Func<Stream, CancellationToken, Task> Reply(string head, byte[] body) => async (stream, token) =>
    {
        // The head comes without a final line break; the blank line that ends the headers is added
        // here.
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head + "\r\n\r\n"), token);
        await stream.WriteAsync(body, token);
    };

    public static Func<Stream, CancellationToken, Task> Ok(byte[] body) =>
        Reply($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close", body);

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptAsync(Func<Stream, CancellationToken, Task> respond)
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            // Not awaited, so a delegate that stalls does not keep the next connection waiting.
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    try
                    {
                        var stream = client.GetStream();
                        await ReadRequestAsync(stream, _stop.Token);
                        await respond(stream, _stop.Token);
                    }
                    catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
                    {
                    }
                }
            });
        }
    }

    private static async Task ReadRequestAsync(Stream stream, CancellationToken token)
    {
        var seen = new List<byte>();
        var one = new byte[1];
        // Stops at the blank line after the headers, or when the client closes and the read
        // returns 0. A request body is left unread.
        while (await stream.ReadAsync(one, token) == 1)
        {
            seen.Add(one[0]);
            var n = seen.Count;
            if (n >= 4 && seen[n - 4] == '\r' && seen[n - 3] == '\n' && seen[n - 2] == '\r' && seen[n - 1] == '\n')
            {
                return;
            }
        }
    }
}
