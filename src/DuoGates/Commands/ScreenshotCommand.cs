using DuoGates.Bots;
using DuoGates.Engine;
using DuoGates.Engine.Input;
using DuoGates.Engine.Raylib;
using DuoGates.Play;

namespace DuoGates.Commands;

/// The real window with a bot at the controls; after the given seconds of game time, one PNG.
/// The seconds count from launch, or with Until from the end of the first level, which is then left
/// on screen (the driver no longer taps continue or restart). With presses the bot starts no level:
/// the named buttons are pressed in turn and the seconds show the screens they open. With a count, a
/// sequence of pictures a fixed step of game time apart.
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
        var presser = options.Presses.Count > 0 ? new ButtonPresser(input, world, options.Presses) : null;

        // The driver leaves the end of the level alone once it is on screen.
        Action? Drive() => options.StayOnStart ? null : presser is not null ? presser.BeforeFrame : options.Until is null || ended is null ? driver.BeforeFrame : null;

        // Game time, not wall time: a slow software renderer still shows the moment asked for.
        var wanted = options.Seconds;
        for (var shot = 0; shot < options.Count; shot++)
        {
            while (!host.CloseRequested)
            {
                if (options.Until is null)
                {
                    if (world.Time.TimeSinceStart >= wanted)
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

                    if (world.Time.TimeSinceStart - endedAt >= wanted)
                    {
                        break;
                    }
                }
                else if (driver.FramesInLevel > SimulateCommand.MaxFramesPerLevel)
                {
                    errors.WriteLine($"duogates: the level did not end after {SimulateCommand.MaxFramesPerLevel} frames");
                    return ExitCodes.Failed;
                }

                Frame(host, world, options.FixedStep, Drive());
            }

            if (presser?.Waiting is { } missing)
            {
                errors.WriteLine($"duogates: no button named \"{missing}\" came on screen");
                return ExitCodes.Failed;
            }

            var path = options.OutFor(shot);
            host.RequestScreenshot(path);
            Frame(host, world, options.FixedStep, Drive());
            if (host.ScreenshotSaved != true)
            {
                errors.WriteLine($"duogates: the screenshot could not be written to {path}");
                return ExitCodes.Failed;
            }

            wanted += options.Every;
        }

        return ExitCodes.Ok;
    }

    private static void Frame(WindowHost host, World world, bool fixedStep, Action? beforeFrame)
    {
        beforeFrame?.Invoke();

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
