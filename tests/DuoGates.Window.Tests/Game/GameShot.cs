using System.Diagnostics;
using System.Globalization;

namespace DuoGates.Window.Tests.Game;

/// <summary>
/// One `duogates screenshot` run of the real program, as a child process on the current display, with a
/// fresh data folder (a first launch: level 1, no coins). Runs on first use and keeps the image.
/// </summary>
public abstract class GameShot : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("duogates-shot-").FullName;
    private readonly Func<string[]> _arguments;
    private readonly Lazy<(string Output, PngImage? Image)> _result;

    protected GameShot(params string[] arguments)
        : this(() => arguments)
    {
    }

    /// <summary>Arguments worked out when the picture is first asked for (e.g. a seed found by simulate).</summary>
    protected GameShot(Func<string[]> arguments)
    {
        _arguments = arguments;
        _result = new Lazy<(string, PngImage?)>(Run);
    }

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "duogates.dll");

    public string Output => _result.Value.Output;

    public PngImage Image => _result.Value.Image ?? throw new InvalidOperationException($"the game saved no picture:\n{Output}");

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The first seed from 1 whose first level the bot ends with the result ("won" or "failed"), asked of
    /// the headless simulate, so the pictures keep their moment when the level tuning changes.
    /// </summary>
    protected static string FirstSeed(string bot, string result)
    {
        string folder = Directory.CreateTempSubdirectory("duogates-seed-").FullName;
        try
        {
            for (int seed = 1; seed <= 40; seed++)
            {
                string text = seed.ToString(CultureInfo.InvariantCulture);
                var (output, _) = RunProgram(["simulate", "--levels", "1", "--bot", bot, "--seed", text, "--data-dir", Path.Combine(folder, text)]);
                if (output.Contains($"\"result\":\"{result}\"", StringComparison.Ordinal))
                {
                    return text;
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        throw new InvalidOperationException($"no seed from 1 to 40 where the {bot} bot's first level is {result}");
    }

    private (string, PngImage?) Run()
    {
        // A shared virtual display can go away under a child; a real fault crashes the second run too.
        var first = RunOnce();
        if (first.Image is not null || first.ExitCode < 128)
        {
            return (first.Output, first.Image);
        }

        var second = RunOnce();
        return (second.Image is not null ? second.Output : $"{first.Output}\n--- retried ---\n{second.Output}", second.Image);
    }

    private (string Output, int ExitCode, PngImage? Image) RunOnce()
    {
        string png = Path.Combine(_folder, "shot.png");
        string data = Path.Combine(_folder, "data");
        File.Delete(png);
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }

        var (output, exitCode) = RunProgram(["screenshot", "--out", png, "--data-dir", data, .. _arguments()]);
        return (output, exitCode, exitCode == 0 && File.Exists(png) ? PngImage.Load(png) : null);
    }

    private static (string Output, int ExitCode) RunProgram(string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ProgramPath);
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the game");
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"`duogates {string.Join(' ', arguments)}` did not finish within four minutes");
        }

        return ($"exit {process.ExitCode}\n{stdout.GetAwaiter().GetResult()}{stderr.GetAwaiter().GetResult()}", process.ExitCode);
    }
}
