using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using DuoGates.Engine.Raylib;
using DuoGates.Services;

namespace DuoGates.Crash;

/// <summary>
/// What an exception nobody caught leaves behind, on any thread: a report in crash/ of the data folder
/// (the version, the system, the GL renderer, the last lines of the log, the stack) and one line on
/// standard error naming it; then the program ends with <see cref="ExitCode"/>. Where no report can be
/// written, the whole of it goes to standard error instead.
/// </summary>
public static class CrashReport
{
    public const string FolderName = "crash";

    /// How many of the log's last lines the report quotes.
    public const int LogLines = 40;

    /// The status of a run that crashed (the usual one for an internal software error).
    public const int ExitCode = 70;

    private static readonly ManualResetEventSlim Never = new();
    private static int _installed;
    private static int _reporting;

    /// <summary>The data folder the running command picked; until one has, the platform's default.</summary>
    public static string? DataFolder { get; set; }

    /// <summary>Takes over uncaught exceptions, in the program only: a test host running its Main keeps its own handling.</summary>
    public static void Install()
    {
        if (System.Reflection.Assembly.GetEntryAssembly() != typeof(CrashReport).Assembly)
        {
            return;
        }

        if (Interlocked.Exchange(ref _installed, 1) == 0)
        {
            AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        }
    }

    /// <summary>Writes the report of <paramref name="failure"/> and says where in one line; returns its path, or null when it could not be written.</summary>
    public static string? Write(object failure, TextWriter errors, DateTime utcNow)
    {
        ArgumentNullException.ThrowIfNull(failure);
        ArgumentNullException.ThrowIfNull(errors);
        var dataFolder = DataFolder ?? Services.DataFolder.Locate(null, Environment.GetEnvironmentVariable, Services.DataFolder.CurrentPlatform);
        var folder = Path.Combine(dataFolder, FolderName);
        var report = Compose(failure, dataFolder, utcNow);
        var what = failure is Exception e ? $"{e.GetType().Name}: {OneLine(e.Message)}" : OneLine(failure.ToString() ?? "");
        try
        {
            Directory.CreateDirectory(folder);
            var path = CreateFile(folder, utcNow, out var file);
            using (file)
            {
                file.Write(Encoding.UTF8.GetBytes(report));
            }

            errors.WriteLine($"duogates: crashed ({what}); the report is in {path}");
            return path;
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"duogates: crashed ({what}); no report could be written to {folder} ({OneLine(problem.Message)}):");
            errors.Write(report);
            return null;
        }
    }

    private static void OnUnhandled(object sender, UnhandledExceptionEventArgs args)
    {
        // A second thread failing meanwhile waits for the first report, which ends the process.
        if (Interlocked.Exchange(ref _reporting, 1) != 0)
        {
            Never.Wait();
        }

        Write(args.ExceptionObject, Console.Error, DateTime.UtcNow);
        Console.Error.Flush();
        // Ending here keeps the runtime from printing the stack a second time and aborting.
        Environment.Exit(ExitCode);
    }

    private static string Compose(object failure, string dataFolder, DateTime utcNow)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"DuoGates crash report\n");
        text.Append(CultureInfo.InvariantCulture, $"time: {utcNow:yyyy-MM-ddTHH:mm:ss.fffZ}\n");
        text.Append(CultureInfo.InvariantCulture, $"version: {GameVersion.Text}\n");
        text.Append(CultureInfo.InvariantCulture, $"system: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}\n");
        text.Append(CultureInfo.InvariantCulture, $"GL renderer: {WindowHost.OpenedRenderer ?? "none (no window was open)"}\n");
        text.Append(CultureInfo.InvariantCulture, $"thread: {Thread.CurrentThread.Name ?? "unnamed"} (#{Environment.CurrentManagedThreadId})\n");
        text.Append(CultureInfo.InvariantCulture, $"command line: {string.Join(' ', Environment.GetCommandLineArgs().Skip(1))}\n");
        text.Append("\nstack:\n").Append(failure.ToString()?.ReplaceLineEndings("\n")).Append('\n');
        text.Append(CultureInfo.InvariantCulture, $"\nlast lines of {FileLog.FileName}:\n");
        foreach (var line in LastLogLines(Path.Combine(dataFolder, FileLog.FileName)))
        {
            text.Append(line).Append('\n');
        }

        return text.ToString();
    }

    private static IEnumerable<string> LastLogLines(string path)
    {
        try
        {
            using var log = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(log, Encoding.UTF8);
            var lines = new Queue<string>(LogLines);
            while (reader.ReadLine() is { } line)
            {
                if (lines.Count == LogLines)
                {
                    lines.Dequeue();
                }

                lines.Enqueue(line);
            }

            return lines.Count == 0 ? ["(the log is empty)"] : lines;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [$"(no log: {OneLine(e.Message)})"];
        }
    }

    // crash-20270104-145012.txt, or -2, -3, ... when crashes come within one second.
    private static string CreateFile(string folder, DateTime utcNow, out FileStream file)
    {
        var stem = Path.Combine(folder, "crash-" + utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        for (var n = 1; ; n++)
        {
            var path = n == 1 ? stem + ".txt" : stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ".txt";
            try
            {
                file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                return path;
            }
            catch (IOException) when (File.Exists(path) && n < 100)
            {
            }
        }
    }

    private static string OneLine(string text) =>
        string.Join(' ', text.Split(['\r', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
