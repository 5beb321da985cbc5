using DuoGates.Replays;

namespace DuoGates.Commands;

/// The game in its window, played with the mouse or the keyboard; optionally recorded to a replay file.
public static class PlayCommand
{
    public static int Run(string? dataDir, WindowSize? size, TextWriter errors, string? recordFile = null)
    {
        // A recorded session needs a seed it can write down.
        int? seed = recordFile is null ? null : Environment.TickCount;
        using var game = WindowGame.Open(dataDir, seed, vsync: true, input: null, errors, out var exitCode, size);
        if (game is null)
        {
            return exitCode;
        }

        using var recorder = recordFile is null ? null : new ReplayRecorder(game.World, seed!.Value, GameSession.AssetDirectory, onePerLevel: false);
        if (recorder is not null)
        {
            // Saved after every level, so a crash later keeps what was played.
            recorder.LevelRecorded += replay => ReplayFile.Save(replay, recordFile!);
        }

        var host = game.Host;
        while (!host.CloseRequested)
        {
            recorder?.BeforeStep();
            host.RunFrame(game.World);
            recorder?.AfterStep();
        }

        if (recorder?.Current is { } session)
        {
            ReplayFile.Save(session, recordFile!);
        }

        return exitCode;
    }
}
