using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace DuoGates.Benchmarks;

/// <summary>
/// The program from a new process to its first drawn frame in a real window and out again
/// (<c>duogates report-frames --first-frame</c>, which also prints the time from process start to that
/// present), side by side with a bare Raylib window of the same size doing the same (the baseline).
/// Needs a display: run the benchmarks under <c>xvfb-run</c>. Goal: within twice the bare window.
/// </summary>
[WarmupCount(1)]
[IterationCount(10)]
[InvocationCount(1)]
public class ColdStartBenchmark : IDisposable
{
    private string _program = "";
    private string _emptyWindow = "";
    private string _dataDir = "";

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            throw new InvalidOperationException("the cold start opens a window: run the benchmarks under xvfb-run");
        }

        _program = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "duogates.exe" : "duogates");
        _emptyWindow = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "duogates-empty-window.exe" : "duogates-empty-window");
        _dataDir = Directory.CreateTempSubdirectory("duogates-bench-").FullName;
    }

    [Benchmark(Baseline = true)]
    public void EmptyRaylibWindow() => RunToFirstFrame(new ProcessStartInfo(_emptyWindow));

    [Benchmark]
    public void FirstDrawnFrame() =>
        RunToFirstFrame(new ProcessStartInfo(_program) { ArgumentList = { "report-frames", "--first-frame", "--data-dir", _dataDir } });

    private static void RunToFirstFrame(ProcessStartInfo start)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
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
