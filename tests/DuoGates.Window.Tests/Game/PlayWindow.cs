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
        : this(dataFolder, ["play", "--data-dir", dataFolder, .. arguments], answersKeys: true)
    {
    }

    private PlayWindow(string dataFolder, string[] commandLine, bool answersKeys)
    {
        DataFolder = dataFolder;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in (string[])[GameShot.ProgramPath, .. commandLine])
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
        if (answersKeys)
        {
            Shot();
        }
    }

    /// <summary>Another command of the program that opens a window (replay --window): found, not driven.</summary>
    public static PlayWindow Other(string dataFolder, params string[] commandLine) => new(dataFolder, commandLine, answersKeys: false);

    /// <summary>Null when the tests can drive a window here; else why not.</summary>
    public static string? SkipReason => DisplayCheck.SkipReason ?? XdotoolReason.Value;

    public string DataFolder { get; }

    public string Window { get; }

    public bool HasExited => _process.HasExited;

    /// <summary>The file of the last picture <see cref="Shot"/> took.</summary>
    public string? LastShot { get; private set; }

    /// <summary>Keeps the last picture beside the test build (window-pictures/) under the name.</summary>
    public void KeepLastShot(string name)
    {
        if (LastShot is not null)
        {
            File.Copy(LastShot, Path.Combine(ChildRun.PictureFolder, name), overwrite: true);
        }
    }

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

    /// <summary>A click as quick as xdotool makes it, press and release in one go (a touchpad's tap).</summary>
    public void Tap(int x, int y)
    {
        Focus();
        Run("xdotool", "mousemove", "--sync", Invariant(x), Invariant(y));
        Thread.Sleep(Rest);
        Run("xdotool", "click", "1");
    }

    /// <summary>Presses the left button at the screen point and keeps it down.</summary>
    public void PressAndHold(int x, int y)
    {
        Focus();
        Run("xdotool", "mousemove", "--sync", Invariant(x), Invariant(y));
        Thread.Sleep(Rest);
        Run("xdotool", "mousedown", "1");
    }

    public static void LetGo() => Run("xdotool", "mouseup", "1");

    /// <summary>Keys struck as quickly as xdotool strikes them, well inside one frame (e.g. alt+Return).</summary>
    public void QuickKeys(params string[] keys)
    {
        Focus();
        foreach (string key in keys)
        {
            Run("xdotool", "key", key);
            Thread.Sleep(Rest);
        }
    }

    /// <summary>Waits for the game to end by itself; its exit status, or null if it still runs.</summary>
    public int? WaitForExit(TimeSpan timeout) => _process.WaitForExit(timeout) ? _process.ExitCode : null;

    /// <summary>The processor time the game has used so far (user and system), from /proc.</summary>
    public TimeSpan CpuTime()
    {
        _process.Refresh();
        return _process.TotalProcessorTime;
    }

    /// <summary>A property of the window as the window system has it (xprop), e.g. WM_CLASS.</summary>
    public string Property(string name) => Run("xprop", "-id", Window, name).Trim();

    /// <summary>A point of the window, in screen pixels, given as canvas units from the window's centre (y up).</summary>
    public (int X, int Y) FromCentre(float dx, float dy)
    {
        var (x, y, width, height) = Geometry();
        float scale = Math.Min(height / 960f, width / 540f);
        return (x + (int)MathF.Round((width / 2f) + (dx * scale)), y + (int)MathF.Round((height / 2f) - (dy * scale)));
    }

    /// <summary>A point given in canvas units from the window's top-right corner (x leftwards, y down).</summary>
    public (int X, int Y) FromTopRight(float dx, float dy)
    {
        var (x, y, width, height) = Geometry();
        float scale = Math.Min(height / 960f, width / 540f);
        return (x + width - (int)MathF.Round(dx * scale), y + (int)MathF.Round(dy * scale));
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
                LastShot = files[^1];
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
