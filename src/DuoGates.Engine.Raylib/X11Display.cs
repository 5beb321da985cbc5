using System.Runtime.InteropServices;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// Whether the X display named by DISPLAY really answers. Raylib carries on after GLFW fails to open a
/// display and then crashes in its first GL call, so a stale DISPLAY must be caught before that.
/// </summary>
internal static partial class X11Display
{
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

            _ = XCloseDisplay(handle);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
