using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace DuoGates.Reliability.Tests.Support;

/// A loopback HTTP server that misbehaves on purpose: bodies far larger than anyone should read (declared
/// or chunked), and answers that never come.
public sealed class HostileServer : IDisposable
{
    private readonly LoopbackHttpServer _server = new();
    private long _bytesSent;

    /// Body bytes written to clients so far.
    public long BytesSent => Interlocked.Read(ref _bytesSent);

    public string Url(string path) => _server.Url(path);

    public void Fixed(string path, byte[] body) => _server.Route(path, async (s, t) =>
    {
        await Head(s, "Content-Length: " + body.Length.ToString(CultureInfo.InvariantCulture), t).ConfigureAwait(false);
        await Send(s, body, t).ConfigureAwait(false);
    });

    public void Fixed(string path, string text) => Fixed(path, Encoding.UTF8.GetBytes(text));

    /// A body of the given length that is really sent, chunk by chunk, for as long as the client reads.
    public void Huge(string path, long length, byte[] pattern) => _server.Route(path, async (s, t) =>
    {
        await Head(s, "Content-Length: " + length.ToString(CultureInfo.InvariantCulture), t).ConfigureAwait(false);
        var block = Repeat(pattern, 64 * 1024);
        for (long sent = 0; sent < length; sent += block.Length)
        {
            await Send(s, block.AsMemory(0, (int)Math.Min(block.Length, length - sent)), t).ConfigureAwait(false);
        }
    });

    /// A chunked body of that many lines and no declared length.
    public void Lines(string path, int count, Func<int, string> line) => _server.Route(path, async (s, t) =>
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
    });

    /// Takes the request and never answers.
    public void Stall(string path) => _server.Route(path, (_, t) => Task.Delay(Timeout.Infinite, t));

    public void Dispose() => _server.Dispose();

    private static byte[] Repeat(byte[] pattern, int size)
    {
        var block = new byte[size];
        for (var i = 0; i < size; i++)
        {
            block[i] = pattern[i % pattern.Length];
        }

        return block;
    }

    private static Task Head(NetworkStream stream, string header, CancellationToken token) =>
        LoopbackHttpServer.Head(stream, 200, header, token);

    private async Task Send(NetworkStream stream, ReadOnlyMemory<byte> data, CancellationToken token)
    {
        await stream.WriteAsync(data, token).ConfigureAwait(false);
        Interlocked.Add(ref _bytesSent, data.Length);
    }
}
