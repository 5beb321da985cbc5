/*
 * Times the benchmark scene in one window and prints the results to the console. Run measures
 * three loops in a fixed order: the scene with vsync, the scene without it, then empty frames,
 * also without it, so the last two can be compared. Measure does the timing for all three and
 * returns a Result.
 */
using System.Diagnostics;
using DuoGates.Engine;
using DuoGates.Engine.Raylib;
using DuoGates.Engine.Services;

namespace DuoGates.Window.Probe;

/// <summary>
/// Frame cost of the benchmark scene: 300 frames at the display rate, then 300 uncapped, against 300
/// uncapped frames that only clear and present, in the same process and window.
/// </summary>
internal static class FrameBench
{
    private const int Frames = 300;

    public static void Run()
    {
        using var host = new WindowHost(new WindowOptions { Title = "DuoGates bench", Audio = false, VSync = true });
        using var world = new World(WorldServices.ForTests());
        host.Attach(world);
        BenchScene.Build(world);
        // Unmeasured frames first, so one-time costs such as JIT compilation weigh less on the
        // worst frame.
        for (int i = 0; i < 30; i++)
        {
            host.RunFrame(world);
        }

        var synced = Measure(() => host.RunFrame(world));
        host.SetVSync(false);
        // The switch of vsync gets its own unmeasured frames before the uncapped loop.
        for (int i = 0; i < 30; i++)
        {
            host.RunFrame(world);
        }

        // Created before the first allocation reading, so the delegate itself is not counted as a
        // frame's allocation.
        Action sceneFrame = () => host.RunFrame(world);
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var scene = Measure(sceneFrame);
        // Counts managed bytes of this thread only; native memory and other threads' allocations
        // are not in it.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var empty = Measure(host.RunEmptyFrame);

        Console.WriteLine($"scene: {BenchScene.Primitives} lit primitives with blob shadows, {BenchScene.Labels} labels, {Frames} frames each");
        Console.WriteLine($"display: {host.DisplayRefreshRate} Hz (0: not reported, as under Xvfb, where vsync does not wait)");
        Console.WriteLine($"vsync on:  {synced.Fps,8:F1} fps  mean {synced.MeanMs:F2} ms  worst {synced.WorstMs:F2} ms");
        Console.WriteLine($"uncapped:  {scene.Fps,8:F1} fps  mean {scene.MeanMs:F2} ms  worst {scene.WorstMs:F2} ms");
        Console.WriteLine($"empty:     {empty.Fps,8:F1} fps  mean {empty.MeanMs:F2} ms  worst {empty.WorstMs:F2} ms");
        // A scene at 500 fps against an empty loop at 2000 fps prints 25.0 %.
        Console.WriteLine($"ratio:     {100 * scene.Fps / empty.Fps:F1} % of the empty loop");
        Console.WriteLine($"allocated: {allocated / (double)Frames:F1} bytes per uncapped scene frame");
    }

    private static Result Measure(Action frame)
    {
        double worst = 0;
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < Frames; i++)
        {
            long before = Stopwatch.GetTimestamp();
            frame();
            worst = Math.Max(worst, Stopwatch.GetElapsedTime(before).TotalMilliseconds);
        }

        double total = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        // The rate comes from the whole loop, not from averaged frame rates: 300 frames in 5000 ms
        // give 60 fps and a mean of 16.67 ms.
        return new Result(Frames * 1000 / total, total / Frames, worst);
    }

    private readonly record struct Result(double Fps, double MeanMs, double WorstMs);
}
