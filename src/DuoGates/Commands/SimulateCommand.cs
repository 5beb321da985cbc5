using System.Diagnostics;
using System.Globalization;
using DuoGates.Bots;
using DuoGates.Engine;
using DuoGates.Engine.Input;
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

    public static int Run(SimulateOptions options, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(options);
        var assets = GameSession.LoadAssets(errors);
        if (assets is null)
        {
            return ExitCodes.BadArguments;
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
        world.RegisterScene(0, new GameScene(assets));
        world.LoadScene(0);

        var tally = new SimulationTally();
        var watch = Stopwatch.StartNew();
        var frameCosts = options.Stats ? new List<double>(StatsCapacity(options.Levels)) : null;
        long allocated = 0;
        long frames = 0;
        var bot = BotNames.Create(options.Bot, seed);
        using var recorder = options.RecordDir is { } recordDir ? RecordEachLevel(world, seed, assets, recordDir) : null;
        using var driver = new LevelDriver(input, bot, r =>
        {
            tally.Add(r);
            output.WriteLine(r.ToJson());
            trace?.LevelEnded(r);
        });

        while (driver.LevelsFinished < options.Levels)
        {
            driver.BeforeFrame();
            recorder?.BeforeStep();
            if (frameCosts is null)
            {
                world.Step(FrameTime);
            }
            else
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                world.Step(FrameTime);
                frameCosts.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            recorder?.AfterStep();
            frames++;
            if (driver.FramesInLevel > MaxFramesPerLevel)
            {
                errors.WriteLine($"duogates: level {driver.LevelsFinished + 1} did not end after {MaxFramesPerLevel} frames");
                return ExitCodes.Failed;
            }
        }

        var store = session.Services.Store;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"summary: levels {options.Levels}, won {tally.Won}, lost {options.Levels - tally.Won}, {tally.Describe()}, coins {store.GetInt(StoreKeys.Money)}, score {store.GetInt(StoreKeys.Score)}, seed {seed}, {frames} frames in {watch.Elapsed.TotalSeconds:0.00} s"));
        if (frameCosts is not null)
        {
            WriteStats(output, frameCosts, allocated, frames);
        }

        if (trace is not null)
        {
            trace.Dispose();
            if (trace.Problem is { } problem)
            {
                errors.WriteLine($"duogates: the trace in {options.Trace} is incomplete: {problem}");
                return ExitCodes.Failed;
            }
        }

        // The failure itself was told when it happened; the status must not say all was kept.
        return session.AnyWriteFailed ? ExitCodes.Failed : ExitCodes.Ok;
    }

    // A guess of the frames to come, kept modest: a huge --levels must not reserve gigabytes up front.
    private static int StatsCapacity(int levels) => (int)Math.Min(levels * 2400L, 1 << 20);

    /// One replay file per level, named so that a listing shows them in the order played.
    private static ReplayRecorder RecordEachLevel(World world, int seed, GameAssets assets, string folder)
    {
        var recorder = new ReplayRecorder(world, seed, assets, onePerLevel: true);
        var played = 0;
        recorder.LevelRecorded += replay =>
        {
            played++;
            var level = replay.Results[0].Level;
            ReplayFile.Save(replay, Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{played:D4}-level-{level}.replay")));
        };
        return recorder;
    }

    private static void WriteStats(TextWriter output, List<double> costs, long allocated, long frames)
    {
        costs.Sort();
        double P(double q) => costs[Math.Clamp((int)Math.Ceiling(q * costs.Count) - 1, 0, costs.Count - 1)];
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"stats: frame work p50 {P(0.50):0.000} ms, p99 {P(0.99):0.000} ms, max {costs[^1]:0.000} ms; allocated {(double)allocated / Math.Max(1, frames):0.0} bytes per frame over {frames} frames"));
    }
}
