using System.Runtime.InteropServices;
using DuoGates.Engine.Raylib;

namespace DuoGates.Window.Tests;

/// <summary>
/// Asks once per test run whether there is a display, so every window test agrees, and keeps one
/// connection to an X display open until the run ends. An X server resets when its last client leaves
/// and refuses the clients that connect meanwhile; between two window children the count drops to
/// zero, and on a loaded machine the reset lasts long enough for the next child's window to fail.
/// </summary>
internal static partial class DisplayCheck
{
    private static readonly Lazy<string?> Reason = new(() =>
    {
        HoldX11Display();
        return WindowHost.HasDisplay(out string reason) ? null : $"no display ({reason}); run under xvfb-run to include the window tests";
    });

    private static nint _held;

    /// <summary>Null when there is a display; else why the window tests are skipped.</summary>
    public static string? SkipReason => Reason.Value;

    private static void HoldX11Display()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(display))
        {
            return;
        }

        try
        {
            // Never closed: the process's end closes it.
            _held = XOpenDisplay(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without libX11 there is no X display to hold; the check below says so.
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);
}
