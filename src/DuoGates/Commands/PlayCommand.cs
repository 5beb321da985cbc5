using System.Runtime.InteropServices;
using DuoGates.Game.Core;
using DuoGates.Game.Flow;
using DuoGates.Replays;
using DuoGates.Tuning;

namespace DuoGates.Commands;

/// The game in its window, played with the mouse or the keyboard; optionally recorded to a replay file,
/// or with the assets re-read when they change on disk.
public static class PlayCommand
{
    public static int Run(string? dataDir, WindowSize? size, TextWriter errors, string? recordFile = null, bool watchAssets = false)
    {
        ArgumentNullException.ThrowIfNull(errors);
        if (recordFile is not null && watchAssets)
        {
            // A replay is played with one set of assets; edits during the session would not come out the same.
            errors.WriteLine("duogates: --record and --watch-assets cannot be used together");
            return ExitCodes.BadArguments;
        }

        // A recorded session needs a seed it can write down.
        int? seed = recordFile is null ? null : Environment.TickCount;
        using var game = WindowGame.Open(dataDir, seed, vsync: true, input: null, errors, out var exitCode, size);
        if (game is null)
        {
            return exitCode;
        }

        using var recorder = recordFile is null ? null : new ReplayRecorder(game.World, seed!.Value, game.Assets, onePerLevel: false);
        if (recorder is not null)
        {
            // Saved after every level, so a crash later keeps what was played.
            recorder.LevelRecorded += replay => ReplayFile.Save(replay, recordFile!);
        }

        AssetWatcher? watcher = null;
        try
        {
            watcher = watchAssets ? new AssetWatcher(game.World, GameSession.AssetDirectory) : null;
        }
        catch (InvalidDataException e)
        {
            errors.WriteLine("duogates: " + e.Message);
            return ExitCodes.BadArguments;
        }

        // Ctrl+C or a kill from the terminal ends the session the way closing the window does, so the
        // recording is saved whole.
        var stopAsked = 0;
        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            Interlocked.Exchange(ref stopAsked, 1);
        }

        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        using (watcher)
        {
            var host = game.Host;
            while (!host.CloseRequested && Volatile.Read(ref stopAsked) == 0)
            {
                recorder?.BeforeStep();
                host.RunFrame(game.World);
                recorder?.AfterStep();

                // Before the level starts nothing moves fast: no need to draw faster than the display shows.
                if (GameController.Instance is { gameStarted: false })
                {
                    host.PaceIdleFrame();
                }

                if (watcher is not null)
                {
                    watcher.Tick();
                    host.Notice = watcher.Error is { } error ? "Assets not reloaded: " + error : null;
                }
            }
        }

        if (recorder?.Current is { } session)
        {
            ReplayFile.Save(session, recordFile!);
        }

        return exitCode;
    }
}
