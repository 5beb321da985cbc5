/*
 * Runs the game as a child process that crashes on purpose with its window open, then follows the
 * evidence from exit code to stderr to the one report file in a temporary data folder.
 */
using DuoGates.Window.Tests.Game;

namespace DuoGates.Window.Tests;

/// <summary>A crash with the game's window open: the report names the GL renderer the window was drawn with.</summary>
public sealed class CrashReportWindowTests
{
    [WindowFact]
    public void A_crash_with_the_window_open_reports_its_renderer()
    {
        var folder = Directory.CreateTempSubdirectory("duogates-crash-window-").FullName;
        try
        {
            var run = ChildRun.Run(GameShot.ProgramPath, ["crash", "--on", "window", "--data-dir", folder]);

            // Ending reads like "exit 70 after 2.1 s"; the trailing space keeps a code such as 700
            // from matching, and a run stopped at the time limit fails here too.
            Assert.True(run.Ending.StartsWith("exit 70 ", StringComparison.Ordinal), run.Report);
            var report = Assert.Single(Directory.GetFiles(Path.Combine(folder, "crash")));
            Assert.Contains($"the report is in {report}", run.Stderr, StringComparison.Ordinal);
            // Single throws when the line is missing or repeated, so the two checks below cannot
            // pass on an absent renderer line.
            var renderer = File.ReadAllLines(report).Single(l => l.StartsWith("GL renderer: ", StringComparison.Ordinal));
            Assert.DoesNotContain("none", renderer, StringComparison.Ordinal);
            Assert.DoesNotContain("unknown", renderer, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
