using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using DuoGates.Bots;
using DuoGates.Engine;
using DuoGates.Engine.Input;
using DuoGates.Engine.Services;
using DuoGates.Game.Core;
using DuoGates.Game.Scene;
using DuoGates.Play;
using DuoGates.Replays;

namespace DuoGates.Commands;

/// Headless play: the real scene, reloaded level after level, stepped at a fixed 1/60 s.
public static class SimulateCommand
{
    public const float FrameTime = 1f / 60f;

    /// A level that has not ended after this many frames (about ten minutes of play) is a fault.
    public const int MaxFramesPerLevel = 36_000;

    /// More levels than this would take days to play; a typo, not a plan.
    private const int MaxLevels = 1_000_000;

    /// Each level keeps about 2400 frame costs for the statistics.
    private const int MaxLevelsWithStats = 10_000;

    /// Attempts --until-level makes when --levels does not say: a bot that never gets there must stop.
    public const int UntilLevelAttempts = 10_000;

    public static Command Create(CommonOptions common)
    {
        ArgumentNullException.ThrowIfNull(common);
        var (levels, untilLevel) = Attempts();
        var seed = OptionRules.Seed();
        var bot = OptionRules.Bot();
        var stats = new Option<bool>("--stats") { Description = "Also print the cost of the game's own frame work (p50, p99, max) and bytes allocated per frame" };
        var recordDir = new Option<string?>("--record-dir") { Description = "Also write a replay of every level played into this folder, one file per level, named in the order played" };
        OptionRules.NamesSomething(recordDir, "a folder");
        var trace = new Option<string?>("--trace") { Description = "Also write the game's events (gates, sends, catches, sounds, screens, each level's end) to this file as JSON lines" };
        OptionRules.NamesSomething(trace, "a file");
        var command = new Command("simulate", "Play levels headless at a fixed 1/60 s frame and print one JSON object per level, then a summary")
        {
            levels, untilLevel, seed, bot, stats, recordDir, trace,
        };
        command.Validators.Add(r =>
        {
            if (r.GetValue(stats) && r.GetValue(levels) > MaxLevelsWithStats)
            {
                r.AddError($"--stats keeps the cost of every frame: at most {MaxLevelsWithStats} levels with it");
            }
        });
        command.SetAction(r =>
        {
            var until = r.GetValue(untilLevel);
            var attempts = until is not null && r.GetResult(levels) is null or { Implicit: true } ? UntilLevelAttempts : r.GetValue(levels);
            return Run(new SimulateOptions(attempts, r.GetValue(seed), r.GetValue(bot)!, r.GetValue(common.DataDir), r.GetValue(stats), r.GetValue(recordDir), r.GetValue(trace))
            {
                UntilLevel = until,
            }, Console.Out, Console.Error);
        });
        return command;
    }

    // --levels and --until-level: how many attempts, or until which level is won.
    private static (Option<int> Levels, Option<int?> UntilLevel) Attempts()
    {
        var levels = new Option<int>("--levels")
        {
            Description = $"How many levels to play in a row, counted as attempts: a lost level played again counts again (with --until-level: at most this many, {UntilLevelAttempts} unless given)",
            DefaultValueFactory = _ => 1,
            CustomParser = r => OptionRules.WholeNumber(r) ?? 1,
        };
        levels.Validators.Add(r =>
        {
            if (OptionRules.TryGetValue(r, out int v) && (v < 1 || v > MaxLevels))
            {
                r.AddError($"--levels must be 1 to {MaxLevels}");
            }
        });
        var untilLevel = new Option<int?>("--until-level") { Description = "Play until level N is won (the level counter passes N), instead of a number of attempts", CustomParser = OptionRules.WholeNumber };
        untilLevel.Validators.Add(r =>
        {
            if (OptionRules.TryGetValue(r, out int? v) && v is < 1)
            {
                r.AddError("--until-level must be 1 or more");
            }
        });
        return (levels, untilLevel);
    }

    public static int Run(SimulateOptions options, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (Checked(options, errors, out var failure) is not { } assets)
        {
            return failure;
        }

        var seed = options.Seed ?? Environment.TickCount;
        using var session = GameSession.OpenHeadless(options.DataDir, seed, errors);
        if (session is null)
        {
            return ExitCodes.Failed;
        }

        using var trace = options.Trace is { } tracePath ? EventTrace.Open(tracePath, errors) : null;
        if (options.Trace is not null && trace is null)
        {
            return ExitCodes.Failed;
        }

        var input = new ScriptedInput();
        using var world = new World(session.Services, input);
        world.RegisterScene(GameScene.Index, new GameScene(assets));
        world.LoadScene(GameScene.Index);
        var tally = new SimulationTally();
        var watch = Stopwatch.StartNew();
        var costs = options.Stats ? new FrameCosts(options.Levels) : null;
        var saving = new ReplaySaving(errors);
        using var recorder = options.RecordDir is { } recordDir ? RecordEachLevel(world, seed, assets, recordDir, saving) : null;
        var reached = false;
        using var driver = new LevelDriver(input, BotNames.Create(options.Bot, seed), r =>
        {
            tally.Add(r);
            output.WriteLine(r.ToJson());
            trace?.LevelEnded(r);
            reached |= r.Won && r.Level >= options.UntilLevel;
        });

        if (PlayLevels(world, driver, recorder, costs, options.Levels, () => reached, errors) is not { } frames)
        {
            return ExitCodes.Failed;
        }

        output.WriteLine(Summary(tally.Levels, tally, session.Services.Store, seed, frames, watch.Elapsed));
        costs?.Write(output, frames);

        // A trace cut short, or a write that failed (told when it happened): the status must not say all was kept.
        return !Finished(trace, options.Trace, errors) || !Reached(options, reached, errors) || session.AnyWriteFailed || saving.Failed ? ExitCodes.Failed : ExitCodes.Ok;
    }

