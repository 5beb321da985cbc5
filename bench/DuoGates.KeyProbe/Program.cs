using System.Diagnostics;
using System.Globalization;
using DuoGates.KeyProbe;

// How long a key takes to show: presses a key through XTest (as xdotool does) on a window of an X
// display and reads the window's pixels until they change, again and again; prints each time and the
// median. Pixels that change by themselves (an animated screen) are watched for a second first and
// left out.
//   duogates-key-probe WINDOW_ID [PRESSES] [KEY]      (default 20 presses of Tab)
if (args.Length < 1 || !TryWindow(args[0], out var window))
{
    Console.Error.WriteLine("usage: duogates-key-probe WINDOW_ID [PRESSES] [KEY]");
    return 2;
}

int presses = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20;
string key = args.Length > 2 ? args[2] : "Tab";
using var screen = new WindowPixels(window);
var pressed = new KeyPresser(screen.Display, key);
var random = new Random(7);

// Pixels that move by themselves are no sign of the key.
var moving = new bool[screen.Width * screen.Height];
var before = screen.NewFrame();
var now = screen.NewFrame();
screen.Capture(before);
var watchUntil = Stopwatch.GetTimestamp() + Stopwatch.Frequency;
var reads = 0;
var readTime = TimeSpan.Zero;
while (Stopwatch.GetTimestamp() < watchUntil)
{
    var read = Stopwatch.GetTimestamp();
    screen.Capture(now);
    readTime += Stopwatch.GetElapsedTime(read);
    reads++;
    WindowPixels.MarkChanged(before, now, moving);
    (before, now) = (now, before);
    Thread.Sleep(5);
}

var times = new List<double>();
for (int i = 0; i < presses; i++)
{
    // Presses land anywhere in a frame: a random pause, so no rhythm locks onto the game's.
    Thread.Sleep(250 + random.Next(0, 100));
    screen.Capture(before);
    pressed.Press();
    var sent = Stopwatch.GetTimestamp();
    double? shown = null;
    while (Stopwatch.GetElapsedTime(sent).TotalMilliseconds < 1000)
    {
        screen.Capture(now);
        if (WindowPixels.Differs(before, now, moving))
        {
            shown = Stopwatch.GetElapsedTime(sent).TotalMilliseconds;
            break;
        }
    }

    pressed.Release();
    if (shown is { } ms)
    {
        times.Add(ms);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"press {i + 1}: {ms:0.0} ms"));
    }
    else
    {
        Console.WriteLine($"press {i + 1}: no change within 1 s");
    }
}

if (times.Count == 0)
{
    Console.Error.WriteLine("the window never changed after a key");
    return 1;
}

times.Sort();
double median = times.Count % 2 == 1 ? times[times.Count / 2] : (times[(times.Count / 2) - 1] + times[times.Count / 2]) / 2;
// A change is seen one read after it happens at worst: the reads' time is the probe's own resolution.
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"a read of the window's {screen.Width}x{screen.Height} pixels: {readTime.TotalMilliseconds / reads:0.00} ms"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"key to pixels: median {median:0.0} ms ({times[0]:0.0}–{times[^1]:0.0}), {times.Count} of {presses} presses shown"));
return times.Count == presses ? 0 : 1;

static bool TryWindow(string text, out ulong window) =>
    text.StartsWith("0x", StringComparison.OrdinalIgnoreCase)
        ? ulong.TryParse(text.AsSpan(2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out window)
        : ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out window);
