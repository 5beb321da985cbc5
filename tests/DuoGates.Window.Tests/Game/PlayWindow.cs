using System.Diagnostics;
using System.Globalization;

namespace DuoGates.Window.Tests.Game;

/// <summary>
/// `duogates play` as a child process on the current display, driven like a player would with keys sent
/// by xdotool, watched through its window's geometry and its own screenshots (F2, into the data folder).
/// Keys are held for a while rather than tapped: the game reads keys once a frame, and a software
/// renderer's frame can outlast a tap.
/// </summary>
public sealed class PlayWindow : IDisposable
{
    private static readonly TimeSpan Hold = TimeSpan.FromMilliseconds(150);
    private static readonly TimeSpan Rest = TimeSpan.FromMilliseconds(500);
    private readonly Process _process;
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _output = new();
    private int _shots;

    public PlayWindow(string dataFolder, params string[] arguments)
    {
        DataFolder = dataFolder;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in (string[])[GameShot.ProgramPath, "play", "--data-dir", dataFolder, .. arguments])
        {
            start.ArgumentList.Add(argument);
        }

        _process = Process.Start(start) ?? throw new InvalidOperationException("could not start the game");
        _process.OutputDataReceived += (_, e) => Keep(e.Data);
        _process.ErrorDataReceived += (_, e) => Keep(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        Window = FindWindow() ?? throw new InvalidOperationException("the game opened no window:\n" + Output);

        Focus();

        // Drawing has begun once the game answers a key with a picture.
        Shot();
    }

    /// <summary>Null when the tests can drive a window here; else why not.</summary>
    public static string? SkipReason => DisplayCheck.SkipReason ?? XdotoolReason.Value;

    public string DataFolder { get; }

    public string Window { get; }

    public bool HasExited => _process.HasExited;

    private static Lazy<string?> XdotoolReason { get; } = new(() =>
    {
        try
        {
            Run("xdotool", "version");
            return null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "xdotool is not installed; it sends the keys of the desktop window tests";
        }
    });

    public void Focus() => Run("xdotool", "windowfocus", "--sync", Window);

    /// <summary>Takes the keyboard focus away from the game, as clicking another window would.</summary>
    public void Blur()
    {
        string root = Run("xdotool", "search", "--maxdepth", "0", "--name", "").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        Run("xdotool", "windowfocus", root);
    }

    /// <summary>Presses and lets go of each key in turn (xdotool key names, e.g. Tab, Return, alt+Return).</summary>
    public void Keys(params string[] keys)
    {
        Focus();
        foreach (string key in keys)
        {
            Run("xdotool", "keydown", key);
            Thread.Sleep(Hold);
            Run("xdotool", "keyup", key);
            Thread.Sleep(Hold);
        }
    }

    /// <summary>The whole display's size.</summary>
    public static (int Width, int Height) DisplaySize()
    {
        var parts = Run("xdotool", "getdisplaygeometry").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    /// <summary>Moves and resizes the window as a player dragging its frame would.</summary>
    public static void Move(string window, int x, int y, int width, int height)
    {
        Run("xdotool", "windowsize", window, Invariant(width), Invariant(height));
        Run("xdotool", "windowmove", window, Invariant(x), Invariant(y));
    }

    /// <summary>Moves the window's top-left corner to the screen point and waits until it is there.</summary>
    public void Place(int x, int y) => Run("xdotool", "windowmove", "--sync", Window, Invariant(x), Invariant(y));

    /// <summary>A left click at the screen point, the pointer resting there for a few frames before and during the press.</summary>
    public void Click(int x, int y)
    {
        Focus();
        Run("xdotool", "mousemove", "--sync", Invariant(x), Invariant(y));
        Thread.Sleep(Rest);
        Run("xdotool", "mousedown", "1");
        Thread.Sleep(Rest);
        Run("xdotool", "mouseup", "1");
    }

    public (int X, int Y, int Width, int Height) Geometry()
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (string line in Run("xdotool", "getwindowgeometry", "--shell", Window).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split('=');
            if (parts.Length == 2 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
            {
                values[parts[0]] = value;
            }
        }

        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>Waits until the geometry satisfies the test (the window system applies changes later).</summary>
    public bool WaitForGeometry(Func<(int X, int Y, int Width, int Height), bool> test)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (test(Geometry()))
            {
                return true;
            }

            Thread.Sleep(100);
        }

        return false;
    }

    /// <summary>The game's own picture of its window now (F2), waited for.</summary>
    public PngImage Shot()
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            Keys("F2");
            var files = Directory.Exists(DataFolder) ? Directory.GetFiles(DataFolder, "screenshot-*.png") : [];
            var deadline = Stopwatch.StartNew();
            while (files.Length <= _shots && deadline.Elapsed < TimeSpan.FromSeconds(5))
            {
                Thread.Sleep(100);
                files = Directory.GetFiles(DataFolder, "screenshot-*.png");
            }

            if (files.Length > _shots)
            {
                Array.Sort(files, StringComparer.Ordinal);
                _shots = files.Length;
                Thread.Sleep(200);
                return PngImage.Load(files[^1]);
            }

            if (_process.HasExited)
            {
                break;
            }
        }

        throw new InvalidOperationException("the game saved no screenshot:\n" + Output);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        _process.Dispose();
    }

    /// <summary>What the game printed, ALSA's complaints about a machine without sound left out.</summary>
    public string Output => string.Join('\n', _output);

    private void Keep(string? line)
    {
        if (line is not null && !line.StartsWith("ALSA", StringComparison.Ordinal))
        {
            _output.Enqueue(line);
        }
    }

    private static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"could not start {program}");
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }

    /// <summary>The game's window, or null when the game ended without one.</summary>
    private string? FindWindow()
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            string found = Run("xdotool", "search", "--pid", Invariant(_process.Id)).Trim();
            if (found.Length > 0)
            {
                return found.Split('\n')[0];
            }

            if (_process.HasExited)
            {
                _process.WaitForExit();
                return null;
            }

            Thread.Sleep(200);
        }

        throw new InvalidOperationException("the game opened no window in a minute:\n" + Output);
    }
}
