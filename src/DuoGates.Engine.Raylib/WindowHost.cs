using System.Diagnostics;
using System.Numerics;
using System.Text.Unicode;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// The native window: portrait, resizable, the fixed-size game image letterboxed into it. One frame is:
/// measure the real frame time, step the world (which draws into the game image in its draw phase),
/// scale the image into the window, present. F2 saves a screenshot, F3 shows frame timings. Escape does
/// not close the game (a one-finger game has no use for it); closing the window does. The window must
/// live on the process's main thread.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public const int GameWidth = 540;
    public const int GameHeight = 960;

    private readonly WindowOptions _options;
    private readonly GameFont _font;
    private readonly RaylibAudioDevice? _audio;
    private readonly byte[] _overlayText = new byte[64];
    private string? _pendingScreenshot;
    private long _lastFrame;
    private bool _overlay;
    private bool _disposed;

    public WindowHost(WindowOptions? options = null)
    {
        _options = options ?? new WindowOptions();
        if (!HasDisplay(out string reason))
        {
            throw new InvalidOperationException($"no display: {reason}");
        }

        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (_options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        SetConfigFlags(flags);
        InitWindow(GameWidth, GameHeight, _options.Title);
        if (!IsWindowReady())
        {
            throw new InvalidOperationException("the window could not be opened (no usable OpenGL 3.3 display)");
        }

        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(GameWidth / 4, GameHeight / 4);
        FitToMonitor();
        _font = new GameFont();
        Renderer = new RaylibRenderer(GameWidth, GameHeight, _font);
        Input = new RaylibInput(GameWidth, GameHeight);
        _audio = _options.Audio ? new RaylibAudioDevice() : null;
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

    /// <summary>Length of the last frame as measured, before the world clamps it.</summary>
    public float LastFrameSeconds { get; private set; }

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

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            reason = "";
            return true;
        }

        reason = "neither DISPLAY nor WAYLAND_DISPLAY is set";
        return false;
    }

    /// <summary>Makes the world draw, read input and set its screen through this window.</summary>
    public void Attach(World world)
    {
        world.Renderer = Renderer;
        world.InputSource = Input;
        world.Screen.Resize(GameWidth, GameHeight);
    }

    /// <summary>Runs frames until the window is closed.</summary>
    public void Run(World world)
    {
        while (!CloseRequested)
        {
            RunFrame(world);
        }
    }

    /// <summary>One frame: step the world with the real time since the last frame, then present.</summary>
    public void RunFrame(World world) => RunFrame(world, stepSeconds: null);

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
        HandleKeys();

        BeginDrawing();
        world.Step(stepSeconds ?? LastFrameSeconds);
        if (_pendingScreenshot is not null)
        {
            string path = _pendingScreenshot;
            _pendingScreenshot = null;
            SaveScreenshot(path);
        }

        Present();
        EndDrawing();
    }

    /// <summary>Presents a cleared window and nothing else: the baseline a frame's cost is compared with.</summary>
    public void RunEmptyFrame()
    {
        BeginDrawing();
        ClearBackground(RColor.Black);
        EndDrawing();
    }

    /// <summary>Turns waiting for the display's refresh on or off.</summary>
    public void SetVSync(bool on)
    {
        if (on)
        {
            SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>Saves the game image of the next frame (after its draw phase) as a PNG at the path.</summary>
    public void RequestScreenshot(string path) => _pendingScreenshot = Path.GetFullPath(path);

    /// <summary>
    /// Saves the game image as last drawn to the path (PNG), creating its folder. The image is read
    /// back from the render texture rather than the window, so bars and overlays are not in it.
    /// </summary>
    public bool SaveScreenshot(string path)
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

        var image = LoadImageFromTexture(Renderer.Target.Texture);
        ImageFlipVertical(ref image);
        bool saved = ExportImage(image, full);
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

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _audio?.Dispose();
        Renderer.Dispose();
        _font.Dispose();
        CloseWindow();
    }

    private void FitToMonitor()
    {
        int monitor = GetCurrentMonitor();
        int available = GetMonitorHeight(monitor) - 100;
        if (available > 0 && available < GameHeight)
        {
            float scale = (float)available / GameHeight;
            SetWindowSize((int)(GameWidth * scale), available);
        }
    }

    private void HandleKeys()
    {
        if (IsKeyPressed(KeyboardKey.F3))
        {
            _overlay = !_overlay;
        }

        if (IsKeyPressed(KeyboardKey.F2) && _options.ScreenshotFolder is not null)
        {
            string name = $"screenshot-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}.png";
            RequestScreenshot(Path.Combine(_options.ScreenshotFolder, name));
        }
    }

    private void Present()
    {
        ClearBackground(RColor.Black);
        var box = Letterbox.Fit(GetScreenWidth(), GetScreenHeight(), GameWidth, GameHeight);
        var texture = Renderer.Target.Texture;

        // Render textures are stored bottom-up: a negative source height turns the image upright.
        DrawTexturePro(
            texture,
            new Rectangle(0, 0, texture.Width, -texture.Height),
            new Rectangle(box.OffsetX, box.OffsetY, box.Width, box.Height),
            Vector2.Zero,
            0,
            RColor.White);
        if (_overlay)
        {
            DrawOverlay();
        }
    }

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
