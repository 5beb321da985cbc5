/*
 * Fetches text or bytes by URL away from the game thread and hands each result back on it. GetText
 * and GetBytes go through Start, which turns down a bad request at once or registers the download
 * in _running and starts FetchAsync on the pool. FetchAsync gets the body from ReadBodyAsync,
 * turns success or failure into one DownloadOutcome and puts it in _finished, the only collection
 * both sides touch. Pump empties that queue and completes the Download objects. _running decides
 * who still wants a result: an outcome whose download has left it is dropped.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Sockets;
using System.Text;
using DuoGates.Engine.Services;

namespace DuoGates.Services;

/// <summary>
/// Downloads over HTTP(S) on the thread pool, within the caller's limits: a body over the byte cap fails
/// as soon as it is known to be (from Content-Length, or while reading), and so does a connection or a
/// whole download that takes too long. Results wait in a queue until <see cref="Pump"/>, which the world
/// calls on the main thread in phase 2, so the game only ever sees a download change on its own thread.
/// </summary>
public sealed class HttpDownloader : IDownloader, IDisposable
{
    private const int ChunkBytes = 16 * 1024;

    /// <summary>
    /// Carries the connect limit from ReadBodyAsync to ConnectAsync, which gets the request message
    /// but not the DownloadLimits.
    /// </summary>
    private static readonly HttpRequestOptionsKey<TimeSpan> ConnectTimeoutOption = new("DuoGates.ConnectTimeout");

    private readonly HttpClient _client;
    private readonly ConcurrentQueue<DownloadOutcome> _finished = new();

    // Main thread only: what is in flight, and what was cancelled since the last pump.
    private readonly Dictionary<Download, CancellationTokenSource> _running = [];
    private readonly List<Download> _cancelled = [];
    private bool _disposed;

    public HttpDownloader()
    {
        // With decompression off, the body arrives as the server sent it, so Content-Length and
        // the bytes counted against the cap measure the same thing. Retiring pooled connections
        // after two minutes lets a changed DNS entry be noticed.
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = ConnectAsync,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = System.Net.DecompressionMethods.None,
            UseCookies = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        // The client's own timeout (100 s by default) would cut short a download allowed more
        // time; FetchAsync applies each download's limit instead.
        _client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        _client.DefaultRequestHeaders.UserAgent.ParseAdd("DuoGates/1.0");
    }

    /// <summary>Downloads in flight (started, neither handed over nor cancelled yet).</summary>
    public int InFlight => _running.Count;

    public Download GetText(string url, DownloadLimits limits) => Start(url, limits, asText: true);

    public Download GetBytes(string url, DownloadLimits limits) => Start(url, limits, asText: false);

    /// <summary>
    /// Leaving _running here makes Pump drop whatever the task still delivers. The download itself
    /// fails only at the next Pump, not inside this call. A download already handed over, refused
    /// or cancelled is not in _running, so cancelling it does nothing.
    /// </summary>
    public void Cancel(Download download)
    {
        ArgumentNullException.ThrowIfNull(download);
        if (_running.Remove(download, out var cancel))
        {
            cancel.Cancel();
            _cancelled.Add(download);
        }
    }

    public void Pump()
    {
        for (var i = 0; i < _cancelled.Count; i++)
        {
            _cancelled[i].Fail("cancelled");
        }

        _cancelled.Clear();
        while (_finished.TryDequeue(out var outcome))
        {
            // A download cancelled meanwhile has already been failed; its late result is dropped.
            if (!_running.Remove(outcome.Download))
            {
                continue;
            }

            if (outcome.Error is not null)
            {
                outcome.Download.Fail(outcome.Error);
            }
            else if (outcome.Text is not null)
            {
                // An empty body asked for as text is "" and not null, so it still completes as
                // text.
                outcome.Download.CompleteWithText(outcome.Text);
            }
            else
            {
                outcome.Download.CompleteWithBytes(outcome.Bytes ?? []);
            }
        }
    }

    /// <summary>
    /// Running fetches are cancelled before the client goes. Their late outcomes may still be
    /// queued, but with _running empty a later Pump ignores them. After this, Start throws
    /// ObjectDisposedException.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var cancel in _running.Values)
        {
            cancel.Cancel();
        }

        _running.Clear();
        _client.Dispose();
    }

    /// <summary>
    /// A null url throws, but a refused one comes back as a Download that has already failed. It
    /// never enters _running, so InFlight does not count it and it needs no Pump.
    /// </summary>
    private Download Start(string url, DownloadLimits limits, bool asText)
    {
        ArgumentNullException.ThrowIfNull(url);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var download = new Download(url);
        var problem = Refusal(url, limits, out var uri);
        if (problem is not null)
        {
            download.Fail(problem);
            return download;
        }

        var cancel = new CancellationTokenSource();
        _running.Add(download, cancel);
        // The task can be left unawaited because FetchAsync reports its failures as outcomes.
        _ = Task.Run(() => FetchAsync(download, uri!, limits, asText, cancel.Token));
        return download;
    }

    private static string? Refusal(string url, DownloadLimits limits, out Uri? uri)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            uri = null;
            return $"refused \"{url}\": only http and https addresses are downloaded";
        }

        if (limits.MaxBytes <= 0 || limits.ConnectTimeout <= TimeSpan.Zero || limits.Timeout <= TimeSpan.Zero)
        {
            return $"refused \"{url}\": the limits must be positive ({limits})";
        }

        return null;
    }

    private async Task FetchAsync(Download download, Uri uri, DownloadLimits limits, bool asText, CancellationToken cancelled)
    {
        DownloadOutcome outcome;
        // Two tokens keep the causes apart: overall fires on a cancel or when the time is up,
        // cancelled only on a cancel. The handlers below test cancelled first, so a download that
        // was both cancelled and late reads as cancelled. The clock covers connecting, headers and
        // body together.
        using var overall = CancellationTokenSource.CreateLinkedTokenSource(cancelled);
        overall.CancelAfter(limits.Timeout);
        try
        {
            var body = await ReadBodyAsync(uri, limits, overall.Token).ConfigureAwait(false);
            outcome = asText ? new DownloadOutcome(download, DecodeText(body), null, null) : new DownloadOutcome(download, null, body, null);
        }
        catch (OperationCanceledException) when (cancelled.IsCancellationRequested)
        {
            outcome = new DownloadOutcome(download, null, null, "cancelled");
        }
        catch (OperationCanceledException)
        {
            outcome = new DownloadOutcome(download, null, null, string.Create(CultureInfo.InvariantCulture, $"timed out after {limits.Timeout.TotalSeconds:0.###} s"));
        }
        catch (Exception e)
        {
            // Whatever went wrong, the download must still complete, or a task waiting on it waits for ever.
            outcome = new DownloadOutcome(download, null, null, Describe(e));
        }

        _finished.Enqueue(outcome);
    }

    private async Task<byte[]> ReadBodyAsync(Uri uri, DownloadLimits limits, CancellationToken token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, uri);
        request.Options.Set(ConnectTimeoutOption, limits.ConnectTimeout);
        // Returning once the headers are in lets the status and declared size be checked before
        // the body is read.
        using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}"));
        }

        var declared = response.Content.Headers.ContentLength;
        // Without a Content-Length, declared is null and this comparison is false, so the loop
        // below has to enforce the cap.
        if (declared > limits.MaxBytes)
        {
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"the body is {declared} bytes, over the limit of {limits.MaxBytes}"));
        }

        var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            using var body = new MemoryStream(declared is { } length ? (int)length : ChunkBytes);
            var chunk = new byte[ChunkBytes];
            int read;
            while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
            {
                // Checked before the chunk is stored, so body never grows past the cap. With a
                // limit of 20000 and 16384 bytes held, a read of 3616 just fits and one of 3617
                // fails.
                if (body.Length + read > limits.MaxBytes)
                {
                    throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"the body is over the limit of {limits.MaxBytes} bytes"));
                }

                body.Write(chunk, 0, read);
            }

            return body.ToArray();
        }
    }

    // The connect timeout is per download, so the socket is opened here rather than by the handler.
    private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken token)
    {
        // A request that reuses a pooled connection does not come through here, so the limit is
        // that of the request that opened it.
        var limit = context.InitialRequestMessage.Options.TryGetValue(ConnectTimeoutOption, out var value) ? value : TimeSpan.FromSeconds(10);
        using var connecting = CancellationTokenSource.CreateLinkedTokenSource(token);
        connecting.CancelAfter(limit);
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, connecting.Token).ConfigureAwait(false);
            // The stream now owns the socket and closes it; the failure paths below must dispose
            // it themselves.
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            socket.Dispose();
            // The caller's token has not fired, so the connect limit ran out. Throwing something
            // other than a cancellation keeps FetchAsync from reporting it as the overall timeout.
            throw new TimeoutException(string.Create(CultureInfo.InvariantCulture, $"connecting to {context.DnsEndPoint.Host} timed out after {limit.TotalSeconds:0.###} s"));
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Decodes as UTF-8 whatever charset the response names; invalid bytes become replacement
    /// characters. GetString would keep a byte-order mark, so EF BB BF 41 is read from index 3 and
    /// gives "A".
    /// </summary>
    private static string DecodeText(byte[] body)
    {
        // A byte-order mark is not part of the text.
        var start = body.Length >= 3 && body[0] == 0xEF && body[1] == 0xBB && body[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(body, start, body.Length - start);
    }

    /// <summary>
    /// Joins the messages of the whole exception chain, outermost first, as "outer: inner", since
    /// the outer one often says little about the cause.
    /// </summary>
    private static string Describe(Exception e)
    {
        var text = new StringBuilder(e.Message);
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException)
        {
            text.Append(": ").Append(inner.Message);
        }

        return text.ToString();
    }
}
