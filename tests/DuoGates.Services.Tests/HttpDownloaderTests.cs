/*
 * Runs HttpDownloader against small loopback servers that answer well, badly, late or not at all.
 * A download is started with GetText or GetBytes and stays unfinished until HttpDownloader.Pump
 * hands over its result, so most tests go through the Pump helper, which stands for the game's
 * main loop. Only addresses with a refused scheme are finished as soon as the call returns.
 * Failures are expected as an error text on the download, not as exceptions.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using DuoGates.Engine.Services;

namespace DuoGates.Services.Tests;

public sealed class HttpDownloaderTests : IDisposable
{
    /// <summary>
    /// The size limit is 1024 bytes: the 1000-byte body below fits, while the bodies of 2048 and
    /// 5000 bytes do not.
    /// </summary>
    private static readonly DownloadLimits Limits = new(1024, TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(10));

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each has its own downloader
    /// and InFlight starts at 0.
    /// </summary>
    private readonly HttpDownloader _http = new();

    public void Dispose() => _http.Dispose();

    [Fact]
    public void A_download_changes_only_inside_Pump_and_text_is_utf8_without_its_mark()
    {
        // The text starts with a byte order mark, which must be gone from the result. The division
        // sign takes two bytes in UTF-8, so a wrong decoding would show, and the line ends must
        // come through unchanged.
        var body = Encoding.UTF8.GetBytes("\uFEFFhttps://a.example/÷\r\n# comment\n");
        using var server = new LoopbackServer(LoopbackServer.Ok(body));

        var download = _http.GetText(server.Url("/links.txt"), Limits);
        Thread.Sleep(500); // long enough for the loopback answer to be waiting in the queue
        // The answer has had time to arrive, yet the download must not change before the first
        // Pump.
        Assert.False(download.IsDone);
        Pump(download);

        Assert.True(download.Succeeded, download.Error);
        Assert.Equal("https://a.example/÷\r\n# comment\n", download.Text);
        Assert.Equal(0, _http.InFlight);
    }

    [Fact]
    public void Bytes_arrive_as_sent()
    {
        var body = new byte[1000];
        new Random(3).NextBytes(body);
        using var server = new LoopbackServer(LoopbackServer.Ok(body));

        var download = _http.GetBytes(server.Url("/banner.png"), Limits);
        Pump(download);

        Assert.True(download.Succeeded, download.Error);
        Assert.Equal(body, download.Bytes);
    }

    /// <summary>
    /// The name also selects the server's behaviour in the test's switch, so a renamed row would
    /// silently fall through to an empty body. An empty error part matches any text, so that row
    /// checks only that the download fails.
    /// </summary>
    public static TheoryData<string, string, string> Failures => new()
    {
        // name, response head (body follows), part of the error
        { "declared too large, then stalls", "HTTP/1.1 200 OK\r\nContent-Length: 5000", "over the limit" },
        { "no length, body runs over", "HTTP/1.1 200 OK\r\nConnection: close", "over the limit" },
        { "chunked body runs over", "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked", "over the limit" },
        { "claims more than it sends", "HTTP/1.1 200 OK\r\nContent-Length: 900\r\nConnection: close", "" },
        { "not found", "HTTP/1.1 404 Not Found\r\nContent-Length: 0", "404" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Oversized_short_and_failed_bodies_fail(string name, string head, string error)
    {
        Func<Stream, CancellationToken, Task> respond = name switch
        {
            "declared too large, then stalls" => async (s, t) =>
            {
                // Only the head is sent before the stall, so the failure has to come from the
                // declared 5000 bytes and not from counting what arrives.
                await LoopbackServer.Reply(head, [])(s, t);
                await Task.Delay(Timeout.Infinite, t);
            },
            "no length, body runs over" => LoopbackServer.Reply(head, new byte[5000]),
            "chunked body runs over" => LoopbackServer.Reply(head, Encoding.ASCII.GetBytes("800\r\n" + new string('a', 0x800) + "\r\n0\r\n\r\n")),
            "claims more than it sends" => LoopbackServer.Reply(head, new byte[10]),
            _ => LoopbackServer.Reply(head, []),
        };
        using var server = new LoopbackServer(respond);

        var clock = Stopwatch.StartNew();
        var download = _http.GetBytes(server.Url(), Limits);
        Pump(download);

        Assert.False(download.Succeeded);
        Assert.Null(download.Bytes);
        Assert.Contains(error, download.Error, StringComparison.Ordinal);
        // Separates an early refusal from one that merely ran into the timeout, which matters most
        // for the server that stalls.
        Assert.True(clock.Elapsed < Limits.Timeout, $"{name} took {clock.Elapsed}: it should fail as soon as it is known");
    }

    [Fact]
    public void A_length_that_understates_the_body_never_yields_more_than_it_declared()
    {
        // The server sends 100,000 bytes but declares 10. The declared length ends the body, so
        // the download succeeds with 10 bytes and the size limit is not reached.
        using var server = new LoopbackServer(LoopbackServer.Reply("HTTP/1.1 200 OK\r\nContent-Length: 10", new byte[100_000]));

        var download = _http.GetBytes(server.Url(), Limits);
        Pump(download);

        Assert.True(download.Succeeded, download.Error);
        Assert.Equal(10, download.Bytes!.Length);
    }

    [Fact]
    public void A_stalled_server_times_out()
    {
        using var server = new LoopbackServer(async (s, t) =>
        {
            // The head and 10 of 100 bytes do arrive, so the timeout has to cover reading the body
            // and not just waiting for an answer.
            await LoopbackServer.Reply("HTTP/1.1 200 OK\r\nContent-Length: 100", new byte[10])(s, t);
            await Task.Delay(Timeout.Infinite, t);
        });
        var limits = Limits with { Timeout = TimeSpan.FromMilliseconds(600) };

        var download = _http.GetText(server.Url(), limits);
        Pump(download);

        Assert.False(download.Succeeded);
        Assert.Equal("timed out after 0.6 s", download.Error);
    }

    [Fact]
    public void A_server_that_never_accepts_hits_the_connect_timeout()
    {
        // A listener whose accept queue is full drops new connection attempts: connecting hangs.
        using var listener = new Socket(SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system pick a free port, which is read back below.
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(0);
        var port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        var fillers = new List<Socket>();
        try
        {
            // These connections are started but not awaited, since some may hang themselves. They
            // stay in the list so that they hold their places in the queue until the end of the
            // test.
            for (var i = 0; i < 4; i++)
            {
                var filler = new Socket(SocketType.Stream, ProtocolType.Tcp);
                fillers.Add(filler);
                _ = filler.ConnectAsync(IPAddress.Loopback, port);
            }

            // Gives the fillers time to take up the queue before the download tries to connect.
            Thread.Sleep(100);
            var limits = Limits with { ConnectTimeout = TimeSpan.FromMilliseconds(300) };
            var download = _http.GetText($"http://127.0.0.1:{port}/", limits);
            Pump(download);

            Assert.False(download.Succeeded);
            // The wording tells a connect timeout from the overall one, which reads "timed out
            // after" with no host.
            Assert.Contains("connecting to 127.0.0.1 timed out after 0.3 s", download.Error, StringComparison.Ordinal);
        }
        finally
        {
            foreach (var filler in fillers)
            {
                filler.Dispose();
            }
        }
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/relative/path")]
    [InlineData("not a url")]
    public void Other_schemes_fail_at_once_without_a_pump(string url)
    {
        // No Pump follows: the refusal has to be complete when the call returns, with nothing left
        // in flight.
        var download = _http.GetText(url, Limits);

        Assert.True(download.IsDone);
        Assert.False(download.Succeeded);
        Assert.Contains("only http and https", download.Error, StringComparison.Ordinal);
        Assert.Equal(0, _http.InFlight);
    }

    [Fact]
    public void A_cancelled_download_fails_at_the_next_pump_and_its_late_answer_is_dropped()
    {
        // Holds the server's answer back until the cancellation has been pumped, so the answer is
        // certain to be late.
        var release = new TaskCompletionSource();
        using var server = new LoopbackServer(async (s, t) =>
        {
            await release.Task.WaitAsync(t);
            await LoopbackServer.Ok([1, 2, 3])(s, t);
        });

        var download = _http.GetBytes(server.Url(), Limits);
        _http.Cancel(download);
        // Cancel by itself does not finish the download; like any other change, that waits for
        // Pump.
        Assert.False(download.IsDone);
        _http.Pump();
        release.SetResult();
        // Gives a late answer time to arrive, so that the second Pump would reveal it if it could
        // still replace the cancelled result.
        Thread.Sleep(200);
        _http.Pump();

        Assert.True(download.IsDone);
        Assert.False(download.Succeeded);
        Assert.Equal("cancelled", download.Error);
        Assert.Null(download.Bytes);
    }

    // The main loop's part: pump once per "frame" until the download is handed over.
    private void Pump(Download download)
    {
        // The 30 seconds are well above the timeouts used here, so reaching them means that a
        // download was never handed over, not that it was slow.
        var clock = Stopwatch.StartNew();
        while (!download.IsDone && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            Thread.Sleep(5);
            _http.Pump();
        }

        Assert.True(download.IsDone, "the download never completed");
    }
}
