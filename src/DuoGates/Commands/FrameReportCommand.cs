using System.Diagnostics;
using System.Globalization;
using DuoGates.Bots;
using DuoGates.Engine.Input;
using DuoGates.Play;

namespace DuoGates.Commands;

/// <summary>
/// How fast the real window runs: the time from process start to the first presented frame, then the
/// uncapped frame rate of the game scene while the balanced bot plays, against a loop that only clears
/// and presents, in the same process and window.
/// </summary>
public static class FrameReportCommand
{
    private const int WarmFrames = 60;

    public static int Run(FrameReportOptions options, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(options);
        var seed = options.Seed ?? 7;
        var input = new ScriptedInput();
        using var window = WindowGame.Open(options.DataDir, seed, vsync: false, input, errors, out var exitCode, options.Size ?? WindowSize.Portrait);
        if (window is null)
        {
            return exitCode;
        }

        var host = window.Host;
        var world = window.World;
        using var driver = new LevelDriver(input, BotNames.Create(BotNames.Balanced, seed));

        host.RunFrame(world, SimulateCommand.FrameTime);
        var firstFrame = SinceProcessStart();
        output.WriteLine(Invariant($"first frame: {firstFrame.TotalMilliseconds:0} ms after process start"));
        if (options.FirstFrameOnly)
        {
            return ExitCodes.Ok;
        }

        // Fixed steps, so the bot plays the same level however fast the frames come.
        void GameFrame()
        {
            driver.BeforeFrame();
            host.RunFrame(world, SimulateCommand.FrameTime);
        }

        for (var i = 0; i < WarmFrames; i++)
        {
            GameFrame();
        }

        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var game = Measure(GameFrame, options.Frames);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        for (var i = 0; i < WarmFrames; i++)
        {
            host.RunEmptyFrame();
        }

        var empty = Measure(host.RunEmptyFrame, options.Frames);
        output.WriteLine(Invariant($"game scene: {game.Fps:0.0} fps uncapped, mean {game.MeanMs:0.00} ms, worst {game.WorstMs:0.00} ms over {options.Frames} frames of play"));
        output.WriteLine(Invariant($"empty loop: {empty.Fps:0.0} fps uncapped, mean {empty.MeanMs:0.00} ms, worst {empty.WorstMs:0.00} ms"));
        output.WriteLine(Invariant($"ratio: {100 * game.Fps / empty.Fps:0.0} % of the empty loop; allocated {(double)allocated / options.Frames:0.0} bytes per game frame"));
        return ExitCodes.Ok;
    }

    private static TimeSpan SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return DateTime.UtcNow - self.StartTime.ToUniversalTime();
    }

    private static Result Measure(Action frame, int frames)
    {
        double worst = 0;
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++)
        {
            var before = Stopwatch.GetTimestamp();
            frame();
            worst = Math.Max(worst, Stopwatch.GetElapsedTime(before).TotalMilliseconds);
        }

        var total = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return new Result(frames * 1000 / total, total / frames, worst);
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private readonly record struct Result(double Fps, double MeanMs, double WorstMs);
}
