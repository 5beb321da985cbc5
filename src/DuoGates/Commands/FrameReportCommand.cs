using System.Diagnostics;
using System.Globalization;
using DuoGates.Bots;
using DuoGates.Engine.Diagnostics;
using DuoGates.Engine.Input;
using DuoGates.Engine.Raylib;
using DuoGates.Play;

namespace DuoGates.Commands;

/// <summary>
/// How fast the real window runs: the time from process start to the first presented frame, then three
/// loops in the same window, interleaved in blocks so a busy machine slows all three alike: the game in
/// play (the balanced bot at fixed steps), the empty loop (clear and present) and the floor (the game's
/// last 3D frame, every triangle of it, in one draw call). The ratios are the medians of the blocks'.
/// </summary>
public static class FrameReportCommand
{
    private const int WarmFrames = 60;
    private const int BlockFrames = 60;

    public static int Run(FrameReportOptions options, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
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
            StartupTimeline.Write(output);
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
            host.RunEmptyFrame();
        }

        host.CaptureFloor();
        for (var i = 0; i < WarmFrames; i++)
        {
            host.RunFloorFrame();
        }

        var blocks = Math.Max(3, (options.Frames + BlockFrames - 1) / BlockFrames);
        var game = new Totals();
        var empty = new Totals();
        var floor = new Totals();
        var toEmpty = new double[blocks];
        var toFloor = new double[blocks];
        long drawCalls = 0, triangles = 0, floorTriangles = 0, allocated = 0;
        var cpu = TimeSpan.Zero;
        for (var b = 0; b < blocks; b++)
        {
            var cpuBefore = Environment.CpuUsage.TotalTime;
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var gameMs = 0d;
            for (var i = 0; i < BlockFrames; i++)
            {
                var before = Stopwatch.GetTimestamp();
                GameFrame();
                gameMs += game.Add(Stopwatch.GetElapsedTime(before).TotalMilliseconds);
                drawCalls += host.Renderer.DrawCalls;
                triangles += host.Renderer.Triangles;
            }

            allocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            cpu += Environment.CpuUsage.TotalTime - cpuBefore;

            // The floor is this block's last frame, so it follows what the game shows.
            host.CaptureFloor();
            floorTriangles += host.Renderer.FloorTriangles;
            var emptyMs = Block(empty, host.RunEmptyFrame);
            var floorMs = Block(floor, host.RunFloorFrame);
            toEmpty[b] = emptyMs / gameMs;
            toFloor[b] = floorMs / gameMs;
        }

        var frames = (double)blocks * BlockFrames;
        output.WriteLine($"renderer: {WindowHost.GlRendererName}, window {host.PixelWidth}x{host.PixelHeight} pixels, {blocks} blocks of {BlockFrames} frames each");
        output.WriteLine(Invariant($"game:  {game.Fps,8:0.0} fps  mean {game.MeanMs:0.00} ms  worst {game.WorstMs:0.00} ms  {drawCalls / frames:0} draw calls  {triangles / frames:0} triangles  CPU {cpu.TotalMilliseconds / frames:0.00} ms  allocated {allocated / frames:0.0} B  per frame"));
        output.WriteLine(Invariant($"empty: {empty.Fps,8:0.0} fps  mean {empty.MeanMs:0.00} ms"));
        output.WriteLine(Invariant($"floor: {floor.Fps,8:0.0} fps  mean {floor.MeanMs:0.00} ms  {floorTriangles / (double)blocks:0} triangles in 1 draw call"));
        output.WriteLine(Invariant($"game/empty: {100 * Median(toEmpty):0.0} %  game/floor: {100 * Median(toFloor):0.0} %  (medians of the blocks)"));
        return ExitCodes.Ok;
    }

    private static double Block(Totals totals, Action frame)
    {
        var sum = 0d;
        for (var i = 0; i < BlockFrames; i++)
        {
            var before = Stopwatch.GetTimestamp();
            frame();
            sum += totals.Add(Stopwatch.GetElapsedTime(before).TotalMilliseconds);
        }

        return sum;
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int middle = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }

    private static TimeSpan SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return DateTime.UtcNow - self.StartTime.ToUniversalTime();
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>Frame times of one loop over all its blocks.</summary>
    private sealed class Totals
    {
        private double _sum;
        private int _count;

        public double WorstMs { get; private set; }

        public double MeanMs => _count == 0 ? 0 : _sum / _count;

        public double Fps => _sum == 0 ? 0 : _count * 1000 / _sum;

        public double Add(double ms)
        {
            _sum += ms;
            _count++;
            WorstMs = Math.Max(WorstMs, ms);
            return ms;
        }
    }
}
