using DuoGates.Bots;
using DuoGates.Engine;
using DuoGates.Engine.Input;
using DuoGates.Engine.Raylib;
using DuoGates.Game.Scene;
using DuoGates.Play;

namespace DuoGates.Commands;

/// The real window with a bot at the controls; after the given seconds of game time, one PNG.
public static class ScreenshotCommand
{
    public static int Run(ScreenshotOptions options, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!GameSession.TryValidateAssets(errors))
        {
            return ExitCodes.BadArguments;
        }

        if (!WindowHost.HasDisplay(out var reason))
        {
            errors.WriteLine($"duogates: no display: {reason}; `simulate` runs without one");
            return ExitCodes.Failed;
        }

        var seed = options.Seed ?? Environment.TickCount;
        var folder = GameSession.ResolveDataFolder(options.DataDir);
        using var host = new WindowHost(new WindowOptions { ScreenshotFolder = folder });
        using var session = GameSession.OpenDesktop(folder, seed, host.Audio);
        var input = new ScriptedInput();
        using var world = new World(session.Services, input);
        host.Attach(world);
        world.InputSource = input;
        world.RegisterScene(GameScene.Index, new GameScene(GameSession.AssetDirectory));
        world.LoadScene(GameScene.Index);
        using var driver = new LevelDriver(input, BotNames.Create(options.Bot, seed));

        // Game time, not wall time: a slow software renderer still shows the moment asked for.
        while (!host.CloseRequested && world.Time.TimeSinceStart < options.Seconds)
        {
            driver.BeforeFrame();
            host.RunFrame(world);
        }

        driver.BeforeFrame();
        host.RunFrame(world);
        if (!host.SaveScreenshot(options.Out))
        {
            errors.WriteLine($"duogates: the screenshot could not be written to {options.Out}");
            return ExitCodes.Failed;
        }

        return ExitCodes.Ok;
    }
}
