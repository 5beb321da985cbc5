/*
 * Kills the simulate program at random moments and compares the store with what the program had
 * printed. Each run reads the store, starts the process on the same folder, kills it, reads the
 * store again and passes both readings and the printed lines to Check. Eight lanes do this in
 * parallel, each with its own folder and Random, and the store carries over from run to run within
 * a lane. Problems are queued and asserted after all lanes have ended.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using DuoGates.Engine.Services;
using DuoGates.Reliability.Tests.Support;
using DuoGates.Services;
using Xunit.Abstractions;

namespace DuoGates.Reliability.Tests;

/// The program killed with SIGKILL at random moments of play and of a level's end, a hundred times: the
/// store opens every time and holds every value whose write returned before the kill.
public sealed class StoreCrashTests(ITestOutputHelper output)
{
    private const int Runs = 100;
    private const int Lanes = 8;

    [Fact]
    public void A_hundred_kills_during_play_and_level_ends_lose_nothing_that_was_written()
    {
        var watch = Stopwatch.StartNew();
        var failures = new ConcurrentQueue<string>();
        var linesSeen = 0;
        var killsAfterALine = 0;
        // Lane 3 takes runs 3, 11, 19 and so on up to 99, so the lanes split the hundred runs
        // without overlap.
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
        {
            using var folder = new TempFolder("duogates-crash-");
            var random = new Random(1000 + lane);
            for (var run = lane; run < Runs; run += Lanes)
            {
                // Read closes its store before returning, so the child process does not share the
                // database with this one.
                var before = Read(folder.Path, out _);
                // The step of 8 is even, so a lane keeps one kind of kill throughout: even lanes
                // kill near a level's end, odd lanes during play. That makes 50 runs of each.
                var atLevelEnd = run % 2 == 0;
                var lines = KillSomewhere(folder.Path, run, atLevelEnd, random);
                Interlocked.Add(ref linesSeen, lines.Count);
                if (atLevelEnd && lines.Count > 0)
                {
                    Interlocked.Increment(ref killsAfterALine);
                }

                var after = Read(folder.Path, out var warnings);
                var problem = Check(before, after, lines, warnings);
                if (problem is not null)
                {
                    failures.Enqueue($"run {run} ({(atLevelEnd ? "level end" : "play")}): {problem}");
                }
            }
        });

        output.WriteLine($"{Runs} kills in {watch.Elapsed.TotalSeconds:0.0} s; {linesSeen} level lines read before the kills, {killsAfterALine} kills just after a level ended");
        Assert.Empty(failures);
        // At least 25 of the 50 level-end runs must have seen a line before the kill.
        Assert.True(killsAfterALine >= Runs / 4, "too few kills landed near the end of a level to mean anything");
    }

    private static List<Stored> KillSomewhere(string dataDir, int run, bool atLevelEnd, Random random)
    {
        using var process = ProgramRun.Start("simulate", "--levels", "1000", "--seed", run.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bot", "balanced", "--data-dir", dataDir);
        var lines = new ConcurrentQueue<string>();
        var count = 0;
        // Output is drained on its own task while this thread times the kill; a full pipe would
        // otherwise block the child.
        var reader = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                lines.Enqueue(line);
                Interlocked.Increment(ref count);
            }
        });
        // The text is not used, but standard error has to be drained for the same reason.
        _ = process.StandardError.ReadToEndAsync();

        if (atLevelEnd)
        {
            // Just after a level's end was printed, the next level's end is a moment away; kill somewhere in it.
            var wanted = 1 + random.Next(3);
            var waited = Stopwatch.StartNew();
            // The wait also ends when the process exits or after 30 seconds, so a child that
            // prints nothing cannot hang the lane.
            while (Volatile.Read(ref count) < wanted && !process.HasExited && waited.Elapsed < TimeSpan.FromSeconds(30))
            {
                Thread.Sleep(1);
            }

            Thread.Sleep(random.Next(0, 250));
        }
        else
        {
            Thread.Sleep(random.Next(150, 2500));
        }

        process.Kill();
        process.WaitForExit();
        // Lines already in the pipe at the kill are still read, and the reader then meets the end
        // of the stream.
        reader.Wait(TimeSpan.FromSeconds(10));

        var stored = new List<Stored>();
        foreach (var line in lines)
        {
            // Only lines that begin with a brace are parsed as level results; other output is
            // skipped.
            if (!line.StartsWith('{'))
            {
                continue;
            }

            using var json = JsonDocument.Parse(line);
            var level = json.RootElement;
            stored.Add(new Stored(level.GetProperty("coins").GetInt32(), level.GetProperty("score").GetInt32(), level.GetProperty("result").GetString() == "won" ? 1 : 0));
        }

        return stored;
    }

    private static Stored Read(string dataDir, out List<string> warnings)
    {
        var log = new RecordingLog();
        using var store = new SqliteSettingsStore(dataDir, log);
        warnings = [];
        foreach (var line in log.Lines)
        {
            warnings.Add(line.Message);
        }

        // A fallback to memory counts as a warning, so Check fails the run even if the log stayed
        // empty.
        if (!store.IsPersistent)
        {
            warnings.Add("the store fell back to memory");
        }

        return new Stored(store.GetInt("Money"), store.GetInt("Score"), store.GetInt("total_level"));
    }

    private static string? Check(Stored before, Stored after, List<Stored> lines, List<string> warnings)
    {
        if (warnings.Count > 0)
        {
            return "the store did not open cleanly: " + string.Join("; ", warnings);
        }

        var coins = before.Money;
        var score = before.Score;
        var won = before.Won;
        // Coins and score are printed as totals, so the last line replaces earlier ones, while
        // wins are added up: 4 before, then won, lost, won gives 6.
        foreach (var line in lines)
        {
            coins = line.Money;
            score = line.Score;
            won += line.Won;
        }

        // Only smaller values are failures. The store may be ahead, because a write can finish
        // before its line is printed.
        if (after.Money < coins || after.Score < score || after.Won < won)
        {
            return $"stored coins {after.Money}, score {after.Score}, levels {after.Won}; written before the kill: coins {coins}, score {score}, levels {won}";
        }

        return null;
    }

    /// Coins, score and levels won: as stored, or as printed for one level (Won is then 0 or 1).
    private readonly record struct Stored(int Money, int Score, int Won);
}