    /// The assets, once they and the --record-dir folder check out; else null and the exit code, the
    /// reason said in one line.
    private static GameAssets? Checked(SimulateOptions options, TextWriter errors, out int failure)
    {
        failure = ExitCodes.BadArguments;
        var assets = GameSession.LoadAssets(errors);
        if (assets is null)
        {
            return null;
        }

        if (options.RecordDir is { } folder && OutputFolder.Problem(folder) is { } problem)
        {
            errors.WriteLine($"duogates: --record-dir {folder}: cannot write there: {problem}");
            failure = ExitCodes.Failed;
            return null;
        }

        return assets;
    }

    /// With --until-level: whether that level was won; if not, said in one line.
    private static bool Reached(SimulateOptions options, bool reached, TextWriter errors)
    {
        if (options.UntilLevel is null || reached)
        {
            return true;
        }

        errors.WriteLine(string.Create(CultureInfo.InvariantCulture, $"duogates: level {options.UntilLevel} was not won in {options.Levels} attempts (raise --levels to try longer)"));
        return false;
    }

    /// Steps the world until the levels are played (or <paramref name="done"/> says so); the frames it took,
    /// or null (said in one line) when a level never ended.
    private static long? PlayLevels(World world, LevelDriver driver, ReplayRecorder? recorder, FrameCosts? costs, int levels, Func<bool> done, TextWriter errors)
    {
        long frames = 0;
        while (driver.LevelsFinished < levels && !done())
        {
            driver.BeforeFrame();
            recorder?.BeforeStep();
            if (costs is null)
            {
                world.Step(FrameTime);
            }
            else
            {
                costs.Step(world);
            }

            recorder?.AfterStep();
            frames++;
            if (driver.FramesInLevel > MaxFramesPerLevel)
            {
                errors.WriteLine($"duogates: level {driver.LevelsFinished + 1} did not end after {MaxFramesPerLevel} frames");
                return null;
            }
        }

        return frames;
    }

    private static string Summary(int levels, SimulationTally tally, ISettingsStore store, int seed, long frames, TimeSpan took) => string.Create(CultureInfo.InvariantCulture,
        $"summary: levels {levels}, won {tally.Won}, lost {levels - tally.Won}, {tally.Describe()}, coins {store.GetInt(StoreKeys.Money)}, score {store.GetInt(StoreKeys.Score)}, seed {seed}, {frames} frames in {took.TotalSeconds:0.00} s");

    /// Whether the trace, if any, was written whole; if not, said in one line.
    private static bool Finished(EventTrace? trace, string? path, TextWriter errors)
    {
        if (trace is null)
        {
            return true;
        }

        trace.Dispose();
        if (trace.Problem is { } problem)
        {
            errors.WriteLine($"duogates: the trace in {path} is incomplete: {problem}");
            return false;
        }

        return true;
    }

    /// One replay file per level, named so that a listing shows them in the order played.
    private static ReplayRecorder RecordEachLevel(World world, int seed, GameAssets assets, string folder, ReplaySaving saving)
    {
        var recorder = new ReplayRecorder(world, seed, assets, onePerLevel: true);
        var played = 0;
        recorder.LevelRecorded += replay =>
        {
            played++;
            var level = replay.Results[0].Level;
            saving.Save(replay, Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{played:D4}-level-{level}.replay")));
        };
        return recorder;
    }

    /// `--stats`: the time of each World.Step alone and the bytes the main thread allocated in it.
    private sealed class FrameCosts(int levels)
    {
        // A guess of the frames to come, kept modest: a huge --levels must not reserve gigabytes up front.
        private readonly List<double> _costs = new((int)Math.Min(levels * 2400L, 1 << 20));
        private long _allocated;

        public void Step(World world)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            world.Step(FrameTime);
            _costs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            _allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        public void Write(TextWriter output, long frames)
        {
            _costs.Sort();
            double P(double q) => _costs[Math.Clamp((int)Math.Ceiling(q * _costs.Count) - 1, 0, _costs.Count - 1)];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"stats: frame work p50 {P(0.50):0.000} ms, p99 {P(0.99):0.000} ms, max {_costs[^1]:0.000} ms; allocated {(double)_allocated / Math.Max(1, frames):0.0} bytes per frame over {frames} frames"));
        }
    }
}
