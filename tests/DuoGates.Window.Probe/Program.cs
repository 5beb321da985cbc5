using DuoGates.Engine;
using DuoGates.Engine.Raylib;
using DuoGates.Engine.Services;
using DuoGates.Window.Probe;

// The window tests' child process: the window must own the main thread, which a test runner's is not.
//   probe --out FILE.png [--frames N]   draws the probe scene N frames and saves the game image
//   probe --bench                       frame cost of a busy scene against an empty loop
if (!WindowHost.HasDisplay(out string reason))
{
    Console.Error.WriteLine($"no display: {reason}; the probe needs one");
    return 3;
}

string? output = null;
int frames = 5;
bool bench = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length:
            output = args[++i];
            break;
        case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out frames) && frames > 0:
            i++;
            break;
        case "--bench":
            bench = true;
            break;
        default:
            Console.Error.WriteLine($"unknown argument: {args[i]}; use --out FILE.png [--frames N] or --bench");
            return 2;
    }
}

if (bench)
{
    FrameBench.Run();
    return 0;
}

if (output is null)
{
    Console.Error.WriteLine("--out FILE.png is needed");
    return 2;
}

using var host = new WindowHost(new WindowOptions { Title = "DuoGates probe", Audio = false, VSync = false, Width = 540, Height = 960 });
using var world = new World(WorldServices.ForTests());
host.Attach(world);
var scene = ProbeScene.Build(world);
if (frames == 1)
{
    host.RequestScreenshot(output);
}

host.RunFrame(world);
scene.ChangeAfterFirstFrame();
for (int i = 1; i < frames; i++)
{
    if (i == frames - 1)
    {
        host.RequestScreenshot(output);
    }

    host.RunFrame(world);
}

bool saved = host.ScreenshotSaved == true;
Console.WriteLine($"font: {host.FontPath ?? "built-in"}");
Console.WriteLine($"divide glyph: {(host.HasGlyph('÷') ? "yes" : "no")}");
Console.WriteLine($"label textures: {host.Renderer.LabelTextureCount}");
Console.WriteLine($"uploaded textures: {host.Renderer.UploadedTextureCount}");
Console.WriteLine(saved ? $"saved: {Path.GetFullPath(output)}" : "not saved");
return saved ? 0 : 1;
