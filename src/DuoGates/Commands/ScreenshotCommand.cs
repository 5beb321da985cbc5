using DuoGates.Bots;
using DuoGates.Engine;
using DuoGates.Engine.Input;
using DuoGates.Engine.Raylib;
using DuoGates.Play;

namespace DuoGates.Commands;

/// The real window with a bot at the controls; after the given seconds of game time, one PNG.
/// The seconds count from launch, or with Until from the end of the first level, which is then left
/// on screen (the driver no longer taps continue or restart).
public static class ScreenshotCommand
{
    public static int Run(ScreenshotOptions options, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(options);
        var seed = options.Seed ?? Environment.TickCount;
        var input = new ScriptedInput();
        using var game = WindowGame.Open(options.DataDir, seed, vsync: true, input, errors, out var exitCode, options.Size ?? WindowSize.Portrait);
        if (game is null)
        {
            return exitCode;
        }

        var host = game.Host;
        var world = game.World;

        LevelResult? ended = null;
        var endedAt = 0f;
        using var driver = new LevelDriver(input, BotNames.Create(options.Bot, seed), r =>
        {
            ended ??= r;
            endedAt = world.Time.TimeSinceStart;
        });

        // Game time, not wall time: a slow software renderer still shows the moment asked for.
        while (!host.CloseRequested)
        {
            if (options.Until is null)
            {
                if (world.Time.TimeSinceStart >= options.Seconds)
                {
                    break;
                }
            }
            else if (ended is not null)
            {
                if (ended.Won != (options.Until == ScreenshotUntil.Won))
                {
                    errors.WriteLine($"duogates: the level was {(ended.Won ? "won" : "lost")}, not {options.Until}; try another --seed or --bot");
                    return ExitCodes.Failed;
                }

                if (world.Time.TimeSinceStart - endedAt >= options.Seconds)
                {
                    break;
                }
            }
            else if (driver.FramesInLevel > SimulateCommand.MaxFramesPerLevel)
            {
                errors.WriteLine($"duogates: the level did not end after {SimulateCommand.MaxFramesPerLevel} frames");
                return ExitCodes.Failed;
            }

            Frame(host, world, driver, options.FixedStep, drive: options.Until is null || ended is null);
        }

        host.RequestScreenshot(options.Out);
        Frame(host, world, driver, options.FixedStep, drive: options.Until is null || ended is null);
        if (host.ScreenshotSaved != true)
        {
            errors.WriteLine($"duogates: the screenshot could not be written to {options.Out}");
            return ExitCodes.Failed;
        }

        return ExitCodes.Ok;
    }

    private static void Frame(WindowHost host, World world, LevelDriver driver, bool fixedStep, bool drive)
    {
        if (drive)
        {
            driver.BeforeFrame();
        }

        if (fixedStep)
        {
            host.RunFrame(world, SimulateCommand.FrameTime);
        }
        else
        {
            host.RunFrame(world);
        }
    }
}
