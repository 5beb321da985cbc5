/*
 * Turns the command line of the balance command into a run and its report. Create declares the
 * options and checks them while parsing; its action builds a BalanceOptions and hands it to Run.
 * Run loads the assets, proves the output folder writable, plays through PlayAll, judges the
 * targets and writes the files, and each stage that fails ends it with an exit code. The rows
 * travel as an array of lists: the first list is the run with the game's own assets, the second,
 * in an A/B run, the one with the compared assets. Cancellation reaches PlayAll through a token
 * that the signal handlers cancel.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using DuoGates.Balance;
using DuoGates.Bots;
using DuoGates.Replays;
using DuoGates.Services;

namespace DuoGates.Commands;

/// Plays every combination of bot and seed headless on all cores and reports the game's balance:
/// balance.csv, balance.png, report.html, run.json and a summary per bot ending with the targets'
/// verdicts; with --compare-assets-dir, the same again with other assets and compare.csv.
public static class BalanceCommand
{
    /// <summary>
    /// The validators run while parsing, and a parse error keeps the action from running, so the
    /// action may take the option texts as well formed.
    /// </summary>
    public static Command Create()
    {
        var levels = AtLeastOne(new Option<int>("--levels") { Description = "Levels each bot plays in a row for each seed", DefaultValueFactory = _ => 50 });
        var seeds = new Option<string>("--seeds") { Description = "Seeds to play, as A-B (both included) or one number", DefaultValueFactory = _ => "1-10" };
        seeds.Validators.Add(r =>
        {
            // An option left at its default has no tokens and skips this check.
            if (r.Tokens.Count > 0 && !TryParseSeeds(r.Tokens[0].Value, out _, out _))
            {
                r.AddError($"--seeds must be A-B with A <= B, or one number (not \"{r.Tokens[0].Value}\")");
            }
        });
        var bots = new Option<string>("--bots") { Description = "Bots to play, comma-separated: " + string.Join(", ", BotNames.All), DefaultValueFactory = _ => string.Join(',', BotNames.All) };
        bots.Validators.Add(r =>
        {
            // FirstOrDefault gives null when each name is known, so the pattern matches only on an
            // unknown name and keeps the first one for the message. A text such as "," parses to
            // no names at all, passes here and is caught by the next branch.
            if (r.Tokens.Count > 0 && ParseBots(r.Tokens[0].Value).FirstOrDefault(b => !BotNames.All.Contains(b)) is { } bad)
            {
                r.AddError($"--bots: no bot \"{bad}\" (there are {string.Join(", ", BotNames.All)})");
            }
            else if (r.Tokens.Count > 0 && ParseBots(r.Tokens[0].Value).Length == 0)
            {
                r.AddError($"--bots must name at least one bot ({string.Join(", ", BotNames.All)})");
            }
        });
        var outDir = new Option<string>("--out") { Description = "Folder for balance.csv, balance.png, report.html and run.json", Required = true };
        OptionRules.NamesSomething(outDir, "a folder");
        var compare = new Option<string?>("--compare-assets-dir") { Description = "Also play the same bots and seeds with the assets of this folder (B) and write compare.csv and an A/B section of report.html" };
        OptionRules.NamesSomething(compare, "a folder");
        var workers = AtLeastOne(new Option<int>("--workers") { Description = "Worker processes at a time (default: one per core)", DefaultValueFactory = _ => Environment.ProcessorCount });
        var command = new Command("balance", "Play every bot with every seed headless on all cores; write balance.csv, balance.png, report.html, run.json and a summary")
        {
            levels, seeds, bots, outDir, workers, compare,
        };
        command.SetAction(r =>
        {
            // The result can be ignored because the validator has already refused a text that does
            // not parse.
            TryParseSeeds(r.GetValue(seeds)!, out var first, out var last);
            var options = new BalanceOptions(r.GetValue(levels), first, last, ParseBots(r.GetValue(bots)!), r.GetValue(outDir)!, r.GetValue(workers))
            {
                // Made absolute here, so the folder no longer depends on the current directory of
                // whoever reads the option later.
                CompareAssetsDir = r.GetValue(compare) is { } b ? Path.GetFullPath(b) : null,
                Command = "duogates " + string.Join(' ', r.Tokens.Select(t => Quoted(t.Value))),
            };
            return Run(options, Console.Out, Console.Error);
        });
        return command;
    }

    /// <summary>
    /// Returns BadArguments for assets that do not load, Failed for an output folder or report that
    /// cannot be written or a run that broke, Interrupted for a run stopped by a signal, and Ok
    /// otherwise. Missed targets are only printed; they do not change the exit code.
    /// </summary>
    public static int Run(BalanceOptions options, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        // Both asset sets are loaded before the output folder is touched, so bad assets end the
        // run with nothing played or written. B is loaded here only to find its faults early: the
        // result is compared with null and dropped.
        if (GameSession.LoadAssets(errors) is not { } game || ReportAssets.Load(game, errors) is not { } assets
            || (options.CompareAssetsDir is { } b && ReportAssets.LoadOther(b, errors) is null))
        {
            return ExitCodes.BadArguments;
        }

        if (!TryCreateOutDir(options.OutDir, errors))
        {
            return ExitCodes.Failed;
        }

        var date = DateTimeOffset.UtcNow;
        var watch = Stopwatch.StartNew();
        // Only PlayAll gets this token. Once the levels are played nothing acts on it, so a signal
        // that comes during the writing does not stop the report.
        using var interrupt = new CancellationTokenSource();
        void Stop(PosixSignalContext context)
        {
            // Ends the workers and removes their folder, instead of leaving both behind.
            context.Cancel = true;
            interrupt.Cancel();
        }

        // The registrations last until Run returns; disposing them gives the signals back their
        // usual effect.
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        if (PlayAll(options, watch, errors, interrupt.Token) is not { } sets)
        {
            // PlayAll returns null for a fault and for an interrupt alike, and has already printed
            // the reason; the token tells the two apart.
            return interrupt.IsCancellationRequested ? ExitCodes.Interrupted : ExitCodes.Failed;
        }

        // No more workers are reported than there are pairs of bot and seed to play: 16 workers
        // for 1 bot, 10 seeds and one asset set count as 10, and with a compared set as 16, since
        // there are then 20.
        var workers = Math.Min(options.Workers, options.Bots.Count * options.Seeds * sets.Length);
        var record = new RunRecord(GameBuild.Version, options.Command, date, workers, GameBuild.AllAssetHashes(GameSession.AssetDirectory),
            options.CompareAssetsDir is { } compareDir ? GameBuild.AllAssetHashes(compareDir) : null);
        // Only the first set is judged against the targets; the compared assets get no verdicts.
        var verdicts = TargetCheck.Judge(sets[0], assets.Targets, assets.Skins);
        if (TryWriteFiles(options, sets, assets, record, verdicts, errors) is not { } written)
        {
            return ExitCodes.Failed;
        }

        // Each row stands for one played level, so the sum covers both sets of an A/B run.
        var played = sets.Sum(s => s.Count);
        // The watch is still running, so the time and the rate include writing the report as well
        // as playing: 2000 levels in 40 s give 50 levels/s.
        var ran = string.Create(CultureInfo.InvariantCulture,
            $"{played} levels in {watch.Elapsed.TotalSeconds:0.0} s ({played / watch.Elapsed.TotalSeconds:0} levels/s, {workers} workers); wrote {string.Join(", ", written)}");
        Tell(output, BalanceReport.Summary(sets[0], options.Bots), ran, verdicts);
        return ExitCodes.Ok;
    }

    /// The summary per bot, what the run took and wrote, then the targets' verdicts.
    private static void Tell(TextWriter output, IEnumerable<string> summary, string ran, List<TargetVerdict> verdicts)
    {
        foreach (var line in summary)
        {
            output.WriteLine(line);
        }

        output.WriteLine(ran);
        foreach (var verdict in verdicts)
        {
            output.WriteLine("target: " + verdict);
        }
    }

    /// The paths written; null (said in one line) when the report could not be.
    private static List<string>? TryWriteFiles(BalanceOptions options, List<BalanceRow>[] sets, ReportAssets assets, RunRecord record, List<TargetVerdict> verdicts, TextWriter errors)
    {
        // Only faults of writing become a message and null; another exception is a programming
        // error and passes through.
        try
        {
            return WriteFiles(options, sets, assets, record, verdicts);
        }
        catch (Exception e) when (FileFault.IsWriteFault(e))
        {
            // The folder took a file before the run; the disk may have filled since.
            errors.WriteLine($"duogates: --out {options.OutDir}: the report could not be written: {FileFault.Describe(e)}");
            return null;
        }
    }

    /// <summary>
    /// Adds the lower bound and returns the same option, so it can wrap a declaration. A text that
    /// is not a number passes without a word here and is left to the option's own conversion, which
    /// avoids a second message about it.
    /// </summary>
    private static Option<int> AtLeastOne(Option<int> option)
    {
        option.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && int.TryParse(r.Tokens[0].Value, CultureInfo.InvariantCulture, out var v) && v < 1)
            {
                r.AddError($"{option.Name} must be 1 or more");
            }
        });
        return option;
    }

    // Tried before any level is played: a folder that takes no file is told now, not after the run.
    private static bool TryCreateOutDir(string folder, TextWriter errors)
    {
        // Problem gives null when the folder can be used, otherwise the reason that goes into the
        // message.
        if (OutputFolder.Problem(folder) is { } problem)
        {
            errors.WriteLine($"duogates: --out {folder}: cannot write there: {problem}");
            return false;
        }

        return true;
    }

    /// The CSV, the chart, run.json, report.html and, in an A/B run, B's rows and the comparison; the
    /// paths written, in that order.
    private static List<string> WriteFiles(BalanceOptions options, List<BalanceRow>[] sets, ReportAssets assets, RunRecord record, List<TargetVerdict> verdicts)
    {
        var written = new List<string>();
        // Joins the name to the output folder and notes the path, so the list follows the order of
        // the calls below. A path is noted before its file is written, but a failed write throws
        // and the list is never returned.
        string Out(string name)
        {
            var path = Path.Combine(options.OutDir, name);
            written.Add(path);
            return path;
        }

        var rows = sets[0];
        var input = new ReportInput(record, options.Bots, rows, assets.Skins, assets.Targets, verdicts) { AssetsDir = GameSession.AssetDirectory };
        BalanceReport.WriteCsv(rows, Out(BalanceReport.CsvName));
        BalanceReport.WriteChart(rows, options.Bots, Out(BalanceReport.ChartName));
        // In an A/B run these two files are written between the chart and run.json, and the input
        // is replaced by a copy holding B's rows. The page must therefore be written after this
        // block, or it would lack the comparison.
        if (sets.Length > 1)
        {
            var comparison = Comparison.Compare(rows, sets[1], options.Bots, assets.Targets.EarlySeconds);
            BalanceReport.WriteCsv(sets[1], Out(BalanceReport.CompareCsvName));
            Comparison.WriteCsv(comparison, Out(Comparison.CsvName));
            input = input with { CompareAssetsDir = options.CompareAssetsDir, CompareRows = sets[1], Comparison = comparison };
        }

        record.Write(Out(RunRecord.FileName));
        ReportPage.Write(input, Out(ReportPage.FileName));
        return written;
    }

    /// Every level of every bot and seed (and asset set), on the workers, with a progress bar; null
    /// (said in one line) when a worker failed.
    private static List<BalanceRow>[]? PlayAll(BalanceOptions options, Stopwatch watch, TextWriter errors, CancellationToken interrupt)
    {
        // The workers' scratch folder lives as long as this method: the finally block removes it
        // on success, fault and interrupt alike.
        var work = Directory.CreateTempSubdirectory("duogates-balance-");
        var run = new BalanceRun(options);
        // Stays null until the run has started, which is why the interrupt handler below ends it
        // with a null check.
        ProgressBar? bar = null;
        try
        {
            var task = run.RunAsync(work.FullName, interrupt);
            bar = new ProgressBar(errors, run.TotalLevels);
            while (!task.IsCompleted)
            {
                // Redrawn about every 200 ms; the wait returns sooner when the task ends.
                bar.Show(run.LevelsDone, watch.Elapsed);
                // A wait that does not throw: the task may end cancelled by Ctrl+C.
                ((IAsyncResult)task).AsyncWaitHandle.WaitOne(TimeSpan.FromMilliseconds(200));
            }

            // Levels finished since the last redraw would be missing from the bar, so it is drawn
            // once more before it ends.
            bar.Show(run.LevelsDone, watch.Elapsed);
            bar.End();
            // GetResult throws the task's own exception, not an AggregateException around it, and
            // the catch clauses below depend on that type.
            return task.GetAwaiter().GetResult();
        }
        catch (Exception e) when (interrupt.IsCancellationRequested && e is OperationCanceledException or BalanceException)
        {
            // The workers got the terminal's Ctrl+C too; their stopping is the interrupt, not a fault.
            bar?.End();
            errors.WriteLine("duogates: balance: interrupted; nothing written");
            return null;
        }
        catch (BalanceException e)
        {
            // Reached only when no interrupt was asked for, since the clause above takes a
            // BalanceException that comes with one.
            errors.WriteLine("duogates: balance: " + e.Message);
            return null;
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    /// <summary>
    /// NumberStyles.None allows digits alone, without sign or spaces. "1-10" gives 1 and 10, and
    /// "7" gives 7 and 7. "10-1" fails on the order, "-5" on its empty first part, and "1-2-3"
    /// because the second part is "2-3".
    /// </summary>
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

    /// <summary>
    /// Makes the recorded command line fit to paste into a POSIX shell. An empty argument becomes
    /// '', and a quote inside closes the string, adds an escaped quote and opens it again: it's
    /// becomes 'it'\''s'.
    /// </summary>
    private static string Quoted(string arg) =>
        arg.Length > 0 && !arg.Any(c => char.IsWhiteSpace(c) || c is '"' or '\'') ? arg : "'" + arg.Replace("'", "'\\''", StringComparison.Ordinal) + "'";

    /// <summary>
    /// Blank entries and repeats are dropped, so "a, b,,a" gives a and b, and a bot named twice is
    /// played once. Names are compared with case.
    /// </summary>
    private static string[] ParseBots(string text) =>
        [.. text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Distinct(StringComparer.Ordinal)];
}
