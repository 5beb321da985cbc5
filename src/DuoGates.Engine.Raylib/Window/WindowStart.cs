using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// Opens the window and makes a failed start end the process with one clear line and status 1. When the
/// window library cannot start (a display that stops answering between the check and the open), Raylib
/// goes on into its first GL call and the process dies of a segmentation fault; its log is the last word
/// before that, so its failure message is caught there and the process ends before Raylib carries on.
/// </summary>
internal static unsafe partial class WindowStart
{
    private const int ExitFailed = 1;

    private static readonly string[] FatalMessages =
    [
        "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to initialize Window",
        "PLATFORM: Failed to initialize graphics device",
        "SYSTEM: Failed to initialize Platform",
    ];

    private static string? _lastError;

    /// <summary>
    /// The window library names the window's class (X11's WM_CLASS, what docks match with a menu entry)
    /// after the title the window opens with, so it opens with the class and takes its title after.
    /// </summary>
    public static void Open(int width, int height, string className, string title)
    {
        _lastError = null;
        SetTraceLogCallback(&OnLog);
        try
        {
            InitWindow(width, height, className);
        }
        finally
        {
            SetTraceLogCallback(null);
        }

        if (IsWindowReady())
        {
            SetWindowTitle(title);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning)
        {
            return;
        }

        string message = Format(text, args);
        foreach (string fatal in FatalMessages)
        {
            if (message.StartsWith(fatal, StringComparison.Ordinal))
            {
                Console.Error.WriteLine($"duogates: the window could not be opened ({_lastError ?? message}); `simulate` runs without a window");
                Console.Error.Flush();
                Environment.Exit(ExitFailed);
            }
        }

        // The library's own error comes first and says why; the fatal line that follows only says that.
        _lastError = message.StartsWith("GLFW: Error: ", StringComparison.Ordinal) ? message["GLFW: Error: ".Length..] : _lastError;
    }

    private static string Format(sbyte* text, sbyte* args)
    {
        if (!OperatingSystem.IsLinux())
        {
            return new string(text);
        }

        byte* buffer = stackalloc byte[512];
        int written = VsnPrintf(buffer, 512, text, args);
        return written < 0 ? new string(text) : Encoding.UTF8.GetString(buffer, Math.Min(written, 511));
    }

    [LibraryImport("libc.so.6", EntryPoint = "vsnprintf")]
    private static partial int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
