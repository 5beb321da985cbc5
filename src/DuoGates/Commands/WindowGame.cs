using DuoGates.Engine;
using DuoGates.Engine.Diagnostics;
using DuoGates.Engine.Input;
using DuoGates.Engine.Raylib;
using DuoGates.Game.Scene;
using DuoGates.Services;

namespace DuoGates.Commands;

/// The game scene in its window: checked assets, a display, the window, the services and the world,
/// opened in the order they need each other and closed in reverse.
public sealed class WindowGame : IDisposable
{
    private readonly GameSession _session;

    private WindowGame(WindowHost host, GameSession session, World world)
    {
        Host = host;
        _session = session;
        World = world;
    }

    public WindowHost Host { get; }

    public World World { get; }

    /// Null when the assets are bad (the exit code is then 2) or there is no display (1); the reason has
    /// been printed as one line. A scripted input replaces the mouse and keyboard (bots).
    public static WindowGame? Open(string? dataDir, int? seed, bool vsync, ScriptedInput? input, TextWriter errors, out int exitCode, WindowSize? size = null)
    {
        ArgumentNullException.ThrowIfNull(errors);
        StartupTimeline.Mark("command parsed");

        // Asking the display server and reading the assets both wait on other things: done side by side.
        string reason = "";
        var display = Task.Run(() => WindowHost.HasDisplay(out reason));
        _ = Task.Run(SqliteSettingsStore.WarmUp);
        if (!GameSession.TryValidateAssets(errors))
        {
            _ = display.GetAwaiter().GetResult();
            exitCode = ExitCodes.BadArguments;
            return null;
        }

        StartupTimeline.Mark("assets checked");
        var scene = new GameScene(GameSession.AssetDirectory);
        scene.PaintPicturesAhead();
        if (!display.GetAwaiter().GetResult())
        {
            errors.WriteLine($"duogates: no display: {reason}; `simulate` runs without one");
            exitCode = ExitCodes.Failed;
            return null;
        }

        var folderLock = GameSession.LockDataFolder(dataDir, errors, out var folder);
        if (folderLock is null)
        {
            exitCode = ExitCodes.Failed;
            return null;
        }

        StartupTimeline.Mark("data folder locked");

        // The services play through the audio device, so it opens first; then the store, the world and the
        // scene's nodes, which need no window, are made on a worker while the window opens.
        var audio = new RaylibAudioDevice();
        if (!audio.IsReady)
        {
            errors.WriteLine("duogates: no sound device; playing without sound");
        }

        StartupTimeline.Mark("audio device open");
        var rumble = new GamepadRumble();
        var prepared = Task.Run(() => Prepare(folderLock, folder, seed, audio, rumble, errors, scene));
        WindowHost host;
        try
        {
            host = new WindowHost(new WindowOptions
            {
                Title = "DuoGates " + GameVersion.Text,
                Icon = GameIcon.Picture(),
                ScreenshotFolder = folder,
                VSync = vsync,
                Width = size?.Width,
                Height = size?.Height,
                AudioDevice = audio,
            });
        }
        catch (Exception e)
        {
            Discard(prepared);
            audio.Dispose();
            if (e is not WindowUnavailableException)
            {
                throw;
            }

            errors.WriteLine($"duogates: {e.Message}; `simulate` runs without a window");
            exitCode = ExitCodes.Failed;
            return null;
        }

        try
        {
            var (session, world) = prepared.GetAwaiter().GetResult();
            StartupTimeline.Mark("store and scene ready (worker joined)");
            host.Attach(world);
            if (input is not null)
            {
                // A window driven by a command keeps its own size and does not pause when it loses the focus.
                world.InputSource = input;
                host.Input.ReportFocusLoss = false;
            }
            else
            {
                host.RememberPlacement(session.Services.Store);
            }

            host.NoticeSource = new SaveNotice(session).Text;
            exitCode = ExitCodes.Ok;
            return new WindowGame(host, session, world);
        }
        catch
        {
            Discard(prepared);
            host.Dispose();
            throw;
        }
    }

    /// What the worker made goes with a failed start; what it failed with itself is not this failure.
    private static void Discard(Task<Prepared> prepared)
    {
        _ = Task.WaitAny(prepared);
        if (prepared.IsCompletedSuccessfully)
        {
            prepared.GetAwaiter().GetResult().Dispose();
        }
    }

    /// The services over the locked folder, the world and its scene built but not yet started.
    private static Prepared Prepare(DataFolderLock folderLock, string folder, int? seed, RaylibAudioDevice audio, GamepadRumble rumble, TextWriter errors, GameScene scene)
    {
        var session = GameSession.OpenDesktop(folderLock, folder, seed, audio, rumble, errors);
        StartupTimeline.Mark("services and store open");
        World? world = null;
        try
        {
            world = new World(session.Services);
            world.RegisterScene(GameScene.Index, scene);
            world.LoadScene(GameScene.Index);
            world.BuildPendingScene();
            return new Prepared(session, world);
        }
        catch
        {
            world?.Dispose();
            session.Dispose();
            throw;
        }
    }

    private sealed record Prepared(GameSession Session, World World) : IDisposable
    {
        public void Dispose()
        {
            World.Dispose();
            Session.Dispose();
        }
    }

    public void Dispose()
    {
        Host.SavePlacement();
        World.Dispose();
        _session.Dispose();
        Host.Dispose();
    }
}
