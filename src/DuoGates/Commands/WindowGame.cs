using DuoGates.Engine;
using DuoGates.Engine.Diagnostics;
using DuoGates.Engine.Input;
using DuoGates.Engine.Raylib;
using DuoGates.Engine.Rendering;
using DuoGates.Game.Feedback;
using DuoGates.Game.Scene;
using DuoGates.Services;

namespace DuoGates.Commands;

/// What a command asks of the game's window.
public sealed record WindowRequest(string? DataDir, int? Seed)
{
    public bool VSync { get; init; } = true;

    /// Replaces the mouse and keyboard (bots); the window then keeps its own size and does not pause when
    /// it loses the focus.
    public ScriptedInput? Input { get; init; }

    /// The window's size; null for the remembered or the default one.
    public WindowSize? Size { get; init; }
}

/// The game in its window, or why there is none: the exit code, with its reason printed as one line.
public readonly record struct WindowOpening(WindowGame? Game, int ExitCode);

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

    /// Opens everything or nothing: bad assets give exit code 2, no display 1.
    public static WindowOpening Open(WindowRequest request, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(errors);
        StartupTimeline.Mark("command parsed");
        var opening = new Opening(request, errors);
        try
        {
            return opening.Run();
        }
        finally
        {
            // Whatever was not handed to the game goes, on every way out.
            opening.Dispose();
        }
    }

    public void Dispose()
    {
        Host.SavePlacement();
        World.Dispose();
        _session.Dispose();
        Host.Dispose();
    }

    /// One opening of the window. Everything that needs no window runs on workers while the window opens,
    /// hidden until the assets, the display and the data folder have all been found good: a failed start
    /// shows nothing. The checks keep their order (bad assets first, then the display, then the data
    /// folder) and nothing is written before they pass.
    private sealed class Opening(WindowRequest request, TextWriter errors) : IDisposable
    {
        private readonly GamepadRumble _rumble = new();
        private string _reason = "";
        private Task<bool>? _display;
        private Task<Texture>? _icon;
        private RaylibAudioDevice? _audio;
        private Task<Prepared>? _prepared;
        private Prepared? _ready;
        private WindowHost? _host;
        private bool _handedOver;

        public WindowOpening Run()
        {
            StartWorkers();
            if (!_display!.GetAwaiter().GetResult())
            {
                var failure = JoinWorker() ?? ExitCodes.Failed;
                if (failure == ExitCodes.Failed)
                {
                    errors.WriteLine($"duogates: no display: {_reason}; `simulate` runs without one");
                }

                return new WindowOpening(null, failure);
            }

            if (OpenHost() is { } notOpened)
            {
                return new WindowOpening(null, notOpened);
            }

            _ready = _prepared!.GetAwaiter().GetResult();
            StartupTimeline.Mark("store and scene ready (worker joined)");
            return _ready.Failure is { } failed ? new WindowOpening(null, failed) : new WindowOpening(Show(), ExitCodes.Ok);
        }

        /// What was not handed to the game: the worker's services and world, the window (with the audio
        /// device it plays through), or the audio device alone.
        public void Dispose()
        {
            if (_handedOver)
            {
                return;
            }

            _ = JoinWorker();
            _ready?.Dispose();
            if (_host is not null)
            {
                _host.Dispose();
            }
            else
            {
                _audio?.Dispose();
            }
        }

        private void StartWorkers()
        {
            _display = Task.Run(() => WindowHost.HasDisplay(out _reason));
            _ = Task.Run(SqliteSettingsStore.WarmUp);

            // Painted beside the window's opening (its painter's first calls are compiled then too) and
            // given to the window before it is shown.
            _icon = Task.Run(GameIcon.Picture);

            // The services play through the audio device, so it opens before their worker starts.
            _audio = new RaylibAudioDevice();
            StartupTimeline.Mark("audio device open");

            var display = _display;
            var audio = _audio;
            _prepared = Task.Run(() => Prepare(display, audio));
        }

        /// Null once the window is open (hidden); else the exit code, its reason printed.
        private int? OpenHost()
        {
            try
            {
                _host = new WindowHost(new WindowOptions
                {
                    Title = "DuoGates " + GameVersion.Text,
                    ScreenshotFolder = DataFolder.Locate(request.DataDir, Environment.GetEnvironmentVariable, DataFolder.CurrentPlatform),
                    VSync = request.VSync,
                    Width = request.Size?.Width,
                    Height = request.Size?.Height,
                    AudioDevice = _audio,
                    Hidden = true,
                });
                return null;
            }
            catch (WindowUnavailableException e)
            {
                // A check the worker failed was told first and is the one to answer with.
                if (JoinWorker() is { } failed)
                {
                    return failed;
                }

                errors.WriteLine($"duogates: {e.Message}; `simulate` runs without a window");
                return ExitCodes.Failed;
            }
        }

        /// Waits for the worker; the exit code of a check it failed (its line printed), null when it passed
        /// them or failed otherwise (that is not this failure).
        private int? JoinWorker()
        {
            if (_ready is not null || _prepared is null)
            {
                return _ready?.Failure;
            }

            _ = Task.WaitAny(_prepared);
            _ready = _prepared.IsCompletedSuccessfully ? _prepared.GetAwaiter().GetResult() : null;
            return _ready?.Failure;
        }

        private WindowGame Show()
        {
            var (host, ready) = (_host!, _ready!);
            var (session, world, assets) = (ready.Session!, ready.World!, ready.Assets!);
            if (!_audio!.IsReady)
            {
                errors.WriteLine("duogates: no sound device; playing without sound");
            }

            host.Attach(world);

            // The cues and the music are synthesised on a worker once the first frame is up, so the start
            // screen comes as soon as before; until they are ready (a moment later) nothing plays.
            if (_audio!.IsReady)
            {
                host.FirstFramePresented += SoundBank.Prepare;
            }

            if (request.Input is { } input)
            {
                world.InputSource = input;
                host.Input.ReportFocusLoss = false;
            }
            else
            {
                host.RememberPlacement(session.Services.Store);
            }

            host.NoticeSource = new SaveNotice(session).Text;
            host.SetIcon(_icon!.GetAwaiter().GetResult());
            host.Show();
            var game = new WindowGame(host, session, world, assets);
            _handedOver = true;
            return game;
        }

        /// The checks, the services over the locked folder, the world and its scene built but not started.
        private Prepared Prepare(Task<bool> display, RaylibAudioDevice audio)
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

            var folderLock = GameSession.LockDataFolder(request.DataDir, errors, out var folder);
            if (folderLock is null)
            {
                return new Prepared(ExitCodes.Failed);
            }

            StartupTimeline.Mark("data folder locked");
            var session = GameSession.OpenDesktop(folderLock, folder, request.Seed, audio, _rumble, errors);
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
}
