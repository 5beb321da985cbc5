using System.Runtime.InteropServices;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// Whether the X display named by DISPLAY really answers. Raylib carries on after GLFW fails to open a
/// display and then crashes in its first GL call, so a stale DISPLAY must be caught before that.
/// The first connection that answers is held until the window has connected: an X server with no other
/// client (Xvfb) resets when its last client leaves and refuses whoever connects meanwhile, which on a
/// busy machine was the window's own connection, right after the check.
/// </summary>
internal static partial class X11Display
{
    private static nint _held;

    /// <summary>True when the display opens, or when libX11 is not there to ask (GLFW then decides).</summary>
    public static bool CanOpen(string display)
    {
        try
        {
            nint handle = XOpenDisplay(display);
            if (handle == 0)
            {
                return false;
            }

            if (Interlocked.CompareExchange(ref _held, handle, 0) != 0)
            {
                _ = XCloseDisplay(handle);
            }

            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    /// <summary>Closes the connection held since the check, once the window has one of its own (or failed).</summary>
    public static void Release()
    {
        nint handle = Interlocked.Exchange(ref _held, 0);
        if (handle != 0)
        {
            _ = XCloseDisplay(handle);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
