using DuoGates.Engine;
using DuoGates.Engine.Diagnostics;
using DuoGates.Engine.Input;
using DuoGates.Engine.Raylib;
using DuoGates.Game.Scene;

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
            });
        }
        catch (WindowUnavailableException e)
        {
            folderLock.Dispose();
            errors.WriteLine($"duogates: {e.Message}; `simulate` runs without a window");
            exitCode = ExitCodes.Failed;
            return null;
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }

        if (host.Audio is { IsReady: false })
        {
            errors.WriteLine("duogates: no sound device; playing without sound");
        }

        GameSession? session = null;
        try
        {
            session = GameSession.OpenDesktop(folderLock, folder, seed, host.Audio, new GamepadRumble(), errors);
            StartupTimeline.Mark("services and store open");
            var world = new World(session.Services, host.Input);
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

            world.RegisterScene(GameScene.Index, scene);
            world.LoadScene(GameScene.Index);
            StartupTimeline.Mark("scene loaded");
            host.NoticeSource = new SaveNotice(session).Text;
            exitCode = ExitCodes.Ok;
            return new WindowGame(host, session, world);
        }
        catch
        {
            if (session is null)
            {
                folderLock.Dispose();
            }

            session?.Dispose();
            host.Dispose();
            throw;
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
