using System.Diagnostics;

namespace DuoGates.Window.Tests.Game;

/// <summary>
/// One `duogates screenshot` run of the real program, as a child process on the current display, with a
/// fresh data folder (a first launch: level 1, no coins). Runs on first use and keeps the image.
/// </summary>
public abstract class GameShot : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("duogates-shot-").FullName;
    private readonly string[] _arguments;
    private readonly Lazy<(string Output, PngImage? Image)> _result;

    protected GameShot(params string[] arguments)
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

        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ProgramPath);
        start.ArgumentList.Add("screenshot");
        start.ArgumentList.Add("--out");
        start.ArgumentList.Add(png);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(data);
        foreach (string argument in _arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the game");
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"`duogates screenshot {string.Join(' ', _arguments)}` did not finish within four minutes");
        }

        string output = $"exit {process.ExitCode}\n{stdout.GetAwaiter().GetResult()}{stderr.GetAwaiter().GetResult()}";
        return (output, process.ExitCode, process.ExitCode == 0 && File.Exists(png) ? PngImage.Load(png) : null);
    }
}
