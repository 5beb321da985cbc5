using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using DuoGates.Commands;

namespace DuoGates.Balance;

/// Plays every bot and seed as a `simulate` run in a worker process of its own, with a data folder of
/// its own (one instance holds a folder), as many at a time as there are workers; with an A/B
/// comparison, every one again with the other assets. Each worker also writes the event trace, read
/// for where each level ended along the track.
public sealed class BalanceRun
{
    private readonly BalanceOptions _options;
    private int _levelsDone;

    public BalanceRun(BalanceOptions options)
    {
        _options = options;
    }

    public int TotalLevels => _options.Levels * _options.Bots.Count * _options.Seeds * AssetSets.Count;

    /// The asset folders played: the run's own, then the one it is compared with.
    public IReadOnlyList<string> AssetSets => _options.CompareAssetsDir is { } b ? [GameSession.AssetDirectory, b] : [GameSession.AssetDirectory];

    /// Levels finished so far, across every worker.
    public int LevelsDone => Volatile.Read(ref _levelsDone);

    /// The rows of each asset set in bot, seed and play order; a worker that failed is the exception's one line.
    public async Task<List<BalanceRow>[]> RunAsync(string workFolder, CancellationToken cancel)
    {
        var jobs = Jobs();
        var results = new List<BalanceRow>[jobs.Count];
        var next = -1;
        var failures = new ConcurrentQueue<string>();
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        async Task Worker()
        {
            int i;
            while (!stop.IsCancellationRequested && (i = Interlocked.Increment(ref next)) < jobs.Count)
            {
                var (set, bot, seed) = jobs[i];
                try
                {
                    results[i] = await PlayAsync(bot, seed, AssetSets[set], Path.Combine(workFolder, $"{set}-{bot}-{seed}"), stop.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (stop.IsCancellationRequested)
                {
                    return;
                }
                catch (BalanceException e)
                {
                    failures.Enqueue(e.Message);
                    await stop.CancelAsync().ConfigureAwait(false);
                }
            }
        }

        var workers = new Task[Math.Min(_options.Workers, jobs.Count)];
        for (var w = 0; w < workers.Length; w++)
        {
            workers[w] = Task.Run(Worker, CancellationToken.None);
        }

        await Task.WhenAll(workers).ConfigureAwait(false);
        if (failures.TryDequeue(out var failure))
        {
            throw new BalanceException(failure);
        }

        cancel.ThrowIfCancellationRequested();
        return BySet(jobs, results);
    }

    /// Every asset set, bot and seed, in that order.
    private List<(int Set, string Bot, int Seed)> Jobs()
    {
        var jobs = new List<(int Set, string Bot, int Seed)>();
        for (var set = 0; set < AssetSets.Count; set++)
        {
            foreach (var bot in _options.Bots)
            {
                for (var seed = _options.FirstSeed; seed <= _options.LastSeed; seed++)
                {
                    jobs.Add((set, bot, seed));
                }
            }
        }

        return jobs;
    }

    private List<BalanceRow>[] BySet(List<(int Set, string Bot, int Seed)> jobs, List<BalanceRow>[] results)
    {
        var sets = new List<BalanceRow>[AssetSets.Count];
        for (var set = 0; set < sets.Length; set++)
        {
            sets[set] = new List<BalanceRow>(TotalLevels / sets.Length);
        }

        for (var i = 0; i < jobs.Count; i++)
        {
            sets[jobs[i].Set].AddRange(results[i]);
        }

        return sets;
    }

    private async Task<List<BalanceRow>> PlayAsync(string bot, int seed, string assets, string dataDir, CancellationToken cancel)
    {
        var trace = dataDir + ".trace";
        var info = WorkerProcess.StartInfo([
            "simulate",
            "--levels", _options.Levels.ToString(CultureInfo.InvariantCulture),
            "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--bot", bot,
            "--data-dir", dataDir,
            "--assets-dir", assets,
            "--trace", trace,
        ]);
        using var process = Process.Start(info) ?? throw new BalanceException("a worker process could not be started");
        process.StandardInput.Close();
        var errors = process.StandardError.ReadToEndAsync(cancel);
        var rows = new List<BalanceRow>(_options.Levels);
        try
        {
            while (await process.StandardOutput.ReadLineAsync(cancel).ConfigureAwait(false) is { } line)
            {
                if (line.StartsWith('{'))
                {
                    rows.Add(BalanceRow.FromSimulateLine(bot, seed, rows.Count + 1, line));
                    Interlocked.Increment(ref _levelsDone);
                }
            }

            await process.WaitForExitAsync(cancel).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Gone before the work folder is removed: a dying worker must not write into it again.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw;
        }

        if (process.ExitCode != 0 || rows.Count != _options.Levels)
        {
            var why = (await errors.ConfigureAwait(false)).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            throw new BalanceException($"the {bot} bot with seed {seed} stopped with status {process.ExitCode}" +
                (why.Length > 0 ? ": " + why[^1] : ""));
        }

        return WithGateRows(rows, trace);
    }

    /// Where along the track each level ended, from the worker's trace (deleted once read).
    private static List<BalanceRow> WithGateRows(List<BalanceRow> rows, string trace)
    {
        var along = TraceRows.GateRowsAtEnd(trace);
        File.Delete(trace);
        for (var i = 0; i < rows.Count && i < along.Count; i++)
        {
            rows[i] = rows[i] with { GateRows = along[i] };
        }

        return rows;
    }
}

/// A balance run that could not finish; the message is one line.
public sealed class BalanceException(string message) : Exception(message);
