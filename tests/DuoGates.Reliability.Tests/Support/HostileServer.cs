using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace DuoGates.Reliability.Tests.Support;

/// An HTTP/1.1 server on 127.0.0.1 that misbehaves on purpose: fixed answers, bodies far larger than
/// anyone should read (declared or chunked), and answers that never come. One request per connection.
public sealed class HostileServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new(TimeSpan.FromMinutes(3));
    private readonly ConcurrentDictionary<string, Func<NetworkStream, CancellationToken, Task>> _routes = new(StringComparer.Ordinal);
    private readonly Task _loop;
    private long _bytesSent;

    public HostileServer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// Body bytes written to clients so far.
    public long BytesSent => Interlocked.Read(ref _bytesSent);

    public string Url(string path) => "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture) + path;

    public void Fixed(string path, byte[] body) => _routes[path] = async (s, t) =>
    {
        await Head(s, "Content-Length: " + body.Length.ToString(CultureInfo.InvariantCulture), t).ConfigureAwait(false);
        await Send(s, body, t).ConfigureAwait(false);
    };

    public void Fixed(string path, string text) => Fixed(path, Encoding.UTF8.GetBytes(text));

    /// A body of the given length that is really sent, chunk by chunk, for as long as the client reads.
    public void Huge(string path, long length, byte[] pattern) => _routes[path] = async (s, t) =>
    {
        await Head(s, "Content-Length: " + length.ToString(CultureInfo.InvariantCulture), t).ConfigureAwait(false);
        var block = Repeat(pattern, 64 * 1024);
        for (long sent = 0; sent < length; sent += block.Length)
        {
            await Send(s, block.AsMemory(0, (int)Math.Min(block.Length, length - sent)), t).ConfigureAwait(false);
        }
    };

    /// A chunked body of that many lines and no declared length.
    public void Lines(string path, int count, Func<int, string> line) => _routes[path] = async (s, t) =>
    {
        await Head(s, "Transfer-Encoding: chunked", t).ConfigureAwait(false);
        var batch = new StringBuilder();
        for (var i = 0; i < count; i++)
        {
            batch.Append(line(i)).Append('\n');
            if (batch.Length > 32 * 1024 || i == count - 1)
            {
                var data = Encoding.UTF8.GetBytes(batch.ToString());
                batch.Clear();
                await Send(s, Encoding.ASCII.GetBytes(data.Length.ToString("x", CultureInfo.InvariantCulture) + "\r\n"), t).ConfigureAwait(false);
                await Send(s, data, t).ConfigureAwait(false);
                await Send(s, "\r\n"u8.ToArray(), t).ConfigureAwait(false);
            }
        }

        await Send(s, "0\r\n\r\n"u8.ToArray(), t).ConfigureAwait(false);
    };

    /// Takes the request and never answers.
    public void Stall(string path) => _routes[path] = (_, t) => Task.Delay(Timeout.Infinite, t);

    public void Dispose()
    {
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

    private static byte[] Repeat(byte[] pattern, int size)
    {
        var block = new byte[size];
        for (var i = 0; i < size; i++)
        {
            block[i] = pattern[i % pattern.Length];
        }

        return block;
    }

    private static Task Head(NetworkStream stream, string lengthHeader, CancellationToken token) =>
        stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\n" + lengthHeader + "\r\nContent-Type: application/octet-stream\r\nConnection: close\r\n\r\n"), token).AsTask();

    private async Task Send(NetworkStream stream, ReadOnlyMemory<byte> data, CancellationToken token)
    {
        await stream.WriteAsync(data, token).ConfigureAwait(false);
        Interlocked.Add(ref _bytesSent, data.Length);
    }

    private async Task AcceptLoop()
    {
        var token = _stop.Token;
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
                if (_routes.TryGetValue(path, out var route))
                {
                    await route(stream, token).ConfigureAwait(false);
                }
                else
                {
                    await Head(stream, "Content-Length: 0", token).ConfigureAwait(false);
                }

                await stream.FlushAsync(token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client gave up (a size cap, a time-out, a cancel) or the server stopped.
            }
        }
    }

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
            if (Encoding.ASCII.GetString(buffer, 0, length).Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                break;
            }
        }

        var parts = Encoding.ASCII.GetString(buffer, 0, length).Split("\r\n")[0].Split(' ');
        return parts.Length > 1 ? parts[1] : "/";
    }
}
