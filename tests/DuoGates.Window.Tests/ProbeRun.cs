using System.Diagnostics;

namespace DuoGates.Window.Tests;

/// <summary>
/// Runs the window probe once, as a child process on the current display (a window must own its
/// process's main thread), and keeps what it printed and the image it saved.
/// </summary>
public sealed class ProbeRun : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("duogates-window-").FullName;
    private readonly Lazy<Result> _result;

    public ProbeRun()
    {
        _result = new Lazy<Result>(Run);
    }

    public string Output => _result.Value.Output;

    public PngImage Image => _result.Value.Image ?? throw new InvalidOperationException($"the probe saved no image:\n{Output}");

    public static string ProbePath => Path.Combine(AppContext.BaseDirectory, "DuoGates.Window.Probe.dll");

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
    }

    private Result Run()
    {
        // A virtual display shared with other test runs can go away under a child; a deterministic
        // fault fails the second run too, so one retry after a crash only absorbs the environment.
        var first = RunOnce();
        if (first.Image is not null || first.ExitCode < 128)
        {
            return first;
        }

        var second = RunOnce();
        return second.Image is not null ? second : second with { Output = $"{first.Output}\n--- retried ---\n{second.Output}" };
    }

    private Result RunOnce()
    {
        string png = Path.Combine(_folder, "probe.png");
        File.Delete(png);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ProbePath);
        start.ArgumentList.Add("--out");
        start.ArgumentList.Add(png);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the probe");
        var stderr = process.StandardError.ReadToEndAsync();
        string stdout = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the probe did not finish within two minutes");
        }

        string output = $"exit {process.ExitCode}\n{stdout}{stderr.GetAwaiter().GetResult()}";
        return new Result(output, process.ExitCode, process.ExitCode == 0 && File.Exists(png) ? PngImage.Load(png) : null);
    }

    private sealed record Result(string Output, int ExitCode, PngImage? Image);
}
