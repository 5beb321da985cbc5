using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace DuoGates.Benchmarks;

/// <summary>
/// The program from a new process to its first drawn frame in a real window and out again
/// (<c>duogates report-frames --first-frame</c>, which also prints the time from process start to that
/// present). Needs a display: run the benchmarks under <c>xvfb-run</c>. Goal: under 1.5 s.
/// </summary>
[WarmupCount(1)]
[IterationCount(10)]
[InvocationCount(1)]
public class ColdStartBenchmark : IDisposable
{
    private string _program = "";
    private string _dataDir = "";

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            throw new InvalidOperationException("the cold start opens a window: run the benchmarks under xvfb-run");
        }

        _program = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "duogates.exe" : "duogates");
        _dataDir = Directory.CreateTempSubdirectory("duogates-bench-").FullName;
    }

    [Benchmark]
    public void FirstDrawnFrame()
    {
        var start = new ProcessStartInfo(_program)
        {
            ArgumentList = { "report-frames", "--first-frame", "--data-dir", _dataDir },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the program did not start");
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0 || !output.Contains("first frame:", StringComparison.Ordinal))
        {
            throw new InvalidOperationException($"the program failed ({process.ExitCode}): {output}{errors.GetAwaiter().GetResult()}");
        }
    }

    [GlobalCleanup]
    public void Dispose()
    {
        if (_dataDir.Length > 0)
        {
            Directory.Delete(_dataDir, recursive: true);
        }

        GC.SuppressFinalize(this);
    }
}
