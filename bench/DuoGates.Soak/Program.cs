using System.Diagnostics;
using System.Globalization;
using DuoGates.Bots;
using DuoGates.Commands;
using DuoGates.Engine.Input;
using DuoGates.Play;

// A soak run, on purpose and not in CI: the balanced bot plays in the real window, level after level, at
// fixed 1/60 s steps drawn as fast as they come, and every minute of play (3600 frames) the process's
// resident memory and the managed heap (after a full collection) are printed, then the growth from the
// first minute to the last.
// The last frame can be kept as a PNG, to see that what was kept drew as it should to the end.
//   duogates-soak [MINUTES] [WIDTHxHEIGHT] [LAST.png]    (default 10 minutes of play at 540x960; needs a display)
int minutes = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10;
if (!WindowSize.TryParse(args.Length > 1 ? args[1] : "540x960", out var size))
{
    Console.Error.WriteLine("usage: duogates-soak [MINUTES] [WIDTHxHEIGHT] [LAST.png]");
    return 2;
}

var dataDir = Directory.CreateTempSubdirectory("duogates-soak-");
const int FramesAMinute = 3600;
const int Seed = 7;
try
{
    var input = new ScriptedInput();
    var opened = WindowGame.Open(new WindowRequest(dataDir.FullName, Seed) { VSync = false, Input = input, Size = size }, Console.Error);
    using var window = opened.Game;
    if (window is null)
    {
        return opened.ExitCode;
    }

    using var driver = new LevelDriver(input, BotNames.Create(BotNames.Balanced, Seed));
    using var self = Process.GetCurrentProcess();
    var samples = new List<(double Rss, double Heap)>();
    var wall = Stopwatch.StartNew();
    Console.WriteLine(Line($"pid {Environment.ProcessId}, {minutes} minutes of play at {size.Width}x{size.Height}, load {Load()}"));
    for (int minute = 1; minute <= minutes; minute++)
    {
        for (int f = 0; f < FramesAMinute; f++)
        {
            driver.BeforeFrame();
            window.Host.RunFrame(window.World, SimulateCommand.FrameTime);
        }

        // The heap as play leaves it (what is live plus what the collector has not yet taken back),
        // then what is live.
        self.Refresh();
        double rss = self.WorkingSet64 / 1e6;
        var gc = GC.GetGCMemoryInfo();
        double heap = gc.HeapSizeBytes / 1e6;
        double committed = gc.TotalCommittedBytes / 1e6;
        double live = GC.GetTotalMemory(forceFullCollection: true) / 1e6;
        samples.Add((rss, heap));
        var renderer = window.Host.Renderer;
        Console.WriteLine(Line($"minute {minute,2}: RSS {rss,6:0.0} MB  managed heap {heap,5:0.0} MB (committed {committed,5:0.0}, live {live,5:0.0})  textures {renderer.UploadedTextureCount,3}  label texts {renderer.LabelTextureCount,3} on {renderer.LabelPageCount,2} pages  levels {driver.LevelsFinished,3}  {wall.Elapsed.TotalSeconds,5:0} s  load {Load()}"));
    }

    if (args.Length > 2)
    {
        window.Host.RequestScreenshot(args[2]);
        window.Host.RunFrame(window.World, SimulateCommand.FrameTime);
        Console.WriteLine(window.Host.ScreenshotSaved == true ? $"last frame: {Path.GetFullPath(args[2])}" : "the last frame could not be saved");
    }

    if (samples.Count > 1)
    {
        var (rss1, heap1) = samples[0];
        var (rssN, heapN) = samples[^1];
        Console.WriteLine(Line($"minute 1 to {samples.Count}: RSS {100 * ((rssN / rss1) - 1):+0.0;-0.0} %, managed heap {100 * ((heapN / heap1) - 1):+0.0;-0.0} %"));
    }

    return 0;
}
finally
{
    dataDir.Delete(recursive: true);
}

static string Line(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
