using DuoGates.Engine;
using DuoGates.Engine.Raylib;
using DuoGates.Game.Scene;

namespace DuoGates.Commands;

/// The game in its window, played with the mouse or the keyboard.
public static class PlayCommand
{
    public static int Run(string? dataDir, TextWriter errors)
    {
        if (!GameSession.TryValidateAssets(errors))
        {
            return ExitCodes.BadArguments;
        }

        if (!WindowHost.HasDisplay(out var reason))
        {
            errors.WriteLine($"duogates: no display: {reason}; `simulate` runs without one");
            return ExitCodes.Failed;
        }

        var folder = GameSession.ResolveDataFolder(dataDir);
        using var host = new WindowHost(new WindowOptions { ScreenshotFolder = folder });
        using var session = GameSession.OpenDesktop(folder, seed: null, host.Audio);
        using var world = new World(session.Services, host.Input);
        host.Attach(world);
        world.RegisterScene(GameScene.Index, new GameScene(GameSession.AssetDirectory));
        world.LoadScene(GameScene.Index);
        host.Run(world);
        return ExitCodes.Ok;
    }
}
