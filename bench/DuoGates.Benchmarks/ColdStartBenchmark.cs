using System.Diagnostics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace DuoGates.Benchmarks;

/// <summary>
/// The program from a new process to its first drawn frame in a real window and out again
/// (<c>duogates report-frames --first-frame</c>, which also prints the time from process start to that
/// present), side by side with a bare Raylib window of the same size doing the same (the baseline).
/// Two pairs: the build output as <c>dotnet run</c> starts it (each program in its own project's output
/// folder; precompiled in a Release build), and both programs published as players get them (<c>publish.sh</c>: one self-contained, trimmed, precompiled file, its native libraries beside it),
/// published once per case into a temporary folder. Needs a display: run the benchmarks under
/// <c>xvfb-run</c>. Goal: within twice the bare window.
/// </summary>
[WarmupCount(1)]
[IterationCount(10)]
[InvocationCount(1)]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ColdStartBenchmark : IDisposable
{
    private const string Built = "build output";
    private const string Shipped = "as shipped";

    private string _program = "";
    private string _emptyWindow = "";
    private string _dataDir = "";
    private string _published = "";

    [GlobalSetup(Targets = [nameof(EmptyRaylibWindow), nameof(FirstDrawnFrame)])]
    public void SetupBuilt()
    {
        NeedDisplay();
        _program = BuildOutput(Path.Combine("src", "DuoGates"), "duogates");
        _emptyWindow = BuildOutput(Path.Combine("bench", "DuoGates.EmptyWindow"), "duogates-empty-window");
        _dataDir = Directory.CreateTempSubdirectory("duogates-bench-").FullName;
    }

    [GlobalSetup(Targets = [nameof(EmptyRaylibWindowShipped), nameof(FirstDrawnFrameShipped)])]
    public void SetupShipped()
    {
        NeedDisplay();
        _dataDir = Directory.CreateTempSubdirectory("duogates-bench-").FullName;
        _published = Directory.CreateTempSubdirectory("duogates-published-").FullName;
        _program = Publish(Path.Combine("src", "DuoGates", "DuoGates.csproj"), "duogates");
        _emptyWindow = Publish(Path.Combine("bench", "DuoGates.EmptyWindow", "DuoGates.EmptyWindow.csproj"), "duogates-empty-window");
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory(Built)]
    public void EmptyRaylibWindow() => RunToFirstFrame(new ProcessStartInfo(_emptyWindow));

    [Benchmark]
    [BenchmarkCategory(Built)]
    public void FirstDrawnFrame() => RunToFirstFrame(GameStart());

    [Benchmark(Baseline = true)]
    [BenchmarkCategory(Shipped)]
    public void EmptyRaylibWindowShipped() => RunToFirstFrame(new ProcessStartInfo(_emptyWindow));

    [Benchmark]
    [BenchmarkCategory(Shipped)]
    public void FirstDrawnFrameShipped() => RunToFirstFrame(GameStart());

    private ProcessStartInfo GameStart() =>
        new(_program) { ArgumentList = { "report-frames", "--first-frame", "--data-dir", _dataDir } };

    private static void NeedDisplay()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            throw new InvalidOperationException("the cold start opens a window: run the benchmarks under xvfb-run");
        }
    }

    private static string Executable(string name) => OperatingSystem.IsWindows() ? name + ".exe" : name;

    /// A program in its own project's output folder of this configuration: what `dotnet run` starts,
    /// precompiled in a Release build (the copies beside the benchmarks are not).
    private static string BuildOutput(string projectFolder, string name)
    {
        var root = RepositoryRoot();
        var benchmarks = Path.Combine(root, "bench", "DuoGates.Benchmarks");
        var within = Path.GetRelativePath(benchmarks, AppContext.BaseDirectory);
        if (within.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(within))
        {
            throw new InvalidOperationException($"the benchmarks do not run from their build folder under {benchmarks}");
        }

        // BenchmarkDotNet runs a generated project in a folder below ours: bin/Release/net10.0/<id>/bin/...
        var parts = within.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        var program = Path.Combine(root, projectFolder, Path.Combine(parts[..Math.Min(3, parts.Length)]), Executable(name));
        return File.Exists(program) ? program : throw new InvalidOperationException($"{program} is not built");
    }

    /// Publishes a project the way publish.sh does for this machine and returns its program.
    private string Publish(string project, string name)
    {
        var output = Path.Combine(_published, name);
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList =
            {
                "publish", Path.Combine(RepositoryRoot(), project), "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier,
                "--self-contained", "-p:PublishSingleFile=true",
                "-p:DebugType=none", "-o", output, "-nologo", "-v", "quiet",
            },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        var errors = process.StandardError.ReadToEndAsync();
        var said = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"publishing {project} failed ({process.ExitCode}): {said}{errors.GetAwaiter().GetResult()}");
        }

        return Path.Combine(output, Executable(name));
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "DuoGates.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException("the repository (DuoGates.slnx) is not above " + AppContext.BaseDirectory);
    }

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
        foreach (var folder in new[] { _dataDir, _published })
        {
            if (folder.Length > 0)
            {
                Directory.Delete(folder, recursive: true);
            }
        }

        GC.SuppressFinalize(this);
    }
}
