using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using DuoGates.Engine.Services;
using DuoGates.Reliability.Tests.Support;
using DuoGates.Services;
using Xunit.Abstractions;

namespace DuoGates.Reliability.Tests;

/// The program killed with SIGKILL at random moments of play and of a level's end, a hundred times: the
/// store opens every time, holds every value whose write returned before the kill, and never holds one
/// half of a pair ("Score" without its "Money", "total_level" without its "Level").
public sealed class StoreCrashTests(ITestOutputHelper output)
{
    private const int Runs = 100;
    private const int Lanes = 8;

    [Fact]
    public void A_hundred_kills_during_play_and_level_ends_lose_nothing_written_and_split_no_pair()
    {
        var watch = Stopwatch.StartNew();
        var failures = new ConcurrentQueue<string>();
        var linesSeen = 0;
        var killsAfterALine = 0;
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
        {
            using var folder = new TempFolder("duogates-crash-");
            var random = new Random(1000 + lane);
            for (var run = lane; run < Runs; run += Lanes)
            {
                var before = Read(folder.Path, out _);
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
        Assert.True(killsAfterALine >= Runs / 4, "too few kills landed near the end of a level to mean anything");
    }

    /// Thirty kills, each at a random moment and then aimed at the next write the store makes: the first
    /// write of a level's end is its payout, so a payout written in two steps would be cut in half.
    [Fact]
    public void Thirty_kills_aimed_at_the_next_write_never_split_a_pair()
    {
        const int Kills = 30;
        const int KillLanes = 5;
        var failures = new ConcurrentQueue<string>();
        var aimed = 0;
        Parallel.For(0, KillLanes, new ParallelOptions { MaxDegreeOfParallelism = KillLanes }, lane =>
        {
            using var folder = new TempFolder("duogates-pairs-");
            var random = new Random(2000 + lane);
            for (var run = lane; run < Kills; run += KillLanes)
            {
                if (KillAtTheNextWrite(folder.Path, run, random))
                {
                    Interlocked.Increment(ref aimed);
                }

                var after = Read(folder.Path, out var warnings);
                if (warnings.Count > 0 || after.Money != after.Score || after.Won != after.Level)
                {
                    failures.Enqueue($"run {run}: \"Score\" {after.Score}, \"Money\" {after.Money}, \"total_level\" {after.Won}, \"Level\" {after.Level} {string.Join("; ", warnings)}");
                }
            }
        });

        output.WriteLine($"{Kills} kills, {aimed} of them the moment the store's log changed");
        Assert.Empty(failures);
        Assert.True(aimed >= Kills * 2 / 3, $"only {aimed} of {Kills} kills landed on a write");
    }

    // Waits a random while, then kills the program the moment its write-ahead log changes; true when it did.
    private static bool KillAtTheNextWrite(string dataDir, int run, Random random)
    {
        using var process = ProgramRun.Start("simulate", "--levels", "1000", "--seed", run.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bot", "balanced", "--data-dir", dataDir);
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        Thread.Sleep(random.Next(300, 2000));
        var log = new FileInfo(Path.Combine(dataDir, SqliteSettingsStore.FileName + "-wal"));
        var before = Stamp(log);
        var waited = Stopwatch.StartNew();
        var changed = false;
        while (!process.HasExited && waited.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (Stamp(log) != before)
            {
                changed = true;
                break;
            }
        }

        process.Kill();
        process.WaitForExit();
        return changed;
    }

    private static (long, DateTime) Stamp(FileInfo file)
    {
        file.Refresh();
        return file.Exists ? (file.Length, file.LastWriteTimeUtc) : (-1, default);
    }

    private static List<Stored> KillSomewhere(string dataDir, int run, bool atLevelEnd, Random random)
    {
        using var process = ProgramRun.Start("simulate", "--levels", "1000", "--seed", run.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bot", "balanced", "--data-dir", dataDir);
        var lines = new ConcurrentQueue<string>();
        var count = 0;
        var reader = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                lines.Enqueue(line);
                Interlocked.Increment(ref count);
            }
        });
        _ = process.StandardError.ReadToEndAsync();

        if (atLevelEnd)
        {
            // Just after a level's end was printed, the next level's end is a moment away; kill somewhere in it.
            var wanted = 1 + random.Next(3);
            var waited = Stopwatch.StartNew();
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
        reader.Wait(TimeSpan.FromSeconds(10));

        var stored = new List<Stored>();
        foreach (var line in lines)
        {
            if (!line.StartsWith('{'))
            {
                continue;
            }

            using var json = JsonDocument.Parse(line);
            var level = json.RootElement;
            var won = level.GetProperty("result").GetString() == "won" ? 1 : 0;
            stored.Add(new Stored(level.GetProperty("coins").GetInt32(), level.GetProperty("score").GetInt32(), won, won));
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

        if (!store.IsPersistent)
        {
            warnings.Add("the store fell back to memory");
        }

        return new Stored(store.GetInt("Money"), store.GetInt("Score"), store.GetInt("total_level"), store.GetInt("Level"));
    }

    private static string? Check(Stored before, Stored after, List<Stored> lines, List<string> warnings)
    {
        if (warnings.Count > 0)
        {
            return "the store did not open cleanly: " + string.Join("; ", warnings);
        }

        // Nothing else pays in a simulated run: every payout adds the same reward to both.
        if (after.Money != after.Score || after.Won != after.Level)
        {
            return $"a pair is split: \"Score\" {after.Score}, \"Money\" {after.Money}, \"total_level\" {after.Won}, \"Level\" {after.Level}";
        }

        var coins = before.Money;
        var score = before.Score;
        var won = before.Won;
        foreach (var line in lines)
        {
            coins = line.Money;
            score = line.Score;
            won += line.Won;
        }

        if (after.Money < coins || after.Score < score || after.Won < won)
        {
            return $"stored coins {after.Money}, score {after.Score}, levels {after.Won}; written before the kill: coins {coins}, score {score}, levels {won}";
        }

        return null;
    }

    /// Coins, score and levels won ("total_level" and "Level"): as stored, or as printed for one level
    /// (Won and Level are then 0 or 1).
    private readonly record struct Stored(int Money, int Score, int Won, int Level);
}
