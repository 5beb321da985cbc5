/*
 * Times the game's window and prints the figures as text. Run opens the window without vertical
 * sync, draws one frame for the cold start and, unless only that is wanted, hands the host and a
 * bot-driven frame to Loops. Loops must be used in the order Warm, Time, Write: Warm draws untimed
 * frames and captures a first floor, Time fills the totals and the ratios per block, and Write
 * only reads them. Each loop keeps its frame times in a Totals of its own.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using DuoGates.Bots;
using DuoGates.Engine.Diagnostics;
using DuoGates.Engine.Input;
using DuoGates.Engine.Raylib;
using DuoGates.Play;

namespace DuoGates.Commands;

/// <summary>
/// How fast the real window runs: the time from process start to the first presented frame, then four
/// loops in the same window, interleaved in blocks so a busy machine slows all of them alike: the game in
/// play (the balanced bot at fixed steps), the empty loop (clear and present), the floor (the game's
/// last 3D frame, every triangle of it, in a draw call per blend state the game draws it with) and the
/// unlit floor (those triangles with their light worked out beforehand). The ratios are the medians of
/// the blocks'.
/// </summary>
public static class FrameReportCommand
{
    /// <summary>
    /// Frames of each loop drawn before timing starts; they enter no total.
    /// </summary>
    private const int WarmFrames = 60;
    /// <summary>
    /// Frames of one loop timed in a row before the next loop gets its turn.
    /// </summary>
    private const int BlockFrames = 60;

    public static Command Create(CommonOptions common)
    {
        ArgumentNullException.ThrowIfNull(common);
        // When WholeNumber gives null the default stands in as the value, so the parser still
        // returns a number.
        var frames = new Option<int>("--frames") { Description = "How many uncapped frames to time, of the game and of the empty loop", DefaultValueFactory = _ => FrameReportOptions.DefaultFrames, CustomParser = r => OptionRules.WholeNumber(r) ?? FrameReportOptions.DefaultFrames };
        frames.Validators.Add(r =>
        {
            if (OptionRules.TryGetValue(r, out int v) && v < 1)
            {
                r.AddError("--frames must be 1 or more");
            }
        });
        var seed = OptionRules.Seed();
        var firstFrame = new Option<bool>("--first-frame") { Description = "Stop after the first drawn frame: only the cold start" };
        var command = new Command("report-frames", "Time the window: process start to the first drawn frame, then uncapped frames of play against an empty loop")
        {
            frames, seed, firstFrame, common.Size,
        };
        // Left out of the help text, but it still runs when named.
        command.Hidden = true;
        command.SetAction(r => Run(new FrameReportOptions(r.GetValue(frames), r.GetValue(seed), r.GetValue(common.DataDir), r.GetValue(firstFrame))
        {
            Size = common.SizeOf(r),
        }, Console.Out, Console.Error));
        return command;
    }

    /// <summary>
    /// Returns the exit code of the opening when there is no window, otherwise Ok.
    /// </summary>
    public static int Run(FrameReportOptions options, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        // Without a seed the same number is used each time, so two reports play the same level and
        // can be compared.
        var seed = options.Seed ?? 7;
        var input = new ScriptedInput();
        // Vertical sync would hold each loop to the display's rate, and the ratios between the
        // loops would then say nothing.
        var opened = WindowGame.Open(new WindowRequest(options.DataDir, seed) { VSync = false, Input = input, Size = options.Size ?? WindowSize.Portrait }, errors);
        using var window = opened.Game;
        if (window is null)
        {
            return opened.ExitCode;
        }

        var host = window.Host;
        var world = window.World;
        using var driver = new LevelDriver(input, BotNames.Create(BotNames.Balanced, seed));

        // Drawn before the bot's first turn, so the cold start holds no input from it.
        host.RunFrame(world, SimulateCommand.FrameTime);
        // Read before anything is printed, so the console's own set-up is not counted.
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
            // The bot must act before the frame, so that its input is there when the frame runs.
            driver.BeforeFrame();
            host.RunFrame(world, SimulateCommand.FrameTime);
        }

        var loops = new Loops(host, GameFrame);
        loops.Warm();
        // Rounds up to whole blocks, with three as the least: 100 frames asked for make 2 blocks,
        // raised to 3, so 180 are timed; 200 make 4 blocks, so 240.
        var blocks = Math.Max(3, (options.Frames + BlockFrames - 1) / BlockFrames);
        loops.Time(blocks);
        loops.Write(output, blocks);
        return ExitCodes.Ok;
    }

    /// <summary>
    /// Times one block of a loop other than the game's. Each frame goes into the loop's totals, and
    /// the returned sum in milliseconds serves for this block's ratio.
    /// </summary>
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

    /// <summary>
    /// Sorts a copy, so the caller's values keep their order by block. An even count takes the mean
    /// of the two middle values: 1, 2, 3 and 10 give 2.5. It needs at least one value, which the
    /// minimum of three blocks ensures.
    /// </summary>
    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int middle = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }

    /// <summary>
    /// StartTime is local time, so it is turned into UTC before the subtraction. The result is
    /// wall-clock time and includes the runtime's own start.
    /// </summary>
    private static TimeSpan SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return DateTime.UtcNow - self.StartTime.ToUniversalTime();
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is given, so the decimals
    /// have a point on any system.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>The three loops timed block by block, and what the game's frames drew and cost.</summary>
    private sealed class Loops(WindowHost host, Action gameFrame)
    {
        private readonly Totals _game = new();
        private readonly Totals _empty = new();
        private readonly Totals _floor = new();
        private readonly Totals _unlitFloor = new();
        /// <summary>
        /// One ratio per block, at the block's index; Time makes the arrays and Write takes their
        /// medians.
        /// </summary>
        private double[] _toEmpty = [];
        private double[] _toFloor = [];
        private double[] _toUnlitFloor = [];
        /// <summary>
        /// Running sums with different divisors: the floor's counts grow once per block, the others
        /// cover every timed game frame.
        /// </summary>
        private long _drawCalls, _triangles, _floorTriangles, _floorDrawCalls, _allocated;
        private TimeSpan _cpu = TimeSpan.Zero;

        /// <summary>
        /// The game has to run before CaptureFloor, because the floor is made from the last game
        /// frame, and the floor loops can be warmed only after that.
        /// </summary>
        public void Warm()
        {
            for (var i = 0; i < WarmFrames; i++)
            {
                gameFrame();
                host.RunEmptyFrame();
            }

            host.CaptureFloor();
            for (var i = 0; i < WarmFrames; i++)
            {
                host.RunFloorFrame();
                host.RunUnlitFloorFrame();
            }
        }

        /// <summary>
        /// The ratios start afresh on each call, but the totals and sums are not reset, so a second
        /// call would add to the first one's figures.
        /// </summary>
        public void Time(int blocks)
        {
            _toEmpty = new double[blocks];
            _toFloor = new double[blocks];
            _toUnlitFloor = new double[blocks];
            for (var b = 0; b < blocks; b++)
            {
                // The game goes first in each block, since the other loops of the block are
                // measured against it and the floor is captured from its last frame.
                var gameMs = GameBlock();

                // The floor is this block's last frame, so it follows what the game shows.
                host.CaptureFloor();
                _floorTriangles += host.Renderer.FloorTriangles;
                _floorDrawCalls += host.Renderer.FloorDrawCalls;
                var emptyMs = Block(_empty, host.RunEmptyFrame);
                var floorMs = Block(_floor, host.RunFloorFrame);
                var unlitFloorMs = Block(_unlitFloor, host.RunUnlitFloorFrame);
                // Blocks have equal frame counts, so the other loop's time over the game's equals
                // the game's frame rate over the other's. With 30 ms for the empty block and 60 ms
                // for the game's, the ratio is 0.5: the game reaches half the empty loop's rate.
                _toEmpty[b] = emptyMs / gameMs;
                _toFloor[b] = floorMs / gameMs;
                _toUnlitFloor[b] = unlitFloorMs / gameMs;
            }
        }

        public void Write(TextWriter output, int blocks)
        {
            // A double, so the divisions of the whole-number sums below keep their fractions.
            var frames = (double)blocks * BlockFrames;
            output.WriteLine($"renderer: {WindowHost.GlRendererName}, window {host.PixelWidth}x{host.PixelHeight} pixels, {blocks} blocks of {BlockFrames} frames each");
            output.WriteLine(Invariant($"game:  {_game.Fps,8:0.0} fps  mean {_game.MeanMs:0.00} ms  worst {_game.WorstMs:0.00} ms  {_drawCalls / frames:0} draw calls  {_triangles / frames:0} triangles  CPU {_cpu.TotalMilliseconds / frames:0.00} ms  allocated {_allocated / frames:0.0} B  per frame"));
            output.WriteLine(Invariant($"empty: {_empty.Fps,8:0.0} fps  mean {_empty.MeanMs:0.00} ms"));
            output.WriteLine(Invariant($"floor: {_floor.Fps,8:0.0} fps  mean {_floor.MeanMs:0.00} ms  {_floorTriangles / (double)blocks:0} triangles in {_floorDrawCalls / (double)blocks:0} draw calls, one per blend state and shading"));
            output.WriteLine(Invariant($"unlit floor: {_unlitFloor.Fps,8:0.0} fps  mean {_unlitFloor.MeanMs:0.00} ms  positions and colours only"));
            // Printed as game/empty although the stored ratio is empty time over game time,
            // because the percentage compares frame rates: a higher one means the game comes
            // closer to that loop.
            output.WriteLine(Invariant($"game/empty: {100 * Median(_toEmpty):0.0} %  game/floor: {100 * Median(_toFloor):0.0} %  (medians of the blocks)"));
            output.WriteLine(Invariant($"game/unlit floor: {100 * Median(_toUnlitFloor):0.0} %"));
        }

        /// <summary>
        /// Does the work of Block for the game and also gathers draw calls, triangles, CPU time and
        /// allocations, which are not kept for the other loops.
        /// </summary>
        private double GameBlock()
        {
            // Counts the processor time of the whole process, so with several busy threads the CPU
            // time per frame can exceed the frame's own duration.
            var cpuBefore = Environment.CpuUsage.TotalTime;
            // Covers this thread alone; what other threads allocate does not appear in the report.
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var gameMs = 0d;
            for (var i = 0; i < BlockFrames; i++)
            {
                var before = Stopwatch.GetTimestamp();
                gameFrame();

                // The game presents a frame as it draws the next: the block's last is presented in its time.
                if (i == BlockFrames - 1)
                {
                    // Called before the elapsed time is read, so this present counts towards the
                    // game and does not fall into the next loop's time.
                    host.PresentLastFrame();
                }

                gameMs += _game.Add(Stopwatch.GetElapsedTime(before).TotalMilliseconds);
                // Read once the frame's time has been taken, so the bookkeeping stays out of the
                // measurement.
                _drawCalls += host.Renderer.DrawCalls;
                _triangles += host.Renderer.Triangles;
            }

            _allocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            _cpu += Environment.CpuUsage.TotalTime - cpuBefore;
            return gameMs;
        }
    }

    /// <summary>Frame times of one loop over all its blocks.</summary>
    private sealed class Totals
    {
        private double _sum;
        private int _count;

        public double WorstMs { get; private set; }

        /// <summary>
        /// Zero before the first frame, instead of a division by zero; Fps guards its sum in the
        /// same way.
        /// </summary>
        public double MeanMs => _count == 0 ? 0 : _sum / _count;

        /// <summary>
        /// Frames over total time, not a mean of single rates, so slow frames weigh by their
        /// length: 60 frames in 500 ms give 120.
        /// </summary>
        public double Fps => _sum == 0 ? 0 : _count * 1000 / _sum;

        /// <summary>
        /// Hands the time back so that a caller can add up its block in the same expression.
        /// </summary>
        public double Add(double ms)
        {
            _sum += ms;
            _count++;
            WorstMs = Math.Max(WorstMs, ms);
            return ms;
        }
    }
}
