namespace DuoGates.Commands;

/// The game in its window, played with the mouse or the keyboard.
public static class PlayCommand
{
    public static int Run(string? dataDir, WindowSize? size, TextWriter errors)
    {
        using var game = WindowGame.Open(dataDir, seed: null, vsync: true, input: null, errors, out var exitCode, size);
        game?.Host.Run(game.World);
        return exitCode;
    }
}
