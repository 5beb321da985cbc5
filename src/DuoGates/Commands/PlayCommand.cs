using System.CommandLine;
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
    public static Command Create(CommonOptions common)
    {
        ArgumentNullException.ThrowIfNull(common);
        var record = new Option<string?>("--record") { Description = "Record the session to this replay file (see replay)" };
        OptionRules.NamesSomething(record, "a file");
        var watchAssets = new Option<bool>("--watch-assets") { Description = "Re-read the JSON assets when they change on disk; they apply from the next level start" };
        var command = new Command("play", "Open the game window and play (the default)") { record, watchAssets, common.Size };
        command.SetAction(r => Run(r.GetValue(common.DataDir), common.SizeOf(r), Console.Error, r.GetValue(record), r.GetValue(watchAssets)));
        return command;
    }

    /// A bare `duogates` plays.
    public static void PlayByDefault(RootCommand root, CommonOptions common)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(common);
        root.SetAction(r => Run(r.GetValue(common.DataDir), common.SizeOf(r), Console.Error));
    }

    public static int Run(string? dataDir, WindowSize? size, TextWriter errors, string? recordFile = null, bool watchAssets = false)
    {
        ArgumentNullException.ThrowIfNull(errors);
        if (recordFile is not null && watchAssets)
        {
            // A replay is played with one set of assets; edits during the session would not come out the same.
            errors.WriteLine("duogates: --record and --watch-assets cannot be used together");
            return ExitCodes.BadArguments;
        }

        if (recordFile is not null && OutputFolder.ProblemFor(recordFile) is { } problem)
        {
            errors.WriteLine($"duogates: --record {recordFile}: cannot write there: {problem}");
            return ExitCodes.Failed;
        }

        // A recorded session needs a seed it can write down.
        int? seed = recordFile is null ? null : Environment.TickCount;
        var opened = WindowGame.Open(new WindowRequest(dataDir, seed) { Size = size }, errors);
        using var game = opened.Game;
        if (game is null)
        {
            return opened.ExitCode;
        }

        var saving = new ReplaySaving(errors);
        using var recorder = recordFile is null ? null : new ReplayRecorder(game.World, seed!.Value, game.Assets, onePerLevel: false);
        if (recorder is not null)
        {
            // Saved after every level, so a crash later keeps what was played.
            recorder.LevelRecorded += replay => saving.Save(replay, recordFile!);
        }

        if (!TryWatch(game, watchAssets, errors, out var watcher))
        {
            return ExitCodes.BadArguments;
        }

        using (watcher)
        {
            PlayUntilClosed(game, recorder, watcher, errors);
        }

        if (recorder?.Current is { } session)
        {
            saving.Save(session, recordFile!);
        }

        return saving.Failed ? ExitCodes.Failed : opened.ExitCode;
    }

    /// The assets folder watched with --watch-assets (said in one line), null without; false when it
    /// cannot be watched (said in one line).
    private static bool TryWatch(WindowGame game, bool watchAssets, TextWriter errors, out AssetWatcher? watcher)
    {
        watcher = null;
        try
        {
            watcher = watchAssets ? new AssetWatcher(game.World, GameSession.AssetDirectory) : null;
        }
        catch (InvalidDataException e)
        {
            errors.WriteLine("duogates: " + e.Message);
            return false;
        }

        if (watcher is not null)
        {
            errors.WriteLine($"duogates: watching {watcher.Source} for edits to the assets; they apply from the next level start");
        }

        return true;
    }

    private static void PlayUntilClosed(WindowGame game, ReplayRecorder? recorder, AssetWatcher? watcher, TextWriter errors)
    {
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
        var host = game.Host;
        string? lastTold = null;

        // The pause panel's Quit ends the session as closing the window does.
        while (!host.CloseRequested && !game.World.QuitRequested && Volatile.Read(ref stopAsked) == 0)
        {
            recorder?.BeforeStep();
            host.RunFrame(game.World);
            recorder?.AfterStep();

            // Before the level starts and while it is paused nothing moves fast: no need to draw faster
            // than the display shows.
            host.Idle = GameController.Instance is { gameStarted: false } || game.World.Paused;

            if (watcher is not null)
            {
                watcher.Tick();

                // The folder watched shows on the start screen; a broken edit shows until it is mended.
                host.Notice = watcher.Error is not null || GameController.Instance is { gameStarted: false } ? watcher.Notice : null;

                // Each new problem once on the console too; the notice stays while it lasts.
                if (watcher.Error is { } told && told != lastTold)
                {
                    errors.WriteLine("duogates: assets not reloaded: " + told);
                }

                lastTold = watcher.Error;
            }
        }
    }
}
