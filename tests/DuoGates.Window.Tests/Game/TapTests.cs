using System.Diagnostics;
using System.Globalization;
using static DuoGates.Window.Tests.Game.ShotPixels;

namespace DuoGates.Window.Tests.Game;

/// <summary>
/// A real click, sent with xdotool to the playing program, on the settings button where a window of that
/// size shows it: the settings panel opens. The picture is the game's own (F2). Alone: another test's
/// window opening meanwhile would take the pointer or the keyboard.
/// </summary>
[Collection(AloneOnTheDisplay.Name)]
public sealed class TapTests
{
    [WindowTheory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void A_click_where_the_settings_button_is_drawn_opens_the_settings(int width, int height)
    {
        // The button: 60 and 130 canvas units in from the top-right corner, the canvas scaled by the height.
        float scale = Math.Min(height / 960f, width / 540f);
        int x = (int)MathF.Round(width - (60 * scale));
        int y = (int)MathF.Round(130 * scale);

        // A shared virtual display can refuse a new client under load; a real fault fails the second run too.
        PngImage? shot = null;
        string output = "";
        for (int attempt = 0; attempt < 2 && shot is null; attempt++)
        {
            using var game = new PlayingGame(width, height);
            shot = game.ClickThenShoot(x, y);
            output = game.Output;
        }

        Assert.True(shot is not null, $"the game's window did not appear\n{output}");
        int cx = shot.Width / 2, cy = shot.Height / 2, half = (int)(120 * scale);
        int white = Count(shot, cx - half, cy - half, cx + half, cy + half, IsWhite);
        Assert.True(white > half * half * 2, $"white panel pixels in the middle: {white} of {4 * half * half}\n{output}");
    }

    /// <summary>`duogates play` in a window of the size, driven with xdotool on the current display.</summary>
    private sealed class PlayingGame : IDisposable
    {
        private readonly string _folder = Directory.CreateTempSubdirectory("duogates-tap-").FullName;
        private readonly Process _process;
        private readonly System.Text.StringBuilder _output = new();

        public PlayingGame(int width, int height)
        {
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var argument in new[] { GameShot.ProgramPath, "play", "--size", $"{width}x{height}", "--data-dir", _folder })
            {
                start.ArgumentList.Add(argument);
            }

            _process = Process.Start(start) ?? throw new InvalidOperationException("could not start the game");
            _process.OutputDataReceived += (_, e) => Append(e.Data);
            _process.ErrorDataReceived += (_, e) => Append(e.Data);
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public string Output
        {
            get
            {
                lock (_output)
                {
                    return _output.ToString();
                }
            }
        }

        /// <summary>Clicks the window pixel, waits, presses F2 and returns the picture the game saved; null when the game ended before its window opened.</summary>
        public PngImage? ClickThenShoot(int x, int y)
        {
            if (FindWindow() is not { } window)
            {
                return null;
            }

            // A window wider or taller than the screen is moved so the point lies on the screen.
            var screen = XDoTool("getdisplaygeometry").Split(' ');
            int screenWidth = int.Parse(screen[0], CultureInfo.InvariantCulture);
            int screenHeight = int.Parse(screen[1], CultureInfo.InvariantCulture);
            int left = Math.Min(0, screenWidth - 20 - x);
            int top = Math.Min(0, screenHeight - 20 - y);
            XDoTool("windowmove", "--sync", window, Invariant(left), Invariant(top));

            // Other tests' windows may share the display: this one goes on top and takes the keys.
            XDoTool("windowraise", window);
            XDoTool("windowfocus", window);

            // The start screen is up once the first frames are drawn (slow on a busy software renderer); the
            // pointer rests on the button for a few frames before and during the press.
            Thread.Sleep(TimeSpan.FromSeconds(5));
            XDoTool("mousemove", "--sync", Invariant(left + x), Invariant(top + y));
            Thread.Sleep(500);
            XDoTool("mousedown", "1");
            Thread.Sleep(500);
            XDoTool("mouseup", "1");
            Thread.Sleep(TimeSpan.FromSeconds(1.5));
            // Held over a few frames too: a key that goes down and up between two frames is not seen.
            for (int attempt = 0; attempt < 3; attempt++)
            {
                XDoTool("windowfocus", window);
                XDoTool("keydown", "F2");
                Thread.Sleep(300);
                XDoTool("keyup", "F2");
                var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
                while (DateTime.UtcNow < deadline)
                {
                    var saved = Directory.GetFiles(_folder, "screenshot-*.png");
                    if (saved.Length > 0)
                    {
                        Thread.Sleep(500);
                        return PngImage.Load(saved[0]);
                    }

                    Thread.Sleep(200);
                }
            }

            throw new InvalidOperationException($"F2 saved no picture\n{Output}");
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(10_000);
            }

            _process.Dispose();
            try
            {
                Directory.Delete(_folder, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temp folder is harmless.
            }
        }

        /// <summary>The game's window once it is open (the program may first need a few seconds to start).</summary>
        private string? FindWindow()
        {
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            while (DateTime.UtcNow < deadline && !_process.HasExited)
            {
                var found = TryXDoTool("search", "--onlyvisible", "--pid", Invariant(_process.Id));
                if (found is not null && found.Split('\n')[0].Trim() is { Length: > 0 } window)
                {
                    return window;
                }

                Thread.Sleep(250);
            }

            return _process.HasExited ? null : throw new InvalidOperationException($"the game's window did not appear in a minute\n{Output}");
        }

        private static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);

        private static string XDoTool(params string[] arguments) =>
            TryXDoTool(arguments) ?? throw new InvalidOperationException($"xdotool {string.Join(' ', arguments)} failed");

        /// <summary>The tool's output, or null when it fails (as a search that finds nothing does).</summary>
        private static string? TryXDoTool(params string[] arguments)
        {
            var start = new ProcessStartInfo("xdotool")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var argument in arguments)
            {
                start.ArgumentList.Add(argument);
            }

            using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
            var output = process.StandardOutput.ReadToEnd();
            return process.WaitForExit(30_000) && process.ExitCode == 0 ? output : null;
        }

        private void Append(string? line)
        {
            if (line is null)
            {
                return;
            }

            lock (_output)
            {
                _output.AppendLine(line);
            }
        }
    }
}
