using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace DuoGates.Window.Tests;

/// <summary>
/// One run of a program of ours (the game or the window probe) as a child process on the current display (a
/// window must own its process's main thread), and the picture it saved. Its report is what a failing
/// window test needs to be understood from a CI log alone: the command, how it ended, the tail of its
/// error output and the path of the picture.
/// </summary>
public sealed class ChildRun
{
    /// <summary>Far beyond a loaded machine's slowest run; only a hung child meets it.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(10);

    private const int TailLines = 30;

    private ChildRun(string command, string ending, string stdout, string stderr, string? picturePath, PngImage? image)
    {
        Command = command;
        Ending = ending;
        Stdout = stdout;
        Stderr = stderr;
        PicturePath = picturePath;
        Image = image;
    }

    public string Command { get; }

    /// <summary>"exit N after S s", or that it was stopped at the time limit.</summary>
    public string Ending { get; }

    public string Stdout { get; }

    public string Stderr { get; }

    public string? PicturePath { get; }

    /// <summary>The picture, when the child ended well and left one.</summary>
    public PngImage? Image { get; }

    public string Report
    {
        get
        {
            var text = new StringBuilder();
            text.Append(CultureInfo.InvariantCulture, $"`{Command}`: {Ending}\n");
            if (PicturePath is not null)
            {
                text.Append(CultureInfo.InvariantCulture, $"picture: {PicturePath}{(Image is null ? " (none)" : "")}\n");
            }

            text.Append(CultureInfo.InvariantCulture, $"stdout:{Tail(Stdout)}\nstderr:{Tail(Stderr)}");
            return text.ToString();
        }
    }

    /// <summary>The folder where the window tests keep their pictures, beside the test build, so a failure's picture can be opened afterwards.</summary>
    public static string PictureFolder => Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "window-pictures")).FullName;

    /// <summary>Runs `dotnet DLL ARGS` to its end (or the time limit) and reads the picture at the path, if it is given and the child ended well.</summary>
    public static ChildRun Run(string dll, IReadOnlyList<string> arguments, string? picturePath = null)
    {
        if (picturePath is not null)
        {
            File.Delete(picturePath);
        }

        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        string command = $"{Path.GetFileNameWithoutExtension(dll)} {string.Join(' ', arguments)}";
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"could not start `{command}`");

        // Both pipes drain on their own, so a child that fills one cannot stall before the time limit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        bool ended = process.WaitForExit(Limit);
        if (!ended)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        string ending = ended
            ? $"exit {process.ExitCode} after {clock.Elapsed.TotalSeconds:F1} s"
            : $"stopped after {Limit.TotalMinutes:F0} minutes without ending";

        bool good = ended && process.ExitCode == 0 && picturePath is not null && File.Exists(picturePath);
        return new ChildRun(
            command,
            ending,
            stdout.GetAwaiter().GetResult(),
            stderr.GetAwaiter().GetResult(),
            picturePath,
            good ? PngImage.Load(picturePath!) : null);
    }

    /// <summary>The last lines of the text on lines of their own, or " (none)".</summary>
    private static string Tail(string text)
    {
        var lines = text.TrimEnd().Split('\n');
        if (lines is [""])
        {
            return " (none)";
        }

        int skip = Math.Max(0, lines.Length - TailLines);
        return (skip > 0 ? $" (last {TailLines} of {lines.Length} lines)\n" : "\n") + string.Join('\n', lines, skip, lines.Length - skip);
    }
}
