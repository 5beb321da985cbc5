using DuoGates.Reliability.Tests.Support;
using DuoGates.Services;

namespace DuoGates.Reliability.Tests;

/// An exception nobody catches, raised through the real program by its hidden `crash` command: a report
/// lands in crash/ of the data folder with what a bug report needs, and standard error holds one line
/// naming it; where the report cannot be written, standard error holds the report itself.
public sealed class CrashReportTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(1);

    private readonly TempFolder _data = new("duogates-crash-report-");

    public void Dispose() => _data.Dispose();

    [Theory]
    [InlineData("main", "unnamed (#1)")]
    [InlineData("worker", "crash worker")]
    public void An_uncaught_exception_leaves_a_report_and_one_line_naming_it(string on, string thread)
    {
        File.WriteAllLines(_data.File(FileLog.FileName), [.. Enumerable.Range(1, 60).Select(n => $"2027-01-01T00:00:00.000Z INFO earlier line {n}")]);

        var (status, output, errors) = ProgramRun.Run(Limit, "crash", "--on", on, "--data-dir", _data.Path);

        Assert.Equal(70, status);
        Assert.Equal("", output);
        var report = Assert.Single(Directory.GetFiles(Path.Combine(_data.Path, "crash")));
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"duogates: crashed (InvalidOperationException: a crash asked for on the {on} thread); the report is in {report}", line);
        var text = File.ReadAllText(report);
        Assert.StartsWith("DuoGates crash report\n", text, StringComparison.Ordinal);
        Assert.Contains("\nversion: 1.0.0\n", text, StringComparison.Ordinal);
        Assert.Contains("\nsystem: ", text, StringComparison.Ordinal);
        Assert.Contains("\nGL renderer: none (no window was open)\n", text, StringComparison.Ordinal);
        Assert.Contains("\nthread: " + thread, text, StringComparison.Ordinal);
        Assert.Contains("at DuoGates.Crash.CrashCommand.", text, StringComparison.Ordinal);
        // The last lines of the log, its newest (the command's own) at the end; the oldest are left out.
        var log = text[text.IndexOf("\nlast lines of duogates.log:\n", StringComparison.Ordinal)..].Split('\n', StringSplitOptions.RemoveEmptyEntries)[1..];
        Assert.Equal(40, log.Length);
        Assert.EndsWith("INFO earlier line 22", log[0], StringComparison.Ordinal);
        Assert.EndsWith($"INFO crash: failing on the {on} thread as asked", log[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_report_that_cannot_be_written_goes_to_standard_error_whole()
    {
        // A file where the crash folder would be.
        File.WriteAllText(_data.File("crash"), "");

        var (status, _, errors) = ProgramRun.Run(Limit, "crash", "--data-dir", _data.Path);

        Assert.Equal(70, status);
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith($"duogates: crashed (InvalidOperationException: a crash asked for on the main thread); no report could be written to {_data.File("crash")} (", lines[0], StringComparison.Ordinal);
        Assert.Equal("DuoGates crash report", lines[1]);
        Assert.Contains(lines, l => l.Contains("at DuoGates.Crash.CrashCommand.", StringComparison.Ordinal));
    }
}
