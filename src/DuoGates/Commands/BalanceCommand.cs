using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using DuoGates.Balance;
using DuoGates.Bots;

namespace DuoGates.Commands;

/// Plays every combination of bot and seed headless on all cores and reports the game's balance:
/// balance.csv, balance.png and a summary per bot.
public static class BalanceCommand
{
    public static Command Create()
    {
        var levels = new Option<int>("--levels") { Description = "Levels each bot plays in a row for each seed", DefaultValueFactory = _ => 50 };
        levels.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && int.TryParse(r.Tokens[0].Value, CultureInfo.InvariantCulture, out var v) && v < 1)
            {
                r.AddError("--levels must be 1 or more");
            }
        });
        var seeds = new Option<string>("--seeds") { Description = "Seeds to play, as A-B (both included) or one number", DefaultValueFactory = _ => "1-10" };
        seeds.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && !TryParseSeeds(r.Tokens[0].Value, out _, out _))
            {
                r.AddError($"--seeds must be A-B with A <= B, or one number (not \"{r.Tokens[0].Value}\")");
            }
        });
        var bots = new Option<string>("--bots") { Description = "Bots to play, comma-separated: " + string.Join(", ", BotNames.All), DefaultValueFactory = _ => string.Join(',', BotNames.All) };
        bots.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && ParseBots(r.Tokens[0].Value).FirstOrDefault(b => !BotNames.All.Contains(b)) is { } bad)
            {
                r.AddError($"--bots: no bot \"{bad}\" (there are {string.Join(", ", BotNames.All)})");
            }
        });
        var outDir = new Option<string>("--out") { Description = "Folder for balance.csv and balance.png", Required = true };
        var workers = new Option<int>("--workers") { Description = "Worker processes at a time (default: one per core)", DefaultValueFactory = _ => Environment.ProcessorCount };
        workers.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && int.TryParse(r.Tokens[0].Value, CultureInfo.InvariantCulture, out var v) && v < 1)
            {
                r.AddError("--workers must be 1 or more");
            }
        });
        var command = new Command("balance", "Play every bot with every seed headless on all cores; write balance.csv, balance.png and a summary")
        {
            levels, seeds, bots, outDir, workers,
        };
        command.SetAction(r =>
        {
            TryParseSeeds(r.GetValue(seeds)!, out var first, out var last);
            return Run(new BalanceOptions(r.GetValue(levels), first, last, ParseBots(r.GetValue(bots)!), r.GetValue(outDir)!, r.GetValue(workers)), Console.Out, Console.Error);
        });
        return command;
    }

    public static int Run(BalanceOptions options, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        if (GameSession.LoadAssets(errors) is null)
        {
            return ExitCodes.BadArguments;
        }

        try
        {
            Directory.CreateDirectory(options.OutDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"duogates: --out {options.OutDir}: {e.Message}");
            return ExitCodes.BadArguments;
        }

        var watch = Stopwatch.StartNew();
        if (PlayAll(options, watch, errors) is not { } rows)
        {
            return ExitCodes.Failed;
        }

        var csv = Path.Combine(options.OutDir, BalanceReport.CsvName);
        var chart = Path.Combine(options.OutDir, BalanceReport.ChartName);
        BalanceReport.WriteCsv(rows, csv);
        BalanceReport.WriteChart(rows, options.Bots, chart);
        foreach (var line in BalanceReport.Summary(rows, options.Bots))
        {
            output.WriteLine(line);
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{rows.Count} levels in {watch.Elapsed.TotalSeconds:0.0} s ({rows.Count / watch.Elapsed.TotalSeconds:0} levels/s, {Math.Min(options.Workers, options.Bots.Count * (options.LastSeed - options.FirstSeed + 1))} workers); wrote {csv} and {chart}"));
        return ExitCodes.Ok;
    }

    /// Every level of every bot and seed, on the workers, with a progress bar; null (said in one line)
    /// when a worker failed.
    private static List<BalanceRow>? PlayAll(BalanceOptions options, Stopwatch watch, TextWriter errors)
    {
        var work = Directory.CreateTempSubdirectory("duogates-balance-");
        var run = new BalanceRun(options);
        try
        {
            var task = run.RunAsync(work.FullName, CancellationToken.None);
            var bar = new ProgressBar(errors, run.TotalLevels);
            while (!task.IsCompleted)
            {
                bar.Show(run.LevelsDone, watch.Elapsed);
                task.Wait(TimeSpan.FromMilliseconds(200));
            }

            bar.Show(run.LevelsDone, watch.Elapsed);
            bar.End();
            return task.GetAwaiter().GetResult();
        }
        catch (BalanceException e)
        {
            errors.WriteLine("duogates: balance: " + e.Message);
            return null;
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    private static bool TryParseSeeds(string text, out int first, out int last)
    {
        var parts = text.Split('-', 2);
        last = 0;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out first))
        {
            return false;
        }

        if (parts.Length == 1)
        {
            last = first;
            return true;
        }

        return int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out last) && first <= last;
    }

    private static string[] ParseBots(string text) =>
        [.. text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Distinct(StringComparer.Ordinal)];
}
