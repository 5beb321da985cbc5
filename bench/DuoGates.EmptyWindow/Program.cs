using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

// The cold start's yardstick: a bare Raylib window of the game's size, one cleared frame, then out.
// Prints the time from process start to that frame, as `duogates report-frames --first-frame` does.
SetTraceLogLevel(TraceLogLevel.Warning);
SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
InitWindow(540, 960, "DuoGates empty window");
if (!IsWindowReady())
{
    Console.Error.WriteLine("the window could not be opened");
    return 1;
}

BeginDrawing();
ClearBackground(Color.Black);
EndDrawing();
using (var self = Process.GetCurrentProcess())
{
    Console.WriteLine($"first frame: {(DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalMilliseconds:0} ms after process start");
}

CloseWindow();
return 0;
