/*
 * Starts the program as a child process and judges it by its exit status, its two output streams
 * and what it leaves on disk. The two theories pass rows of arguments to Run, which adds a data
 * folder under the test's own temp folder. OUT and DIR in the static rows stand for paths known
 * only once that folder exists, so the test bodies swap them in. The interrupt test starts the
 * process itself, because it has to signal it halfway.
 */
using System.Diagnostics;
using DuoGates.Reliability.Tests.Support;

namespace DuoGates.Reliability.Tests;

/// What the commands write to (a report, replays, a picture) and the paths they are given, through the
/// real program with no display: a blank path or a folder that takes no files is one line and a failing
/// status before any work, never a trace; an interrupted balance leaves no work folder behind.
public sealed class CommandOutputTests : IDisposable
{
    private readonly TempFolder _root = new("duogates-outputs-");

    public void Dispose() => _root.Dispose();

    public static TheoryData<string[]> EmptyArguments =>
    [
        ["replay", ""],
        ["balance", "--out", ""],
        ["balance", "--out", "OUT", "--bots", ""],
        ["balance", "--out", "OUT", "--bots", " , "],
        ["play", "--record", ""],
        ["simulate", "--record-dir", ""],
        ["screenshot", "--out", " "],
    ];

    [Theory]
    [MemberData(nameof(EmptyArguments))]
    public void An_empty_argument_is_one_line_and_status_2_before_anything_starts(string[] args)
    {
        // Only an argument that is exactly OUT is replaced, so blanks reach the program as
        // written.
        var (status, output, errors) = Run([.. args.Select(a => a == "OUT" ? _root.File("out") : a)]);

        Assert.Equal(2, status);
        Assert.Equal("", output);
        // Dropping empty pieces removes the one after the final newline, so Single means exactly
        // one line with text.
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("duogates: ", line, StringComparison.Ordinal);
        // A complaint about the display would mean the blank path was looked at too late.
        Assert.DoesNotContain("no display", line, StringComparison.Ordinal);
        // The --bots rows name a usable folder, so its absence shows the bots were checked before
        // the folder was made.
        Assert.False(Directory.Exists(_root.File("out")));
    }

    public static TheoryData<string, string[]> Outputs => new()
    {
        { "a read-only folder", ["balance", "--levels", "1", "--seeds", "1", "--bots", "idle", "--out", "DIR/report"] },
        { "a read-only folder", ["simulate", "--levels", "1", "--record-dir", "DIR/replays"] },
        { "a read-only folder", ["screenshot", "--out", "DIR/shot.png"] },
        { "a read-only folder", ["play", "--record", "DIR/session.replay"] },
        { "a full disk", ["balance", "--levels", "1", "--seeds", "1", "--bots", "idle", "--out", "DIR/report"] },
        { "a full disk", ["simulate", "--levels", "1", "--record-dir", "DIR/replays"] },
        { "a full disk", ["screenshot", "--out", "DIR/shot.png"] },
    };

    [Theory]
    [MemberData(nameof(Outputs))]
    public void An_output_that_cannot_be_written_is_one_line_and_status_1_before_the_work(string fault, string[] args)
    {
        if (Environment.UserName != "root")
        {
            return;
        }

        var dir = _root.File("target");
        Directory.CreateDirectory(dir);
        // The disk is declared outside the try, so it is released after the finally block and
        // before _root.
        using var disk = fault == "a full disk" ? SmallDisk.TryMount(dir, "256k") : null;
        if (fault == "a full disk")
        {
            if (disk is null)
            {
                return;
            }

            disk.Fill();
        }
        else
        {
            // The immutable flag stops root as well, which permission bits would not.
            TempFolder.Run("chattr", "+i", dir);
        }

        try
        {
            var watch = Stopwatch.StartNew();
            // The data folder lies beside the target, not in it, so only the output path is at
            // fault.
            var (status, output, errors) = Run([.. args.Select(a => a.Replace("DIR", dir, StringComparison.Ordinal))]);

            Assert.Equal(1, status);
            Assert.Equal("", output);
            var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("duogates: --", line, StringComparison.Ordinal);
            Assert.Contains("cannot write there", line, StringComparison.Ordinal);
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(15), $"told after {watch.Elapsed}: after the work, not before");
        }
        finally
        {
            // The flag has to come off even after a failed assertion, or the temp folder could not
            // be deleted.
            if (fault != "a full disk")
            {
                TempFolder.Run("chattr", "-i", dir);
            }
        }
    }

    [Fact]
    public async Task Ctrl_c_on_balance_removes_its_work_folder()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // A private TMPDIR keeps the work folders of other runs out of the searches below.
        var temp = _root.File("tmp");
        Directory.CreateDirectory(temp);
        using var run = ProgramRun.Start(
            new Dictionary<string, string> { ["TMPDIR"] = temp },
            "balance", "--levels", "200", "--seeds", "1-8", "--bots", "balanced", "--workers", "2", "--out", _root.File("report"));
        run.StandardInput.Close();
        // Both pipes are drained in the background, since a full pipe would block the program.
        _ = run.StandardOutput.ReadToEndAsync();
        var errors = run.StandardError.ReadToEndAsync();

        // Interrupted once the workers have written into the work folder.
        var waited = Stopwatch.StartNew();
        while (!run.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60)
            && !Directory.EnumerateFiles(temp, "settings.db", SearchOption.AllDirectories).Any())
        {
            Thread.Sleep(50);
        }

        Assert.False(run.HasExited, "balance ended before it could be interrupted");
        // Without this check the later Assert.Empty would also pass if no work folder had ever
        // been made.
        Assert.NotEmpty(Directory.GetDirectories(temp, "duogates-balance-*"));
        // Process.Kill would end the program with no chance to clean up; INT is the signal Ctrl+C
        // sends.
        TempFolder.Run("kill", "-INT", run.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));

        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(30)));
        // 130 is the shell convention for an interrupt: 128 plus signal number 2.
        Assert.Equal(130, run.ExitCode);
        Assert.Empty(Directory.GetDirectories(temp, "duogates-balance-*"));
        Assert.Contains("interrupted", await errors, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(_root.File("report"), "balance.csv")));
    }

    private (int Status, string Output, string Errors) Run(string[] args) =>
        ProgramRun.Run(TimeSpan.FromSeconds(60), [.. args, "--data-dir", _root.File("data")]);
}
