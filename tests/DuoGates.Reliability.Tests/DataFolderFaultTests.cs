/*
 * Breaks the data folder in a chosen way, runs the program on it as a child process, and compares
 * what it prints with what the settings store then holds. Apply puts a fault in place and hands
 * back the action that lifts it, which has to run before the folder is used or deleted again.
 * Simulate runs to the end, while Start returns a live process for the tests that kill one or
 * overlap two. Coins, levels and rewards are read from the printed lines by the regexes at the
 * end, then checked against a store opened directly.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using DuoGates.Reliability.Tests.Support;
using DuoGates.Services;

namespace DuoGates.Reliability.Tests;

/// A data folder that misbehaves the way a player's machine can, through the real program: the run is
/// told at once, its status does not claim success, the progress saved before is still there, and once
/// the fault is lifted the next run saves everything it earns.
public sealed partial class DataFolderFaultTests : IDisposable
{
    private readonly TempFolder _root = new("duogates-faults-");

    public void Dispose() => _root.Dispose();

    /// <summary>
    /// Only the path: each test decides what stands there before the program starts.
    /// </summary>
    private string Data => _root.File("data");

    /// <summary>
    /// The names are matched as text in NeedsRoot, Apply and the test body; a name without a case
    /// in Apply throws.
    /// </summary>
    public static TheoryData<string> Faults =>
        ["a file for the folder", "a read-only folder", "a read-only store", "the store is a folder", "a full disk", "a damaged store"];

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_is_told_at_once_fails_the_run_and_loses_nothing_saved(string fault)
    {
        Directory.CreateDirectory(Data);
        // The mount needs an existing folder and comes before the first run, so the saved progress
        // lies on the small disk too.
        using var disk = fault == "a full disk" ? SmallDisk.TryMount(Data, "512k") : null;
        if (NeedsRoot(fault) && (Environment.UserName != "root" || (fault == "a full disk" && disk is null)))
        {
            return;
        }

        // These two faults start with no saved progress: one deletes the folder, the other needs
        // the store's path free to make a folder there. The others first earn coins in a sound
        // run, and that total must survive.
        var saved = fault is "a file for the folder" or "the store is a folder" ? 0 : Coins(Simulate(2, seed: 3).Output);
        var (expectedStatus, cause, lift) = Apply(fault, disk);
        try
        {
            var (status, _, errors) = Simulate(2, seed: 5);
            Assert.Equal(expectedStatus, status);
            // Other writers may complain as well; the first settings line has to name both the
            // cause and the place.
            var told = errors.Split('\n').Where(l => l.Contains("settings:", StringComparison.Ordinal)).ToList();
            Assert.NotEmpty(told);
            Assert.Contains(cause, told[0], StringComparison.Ordinal);
            Assert.Contains(fault == "a damaged store" ? "corrupt-" : Data, told[0], StringComparison.Ordinal);
            if (fault is "a file for the folder" or "a read-only folder")
            {
                // A folder that takes no file at all: one line, not one each from the store, the log and the analytics.
                Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            }

            // A stack trace would contain " at ".
            Assert.DoesNotContain(" at ", errors, StringComparison.Ordinal);
        }
        finally
        {
            // Lifted even when an assertion fails, as an immutable file would also block the
            // clean-up.
            lift();
        }

        // The fault lifted: the next run starts from what was saved and keeps all it earns.
        var (again, output, stillTold) = Simulate(1, seed: 7);
        Assert.Equal(0, again);
        Assert.DoesNotContain("settings:", stillTold, StringComparison.Ordinal);
        var level = LevelLine().Match(output);
        // The level line gives the total after the reward, so subtracting gives the total the run
        // started from. With 120 saved and a reward of 30 it reads coins 150, and 150 - 30 = 120.
        var before = int.Parse(level.Groups["coins"].Value, CultureInfo.InvariantCulture) - int.Parse(level.Groups["reward"].Value, CultureInfo.InvariantCulture);
        var after = Coins(output);
        // Coins from before the damage went with the old file, so this case checks the copy
        // instead of the saved total. The filter skips SQLite's -wal and -shm side files, which
        // may be moved along with it.
        if (fault == "a damaged store")
        {
            // The damaged file is kept aside for whoever wants it; play went on from a fresh store.
            Assert.Single(Directory.GetFiles(Data, "settings.db.corrupt-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        }
        else
        {
            Assert.Equal(saved, before);
        }

        // Reading the store directly shows the total reached the disk and was not merely printed.
        using var store = new SqliteSettingsStore(Data, new DuoGates.Engine.Services.RecordingLog());
        Assert.Equal(after, store.GetInt("Money"));
    }

    /// A crash leaves the last levels in the store's write-ahead log; a folder read-only since then still
    /// shows them: the next run continues from the level reached.
    [Fact]
    public async Task A_read_only_folder_after_a_crash_continues_from_the_level_reached()
    {
        if (Environment.UserName != "root")
        {
            return;
        }

        Directory.CreateDirectory(Data);
        int reached;
        // A thousand levels keep the program busy, so it is still playing when the third level
        // line arrives.
        using (var crashed = Start(1000, seed: 3))
        {
            _ = crashed.StandardError.ReadToEndAsync();
            var levels = 0;
            // Ends at three level lines, or earlier if the output closes.
            while (levels < 3 && await crashed.StandardOutput.ReadLineAsync() is { } line)
            {
                levels += line.StartsWith("{\"level\":", StringComparison.Ordinal) ? 1 : 0;
            }

            // A killed process cannot close the store, and a clean close is what would fold the
            // write-ahead log into the main file and remove it.
            crashed.Kill();
            crashed.WaitForExit();
            reached = levels;
        }

        Assert.True(File.Exists(Path.Combine(Data, SqliteSettingsStore.FileName + "-wal")), "the kill should have left the log behind");
        // The folder and every file in it: nothing there takes a write.
        string[] locked = [.. Directory.GetFiles(Data), Data];
        // The flag on the folder stops files being added or removed, but those already there could
        // still be written, so each is locked too. The list is taken after the kill so that it
        // includes the -wal file.
        TempFolder.Run("chattr", ["+i", .. locked]);
        int shown;
        try
        {
            var (status, output, errors) = Simulate(1, seed: 5);
            // The level is played and printed, yet the status is 1 because its result could not be
            // saved.
            Assert.Equal(1, status);
            Assert.Contains("read-only", errors, StringComparison.Ordinal);
            shown = int.Parse(FirstLevel().Match(output).Groups[1].Value, CultureInfo.InvariantCulture);
        }
        finally
        {
            TempFolder.Run("chattr", ["-i", .. locked]);
        }

        using var store = new SqliteSettingsStore(Data, new DuoGates.Engine.Services.RecordingLog());
        // The program may have finished more levels between the third line and the kill, so the
        // store can be ahead of the count.
        Assert.True(store.GetInt("Level") >= reached);
        // The level shown is one past the stored total: a total_level of 3 gives level 4.
        Assert.Equal(store.GetInt("total_level") + 1, shown);
    }

    [Fact]
    public void A_stored_level_at_the_bound_is_played_as_that_level_without_wrapping()
    {
        Directory.CreateDirectory(Data);
        // The block closes the store before the program opens the same folder.
        using (var store = new SqliteSettingsStore(Data, new DuoGates.Engine.Services.RecordingLog()))
        {
            store.SetInt("total_level", int.MaxValue);
            store.SetInt("Level", int.MaxValue);
        }

        var (status, output, _) = Simulate(1, seed: 3);

        Assert.Equal(0, status);
        // Adding 1 to int.MaxValue would wrap to -2147483648. The pattern takes digits only, so a
        // negative level would not match and the parse would throw.
        Assert.Equal(int.MaxValue, int.Parse(FirstLevel().Match(output).Groups[1].Value, CultureInfo.InvariantCulture));
    }

    /// The disk fills while levels are played: every level still ends the way it was played, and the
    /// analytics and the log each say once that they stopped writing.
    [Theory]
    [InlineData("a file-size limit")]
    [InlineData("a small disk filled mid-run")]
    public async Task A_full_disk_mid_run_ends_every_level_and_each_writer_says_so_once(string how)
    {
        const int Levels = 40;
        Directory.CreateDirectory(Data);
        using var disk = how == "a small disk filled mid-run" ? SmallDisk.TryMount(Data, "512k") : null;
        if (how == "a small disk filled mid-run" && disk is null)
        {
            return;
        }

        string[] args = ["simulate", "--levels", Levels.ToString(CultureInfo.InvariantCulture), "--seed", "3", "--data-dir", Data];
        Process run;
        if (how == "a file-size limit")
        {
            // The analytics file a few lines short of the limit: it runs out within the first levels.
            const int LimitKb = 64;
            var line = "{\"event\":\"level_started\",\"level\":\"1\",\"utc\":\"2027-01-04T00:00:00.000Z\"}\n";
            // The limit is 65536 bytes and each line takes 71, so (65536 - 600) / 71 gives 914
            // lines, or 64894 bytes. That leaves 642 bytes, room for about nine more lines of this
            // length.
            File.WriteAllText(Path.Combine(Data, JsonLinesAnalytics.FileName), string.Concat(Enumerable.Repeat(line, ((LimitKb * 1024) - 600) / line.Length)));
            run = ProgramRun.StartWithFileSizeLimit(LimitKb, args);
        }
        else
        {
            run = ProgramRun.Start(args);
        }

        using (run)
        {
            run.StandardInput.Close();
            // Read in the background while the loop below follows standard output, so neither pipe
            // can fill up and block the program.
            var errors = run.StandardError.ReadToEndAsync();
            var output = new List<string>();
            while (await run.StandardOutput.ReadLineAsync() is { } next)
            {
                output.Add(next);
                // Two lines show the run is under way, with its files open, before the space goes.
                // In the file-size case disk is null and nothing happens here.
                if (output.Count == 2)
                {
                    disk?.Fill();
                }
            }

            Assert.True(run.WaitForExit(TimeSpan.FromSeconds(120)));
            var told = await errors;
            Assert.DoesNotContain("   at ", told, StringComparison.Ordinal);
            Assert.DoesNotContain("Exception", told, StringComparison.Ordinal);
            Assert.DoesNotContain("did not end", told, StringComparison.Ordinal);
            // Both 0 and 1 pass here, but a crash status such as 70 does not.
            Assert.InRange(run.ExitCode, 0, 1);
            Assert.Equal(Levels, output.Count(l => l.StartsWith("{\"level\":", StringComparison.Ordinal)));
            Assert.StartsWith($"summary: levels {Levels},", output[^1], StringComparison.Ordinal);
            var lines = told.Split('\n');
            Assert.Single(lines, l => l.Contains(" analytics: cannot write", StringComparison.Ordinal));
            // The size limit counts per file, so a short log may never reach it and stay silent. A
            // full disk hits every file, so there the log must speak exactly once.
            Assert.InRange(lines.Count(l => l.Contains(" log: ", StringComparison.Ordinal)), how == "a file-size limit" ? 0 : 1, 1);
        }
    }

    [Fact]
    public async Task Two_runs_on_one_folder_never_lose_a_point()
    {
        Directory.CreateDirectory(Data);
        // Both are started before either is read, so that they compete for the folder.
        var runs = new[] { Start(6, seed: 11), Start(6, seed: 12) };
        var paid = 0;
        var finished = 0;
        foreach (var run in runs)
        {
            var output = await run.StandardOutput.ReadToEndAsync();
            var errors = await run.StandardError.ReadToEndAsync();
            Assert.True(run.WaitForExit(TimeSpan.FromSeconds(120)));
            // Only a finished run adds to paid. A refused one must have played nothing: one fixed
            // line, no output and status 1.
            if (run.ExitCode == 0)
            {
                finished++;
                foreach (Match level in LevelLine().Matches(output))
                {
                    paid += int.Parse(level.Groups["reward"].Value, CultureInfo.InvariantCulture);
                }
            }
            else
            {
                Assert.Equal(1, run.ExitCode);
                Assert.Equal($"duogates: another DuoGates is using {Data}", errors.Trim());
                Assert.Equal("", output);
            }

            run.Dispose();
        }

        // One run may be refused, or both may finish if they do not overlap; two refusals would
        // fail.
        Assert.InRange(finished, 1, 2);
        using var store = new SqliteSettingsStore(Data, new DuoGates.Engine.Services.RecordingLog());
        // The folder began empty, so the stored totals must equal the sum of the printed rewards,
        // whether one run finished or two.
        Assert.Equal(paid, store.GetInt("Money"));
        Assert.Equal(paid, store.GetInt("Score"));
    }

    [Fact]
    public void A_wayland_name_with_no_server_behind_it_is_one_line_not_a_crash()
    {
        // A Wayland client looks for its socket by name in XDG_RUNTIME_DIR. The temp folder has
        // none, so the machine's own display plays no part.
        var environment = new Dictionary<string, string> { ["WAYLAND_DISPLAY"] = "wayland-none", ["XDG_RUNTIME_DIR"] = _root.Path };

        var (status, output, errors) = ProgramRun.Run(TimeSpan.FromSeconds(60), environment, "--data-dir", Data);

        Assert.Equal(1, status);
        Assert.Equal("", output);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("duogates: no display: WAYLAND_DISPLAY wayland-none has no server", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// These faults use chattr or a mount; a new fault in Apply that does so belongs here too.
    /// </summary>
    private static bool NeedsRoot(string fault) => fault is "a read-only folder" or "a read-only store" or "a full disk";

    /// Puts the fault in place; gives the status the faulty run must end with, the cause its line names,
    /// and how to lift the fault again.
    private (int Status, string Cause, Action Lift) Apply(string fault, SmallDisk? disk)
    {
        var store = Path.Combine(Data, SqliteSettingsStore.FileName);
        switch (fault)
        {
            case "a file for the folder":
                // Lifting this fault removes the file and leaves nothing, so the next run has to
                // create the folder itself.
                Directory.Delete(Data, recursive: true);
                File.WriteAllText(Data, "not a folder");
                return (1, "is a file, not a folder", () => File.Delete(Data));
            case "a read-only folder":
                TempFolder.Run("chattr", "+i", Data);
                return (1, "read-only", () => TempFolder.Run("chattr", "-i", Data));
            case "a read-only store":
                // Only the store file is locked; the folder still takes new files, unlike in the
                // case above.
                TempFolder.Run("chattr", "+i", store);
                return (1, "read-only", () => TempFolder.Run("chattr", "-i", store));
            case "the store is a folder":
                Directory.CreateDirectory(store);
                return (1, "settings.db is a folder", () => Directory.Delete(store));
            case "a full disk":
                // The caller has already returned if the mount failed, so disk is not null here.
                disk!.Fill();
                return (1, "disk full", disk.Free);
            case "a damaged store":
                var bytes = new byte[8192];
                // The fixed seed gives the same damage on every run.
                new Random(5).NextBytes(bytes);
                File.WriteAllBytes(store, bytes);
                // Status 0, since play goes on from a fresh store; the program has moved the
                // damaged file itself, so there is nothing to lift.
                return (0, "moved it to", () => { });
            default:
                throw new ArgumentOutOfRangeException(nameof(fault), fault, null);
        }
    }

    private (int Status, string Output, string Errors) Simulate(int levels, int seed) =>
        ProgramRun.Run(TimeSpan.FromSeconds(120), "simulate", "--levels", levels.ToString(CultureInfo.InvariantCulture),
            "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", Data);

    /// <summary>
    /// The caller owns the process: it must read the output and dispose of it.
    /// </summary>
    private Process Start(int levels, int seed)
    {
        var process = ProgramRun.Start("simulate", "--levels", levels.ToString(CultureInfo.InvariantCulture),
            "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", Data);
        process.StandardInput.Close();
        return process;
    }

    /// <summary>
    /// Without a summary line the group is empty and the parse throws, so a run cut short fails the
    /// test.
    /// </summary>
    private static int Coins(string output) =>
        int.Parse(SummaryCoins().Match(output).Groups[1].Value, CultureInfo.InvariantCulture);

    /// <summary>
    /// "summary: levels 2, coins 340," gives 340.
    /// </summary>
    [GeneratedRegex(@"^summary: .*, coins (-?\d+),", RegexOptions.Multiline)]
    private static partial Regex SummaryCoins();

    /// <summary>
    /// Multiline lets ^ match at any line start, and Match takes the first, so this is the first
    /// level played.
    /// </summary>
    [GeneratedRegex(@"^\{""level"":(\d+),", RegexOptions.Multiline)]
    private static partial Regex FirstLevel();

    /// <summary>
    /// Relies on reward standing directly before coins in the printed JSON.
    /// </summary>
    [GeneratedRegex(@"""reward"":(?<reward>-?\d+),""coins"":(?<coins>-?\d+)")]
    private static partial Regex LevelLine();
}
