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

    private WindowGame(WindowHost host, GameSession session, World world, GameAssets assets)
    {
        Host = host;
        _session = session;
        World = world;
        Assets = assets;
    }

    public WindowHost Host { get; }

    public World World { get; }

    /// The assets the game plays with, read once at the start.
    public GameAssets Assets { get; }

    /// Null when the assets are bad (the exit code is then 2) or there is no display (1); the reason has
    /// been printed as one line. A scripted input replaces the mouse and keyboard (bots).
    public static WindowGame? Open(string? dataDir, int? seed, bool vsync, ScriptedInput? input, TextWriter errors, out int exitCode, WindowSize? size = null)
    {
        ArgumentNullException.ThrowIfNull(errors);
        StartupTimeline.Mark("command parsed");

        // Everything that needs no window runs on workers while the window opens, hidden until the assets,
        // the display and the data folder have all been found good: a failed start shows nothing. The
        // checks keep their order (bad assets first, then the display, then the data folder) and nothing is
        // written before they pass.
        string reason = "";
        var display = Task.Run(() => WindowHost.HasDisplay(out reason));
        _ = Task.Run(SqliteSettingsStore.WarmUp);

        // Painted beside the window's opening (its painter's first calls are compiled then too) and given
        // to the window before it is shown.
        var icon = Task.Run(GameIcon.Picture);

        // The services play through the audio device, so it opens before their worker starts.
        var audio = new RaylibAudioDevice();
        StartupTimeline.Mark("audio device open");
        var rumble = new GamepadRumble();
        var prepared = Task.Run(() => Prepare(dataDir, display, seed, audio, rumble, errors));
        if (!display.GetAwaiter().GetResult())
        {
            exitCode = Discard(prepared) ?? ExitCodes.Failed;
            audio.Dispose();
            if (exitCode == ExitCodes.Failed)
            {
                errors.WriteLine($"duogates: no display: {reason}; `simulate` runs without one");
            }

            return null;
        }

        WindowHost host;
        try
        {
            host = new WindowHost(new WindowOptions
            {
                Title = "DuoGates " + GameVersion.Text,
                ScreenshotFolder = DataFolder.Locate(dataDir, Environment.GetEnvironmentVariable, DataFolder.CurrentPlatform),
                VSync = vsync,
                Width = size?.Width,
                Height = size?.Height,
                AudioDevice = audio,
                Hidden = true,
            });
        }
        catch (Exception e)
        {
            var failed = Discard(prepared);
            audio.Dispose();
            if (e is not WindowUnavailableException)
            {
                throw;
            }

            if (failed is { } code)
            {
                exitCode = code;
                return null;
            }

            errors.WriteLine($"duogates: {e.Message}; `simulate` runs without a window");
            exitCode = ExitCodes.Failed;
            return null;
        }

        try
        {
            var ready = prepared.GetAwaiter().GetResult();
            StartupTimeline.Mark("store and scene ready (worker joined)");
            if (ready.Failure is { } failure)
            {
                host.Dispose();
                exitCode = failure;
                return null;
            }

            var (session, world, assets) = (ready.Session!, ready.World!, ready.Assets!);
            if (!audio.IsReady)
            {
                errors.WriteLine("duogates: no sound device; playing without sound");
            }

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
            host.SetIcon(icon.GetAwaiter().GetResult());
            host.Show();
            exitCode = ExitCodes.Ok;
            return new WindowGame(host, session, world, assets);
        }
        catch
        {
            _ = Discard(prepared);
            host.Dispose();
            throw;
        }
    }

    /// What the worker made goes with a failed start; returns the exit code of a check it failed (its
    /// line printed), null when it passed them or failed otherwise (that is not this failure).
    private static int? Discard(Task<Prepared> prepared)
    {
        _ = Task.WaitAny(prepared);
        if (!prepared.IsCompletedSuccessfully)
        {
            return null;
        }

        var ready = prepared.GetAwaiter().GetResult();
        ready.Dispose();
        return ready.Failure;
    }

    /// The checks, the services over the locked folder, the world and its scene built but not started.
    private static Prepared Prepare(string? dataDir, Task<bool> display, int? seed, RaylibAudioDevice audio, GamepadRumble rumble, TextWriter errors)
    {
        var assets = GameSession.LoadAssets(errors);
        if (assets is null)
        {
            return new Prepared(ExitCodes.BadArguments);
        }

        StartupTimeline.Mark("assets checked");
        var scene = new GameScene(assets);
        scene.PaintPicturesAhead();
        if (!display.GetAwaiter().GetResult())
        {
            return new Prepared(failure: null);
        }

        var folderLock = GameSession.LockDataFolder(dataDir, errors, out var folder);
        if (folderLock is null)
        {
            return new Prepared(ExitCodes.Failed);
        }

        StartupTimeline.Mark("data folder locked");
        var session = GameSession.OpenDesktop(folderLock, folder, seed, audio, rumble, errors);
        StartupTimeline.Mark("services and store open");
        World? world = null;
        try
        {
            world = new World(session.Services);
            world.RegisterScene(GameScene.Index, scene);
            world.LoadScene(GameScene.Index);
            world.BuildPendingScene();
            return new Prepared(session, world, assets);
        }
        catch
        {
            world?.Dispose();
            session.Dispose();
            throw;
        }
    }

    /// What the worker made, or the exit code of the check that stopped it.
    private sealed class Prepared : IDisposable
    {
        public Prepared(GameSession session, World world, GameAssets assets)
        {
            Session = session;
            World = world;
            Assets = assets;
        }

        public Prepared(int? failure) => Failure = failure;

        public GameSession? Session { get; }

        public World? World { get; }

        public GameAssets? Assets { get; }

        public int? Failure { get; }

        public void Dispose()
        {
            World?.Dispose();
            Session?.Dispose();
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
