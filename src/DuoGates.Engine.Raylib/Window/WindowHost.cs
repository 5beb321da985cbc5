using System.Diagnostics;
using System.Numerics;
using System.Text.Unicode;
using DuoGates.Engine.Diagnostics;
using DuoGates.Engine.Input;
using DuoGates.Engine.Rendering;
using DuoGates.Engine.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// The native window: portrait by default, resizable, drawn at its own pixel size (a high-DPI display
/// gets its full framebuffer). One frame is: measure the real frame time, fit the world's screen to the
/// window, step the world (which draws into the back buffer in its draw phase), present. F2 saves a
/// screenshot, F3 shows frame timings. Escape does not close the game (a one-finger game has no use for
/// it); closing the window does. The window must live on the process's main thread.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public const int DefaultWidth = ScreenInfo.ReferenceWidth;
    public const int DefaultHeight = ScreenInfo.ReferenceHeight;

    /// <summary>Frames per second of an idle screen where the display does not tell its rate.</summary>
    public const int IdleFrameRate = 60;
    /// <summary>The interface is laid out at least at this share of its reference size, and so the window
    /// is never smaller than that share of the reference: 324 x 576.</summary>
    public const float SmallestInterface = 0.6f;
    public const int MinWidth = (int)(DefaultWidth * SmallestInterface);
    public const int MinHeight = (int)(DefaultHeight * SmallestInterface);

    private readonly WindowOptions _options;
    private readonly GameFont _font;
    private readonly RaylibAudioDevice? _audio;
    private readonly byte[] _overlayText = new byte[64];
    private readonly WindowPlacement _placement = new();
    private string? _pendingScreenshot;
    private string? _notice;
    private long _lastFrame;
    private bool _idle;
    private bool _overlay;
    private string? _noticeSourceText;
    private string? _noticeOwnText;
    private string? _noticeShown;
    private string? _noticeLaidOut;
    private NoticeLine[] _noticeLines = [];
    private int _noticeLayoutWidth;
    private int _noticeLayoutHeight;
    private float _noticeSize;
    private float _noticeLineHeight;
    private bool _disposed;
    private bool _drewFrame;

    // A frame handed to the GL but not yet presented; presented without reading the devices after.
    private bool _presentDue;
    private bool _readDevicesDue;
    private bool _vsync;
    private bool _softwareGl;

    public WindowHost(WindowOptions? options = null)
    {
        _options = options ?? new WindowOptions();
        if (!HasDisplay(out string reason))
        {
            throw new WindowUnavailableException($"no display: {reason}");
        }

        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (_options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (_options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        if (_options.Antialias ?? Antialiasing.IsCheap())
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        SetConfigFlags(flags);
        WindowEvents.Prepare();

        // The font's glyphs need no window: rasterised beside its opening, only their upload is left after.
        var baseFont = Task.Run(GameFont.RasteriseBase);
        try
        {
            // A size asked for below the smallest opens at the smallest, as a resize would stop there.
            WindowStart.Open(Math.Max(_options.Width ?? DefaultWidth, MinWidth), Math.Max(_options.Height ?? DefaultHeight, MinHeight), _options.ClassName, _options.Title);
        }
        finally
        {
            X11Display.Release();
        }

        if (!IsWindowReady())
        {
            _ = baseFont.ContinueWith(static raster => raster.GetAwaiter().GetResult()?.Dispose(), System.Threading.Tasks.TaskScheduler.Default);

            // Nothing of Raylib may be touched after a failed start: its next call would crash the process.
            throw new WindowUnavailableException("the window could not be opened (the display offers no usable OpenGL 3.3)");
        }

        StartupTimeline.Mark("window open");
        OpenedRenderer = GlInfo.Renderer();
        _vsync = _options.VSync;
        _softwareGl = GlInfo.IsSoftware(OpenedRenderer);
        WindowEvents.Hook();
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(MinWidth, MinHeight);
        if (_options.Width is null && _options.Height is null)
        {
            FitToMonitor();
        }

        _font = new GameFont(baseFont.GetAwaiter().GetResult());
        StartupTimeline.Mark("font loaded");
        Renderer = new RaylibRenderer(_font);
        StartupTimeline.Mark("renderer ready (shaders, meshes)");
        Input = new RaylibInput();
        _audio = _options.AudioDevice;
        if (_audio is null && _options.Audio)
        {
            _audio = new RaylibAudioDevice();
            StartupTimeline.Mark("audio device open");
        }
    }

    public RaylibRenderer Renderer { get; }

    public RaylibInput Input { get; }

    /// <summary>The audio device, or null when the options left it closed.</summary>
    public RaylibAudioDevice? Audio => _audio;

    /// <summary>The font file the game's text is drawn with; null for Raylib's built-in one.</summary>
    public string? FontPath => _font.Path;

    /// <summary>Whether the font has a glyph of its own for this character (not the '?' stand-in).</summary>
    public bool HasGlyph(int codePoint) => GetGlyphInfo(_font.Font, codePoint).Value == codePoint;

    /// <summary>True once the user asked to close the window.</summary>
    public bool CloseRequested => WindowShouldClose();

    /// <summary>The refresh rate of the window's display in Hz; 0 when the display does not say (Xvfb).</summary>
    public int DisplayRefreshRate => GetMonitorRefreshRate(GetCurrentMonitor());

    /// <summary>
    /// A one-line message drawn over the bottom of the window (not into the game image) until it is set
    /// back to null, e.g. why edited assets were not taken.
    /// </summary>
    public string? Notice
    {
        get => _notice;
        set
        {
            if (value == _notice)
            {
                return;
            }

            _notice = value;
        }
    }

    /// <summary>Length of the last frame as measured, before the world clamps it.</summary>
    public float LastFrameSeconds { get; private set; }

    /// <summary>The framebuffer's size in pixels.</summary>
    public int PixelWidth => GetRenderWidth();

    public int PixelHeight => GetRenderHeight();

    /// <summary>Whether the picture asked for with <see cref="RequestScreenshot"/> was saved; null before one was taken.</summary>
    public bool? ScreenshotSaved { get; private set; }

    /// <summary>
    /// Checks for a display before anything touches Raylib: without one (or with a DISPLAY that does not
    /// answer), opening a window crashes the process instead of failing.
    /// </summary>
    public static bool HasDisplay(out string reason)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            reason = "";
            return true;
        }

        string? x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(x11))
        {
            if (X11Display.CanOpen(x11))
            {
                reason = "";
                return true;
            }

            reason = $"DISPLAY {x11} cannot be opened";
            return false;
        }

        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (!string.IsNullOrEmpty(wayland))
        {
            return WaylandDisplay.CanConnect(wayland, out reason);
        }

        reason = "neither DISPLAY nor WAYLAND_DISPLAY is set";
        return false;
    }

    /// <summary>Gives the window and its task bar entry this picture (RGBA); without one it has the system's.</summary>
    public void SetIcon(Texture icon) => WindowIcon.Set(icon);

    /// <summary>Maps a window opened <see cref="WindowOptions.Hidden"/>.</summary>
    public void Show() => ClearWindowState(ConfigFlags.HiddenWindow);

    /// <summary>Makes the world draw, read input and set its screen through this window.</summary>
    public void Attach(World world)
    {
        world.Renderer = Renderer;
        world.InputSource = Input;
        Input.Screen = world.Screen;
        if (LayoutFollowsWindow)
        {
            FitScreen(world);
        }
    }

    /// <summary>
    /// Whether every frame lays the world's screen out for the window's size. Off when someone else
    /// sets it: a replay keeps the screen it recorded, whatever window shows it.
    /// </summary>
    public bool LayoutFollowsWindow { get; set; } = true;

    /// <summary>Whether the window covers its monitor without a border.</summary>
    public bool Fullscreen => _placement.Fullscreen;

    /// <summary>
    /// Brings the window back to where it was at the last start and remembers every settled change of its
    /// size, place and fullscreen in the store from now on. A size given in the options is kept.
    /// </summary>
    public void RememberPlacement(ISettingsStore store) =>
        _placement.Restore(store, keepSize: _options.Width is not null || _options.Height is not null);

    /// <summary>Saves a change of the window not yet saved; call before the store closes.</summary>
    public void SavePlacement() => _placement.Save();

    /// <summary>Runs frames until the window is closed or the game asks to quit.</summary>
    public void Run(World world)
    {
        while (!CloseRequested && !world.QuitRequested)
        {
            RunFrame(world);
        }
    }

    /// <summary>One frame: step the world with the real time since the last frame, then present.</summary>
    public void RunFrame(World world) => RunFrame(world, stepSeconds: null);

    /// <summary>
    /// Whether the frames show nothing urgent (the start screen, a menu, the pause panel): they then come at
    /// the display's refresh rate, or 60 Hz where the display does not say. With vsync that is the display's
    /// own pace; without, the window no longer spins a core drawing the same picture. The wait is the
    /// window library's, between presenting a frame and reading the devices for the next, so a key struck
    /// during it shows on the next frame presented.
    /// </summary>
    public bool Idle
    {
        get => _idle;
        set
        {
            if (value == _idle)
            {
                return;
            }

            _idle = value;
            SetTargetFPS(value ? (DisplayRefreshRate > 0 ? DisplayRefreshRate : IdleFrameRate) : 0);
        }
    }

    /// <summary>
    /// One frame that steps the world by exactly the given time whatever the clock says, so game time
    /// follows the frame count (pictures of a given moment, however slowly the frames are drawn).
    /// </summary>
    public void RunFrame(World world, float stepSeconds) => RunFrame(world, (float?)stepSeconds);

    private void RunFrame(World world, float? stepSeconds)
    {
        long now = Stopwatch.GetTimestamp();
        LastFrameSeconds = _lastFrame == 0 ? 1f / 60f : (float)Stopwatch.GetElapsedTime(_lastFrame, now).TotalSeconds;
        _lastFrame = now;
        if (_readDevicesDue)
        {
            PollInputEvents();
            _readDevicesDue = false;
        }

        WindowEvents.TakeFrame();
        HandleKeys();
        if (LayoutFollowsWindow)
        {
            FitScreen(world);
        }

        bool first = !_drewFrame;
        _drewFrame = true;

        // The step gathers what the frame shows while the GL may still be rasterising the frame before;
        // that one goes on screen only now, and this one is drawn after it.
        world.Step(stepSeconds ?? LastFrameSeconds);
        PresentLastFrame();
        BeginDrawing();
        Renderer.DrawGathered();
        if (first)
        {
            StartupTimeline.Mark("first frame stepped and drawn");
        }

        if (_pendingScreenshot is not null)
        {
            string path = _pendingScreenshot;
            _pendingScreenshot = null;
            ScreenshotSaved = SaveBackBuffer(path);
        }

        if (_overlay)
        {
            DrawOverlay();
        }

        DrawNotice();

        // In play the frame is handed to the GL to rasterise on its threads while the next one is stepped
        // and gathered (a software GL's frame is mostly that), and presented at the start of the next
        // frame's drawing. Not where the display's refresh paces the frames: there the wait would make
        // the next frame's input older; nor for the first frame, or the paced frames of menus (whose wait
        // between frames is the window library's own, in EndDrawing): those are presented at once.
        if (Idle || first || (_vsync && !_softwareGl))
        {
            PresentAndReadDevices();
        }
        else
        {
            Rlgl.DrawRenderBatchActive();
            GlInfo.Flush();
            _presentDue = true;
        }

        if (first)
        {
            StartupTimeline.Mark("first frame presented");
            StartupTimeline.Close();
            FirstFramePresented?.Invoke();
        }

        // Between frames: the next one is laid out for the new size.
        if (world.Input.Sampled.Has(InputActions.Fullscreen))
        {
            _placement.ToggleFullscreen();
        }

        _placement.Update(LastFrameSeconds);
    }

    /// <summary>
    /// Puts on screen a frame drawn and handed to the GL but not yet presented (nothing when there is
    /// none); the devices are then read before the next frame is stepped, as the window library does
    /// after presenting. Anything else drawn in the window presents the frame first.
    /// </summary>
    public void PresentLastFrame()
    {
        if (_presentDue)
        {
            SwapScreenBuffer();
            _presentDue = false;
            _readDevicesDue = true;
        }
    }

    // The window library's end of a frame: present, wait if paced, read the devices. Read once per frame
    // only: a second read would take a key's press out of the state the polled input sees.
    private void PresentAndReadDevices()
    {
        EndDrawing();
        _readDevicesDue = false;
    }

    /// <summary>Once, after the first frame is on screen: work that must not delay it starts here.</summary>
    public event Action? FirstFramePresented;

    /// <summary>
    /// What the player must read over the game (progress that cannot be saved), asked for every frame and
    /// shown above <see cref="Notice"/>; null shows nothing. "; " starts a new line.
    /// </summary>
    public Func<string?>? NoticeSource { get; set; }

    /// <summary>Presents a cleared window and nothing else: the baseline a frame's cost is compared with.</summary>
    public void RunEmptyFrame()
    {
        PresentLastFrame();
        BeginDrawing();
        ClearBackground(RColor.Black);
        PresentAndReadDevices();
    }

    /// <summary>Keeps the 3D triangles of the frame last drawn as the floor frame (see <see cref="RunFloorFrame"/>).</summary>
    public void CaptureFloor() => Renderer.CaptureFloor();

    /// <summary>Presents the captured floor frame: the same triangles in a draw call per blend state, nothing else.</summary>
    public void RunFloorFrame()
    {
        PresentLastFrame();
        BeginDrawing();
        Renderer.DrawFloor();
        PresentAndReadDevices();
    }

    /// <summary>Presents the captured floor frame unlit: positions and colours only.</summary>
    public void RunUnlitFloorFrame()
    {
        PresentLastFrame();
        BeginDrawing();
        Renderer.DrawUnlitFloor();
        PresentAndReadDevices();
    }

    /// <summary>The GL renderer's name, as the driver reports it.</summary>
    public static string GlRendererName => GlInfo.Renderer();

    /// <summary>The GL renderer of the last window this process opened (for a crash report); null before one.</summary>
    public static string? OpenedRenderer { get; private set; }

    /// <summary>Turns waiting for the display's refresh on or off.</summary>
    public void SetVSync(bool on)
    {
        _vsync = on;
        if (on)
        {
            SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>
    /// Saves the picture of the next frame as a PNG at the path, at the window's pixel size, once the
    /// world has drawn it and before the timing overlay goes on top.
    /// </summary>
    public void RequestScreenshot(string path)
    {
        _pendingScreenshot = Path.GetFullPath(path);
        ScreenshotSaved = null;
    }

    private bool SaveBackBuffer(string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _options.Log?.Warning($"screenshot not saved: {full}: {e.Message}");
            return false;
        }

        var image = LoadImageFromScreen();
        bool saved = ExportImage(image, full) && EndsAsPng(full);
        UnloadImage(image);
        if (saved)
        {
            _options.Log?.Info($"screenshot saved: {full}");
        }
        else
        {
            _options.Log?.Warning($"screenshot not saved: {full}");
        }

        return saved;
    }

    // The image writer does not check its writes: a full disk leaves a cut or empty file it calls saved.
    // A whole PNG ends with its IEND chunk; anything else is removed.
    private static bool EndsAsPng(string path)
    {
        ReadOnlySpan<byte> end = [0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82];
        try
        {
            using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                Span<byte> tail = stackalloc byte[12];
                if (file.Length >= 8 + tail.Length)
                {
                    file.Seek(-tail.Length, SeekOrigin.End);
                    if (file.ReadAtLeast(tail, tail.Length, throwOnEndOfStream: false) == tail.Length && tail.SequenceEqual(end))
                    {
                        return true;
                    }
                }
            }

            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return false;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        PresentLastFrame();
        _audio?.Dispose();
        Renderer.Dispose();
        _font.Dispose();
        CloseWindow();
    }

    private static void FitScreen(World world)
    {
        // A minimised window has no pixels; the layout keeps its last size until it comes back.
        int width = GetRenderWidth();
        int height = GetRenderHeight();
        if (width > 0 && height > 0)
        {
            world.Screen.FitWindow(width, height);
        }
    }

    private static void FitToMonitor()
    {
        int monitor = GetCurrentMonitor();
        int available = GetMonitorHeight(monitor) - 100;
        if (available > 0 && available < DefaultHeight)
        {
            float scale = (float)available / DefaultHeight;
            SetWindowSize((int)(DefaultWidth * scale), available);
        }
    }

    private void HandleKeys()
    {
        if (WindowEvents.Pressed(KeyboardKey.F3))
        {
            _overlay = !_overlay;
        }

        if (WindowEvents.Pressed(KeyboardKey.F2) && _options.ScreenshotFolder is not null)
        {
            string name = $"screenshot-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}.png";
            RequestScreenshot(Path.Combine(_options.ScreenshotFolder, name));
        }
    }

    private unsafe void DrawNotice()
    {
        string? text = NoticeText();
        if (text is null)
        {
            return;
        }

        int screenWidth = GetScreenWidth();
        int screenHeight = GetScreenHeight();

        // Laid out again only when the text or the window changes: a notice that stays costs nothing per frame.
        if (!ReferenceEquals(text, _noticeLaidOut) || screenWidth != _noticeLayoutWidth || screenHeight != _noticeLayoutHeight)
        {
            LayOutNotice(text, screenWidth, screenHeight);
        }

        float top = screenHeight - (_noticeLineHeight * _noticeLines.Length) - (_noticeSize * 0.8f);
        int band = (int)(top - (_noticeSize * 0.4f));
        DrawRectangle(0, band, screenWidth, screenHeight - band, new RColor(20, 20, 20, 236));
        float pixelsPerPoint = (float)PixelHeight / screenHeight;
        for (int i = 0; i < _noticeLines.Length; i++)
        {
            var line = _noticeLines[i];
            fixed (byte* utf8 = line.Utf8)
            {
                DrawTextEx(_font.At(line.Size * pixelsPerPoint), (sbyte*)utf8, new Vector2((screenWidth - line.Width) / 2f, top + (i * _noticeLineHeight)), line.Size, 1f, new RColor(255, 214, 102, 255));
            }
        }
    }

    // Both notices as one text, made again only when either changes.
    private string? NoticeText()
    {
        string? fromSource = NoticeSource?.Invoke();
        if (fromSource is null || _notice is null)
        {
            return fromSource ?? _notice;
        }

        if (!ReferenceEquals(fromSource, _noticeSourceText) || !ReferenceEquals(_notice, _noticeOwnText))
        {
            _noticeSourceText = fromSource;
            _noticeOwnText = _notice;
            _noticeShown = fromSource + "; " + _notice;
        }

        return _noticeShown;
    }

    private void LayOutNotice(string text, int screenWidth, int screenHeight)
    {
        _noticeLaidOut = text;
        _noticeLayoutWidth = screenWidth;
        _noticeLayoutHeight = screenHeight;
        _noticeSize = Math.Max(14f, screenHeight / 40f);
        _noticeLineHeight = _noticeSize * 1.25f;

        // Wrapped at the window's width at a readable size: a long message takes more lines, never a smaller
        // or clipped one.
        var lines = NoticeWrap.Lines(text, screenWidth * 0.94f, line => MeasureNotice(line).Width);
        _noticeLines = new NoticeLine[lines.Count];
        for (int i = 0; i < lines.Count; i++)
        {
            _noticeLines[i] = MeasureNotice(lines[i]);
        }
    }

    private unsafe NoticeLine MeasureNotice(string line)
    {
        var utf8 = new byte[System.Text.Encoding.UTF8.GetByteCount(line) + 1];
        System.Text.Encoding.UTF8.GetBytes(line, utf8);
        fixed (byte* p = utf8)
        {
            return new NoticeLine(utf8, _noticeSize, MeasureTextEx(_font.Font, (sbyte*)p, _noticeSize, 1f).X);
        }
    }

    private readonly record struct NoticeLine(byte[] Utf8, float Size, float Width);

    private unsafe void DrawOverlay()
    {
        int fps = GetFPS();
        float milliseconds = LastFrameSeconds * 1000f;
        if (!Utf8.TryWrite(_overlayText.AsSpan(0, _overlayText.Length - 1), $"{fps} fps  {milliseconds:F1} ms", out int written))
        {
            written = 0;
        }

        _overlayText[written] = 0;
        DrawRectangle(8, 8, 220, 34, new RColor(0, 0, 0, 160));
        fixed (byte* text = _overlayText)
        {
            DrawText((sbyte*)text, 16, 14, 22, RColor.White);
        }
    }
}
