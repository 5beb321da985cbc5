/*
 * Starts the real program against a private display socket and checks its exit status, its output
 * and that no picture is left. The test binds the socket, runs Proxy in the background and points
 * the child at it through DISPLAY and XAUTHORITY. Proxy joins the first connections to the real
 * display with two Pump tasks each and closes later ones at once. The listener must be ready
 * before the child starts, and the cleanup stops the proxy before the folder is removed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using DuoGates.Window.Tests.Game;

namespace DuoGates.Window.Tests;

/// <summary>
/// A display that answers the program's own checks and then stops answering, as one that goes away while
/// the window opens: the window library fails to start, and the program must end with one line, not a
/// segmentation fault. A small proxy in front of the real display lets the checks through and shuts the
/// door on the window library's connection.
/// </summary>
public sealed class WindowStartTests
{
    // The program asks twice before the window library connects: once before the data folder, once as
    // the window is made.
    private const int ChecksLetThrough = 2;

    [WindowFact]
    public async Task A_display_that_stops_answering_as_the_window_opens_is_one_line_and_status_1()
    {
        var real = Environment.GetEnvironmentVariable("DISPLAY")!;
        // Display ":1.0" becomes "1.0" and then "1", giving the socket X1. A display with a host
        // name in front yields a path that does not exist, and the test returns without checking
        // anything.
        var realSocket = "/tmp/.X11-unix/X" + real.TrimStart(':').Split('.')[0];
        if (!OperatingSystem.IsLinux() || !File.Exists(realSocket))
        {
            return;
        }

        var number = FreeDisplayNumber();
        var fakeSocket = "/tmp/.X11-unix/X" + number.ToString(CultureInfo.InvariantCulture);
        var folder = Directory.CreateTempSubdirectory("duogates-window-start-").FullName;
        using var cancel = new CancellationTokenSource();
        using var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        listener.Bind(new UnixDomainSocketEndPoint(fakeSocket));
        // Connections queue from here on, so the child can connect even if the proxy task has not
        // yet reached its first accept.
        listener.Listen(8);
        var proxy = Task.Run(() => Proxy(listener, realSocket, cancel.Token));
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var argument in new[] { GameShot.ProgramPath, "screenshot", "--seconds", "0", "--out", Path.Combine(folder, "shot.png"), "--data-dir", Path.Combine(folder, "data") })
            {
                start.ArgumentList.Add(argument);
            }

            start.Environment["DISPLAY"] = ":" + number.ToString(CultureInfo.InvariantCulture);
            start.Environment["XAUTHORITY"] = CopyCookie(real, number, Path.Combine(folder, "Xauthority"));
            using var process = Process.Start(start)!;
            // Both streams are drained while the child runs. Waiting for the exit first could
            // hang, because a child blocks once a redirected pipe is full.
            var errors = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEndAsync();
            Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)), "the program did not end");

            var lines = (await errors).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(process.ExitCode == 1, $"exit {process.ExitCode}\n{await output}{string.Join('\n', lines)}");
            Assert.Equal("", await output);
            // Lines that mention sound are left out, since a machine without audio may add its
            // own; exactly one other line must remain.
            var line = Assert.Single(lines, l => !l.Contains("sound", StringComparison.Ordinal));
            Assert.StartsWith("duogates: the window could not be opened (", line, StringComparison.Ordinal);
            Assert.False(File.Exists(Path.Combine(folder, "shot.png")));
        }
        finally
        {
            // Cancelling ends the pending accept, after which the proxy closes its sockets and
            // finishes. Awaiting it here means no background work outlives the test, even when an
            // assertion failed.
            await cancel.CancelAsync();
            listener.Close();
            File.Delete(fakeSocket);
            await proxy;
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The search starts between 700 and 899 depending on the process id, which makes test
    /// processes running side by side less likely to try the same number, and climbs until no
    /// socket file has that name.
    /// </summary>
    private static int FreeDisplayNumber()
    {
        for (var n = 700 + (Environment.ProcessId % 200); ; n++)
        {
            if (!File.Exists("/tmp/.X11-unix/X" + n.ToString(CultureInfo.InvariantCulture)))
            {
                return n;
            }
        }
    }

    // The real display's cookie under the fake display's number, so the checks it lets through are accepted.
    private static string CopyCookie(string display, int number, string file)
    {
        // The file exists even if no cookie is found, so XAUTHORITY names a real, empty file in
        // that case.
        File.WriteAllText(file, "");
        var list = Run("xauth", "list", display);
        // An entry reads as display name, protocol and key. Only the last two are copied, under
        // the new display number; with fewer than three fields there is nothing to add.
        var fields = list.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length >= 3)
        {
            Run("xauth", "-f", file, "add", ":" + number.ToString(CultureInfo.InvariantCulture), fields[1], fields[2]);
        }

        return file;
    }

    /// <summary>
    /// Returns what the program printed and ignores its exit code, so a failed listing reaches
    /// CopyCookie as text with too few fields. Output is read to its end before waiting, so that a
    /// full pipe cannot stall the program.
    /// </summary>
    private static string Run(string program, params string[] arguments)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        using var process = Process.Start(info)!;
        var text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return text;
    }

    /// <summary>
    /// Runs until cancelled or until the listener fails. Both are expected ways to stop, so they
    /// are swallowed and the caller's await does not throw for them.
    /// </summary>
    private static async Task Proxy(Socket listener, string realSocket, CancellationToken cancel)
    {
        var accepted = 0;
        var pumps = new List<Task>();
        var sockets = new List<Socket>();
        try
        {
            while (!cancel.IsCancellationRequested)
            {
                var client = await listener.AcceptAsync(cancel);
                // With two checks let through, connections 1 and 2 are forwarded, while 3 and
                // later are accepted and dropped at once, so that client sees its connection close
                // instead of waiting for a reply.
                if (++accepted > ChecksLetThrough)
                {
                    client.Dispose();
                    continue;
                }

                var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                // Both sockets are recorded before connecting, so they are disposed below even if
                // the connection to the real display fails.
                sockets.Add(client);
                sockets.Add(server);
                await server.ConnectAsync(new UnixDomainSocketEndPoint(realSocket), cancel);
                pumps.Add(Pump(client, server));
                pumps.Add(Pump(server, client));
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }

        // Disposing comes before the wait: a pump may be blocked in a receive, and closing its
        // socket is what ends it.
        foreach (var socket in sockets)
        {
            socket.Dispose();
        }

        await Task.WhenAll(pumps);
    }

    /// <summary>
    /// Copies one direction only, so each connection needs two pumps. A read of zero bytes means
    /// the sender has finished, and this ends the loop.
    /// </summary>
    private static async Task Pump(Socket from, Socket to)
    {
        var buffer = new byte[65536];
        try
        {
            int read;
            while ((read = await from.ReceiveAsync(buffer)) > 0)
            {
                await to.SendAsync(buffer.AsMemory(0, read));
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
        finally
        {
            try
            {
                // Passes the end of the stream on while leaving the opposite direction open, so a
                // reply still under way can arrive. The socket may already be closed by then, and
                // that must not fail the proxy's final wait.
                to.Shutdown(SocketShutdown.Send);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }
        }
    }
}
